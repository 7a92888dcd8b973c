/*
 * Checks where the save folder is placed on each system and how it is created. Resolve gets the
 * system, an environment lookup, the home folder and a fallback folder as arguments, so the Linux,
 * macOS and Windows rules can be tested on one machine. Ensure is run against real temp folders
 * for creation, permissions and syncing. The process-wide Override has its own class in the shared
 * game collection, because changing it would affect other tests that read the location.
 */
using Vornhalt.Engine;
using Vornhalt.Tests.Engine.Storage;

namespace Vornhalt.Tests.Engine.Platform;

public sealed class DataFolderTests
{
    /// <summary>
    /// Stands in for the environment: a name not listed yields the default tuple, whose Value is
    /// null, just as an unset variable would.
    /// </summary>
    private static Func<string, string?> Env(params (string Name, string Value)[] vars) =>
        name => vars.FirstOrDefault(v => v.Name == name).Value;

    [Fact]
    public void Linux_UsesXdgDataHome()
    {
        string path = DataFolder.Resolve(HostOS.Linux, Env(("XDG_DATA_HOME", "/data/xdg")), "/home/p", "");
        Assert.Equal(Path.Combine("/data/xdg", "Vornhalt"), path);
    }

    [Fact]
    public void Linux_WithoutXdgDataHome_UsesLocalShare()
    {
        Assert.Equal(Path.Combine("/home/p", ".local", "share", "Vornhalt"), DataFolder.Resolve(HostOS.Linux, Env(), "/home/p", ""));
        // An empty variable counts as unset, so the result is the same as with no variable.
        Assert.Equal(Path.Combine("/home/p", ".local", "share", "Vornhalt"), DataFolder.Resolve(HostOS.Linux, Env(("XDG_DATA_HOME", "")), "/home/p", ""));
    }

    [Fact]
    public void Linux_RelativeXdgDataHome_IsIgnored()
    {
        Assert.Equal(Path.Combine("/home/p", ".local", "share", "Vornhalt"), DataFolder.Resolve(HostOS.Linux, Env(("XDG_DATA_HOME", "relative/dir")), "/home/p", ""));
    }

    [Fact]
    public void MacOS_UsesApplicationSupport()
    {
        // XDG_DATA_HOME is set here to prove that macOS ignores it.
        Assert.Equal(Path.Combine("/Users/p", "Library", "Application Support", "Vornhalt"), DataFolder.Resolve(HostOS.MacOS, Env(("XDG_DATA_HOME", "/x")), "/Users/p", ""));
    }

    [Fact]
    public void Windows_UsesAppData()
    {
        Assert.Equal(Path.Combine(@"C:\Users\p\AppData\Roaming", "Vornhalt"), DataFolder.Resolve(HostOS.Windows, Env(("APPDATA", @"C:\Users\p\AppData\Roaming")), @"C:\Users\p", @"C:\Other"));
        // Without APPDATA the last argument is used, not a path built from the home folder.
        Assert.Equal(Path.Combine(@"C:\Other", "Vornhalt"), DataFolder.Resolve(HostOS.Windows, Env(), @"C:\Users\p", @"C:\Other"));
    }

    [Fact]
    public void NoHome_AsksForDataDir()
    {
        // With no home folder and no XDG_DATA_HOME there is nothing to build a path from, so the
        // error must point the user to the option that sets one.
        var e = Assert.Throws<InvalidOperationException>(() => DataFolder.Resolve(HostOS.Linux, Env(), "", ""));
        Assert.Contains("--data-dir", e.Message);
    }

    [Fact]
    public void Ensure_CreatesMissingFolder_Mode0700()
    {
        using var temp = new TempFolder();
        string target = temp.File("nested/Vornhalt");
        Assert.Equal(Path.GetFullPath(target), DataFolder.Ensure(target));
        Assert.True(Directory.Exists(target));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(DataFolder.OwnerOnly, File.GetUnixFileMode(target));
    }

    [Fact]
    public void Ensure_SyncsTheParentOfEveryFolderItMakes()
    {
        // A folder's own entry lives in its parent: until the parent is synced, a power cut can take the folder,
        // and every file saved in it, away.
        using var temp = new TempFolder();
        var synced = new List<string>();
        DataFolder.Ensure(temp.File("a/b/Vornhalt"), synced.Add);
        // Three folders are made, so three parents are synced: the temp folder for a, a for b, and
        // a/b for Vornhalt. Sorting and Distinct leave the order and repeated syncs of one parent
        // open.
        Assert.Equal(new[] { temp.Path, temp.File("a"), temp.File("a/b") }, synced.Order(StringComparer.Ordinal).Distinct());

        synced.Clear();
        // Everything exists now, so a second call makes no folder and has no parent to sync.
        DataFolder.Ensure(temp.File("a/b/Vornhalt"), synced.Add);
        Assert.Empty(synced);
    }

    [Fact]
    public void Ensure_LeavesAnExistingFolderAlone()
    {
        if (OperatingSystem.IsWindows()) return;
        using var temp = new TempFolder();
        // This is mode 0750, which differs from the owner-only mode given to new folders, so a
        // changed mode would show.
        var mode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute;
        File.SetUnixFileMode(temp.Path, mode);
        DataFolder.Ensure(temp.Path);
        Assert.Equal(mode, File.GetUnixFileMode(temp.Path));
    }
}

[Collection(GameCollection.Name)]
public sealed class DataFolderOverrideTests
{
    [Fact]
    public void Override_ReplacesTheDefault_AndEnsureCreatesIt()
    {
        using var temp = new TempFolder();
        try
        {
            DataFolder.Override = temp.File("chosen");
            Assert.Equal(temp.File("chosen"), DataFolder.Location);
            // Called without a path, Ensure works on Location and so follows the override.
            Assert.Equal(temp.File("chosen"), DataFolder.Ensure());
            Assert.True(Directory.Exists(temp.File("chosen")));

            DataFolder.Override = null;
            Assert.Equal(DataFolder.DefaultLocation, DataFolder.Location);
            Assert.EndsWith("Vornhalt", DataFolder.Location);
        }
        finally
        {
            // Clears the static even when an assertion fails, so later tests don't resolve to a
            // deleted temp folder.
            DataFolder.Override = null;
        }
    }
}

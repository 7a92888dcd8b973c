namespace Vornhalt.Engine;

/// <summary>
/// The player's data folder, where the preference stores keep their files:
/// Linux and other Unix: $XDG_DATA_HOME/Vornhalt, or ~/.local/share/Vornhalt when that is unset or not absolute;
/// Windows: %APPDATA%\Vornhalt; macOS: ~/Library/Application Support/Vornhalt.
/// The executable's <c>--data-dir DIR</c> sets <see cref="Override"/> instead.
/// </summary>
public static class DataFolder
{
    public const string AppFolderName = "Vornhalt";

    /// <summary>rwx for the owner only: the mode a created data folder gets on Unix.</summary>
    public const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>A folder given on the command line (<c>--data-dir DIR</c>); null or empty means the platform default.</summary>
    public static string? Override { get; set; }

    /// <summary>The folder in use: <see cref="Override"/> when set, else <see cref="DefaultLocation"/>. Not created by reading it.</summary>
    public static string Location => string.IsNullOrWhiteSpace(Override) ? DefaultLocation : Path.GetFullPath(Override);

    /// <summary>
    /// <see cref="Location"/> for messages, in quotes; or, when the folder cannot be worked out (no home folder
    /// and no XDG_DATA_HOME, for example), "(unknown)". Never throws, so an error handler can use it.
    /// </summary>
    public static string Description
    {
        get
        {
            try { return "\"" + Location + "\""; }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException or IOException or NotSupportedException
                                          or System.Security.SecurityException or PlatformNotSupportedException)
            {
                return "(unknown)"; // the handler prints the reason itself
            }
        }
    }

    /// <summary>The platform's per-user data folder for the game (not created by reading it).</summary>
    public static string DefaultLocation => Resolve(
        HostPlatform.Current,
        Environment.GetEnvironmentVariable,
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));

    /// <summary>Creates <see cref="Location"/> when missing and returns its full path.</summary>
    public static string Ensure() => Ensure(Location);

    /// <summary>
    /// Creates <paramref name="folder"/> (and missing parents) when missing, mode 0700 on Unix, durably (the parent
    /// of each folder made is synced), and returns its full path. An existing folder is left as it is.
    /// </summary>
    public static string Ensure(string folder) => Ensure(folder, HostPlatform.SyncDirectory);

    /// <summary>Tests: <paramref name="syncFolder"/> stands in for flushing a folder's entries to disk.</summary>
    internal static string Ensure(string folder, Action<string> syncFolder)
    {
        string full = Path.GetFullPath(folder);
        if (Directory.Exists(full)) return full;
        var made = new List<string>();
        for (string? f = full; f is not null && !Directory.Exists(f); f = Path.GetDirectoryName(f)) made.Add(f);
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(full);
        }
        else
        {
            Directory.CreateDirectory(full, OwnerOnly);
            File.SetUnixFileMode(full, OwnerOnly); // exactly 0700, whatever the umask
        }
        // A new folder's entry is in its parent, so the parent is what must reach the disk; outermost first, so each
        // folder is there before the one made inside it.
        for (int i = made.Count - 1; i >= 0; i--)
            if (Path.GetDirectoryName(made[i]) is { } parent) syncFolder(parent);
        return full;
    }

    /// <summary>The default folder for a given system, environment, home folder and Windows application-data folder.</summary>
    internal static string Resolve(HostOS os, Func<string, string?> env, string home, string windowsAppData)
    {
        switch (os)
        {
            case HostOS.Windows:
            {
                string? appData = env("APPDATA");
                if (string.IsNullOrEmpty(appData)) appData = windowsAppData;
                return Path.Combine(Require(appData, "%APPDATA%"), AppFolderName);
            }
            case HostOS.MacOS:
                return Path.Combine(Require(home, "home"), "Library", "Application Support", AppFolderName);
            default:
            {
                // Under the XDG Base Directory rules a relative $XDG_DATA_HOME is invalid and is ignored.
                string? xdg = env("XDG_DATA_HOME");
                string dataHome = !string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)
                    ? xdg
                    : Path.Combine(Require(home, "home"), ".local", "share");
                return Path.Combine(dataHome, AppFolderName);
            }
        }
    }

    private static string Require(string? folder, string what) =>
        string.IsNullOrEmpty(folder)
            ? throw new InvalidOperationException($"No {what} folder to put the game's data in; start the game with --data-dir DIR.")
            : folder;
}

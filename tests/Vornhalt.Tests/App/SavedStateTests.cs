/*
 * Writes valid secure and plain stores to a temporary folder, then prints the saved state through
 * read-only stores whose reader fails for one chosen file. The key file, the encrypted file and
 * the plain file take turns as the failing one. The command has to name that file and leave the
 * folder as it was.
 */
using Vornhalt.App;
using Vornhalt.Engine;
using Vornhalt.State;
using Vornhalt.Tests.Engine.Storage;

namespace Vornhalt.Tests.App;

/// <summary>The state subcommand on files the disk will not give up at the moment (a lock, an I/O error).</summary>
public sealed class SavedStateTests : GameTest
{
    private readonly TempFolder folder = new();

    public override void Dispose()
    {
        base.Dispose();
        folder.Dispose();
    }

    [Theory]
    [InlineData(EncryptedFilePreferenceStore.KeyFileName)]
    [InlineData(EncryptedFilePreferenceStore.FileName)]
    [InlineData(FilePreferenceStore.FileName)]
    public void A_store_file_that_cannot_be_read_now_is_reported_not_shown_as_a_new_game(string name)
    {
        var secure = new EncryptedFilePreferenceStore(folder.Path);
        secure.SetLong(StateRecord.COIN_LONG_KEY, 4321);
        secure.Flush();
        var plain = new FilePreferenceStore(folder.Path);
        plain.SetInt("TOTAL_PLAY_COUNT", 7);
        plain.Flush();
        var before = folder.Names();
        // Throws for the file under test only; the others are really read, up to 1 MiB, so the
        // error can come from no other file.
        byte[] Flaky(string path) =>
            Path.GetFileName(path) == name ? throw new IOException("Input/output error") : RegularFile.ReadAll(path, 1 << 20);

        var output = new StringWriter();
        var errors = new StringWriter();
        int code = SavedState.Print(new FilePreferenceStore(folder.Path, Flaky, readOnly: true),
                                    new EncryptedFilePreferenceStore(folder.Path, Flaky, readOnly: true), output, errors);

        Assert.Equal(1, code);
        // Nothing may be printed even when the other store is readable, as half a state could pass
        // for a whole one.
        Assert.Equal("", output.ToString());
        Assert.Contains(folder.File(name), errors.ToString());
        Assert.Contains("cannot be read at the moment", errors.ToString());
        // A failed read must not rename, add or remove a file.
        Assert.Equal(before, folder.Names());
    }
}

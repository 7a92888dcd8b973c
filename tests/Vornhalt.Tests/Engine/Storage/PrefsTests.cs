/*
 * Checks that Prefs.OpenFiles puts file-backed stores behind the static Prefs.Plain and
 * Prefs.Secure, and that values survive reopening the same folder. The stores are shared static
 * state, so each test calls Prefs.UseMemory in a finally, which runs before the TempFolder is
 * deleted.
 */
using Vornhalt.Engine;
using Vornhalt.Tests.Engine.Platform;

namespace Vornhalt.Tests.Engine.Storage;

[Collection(GameCollection.Name)]
public sealed class PrefsTests
{
    [Fact]
    public void OpenFiles_InstallsBothFileStores_AndFlushAllWritesThem()
    {
        using var folder = new TempFolder();
        try
        {
            Prefs.OpenFiles(folder.Path);
            Assert.IsType<FilePreferenceStore>(Prefs.Plain);
            Assert.IsType<EncryptedFilePreferenceStore>(Prefs.Secure);
            Prefs.Plain.SetInt("volume", 5);
            // 1L << 40 is past the int range; cut to 32 bits it would read back as 0.
            Prefs.Secure.SetLong("coins", 1L << 40);
            Prefs.FlushAll();

            Prefs.OpenFiles(folder.Path);
            Assert.Equal(5, Prefs.Plain.GetInt("volume"));
            Assert.Equal(1L << 40, Prefs.Secure.GetLong("coins"));
        }
        finally
        {
            Prefs.UseMemory();
        }
    }

    [Fact]
    public void OpenFiles_FlushesTheStoresItReplaces()
    {
        using var folder = new TempFolder();
        try
        {
            Prefs.OpenFiles(folder.Path);
            Prefs.Secure.SetInt("pending", 1);
            // No FlushAll comes first, so the value survives only if this second call writes it
            // out.
            Prefs.OpenFiles(folder.Path);
            Assert.Equal(1, Prefs.Secure.GetInt("pending"));
        }
        finally
        {
            Prefs.UseMemory();
        }
    }
}

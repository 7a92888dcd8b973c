/*
 * Tests FontLibrary.Load on a temp root whose fonts folder holds two real fonts and one text file
 * posing as a font. Each test either writes a fonts.txt list or leaves it out, then checks which
 * fonts load, in what order, and what is logged. The log listener is attached in the constructor
 * and removed in Dispose.
 */
namespace Vornhalt.Tests.Engine.Text;

using Vornhalt.Engine;

public sealed class FontLibraryLoadTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "vornhalt-fonts-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> log = new();

    public FontLibraryLoadTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "fonts"));
        foreach (var name in new[] { "NotoSansThai-Bold.ttf", "NotoSansDevanagari-Bold.ttf" })
            File.Copy(Path.Combine(TestFonts.ContentRoot, "fonts", name), Path.Combine(root, "fonts", name));
        File.WriteAllText(Path.Combine(root, "fonts", "broken.ttf"), "not a font");
        Log.LineWritten += Listen;
    }

    /// <summary>
    /// Log.LineWritten is static, so other tests can add lines from their own threads. Assertions
    /// therefore search for a text and do not count lines.
    /// </summary>
    private void Listen(Log.Level level, string line) { lock (log) log.Add(line); }

    public void Dispose()
    {
        Log.LineWritten -= Listen;
        Directory.Delete(root, true);
    }

    private void WriteList(string text) => File.WriteAllText(Path.Combine(root, "fonts", "fonts.txt"), text);

    [Fact]
    public void Bad_entries_are_logged_and_skipped()
    {
        // The two bad files are skipped, but a bad option costs only itself: the Thai font still
        // loads with U+0E01 excluded, and "nonsense" and "colour=red" are just logged.
        WriteList("# comment\n\nmissing.ttf\nbroken.ttf\nNotoSansThai-Bold.ttf exclude=U+0E01 exclude=nonsense colour=red\nNotoSansDevanagari-Bold.ttf lang=hi\n");
        using var fonts = FontLibrary.Load(root);
        Assert.Equal(["NotoSansThai-Bold", "NotoSansDevanagari-Bold"], fonts.Fonts.Select(f => f.Name));
        Assert.False(fonts.Primary.HasGlyph(0x0E01));
        Assert.True(fonts.Primary.HasGlyph(0x0E02));
        Assert.Equal(["hi"], fonts.Fonts[1].Languages);
        foreach (var expected in new[] { "missing.ttf", "broken.ttf", "nonsense", "colour=red" })
            Assert.Contains(log, l => l.Contains(expected));
    }

    [Fact]
    public void Without_a_list_the_folder_is_used_in_name_order()
    {
        using var fonts = FontLibrary.Load(root);
        // Devanagari sorts before Thai, the reverse of the listed order in the test above.
        Assert.Equal(["NotoSansDevanagari-Bold", "NotoSansThai-Bold"], fonts.Fonts.Select(f => f.Name));
        Assert.Contains(log, l => l.Contains("fonts.txt"));
    }

    [Fact]
    public void No_usable_font_is_an_error_at_load()
    {
        WriteList("missing.ttf\nbroken.ttf\n");
        // Both real fonts are still in the folder, so this also shows that a list with no usable
        // entry does not fall back to scanning it.
        Assert.Throws<FileNotFoundException>(() => FontLibrary.Load(root));
    }
}

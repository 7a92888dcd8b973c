/*
 * Times text layout, drawing, and both together for a tagged Latin string and a mixed-script one.
 * Setup runs for each text, loading the fonts and building the layout that Render reuses, so
 * Render measures drawing alone.
 */
using BenchmarkDotNet.Attributes;
using Vornhalt.Engine;

namespace Vornhalt.Benchmarks;

/// <summary>What a label pays when its text changes: layout (itemize, shape, wrap) and drawing.</summary>
[MemoryDiagnoser]
public class TextBenchmarks
{
    private FontLibrary fonts = null!;
    private TextLayout layout = null!;
    private readonly TextStyle style = new() { FontSize = 22 };

    [Params("Captain's log: day 12, <color=red>3 hits</color>", "किस्मत आपका साथ दे। 대위 大尉 Капитан")]
    public string Text { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        // Climbs from the build output folder to the first parent that holds the font list, and
        // falls back to the working directory if none does.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "content", "fonts", "fonts.txt"))) dir = dir.Parent;
        fonts = FontLibrary.Load(Path.Combine(dir?.FullName ?? ".", "content"));
        layout = TextLayout.Build(Text, style, 400, 40, fonts);
    }

    [GlobalCleanup]
    public void Cleanup() => fonts.Dispose();

    [Benchmark]
    public TextLayout Layout() => TextLayout.Build(Text, style, 400, 40, fonts);

    [Benchmark]
    public TextBitmap Render() => TextRenderer.Render(layout, 400, 40);

    [Benchmark]
    public TextBitmap LayoutAndRender() => TextRenderer.Render(TextLayout.Build(Text, style, 400, 40, fonts), 400, 40);
}

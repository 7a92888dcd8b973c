/*
 * Gives the text tests one lazily loaded font library, found by searching upward from the test
 * binaries, plus lookups by face name and code point.
 */
namespace Vornhalt.Tests.Engine.Text;

using Vornhalt.Engine;

/// <summary>The shipped fonts, loaded once for all text tests.</summary>
internal static class TestFonts
{
    /// <summary>
    /// Lazy runs the loader once even under parallel access. Callers share the instance, so they
    /// must not dispose or reconfigure it.
    /// </summary>
    private static readonly Lazy<FontLibrary> Shared = new(() => FontLibrary.Load(ContentRoot));

    public static FontLibrary Library => Shared.Value;

    public static string ContentRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                var content = Path.Combine(dir.FullName, "content");
                // Testing for fonts.txt skips unrelated directories that happen to be named
                // content.
                if (File.Exists(Path.Combine(content, "fonts", "fonts.txt"))) return content;
            }
            throw new DirectoryNotFoundException("content/fonts not found above " + AppContext.BaseDirectory);
        }
    }

    public static FontFace Face(string name) => Library.Fonts.Single(f => f.Name == name);

    /// <summary>
    /// Returns 0 both when the face lacks the character and when the shaper lookup fails.
    /// </summary>
    public static ushort NominalGlyph(FontFace face, int codePoint) =>
        face.HasGlyph(codePoint) && TryGlyph(face, codePoint, out var g) ? g : (ushort)0;

    private static bool TryGlyph(FontFace face, int cp, out ushort glyph)
    {
        var ok = face.Shaper.TryGetGlyph((uint)cp, out var g);
        glyph = (ushort)g;
        return ok;
    }
}

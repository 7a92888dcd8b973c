/*
 * Scans the raw XML of both text tables, markup included, looks up a font face for each visible
 * character, and records which faces serve Latin, Greek and Cyrillic. Other scripts only need a
 * glyph, so they may draw on several faces.
 */
using System.Globalization;
using HarfBuzzSharp;
using Vornhalt.Engine;
using Vornhalt.Tests.Engine.Text;

namespace Vornhalt.Tests.UI;

/// <summary>Every character the shipped text tables can show is drawn, and a line of one alphabet never switches face.</summary>
public sealed class ShippedTextGlyphTests
{
    [Fact]
    public void Every_character_of_the_text_tables_has_a_glyph_and_each_alphabet_one_face()
    {
        var fonts = TestFonts.Library;
        var missing = new SortedSet<string>();
        var faces = new Dictionary<Script, HashSet<string>>();
        foreach (var file in new[] { "LocalizationText.xml", "InsigniaText.xml" })
        {
            var text = File.ReadAllText(Path.Combine(ContentPaths.Text, file));
            // A surrogate pair is one character in two chars; stepping by 1 would land on its
            // second half, where ConvertToUtf32 throws.
            for (int i = 0; i < text.Length; i += char.IsSurrogatePair(text, i) ? 2 : 1)
            {
                int cp = char.ConvertToUtf32(text, i);
                if (FontLibrary.IsIgnorable(cp) || char.IsWhiteSpace(text, i)) continue;
                if (fonts.FindFont(cp) is not { } face) { missing.Add($"U+{cp:X4}"); continue; }
                var script = UnicodeFunctions.Default.GetScript(cp);
                if (script == Script.Latin || script == Script.Greek || script == Script.Cyrillic)
                    (faces.TryGetValue(script, out var set) ? set : faces[script] = new()).Add(face.Name);
            }
        }
        Assert.Empty(missing);
        Assert.All(faces, f => Assert.Equal(new[] { "NotoSans-Bold" }, f.Value));
        // An empty dictionary would pass the check above, so this proves that faces were recorded.
        Assert.Contains(Script.Latin, faces.Keys);
    }
}

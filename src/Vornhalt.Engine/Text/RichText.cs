using System.Globalization;
using System.Text;

namespace Vornhalt.Engine;

/// <summary>A piece of text with one look. Null Color or Size means "the label's own".</summary>
public readonly record struct TextSpan(string Text, Color? Color = null, bool Bold = false, bool Italic = false, float? Size = null)
{
    internal bool SameLook(TextSpan o) => Color == o.Color && Bold == o.Bold && Italic == o.Italic && Size == o.Size;
}

/// <summary>
/// Content markup: &lt;color=red&gt;, &lt;color=#rrggbb[aa]&gt;, &lt;b&gt;, &lt;i&gt;, &lt;size=N&gt; (pixels at the
/// label's font size, scaled with it), each closed by its &lt;/tag&gt;. Tags nest; a tag left open runs to the end.
/// Anything that is not a well-formed tag, or a closing tag with nothing open, stays as literal text.
/// </summary>
public static class RichText
{
    private const float MaxSize = 1000f;

    /// <summary>No well-formed tag is longer than this; longer brackets are literal text without being looked at.</summary>
    private const int MaxTagLength = 64;

    // Linear in the text's length: the next '>' is searched for once per '>' rather than once per '<',
    // tag bodies are bounded, and text of one look is gathered in one builder instead of joined span by span.
    public static IReadOnlyList<TextSpan> Parse(string? text)
    {
        var spans = new List<TextSpan>();
        if (string.IsNullOrEmpty(text)) return spans;

        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        int bold = 0, italic = 0;
        var pending = new StringBuilder();
        var pendingLook = default(TextSpan);

        TextSpan Look() => new("", colors.Count > 0 ? colors.Peek() : null, bold > 0, italic > 0,
            sizes.Count > 0 ? sizes.Peek() : null);

        void Emit()
        {
            if (pending.Length == 0) return;
            spans.Add(pendingLook with { Text = pending.ToString() });
            pending.Clear();
        }

        int nextClose = -1; // index of the first '>' at or after the current position, or text.Length when none is left
        for (var i = 0; i < text.Length;)
        {
            if (text[i] == '<')
            {
                if (nextClose <= i)
                {
                    nextClose = text.IndexOf('>', i + 1);
                    if (nextClose < 0) nextClose = text.Length;
                }
                int length = nextClose - i - 1;
                if (nextClose < text.Length && length <= MaxTagLength && Apply(text.AsSpan(i + 1, length)))
                {
                    i = nextClose + 1;
                    continue;
                }
            }
            var look = Look();
            if (pending.Length > 0 && !pendingLook.SameLook(look)) Emit();
            if (pending.Length == 0) pendingLook = look;
            pending.Append(text[i]);
            i++;
        }
        Emit();
        return spans;

        bool Apply(ReadOnlySpan<char> tag)
        {
            if (tag.Length > 0 && tag[0] == '/')
            {
                var name = tag[1..];
                if (name.Equals("color", StringComparison.OrdinalIgnoreCase) && colors.Count > 0) { colors.Pop(); return true; }
                if (name.Equals("size", StringComparison.OrdinalIgnoreCase) && sizes.Count > 0) { sizes.Pop(); return true; }
                if (name.Equals("b", StringComparison.OrdinalIgnoreCase) && bold > 0) { bold--; return true; }
                if (name.Equals("i", StringComparison.OrdinalIgnoreCase) && italic > 0) { italic--; return true; }
                return false;
            }
            if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) { bold++; return true; }
            if (tag.Equals("i", StringComparison.OrdinalIgnoreCase)) { italic++; return true; }

            var eq = tag.IndexOf('=');
            if (eq <= 0) return false;
            var key = tag[..eq];
            var value = Unquote(tag[(eq + 1)..]);
            if (key.Equals("color", StringComparison.OrdinalIgnoreCase) || key.Equals("colour", StringComparison.OrdinalIgnoreCase))
            {
                if (!Color.TryParse(value.ToString(), out var c)) return false;
                colors.Push(c);
                return true;
            }
            if (key.Equals("size", StringComparison.OrdinalIgnoreCase))
            {
                if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var px)
                    || !(px > 0f && px <= MaxSize)) return false;
                sizes.Push(px);
                return true;
            }
            return false;
        }
    }

    /// <summary>The text with all recognised tags removed.</summary>
    public static string Strip(string? text) => string.Concat(Parse(text).Select(s => s.Text));

    /// <summary>
    /// Removes one matching pair of quotes. The length test keeps a lone quote, which is both first
    /// and last character, from being sliced.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) =>
        v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;
}

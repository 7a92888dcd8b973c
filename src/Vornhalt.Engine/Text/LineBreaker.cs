using System.Globalization;
using HarfBuzzSharp;

namespace Vornhalt.Engine;

/// <summary>
/// Where a line may end: after spaces, after a hyphen inside a word, and between Chinese and Japanese
/// characters except before closing and after opening punctuation. Korean is written with spaces and
/// breaks at them; a spaceless Hangul run too wide for a line still splits between syllables, like any
/// over-long word. Never inside a grapheme cluster.
/// </summary>
internal static class LineBreaker
{
    private const string NoStart = ")]}>,.!?:;%'\"" + "、。，．・：；？！゛゜ヽヾゝゞ々〻ー‐゠–—…‥〜～）］｝〕〉》」』】〙〗〟’”｠»" +
                                   "ぁぃぅぇぉっゃゅょゎゕゖァィゥェォッャュョヮヵヶㇰㇱㇲㇳㇴㇵㇶㇷㇸㇹㇺㇻㇼㇽㇾㇿ％";
    private const string NoEnd = "([{<" + "（［｛〔〈《「『【〘〖〝‘“｟«";

    /// <summary>breaks[i - start] is true when a line may start at text index i, for i in (start, end).</summary>
    public static bool[] Opportunities(string text, int start, int end) => Analyse(text, start, end).Breaks;

    /// <summary>
    /// Breaks: where a line may start. Cuts: where a word too long for any line may be split:
    /// grapheme boundaries that do not split a conjunct (after a virama) or a joiner sequence.
    /// </summary>
    public static (bool[] Breaks, bool[] Cuts) Analyse(string text, int start, int end)
    {
        var breaks = new bool[end - start + 1];
        var cuts = new bool[end - start + 1];
        for (var i = start; i < end;)
        {
            cuts[i - start] = i == start || !JoinsAcross(text, i);
            var len = StringInfo.GetNextTextElementLength(text.AsSpan(i, end - i));
            i += Math.Max(1, len);
        }
        for (var i = start + 1; i < end; i++)
        {
            if (!cuts[i - start]) continue;
            var prevIndex = char.IsLowSurrogate(text[i - 1]) && i - 2 >= start ? i - 2 : i - 1;
            breaks[i - start] = CanBreak(text, start, prevIndex, i);
        }
        return (breaks, cuts);
    }

    // A consonant after a virama (स्म), the consonant after a Thai or Lao leading vowel (เก), or
    // anything next to a zero-width joiner belongs to the cluster before it.
    private static bool JoinsAcross(string text, int i)
    {
        var prevIndex = char.IsLowSurrogate(text[i - 1]) && i >= 2 ? i - 2 : i - 1;
        var prev = FontLibrary.CodePointAt(text, prevIndex);
        var cur = FontLibrary.CodePointAt(text, i);
        return prev == 0x200D || cur is 0x200D or 0x200C || prev is >= 0x0E40 and <= 0x0E44 or >= 0x0EC0 and <= 0x0EC4
            || UnicodeFunctions.Default.GetCombiningClass(prev) == Virama;
    }

    private static readonly UnicodeCombiningClass Virama = (UnicodeCombiningClass)9;

    private static bool CanBreak(string text, int start, int prevIndex, int i)
    {
        var prev = FontLibrary.CodePointAt(text, prevIndex);
        var cur = FontLibrary.CodePointAt(text, i);
        if (IsBreakingSpace(cur)) return false;
        if (IsBreakingSpace(prev) || prev == 0x200B) return true;
        if (cur <= 0xFFFF && NoStart.Contains((char)cur)) return false;
        if (prev <= 0xFFFF && NoEnd.Contains((char)prev)) return false;
        if (prev is '-' or 0x2010 && prevIndex > start && char.IsLetter(text[prevIndex - 1]) && char.IsLetter(text[i]))
            return true;
        return IsCjk(cur) || IsCjk(prev);
    }

    public static bool IsBreakingSpace(int cp) =>
        cp is ' ' or '\t' or 0x1680 or 0x205F or 0x3000 || cp is >= 0x2000 and <= 0x200A && cp != 0x2007;

    internal static bool IsCjk(int cp) =>
        cp is >= 0x2E80 and <= 0x2FDF       // radicals
            or >= 0x3040 and <= 0x30FF      // kana
            or >= 0x3100 and <= 0x312F      // bopomofo
            or >= 0x31F0 and <= 0x31FF
            or >= 0x3400 and <= 0x4DBF
            or >= 0x4E00 and <= 0x9FFF
            or >= 0xF900 and <= 0xFAFF
            or >= 0xFF01 and <= 0xFF9F      // fullwidth forms, halfwidth kana
            or >= 0x20000 and <= 0x3FFFF
        || cp is >= 0x3000 and <= 0x303F && cp != 0x3000;
}

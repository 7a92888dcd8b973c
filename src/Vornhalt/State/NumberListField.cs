using System.Globalization;
using System.Text;
using System.Text.Json;
using Vornhalt.Engine;

namespace Vornhalt.State;

/// <summary>
/// An int array kept as one text of its numbers joined by "," (the board, the training levels). The text itself
/// lives in a field of its own beside the array.
/// </summary>
/// <param name="what">the word of the log line for an unreadable text</param>
/// <param name="emptyTextIsAllZero">a present but empty text is an array of zeros (an empty board) rather than unreadable</param>
/// <param name="badSlot">what a slot whose number cannot be read or is out of range holds instead; null is its new-game value</param>
internal sealed class NumberListField(
    string name, string key, string what, int min, int max, Func<int[]> newGame, bool emptyTextIsAllZero, int? badSlot,
    Func<int[]> get, Action<int[]> set, Action<string> setText) : OneKeyField(name, key)
{
    public override object NewGameValue => newGame();
    public override object Value { get => get(); set => set((int[])value); }

    public override void Reset()
    {
        set(newGame());
        setText("");
    }

    public override void Read(IEncryptedPreferenceStore store)
    {
        string text = store.GetString(Key, "");
        setText(text);
        set(Parse(store.HasKey(Key), text));
    }

    // Slot by slot: one bad number costs its own slot, never the others.
    private int[] Parse(bool present, string text)
    {
        var values = newGame();
        if (!present) return values;
        if (text.Length == 0 && emptyTextIsAllZero) return new int[values.Length];
        if (text.Length == 0)
        {
            Log.Warning($"Stored {what} text unreadable, new-game values kept: \"\"");
            return values;
        }
        // Data from a smaller array is copied over the front of a fresh one.
        var parts = text.Split(',');
        for (int i = 0; i < parts.Length && i < values.Length; i++)
        {
            if (int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) && v >= min && v <= max)
            {
                values[i] = v;
                continue;
            }
            if (badSlot is { } replacement) values[i] = replacement;
            Log.Warning($"Stored {what} slot {i} unreadable, {(badSlot is null ? "new-game value kept" : "emptied")}: \"{Shorten(parts[i])}\"");
        }
        if (parts.Length > values.Length)
            Log.Warning($"Stored {what} text has {parts.Length} numbers, the {parts.Length - values.Length} past slot {values.Length - 1} dropped");
        return values;
    }

    public override void Write(IEncryptedPreferenceStore store)
    {
        string text = Join(get());
        setText(text);
        store.SetString(Key, text);
    }

    public override void WriteJson(Utf8JsonWriter json)
    {
        json.WriteStartArray(Name);
        foreach (var v in get()) json.WriteNumberValue(v);
        json.WriteEndArray();
    }

    /// <summary>
    /// At most <paramref name="maxCount"/> comma-separated whole numbers within [min, max] (fewer is an older,
    /// smaller array); an empty text yields no array and is fine.
    /// </summary>
    internal static bool TryParse(string? text, int min, int max, int maxCount, out int[]? values)
    {
        values = null;
        if (string.IsNullOrEmpty(text)) return true;
        if (text.Count(c => c == ',') >= maxCount) return false;
        var parts = text.Split(',');
        var parsed = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out parsed[i])
                || parsed[i] < min || parsed[i] > max) return false;
        }
        values = parsed;
        return true;
    }

    private static readonly StringBuilder builder = new();

    internal static string Join(int[] values)
    {
        builder.Clear();
        for (int i = 0; i < values.Length; i++)
        {
            if (i > 0) builder.Append(',');
            builder.Append(values[i].ToString(CultureInfo.InvariantCulture));
        }
        return builder.ToString();
    }
}

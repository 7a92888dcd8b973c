using System.Globalization;
using System.Text.Json;
using Vornhalt.Engine;

namespace Vornhalt.State;

internal delegate bool TryParseStored<T>(string text, out T value);

/// <summary>
/// How one kind of value lives in the store: the texts the game writes for it (anything else is unreadable, so a
/// NaN, an infinity, an enum number with no name or a bool other than "0"/"1" never gets in), its typed write and its JSON form.
/// </summary>
internal sealed record StoredValue<T>(TryParseStored<T> TryParse, Action<IEncryptedPreferenceStore, string, T> Store, Action<Utf8JsonWriter, T> Json);

internal static class StoredValues
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static readonly StoredValue<int> Int = new(
        (string t, out int v) => int.TryParse(t, NumberStyles.AllowLeadingSign, Inv, out v), (s, k, v) => s.SetInt(k, v), (j, v) => j.WriteNumberValue(v));

    public static readonly StoredValue<long> Long = new(
        (string t, out long v) => long.TryParse(t, NumberStyles.AllowLeadingSign, Inv, out v), (s, k, v) => s.SetLong(k, v), (j, v) => j.WriteNumberValue(v));

    public static readonly StoredValue<float> Float = new(
        (string t, out float v) => float.TryParse(t, NumberStyles.Float, Inv, out v) && float.IsFinite(v), (s, k, v) => s.SetFloat(k, v), (j, v) => j.WriteNumberValue(v));

    public static readonly StoredValue<bool> Bool = new(
        (string t, out bool v) => { v = t == "1"; return t is "0" or "1"; }, (s, k, v) => s.SetBool(k, v), (j, v) => j.WriteBooleanValue(v));

    /// <summary>An enum kept as its number and shown by its name.</summary>
    public static StoredValue<T> Enum<T>() where T : struct, System.Enum => new(
        (string t, out T v) =>
        {
            bool ok = Int.TryParse(t, out int n) && System.Enum.IsDefined(typeof(T), n);
            v = ok ? (T)System.Enum.ToObject(typeof(T), n) : default;
            return ok;
        },
        (s, k, v) => s.SetInt(k, Convert.ToInt32(v, Inv)),
        (j, v) => j.WriteStringValue(v.ToString()));
}

/*
 * Keeps preferences as text in a dictionary, for use without files and as the base that
 * FilePreferenceStore extends. Typed setters format the value and hand it to the virtual Put,
 * while getters parse straight from Values. A subclass can therefore track changes by overriding
 * Put and DeleteKey, and write them out in Flush. Nothing here locks, so calls must not overlap
 * across threads.
 */
using System.Globalization;

namespace Vornhalt.Engine;

/// <summary>Typed values kept as invariant text, the same encoding the file-backed stores use.</summary>
public class MemoryEncryptedPreferenceStore : IEncryptedPreferenceStore
{
    protected readonly Dictionary<string, string> Values = new(StringComparer.Ordinal);
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public virtual bool HasKey(string key) => Values.ContainsKey(key);
    public virtual void DeleteKey(string key) => Values.Remove(key);
    public virtual void Flush() { }

    protected virtual void Put(string key, string text) => Values[key] = text;
    private bool TryGet(string key, out string text) => Values.TryGetValue(key, out text!);

    /// <summary>
    /// Missing, unparsable or out-of-range text gives d: after SetLong stores 3000000000, GetInt
    /// returns d, not a truncated number.
    /// </summary>
    public int GetInt(string key, int d = 0) => TryGet(key, out var t) && int.TryParse(t, NumberStyles.Integer, Inv, out var v) ? v : d;
    public long GetLong(string key, long d = 0) => TryGet(key, out var t) && long.TryParse(t, NumberStyles.Integer, Inv, out var v) ? v : d;
    public float GetFloat(string key, float d = 0) => TryGet(key, out var t) && float.TryParse(t, NumberStyles.Float, Inv, out var v) ? v : d;
    public double GetDouble(string key, double d = 0) => TryGet(key, out var t) && double.TryParse(t, NumberStyles.Float, Inv, out var v) ? v : d;
    /// <summary>
    /// The default applies only to a missing key; stored text other than "1" reads as false, even
    /// "2" with d true.
    /// </summary>
    public bool GetBool(string key, bool d = false) => TryGet(key, out var t) ? t == "1" : d;
    public string GetString(string key, string d = "") => TryGet(key, out var t) ? t : d;

    public void SetInt(string key, int v) => Put(key, v.ToString(Inv));
    public void SetLong(string key, long v) => Put(key, v.ToString(Inv));
    // "R" keeps every bit so a save/load round trip is exact.
    public void SetFloat(string key, float v) => Put(key, v.ToString("R", Inv));
    public void SetDouble(string key, double v) => Put(key, v.ToString("R", Inv));
    public void SetBool(string key, bool v) => Put(key, v ? "1" : "0");
    /// <summary>
    /// Null is stored as empty text, so HasKey turns true and GetString returns "" instead of its
    /// default.
    /// </summary>
    public void SetString(string key, string v) => Put(key, v ?? "");
}

public class MemoryPreferenceStore : IPreferenceStore
{
    /// <summary>
    /// Ordinal keys are case-sensitive, matching the dictionary that PrefsFileFormat.DecodePayload
    /// builds.
    /// </summary>
    protected readonly Dictionary<string, string> Values = new(StringComparer.Ordinal);
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public virtual bool HasKey(string key) => Values.ContainsKey(key);
    public virtual void DeleteKey(string key) => Values.Remove(key);
    public virtual void Flush() { }
    /// <summary>
    /// FilePreferenceStore overrides this to skip equal text and mark itself dirty; its loading
    /// fills Values directly, so opening a file does not count as a change.
    /// </summary>
    protected virtual void Put(string key, string text) => Values[key] = text;

    public int GetInt(string key, int d = 0) => Values.TryGetValue(key, out var t) && int.TryParse(t, NumberStyles.Integer, Inv, out var v) ? v : d;
    public string GetString(string key, string d = "") => Values.TryGetValue(key, out var t) ? t : d;
    public void SetInt(string key, int v) => Put(key, v.ToString(Inv));
    public void SetString(string key, string v) => Put(key, v ?? "");
}

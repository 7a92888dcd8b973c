using System.Globalization;
using System.Text.Json;
using Vornhalt.Engine;

namespace Vornhalt.State;

/// <summary>
/// One saved field of the state record (a static field of <see cref="GameDataManager"/>): its keys in the
/// encrypted store, its new-game value, and how it is read from the store, written to it and shown as JSON.
/// </summary>
public abstract class StateField
{
    protected StateField(string name) => Name = name;

    /// <summary>The field's name in <see cref="GameDataManager"/>.</summary>
    public string Name { get; }

    /// <summary>The keys the field is written under: one for a value, one per kept element of an array.</summary>
    public abstract IReadOnlyList<string> Keys { get; }

    /// <summary>What a new game holds; an array comes as a fresh copy.</summary>
    public abstract object NewGameValue { get; }

    /// <summary>The field's current value (an array is the live one).</summary>
    public abstract object Value { get; set; }

    public abstract void Reset();

    /// <summary>
    /// Reads every key of the field. A missing key gives the new-game value; a stored text the game could not have
    /// written keeps the new-game value too and says so in one log line.
    /// </summary>
    public abstract void Read(IEncryptedPreferenceStore store);

    public abstract void Write(IEncryptedPreferenceStore store);

    /// <summary>Reads only <paramref name="key"/>; false when it is not one of this field's keys.</summary>
    public abstract bool Read(IEncryptedPreferenceStore store, string key);

    /// <summary>Writes only <paramref name="key"/>; false when it is not one of this field's keys.</summary>
    public abstract bool Write(IEncryptedPreferenceStore store, string key);

    /// <summary>The field as one JSON property.</summary>
    public abstract void WriteJson(Utf8JsonWriter json);

    /// <summary>
    /// After a load: a value the game could never hold (out of its range, which may depend on other fields) goes
    /// back to its new-game value with one log line.
    /// </summary>
    public virtual void CheckRange() { }

    internal static void OutOfRange(string name, string shown) =>
        Log.Warning($"Stored {name} out of range, new-game value kept: {shown}");

    /// <summary>The stored text of <paramref name="key"/> read strictly: missing or unreadable gives <paramref name="fallback"/>.</summary>
    internal static T ReadStrict<T>(IEncryptedPreferenceStore store, string key, T fallback, StoredValue<T> kind, string name)
    {
        if (!store.HasKey(key)) return fallback;
        string raw = store.GetString(key);
        if (kind.TryParse(raw, out var value)) return value;
        Log.Warning($"Stored {name} unreadable, new-game value kept: \"{Shorten(raw)}\"");
        return fallback;
    }

    internal static string Shorten(string raw) => raw.Length <= 80 ? raw : raw[..80] + "…";
}

/// <summary>A field kept under one key.</summary>
internal abstract class OneKeyField(string name, string key) : StateField(name)
{
    private readonly string[] keys = [key];

    protected string Key => key;
    public override IReadOnlyList<string> Keys => keys;
    public override bool Read(IEncryptedPreferenceStore store, string k) => k == key && Ran(() => Read(store));
    public override bool Write(IEncryptedPreferenceStore store, string k) => k == key && Ran(() => Write(store));

    private static bool Ran(Action action)
    {
        action();
        return true;
    }
}

/// <summary>A field of one value, whatever its type.</summary>
internal interface OneValue;

/// <summary>A field of one value under one key.</summary>
/// <param name="read">replaces the strict read of the one key where a field reads more (gold) or another default (capacity)</param>
/// <param name="inRange">the values the game can hold (checked after a load); null takes every readable value</param>
internal sealed class ValueField<T>(
    string name, string key, Func<T> get, Action<T> set, T newGame, StoredValue<T> kind, Func<IEncryptedPreferenceStore, T>? read = null,
    Func<T, bool>? inRange = null)
    : OneKeyField(name, key), OneValue
{
    public override object NewGameValue => newGame!;
    public override object Value { get => get()!; set => set((T)value); }

    public override void Reset() => set(newGame);

    public override void Read(IEncryptedPreferenceStore store) => set(read is null ? ReadStrict(store, Key, newGame, kind, Name) : read(store));
    public override void Write(IEncryptedPreferenceStore store) => kind.Store(store, Key, get());
    public override void WriteJson(Utf8JsonWriter json)
    {
        json.WritePropertyName(Name);
        kind.Json(json, get());
    }

    public override void CheckRange()
    {
        var value = get();
        if (inRange is null || inRange(value)) return;
        OutOfRange(Name, Convert.ToString(value, CultureInfo.InvariantCulture) ?? "");
        set(newGame);
    }
}

/// <summary>
/// An array with one key per kept element. An element without a key is not kept and starts at zero on every launch.
/// </summary>
internal sealed class ArrayField<T> : StateField
{
    private readonly int length;
    private readonly string?[] keyAt;
    private readonly Dictionary<string, int> indexOf = new(StringComparer.Ordinal);
    private readonly Func<int, T> newGameAt;
    private readonly Func<T[]> get;
    private readonly Action<T[]> set;
    private readonly StoredValue<T> kind;
    private readonly Func<int, T, bool>? inRange;

    /// <param name="inRange">the values element i can hold (checked after a load); null takes every readable value</param>
    public ArrayField(string name, int length, Func<int, string?> keyOf, Func<int, T> newGameAt, Func<T[]> get, Action<T[]> set, StoredValue<T> kind,
        Func<int, T, bool>? inRange = null)
        : base(name)
    {
        this.inRange = inRange;
        this.length = length;
        this.newGameAt = newGameAt;
        this.get = get;
        this.set = set;
        this.kind = kind;
        keyAt = new string?[length];
        for (int i = 0; i < length; i++)
        {
            keyAt[i] = keyOf(i);
            if (keyAt[i] is { } k) indexOf.Add(k, i);
        }
        Keys = [.. keyAt.OfType<string>()];
    }

    public override IReadOnlyList<string> Keys { get; }

    public override object NewGameValue
    {
        get
        {
            var fresh = new T[length];
            for (int i = 0; i < length; i++) fresh[i] = keyAt[i] is null ? default! : newGameAt(i);
            return fresh;
        }
    }

    public override object Value { get => get(); set => set((T[])value); }

    public override void Reset() => set((T[])NewGameValue);

    public override void Read(IEncryptedPreferenceStore store)
    {
        for (int i = 0; i < length; i++) ReadAt(store, i);
    }

    public override void Write(IEncryptedPreferenceStore store)
    {
        for (int i = 0; i < length; i++) WriteAt(store, i);
    }

    public override bool Read(IEncryptedPreferenceStore store, string key) => indexOf.TryGetValue(key, out int i) && ReadAt(store, i);
    public override bool Write(IEncryptedPreferenceStore store, string key) => indexOf.TryGetValue(key, out int i) && WriteAt(store, i);

    // An array someone made shorter loses the keys beyond its end rather than failing.
    private bool ReadAt(IEncryptedPreferenceStore store, int i)
    {
        var values = get();
        if (keyAt[i] is not { } key || i >= values.Length) return false;
        values[i] = ReadStrict(store, key, newGameAt(i), kind, Name + "[" + i.ToString(CultureInfo.InvariantCulture) + "]");
        return true;
    }

    private bool WriteAt(IEncryptedPreferenceStore store, int i)
    {
        var values = get();
        if (keyAt[i] is not { } key || i >= values.Length) return false;
        kind.Store(store, key, values[i]);
        return true;
    }

    public override void WriteJson(Utf8JsonWriter json)
    {
        json.WriteStartArray(Name);
        foreach (var v in get()) kind.Json(json, v);
        json.WriteEndArray();
    }

    public override void CheckRange()
    {
        if (inRange is null) return;
        var values = get();
        for (int i = 0; i < values.Length && i < length; i++)
        {
            if (keyAt[i] is null || inRange(i, values[i])) continue;
            OutOfRange(Name + "[" + i.ToString(CultureInfo.InvariantCulture) + "]", Convert.ToString(values[i], CultureInfo.InvariantCulture) ?? "");
            values[i] = newGameAt(i);
        }
    }
}

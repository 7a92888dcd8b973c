namespace Vornhalt.Engine;

/// <summary>
/// The plain preference store: ints and strings under string keys.
/// Sets stay in memory until <see cref="Flush"/>; the game flushes at its save moments,
/// and the hosts flush on focus loss and quit.
/// </summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    /// <summary>Writes pending changes atomically and durably. No-op when nothing changed.</summary>
    void Flush();
}

/// <summary>The encrypted preference store: typed get with default, typed set and key test.</summary>
public interface IEncryptedPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);
    long GetLong(string key, long defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    double GetDouble(string key, double defaultValue = 0d);
    bool GetBool(string key, bool defaultValue = false);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetLong(string key, long value);
    void SetFloat(string key, float value);
    void SetDouble(string key, double value);
    void SetBool(string key, bool value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void Flush();
}

/// <summary>
/// Process-wide access to the two stores, as the game expects of its platform.
/// The hosts open the file-backed stores in the data folder; tests may install in-memory ones.
/// </summary>
public static class Prefs
{
    public static IPreferenceStore Plain { get; set; } = new MemoryPreferenceStore();
    public static IEncryptedPreferenceStore Secure { get; set; } = new MemoryEncryptedPreferenceStore();

    public static void FlushAll()
    {
        Plain.Flush();
        Secure.Flush();
    }

    /// <summary>
    /// Installs the file-backed stores of <paramref name="folder"/> ("prefs.dat", and "secure.dat" with its
    /// "secure.key"), creating the folder when needed. The stores installed before are flushed first.
    /// Hosts call it once at start-up with <see cref="DataFolder.Ensure()"/>'s path.
    /// </summary>
    public static void OpenFiles(string folder)
    {
        FlushAll();
        Plain = new FilePreferenceStore(folder);
        Secure = new EncryptedFilePreferenceStore(folder);
    }

    /// <summary>Fresh empty in-memory stores (tests, headless runs without a data folder).</summary>
    public static void UseMemory()
    {
        Plain = new MemoryPreferenceStore();
        Secure = new MemoryEncryptedPreferenceStore();
    }
}

using Vornhalt.App;
using Vornhalt.Engine;

namespace Vornhalt.State;

/// <summary>
/// The local save: every field of <see cref="StateRecord"/> under its own keys of the encrypted store.
/// No file of our own and no version number; a missing key means the new-game value.
/// </summary>
public static class LocalDataManager
{
    private static IEncryptedPreferenceStore Store => Prefs.Secure;

    // ---- load ----

    /// <summary>
    /// Start-up load. A missing or older (shorter) board or training text and the gold of older data are absorbed
    /// by their fields' reads.
    /// </summary>
    public static void Init_USER_INFO()
    {
        StateRecord.Read(Store);
    }

    /// <summary>Reads the one key named into its field; any other key does nothing.</summary>
    public static void LoadFile(string definedKeyCode)
    {
        if (StateRecord.FieldOf(definedKeyCode) is not { } field) return;
        field.Read(Store, definedKeyCode);
        field.CheckRange();
    }

    /// <summary>Replaces the array by the numbers of a non-empty text; empty text leaves it, unreadable text too.</summary>
    public static void ParseRawStrToArr(ref int[] arr, string? rawStr)
    {
        if (rawStr is null) { Log.Info("rawStr is null"); return; }
        if (NumberListField.TryParse(rawStr, int.MinValue, int.MaxValue, int.MaxValue, out var values) && values is not null) arr = values;
    }

    // ---- save ----

    /// <summary>Writes every key of the game state and flushes; refused until start-up has loaded the save.</summary>
    public static void Save_USER_INFO()
    {
        if (!GameStart.isAppLaunchCompleted)
        {
            Log.Warning("!!! Save_USER_INFO / app launch is not completed yet !!!");
            return;
        }
        foreach (var field in StateRecord.Fields) field.Write(Store);
        Store.Flush();
    }

    /// <summary>Writes the one key named from its field; any other key does nothing.</summary>
    public static void SaveFile(string definedKeyCode) => StateRecord.FieldOf(definedKeyCode)?.Write(Store, definedKeyCode);

    public static void StringifyArrToStr(ref string rawStr, int[] arr) => rawStr = NumberListField.Join(arr);
}

using System.Text;
using System.Text.Json;
using Vornhalt.Economy;
using Vornhalt.Engine;
using Vornhalt.State;

namespace Vornhalt.App;

/// <summary>The saved game of the open stores as JSON: every saved field and every timer stamp (the state subcommand).</summary>
public static class SavedState
{
    /// <summary>
    /// The state subcommand: prints the saved game of the data folder, opening its stores read-only, so the
    /// folder is exactly as it was afterwards. Returns the exit code: 0 when printed (a missing folder is a new
    /// game), 1 when the saved data is there but cannot be read, 2 when there is no folder to look in.
    /// </summary>
    public static int Print(TextWriter output, TextWriter errors)
    {
        string folder;
        try { folder = DataFolder.Location; }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IOException or NotSupportedException)
        {
            errors.WriteLine($"Vornhalt: cannot use the data folder {DataFolder.Description}: {e.Message}");
            return 2;
        }
        return Print(FilePreferenceStore.OpenReadOnly(folder), EncryptedFilePreferenceStore.OpenReadOnly(folder), output, errors);
    }

    /// <summary>Tests: the read-only stores are given (to make them fail as a disk would).</summary>
    internal static int Print(FilePreferenceStore plain, EncryptedFilePreferenceStore secure, TextWriter output, TextWriter errors)
    {
        string folder = Path.GetDirectoryName(plain.FilePath)!;
        var problems = new[] { plain.ReadProblem, secure.ReadProblem }.OfType<string>().ToList();
        foreach (var problem in problems) errors.WriteLine($"Vornhalt: cannot read the saved game in \"{folder}\": {problem}.");
        if (problems.Count > 0) return 1; // new-game values would pass for the player's save

        if (!Directory.Exists(folder)) errors.WriteLine($"Vornhalt: there is no data folder \"{folder}\"; showing a new game.");
        Prefs.Plain = plain;
        Prefs.Secure = secure;
        output.WriteLine(ToJson());
        return 0;
    }

    /// <summary>Loads the save into the game state (reading only) and writes it out.</summary>
    public static string ToJson()
    {
        LocalDataManager.Init_USER_INFO();
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var field in StateRecord.Fields) field.WriteJson(w);

            var store = Prefs.Secure;
            w.WriteString("language", store.GetString(SaveKeys.COUNTRY, ""));
            w.WriteString("insigniaType", store.GetString(SaveKeys.INSIGNIA_TYPE, ""));
            w.WriteNumber("totalPlayCount", Prefs.Plain.GetInt(SaveKeys.TOTAL_PLAY_COUNT, 0));
            if (store.HasKey(SaveKeys.LAST_PAUSE_TIME)) w.WriteNumber("lastPauseTime", store.GetLong(SaveKeys.LAST_PAUSE_TIME, 0));
            w.WriteStartObject("timers");
            foreach (var t in AdManager.AllTypes)
            {
                if (AdManager.ReadStamp(store, t) is not { } stamp) continue;
                if (AdManager.IsFractional(t)) w.WriteNumber(t.ToString(), stamp);
                else w.WriteNumber(t.ToString(), (long)stamp);
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}

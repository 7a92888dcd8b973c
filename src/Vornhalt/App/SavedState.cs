using System.Text;
using System.Text.Json;
using Vornhalt.Economy;
using Vornhalt.Engine;
using Vornhalt.State;

namespace Vornhalt.App;

/// <summary>The saved game of the open stores as JSON: every saved field and every timer stamp (the state subcommand).</summary>
public static class SavedState
{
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

using System.Text;
using System.Text.Json;
using Vornhalt.Economy;
using Vornhalt.Engine;
using Vornhalt.State;
using static Vornhalt.State.GameDataManager;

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
            w.WriteNumber(nameof(coin), coin);
            w.WriteNumber(nameof(jewel), jewel);
            w.WriteNumber(nameof(reputation), reputation);
            w.WriteNumber(nameof(combatPower), combatPower);
            w.WriteNumber(nameof(stage), stage);
            w.WriteNumber(nameof(capacity), capacity);
            w.WriteNumber(nameof(enlistCount), enlistCount);
            w.WriteNumber(nameof(enlistTick), enlistTick);
            w.WriteNumber(nameof(supplyLiftTick), supplyLiftTick);
            w.WriteNumber(nameof(mobilizationOrderTick), mobilizationOrderTick);
            w.WriteString(nameof(academyToggleState), academyToggleState.ToString());
            w.WriteString(nameof(aimingType), aimingType.ToString());
            Array(w, nameof(itemLevels), itemLevels);
            Array(w, nameof(trainingLevels), trainingLevels);
            Array(w, nameof(upgradeLevels), upgradeLevels);
            Array(w, nameof(medalLevels), medalLevels);
            Array(w, nameof(bossClearFlags), bossClearFlags);
            Array(w, nameof(rankUnlockFlag), rankUnlockFlag);
            Array(w, nameof(rankAchievementFlag), rankAchievementFlag);
            w.WriteStartArray(nameof(questCompletion));
            foreach (var q in questCompletion) w.WriteNumberValue(q);
            w.WriteEndArray();
            w.WriteStartArray(nameof(presentFlags));
            foreach (var p in presentFlags) w.WriteBooleanValue(p);
            w.WriteEndArray();
            w.WriteBoolean(nameof(firstBattleOfHonorOpenFlag), firstBattleOfHonorOpenFlag);
            w.WriteBoolean(nameof(firstGoldSupplyOperationOpenFlag), firstGoldSupplyOperationOpenFlag);
            w.WriteBoolean(nameof(firstFtxOpenFlag), firstFtxOpenFlag);
            w.WriteBoolean(nameof(firstJewelDungeonOpenFlag), firstJewelDungeonOpenFlag);
            w.WriteBoolean(nameof(generalMobilizationOn), generalMobilizationOn);
            w.WriteBoolean(nameof(removeAdOn), removeAdOn);
            w.WriteBoolean(nameof(isWeaponLock), isWeaponLock);
            w.WriteBoolean(nameof(isSoundOn), isSoundOn);
            w.WriteBoolean(nameof(isBgmOn), isBgmOn);

            var store = Prefs.Secure;
            w.WriteString("language", store.GetString(SaveKeys.COUNTRY, ""));
            w.WriteString("insigniaType", store.GetString(SaveKeys.INSIGNIA_TYPE, ""));
            w.WriteNumber("totalPlayCount", Prefs.Plain.GetInt(SaveKeys.TOTAL_PLAY_COUNT, 0));
            if (store.HasKey(SaveKeys.LAST_PAUSE_TIME)) w.WriteNumber("lastPauseTime", store.GetInt(SaveKeys.LAST_PAUSE_TIME, 0));
            w.WriteStartObject("timers");
            foreach (var t in AdManager.AllTypes)
            {
                if (AdManager.KeyOf(t) is not { } key || !store.HasKey(key)) continue;
                if (AdManager.IsFractional(t)) w.WriteNumber(t.ToString(), store.GetDouble(key, 0));
                else w.WriteNumber(t.ToString(), store.GetInt(key, 0));
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void Array(Utf8JsonWriter w, string name, int[] values)
    {
        w.WriteStartArray(name);
        foreach (var v in values) w.WriteNumberValue(v);
        w.WriteEndArray();
    }
}

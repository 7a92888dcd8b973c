using Vornhalt.App;
using Vornhalt.Engine;
using Vornhalt.State;
using static Vornhalt.State.GameDataManager;

namespace Vornhalt.Tests.State;

public class StateRecordTests : GameStateTest
{
    private sealed class KeyedStore : MemoryEncryptedPreferenceStore
    {
        public IReadOnlyDictionary<string, string> All => Values;
        public void Put(IEnumerable<KeyValuePair<string, string>> values)
        {
            foreach (var (k, v) in values) Values[k] = v;
        }
    }

    private static string FixturePath(string name) =>
        Path.Combine(Vornhalt.Tests.UI.ContentPaths.Root, "tests", "Vornhalt.Tests", "State", "Fixtures", name);

    /// <summary>A save with every stored value away from its new-game value, as the game wrote it: key, tab, text.</summary>
    private static Dictionary<string, string> FullSave() =>
        File.ReadAllLines(FixturePath("full-save.txt")).Select(l => l.Split('\t', 2)).ToDictionary(p => p[0], p => p[1], StringComparer.Ordinal);

    [Fact]
    public void A_full_save_loads_to_the_same_state_json_and_saves_back_to_the_same_store_texts()
    {
        var saved = FullSave();
        var store = new KeyedStore();
        store.Put(saved);
        // Beside the record: the older gold key (the long key wins), the language, timers and the play count.
        store.SetInt(LocalDataManager.COIN_KEY, 5000);
        store.SetString(SaveKeys.COUNTRY, "KR");
        store.SetString(SaveKeys.INSIGNIA_TYPE, "JP");
        store.SetInt(SaveKeys.LAST_PAUSE_TIME, 1_790_000_000);
        store.SetInt(SaveKeys.DoubleTick, 1_790_000_100);
        store.SetInt(SaveKeys.LastBoss(3), 1_790_000_200);
        store.SetDouble(SaveKeys.KEY_Enlist, 1_790_000_123.25);
        Prefs.Plain.SetInt(SaveKeys.TOTAL_PLAY_COUNT, 12);
        Prefs.Secure = store;

        Assert.Equal(File.ReadAllText(FixturePath("full-save.state.json")), SavedState.ToJson());
        Assert.Empty(LogWarnings);

        var written = new KeyedStore();
        Prefs.Secure = written;
        GameStart.isAppLaunchCompleted = true;
        LocalDataManager.Save_USER_INFO();

        var differences = saved.Keys.Union(written.All.Keys)
            .Where(k => saved.GetValueOrDefault(k) != written.All.GetValueOrDefault(k))
            .Select(k => $"{k}: {saved.GetValueOrDefault(k) ?? "(none)"} became {written.All.GetValueOrDefault(k) ?? "(none)"}");
        Assert.Empty(differences);
    }
}

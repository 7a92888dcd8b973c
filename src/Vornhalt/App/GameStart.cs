using System.Collections;
using Vornhalt.Economy;
using Vornhalt.Engine;
using Vornhalt.State;
using Vornhalt.UI;

namespace Vornhalt.App;

/// <summary>
/// Brings the game up: language and insignia set, the load, the title; and saves when the window loses focus or closes.
/// </summary>
public sealed class GameStart : MonoSingleton<GameStart>
{
    /// <summary>Set once start-up begins loading; saves are refused while it is false.</summary>
    public static bool isAppLaunchCompleted;

    public string nation = "USA";
    /// <summary>Off when the state was set up before the boot (the simulator, tests): start-up then loads nothing.</summary>
    public bool loadSave = true;
    public const string LAST_PAUSE_TIME = SaveKeys.LAST_PAUSE_TIME;

    /// <summary>Never set by the game itself: a debug wipe would set it to keep the saves from writing the old state back.</summary>
    public bool deletedAllbyCheat;

    /// <summary>The default language code and insignia set for a system language name.</summary>
    public static (string language, string insignia) GetDefaults(string systemLanguage) => systemLanguage switch
    {
        "English" => ("EN", "US"),
        "Korean" => ("KR", "KR"),
        "Japanese" => ("JP", "JP"),
        "ChineseSimplified" or "Chinese" => ("CN", "CN"),
        "Russian" => ("RU", "RU"),
        "French" => ("FR", "FR"),
        "German" => ("DE", "DE"),
        "ChineseTraditional" => ("TW", "TW"),
        "Spanish" => ("ES", "US"),
        "Dutch" => ("NL", "US"),
        "Italian" => ("IT", "US"),
        "Portuguese" => ("PT", "US"),
        _ => ("EN", "US"),
    };

    public override void Init()
    {
        Log.Info("FirstStart!!");
        var (language, insignia) = GetDefaults(DeviceInfo.LanguageName);
        LocalizationText.SetInsigniaType(Stored(SaveKeys.INSIGNIA_TYPE, insignia));
        var stored = Prefs.Secure.GetString(SaveKeys.COUNTRY, "");
        if (stored.Length > 0 || LocalizationText.HasLanguage(language)) LocalizationText.SetLanguage(stored.Length > 0 ? stored : language);
        else
        {
            // Not stored: once the column is written, this player gets the system's language.
            Log.Info("GameStart : no texts in " + language + ", English instead");
            LocalizationText.UseLanguage(nameof(LanguageType.EN));
        }
        // Whatever the scene builder labelled before the choice was made follows it now.
        RefreshLocalizing();
    }

    /// <summary>After the language or the insignia set changed: the localized pictures and every label of the interface.</summary>
    public void RefreshLocalizing()
    {
        SpriteManager.Instance!.SetLanguageResources();
        UIControlManager.Instance!.RefreshLocalizing();
        LabelBinding.RefreshAll(Scene);
    }

    // A stored code the game does not know falls back to the default rather than leaving the choice unset.
    private static string Stored(string key, string fallback)
    {
        var stored = Prefs.Secure.GetString(key, fallback);
        return stored.Length > 0 ? stored : fallback;
    }

    protected override void Start()
    {
        isAppLaunchCompleted = true;
        if (loadSave) LocalDataManager.Init_USER_INFO();
        UIControlManager.Instance!.TurnOnMainPanelImmediately();
        GameDataManager.Instance!.InitGameStartData();
        StartRoutine(DelayedCheckUpdate());
    }

    private IEnumerator DelayedCheckUpdate()
    {
        yield return Wait.Seconds(0.1f);
        CheckUpdate();
    }

    /// <summary>The update and country checks need a verified connection; this build has neither service, so both stop here.</summary>
    public void CheckUpdate()
    {
        if (Economy.IRVManager.Instance is not { IsVerifiedOnline: true }) return;
        Log.Info("GameStart : online, but no update or country service to ask");
    }

    public void SaveLastPauseTime() => Prefs.Secure.SetLong(LAST_PAUSE_TIME, GameUtils.ConvertToTimestamp(WallClock.UtcNow));

    public long GetLastPauseTime() =>
        Prefs.Secure.HasKey(LAST_PAUSE_TIME) ? Prefs.Secure.GetLong(LAST_PAUSE_TIME, 0) : GameUtils.ConvertToTimestamp(WallClock.UtcNow);

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus)
        {
            if (deletedAllbyCheat) return;
            SaveLastPauseTime();
            LocalDataManager.Save_USER_INFO();
            GameDataManager.ResetOfferThrottles();
            return;
        }
        long gap = GameUtils.ConvertToTimestamp(WallClock.UtcNow) - GetLastPauseTime();
        if (gap < 0) AdManager.Instance!.AntiCheatingProcess(gap);
    }

    protected override void OnApplicationQuit()
    {
        if (deletedAllbyCheat) return;
        LocalDataManager.Save_USER_INFO();
    }
}

/// <summary>The two transitions the rest of the game asks for: title to lobby, and battle back to lobby.</summary>
public sealed class GameFlowManager : MonoSingleton<GameFlowManager>
{
    public void InitGame()
    {
        var ui = UIControlManager.Instance!;
        BgmManager.Instance!.PlayBgm(BgmType.LobbyBgm);
        ui.SetGameBoardUI();
        ui.TurnOffMainPanel();
        ui.TurnOnGameBoardPanelImmediately();
        ui.TurnOnGameUIPanelImmediately();
    }

    public void StartGamePanel()
    {
        Time.TimeScale = 1f;
        LocalDataManager.Save_USER_INFO();
        UIControlManager.Instance!.ChangePanel(PanelType.GAME);
    }
}

/// <summary>The title screen's controller: the start control is live 0.1 s after the title appears.</summary>
public sealed class MainPanel : Component
{
    public bool initComplete;

    protected override void Start() => StartRoutine(DelayInit());

    private IEnumerator DelayInit()
    {
        yield return Wait.Seconds(0.1f);
        initComplete = true;
    }

    public void OnClickMenu1()
    {
        if (!initComplete) return;
        GameFlowManager.Instance!.InitGame();
    }
}

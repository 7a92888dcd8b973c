/*
 * Checks that GameReset.ToNewGame returns process-wide state to its new-game values, so that
 * nothing one test leaves behind reaches the next. The first test boots, spoils the static values,
 * disposes the host, resets and compares; the second boots on both sides of a reset and looks at
 * the new scene. A new static value needs two lines in the first test, one to spoil it and one to
 * check it.
 */
using System.Globalization;
using Vornhalt.App;
using Vornhalt.Battle;
using Vornhalt.Engine;
using Vornhalt.State;
using Vornhalt.UI;

namespace Vornhalt.Tests.App;

public sealed class GameResetTests : GameTest
{
    [Fact]
    public void Every_process_wide_value_the_game_owns_comes_back_to_its_new_game_value()
    {
        var freshContent = Resources.Root;
        // Cloned, because the array is written in place below; a bare reference could show the 9
        // as well and hide a failed reset.
        var freshBoard = (int[])GameDataManager.itemLevels.Clone();
        Boot();

        // A world no later test may inherit.
        GameDataManager.coin = 12345; GameDataManager.stage = 77; GameDataManager.isSoundOn = false;
        GameDataManager.itemLevels[3] = 9;
        GameDataManager.items[0] = Find<SoundEffectManager>();
        Prefs.Secure.SetInt("LEFT_BEHIND", 1); Prefs.Plain.SetInt("LEFT_BEHIND", 1);
        // This lambda is not UIControlManager's own method, so its OnDestroy leaves the hook alone
        // and cannot be what makes it null below.
        StateHooks.RefreshSupplyText = () => { };
        StateHooks.GetText = k => "x";
        StateHooks.GetInsigniaText = k => "x";
        GameStart.isAppLaunchCompleted = true;
        WallClock.Set(new DateTime(2001, 1, 1));
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        LocalizationText.SetLanguage("KR");
        SoundEffectManager.ClipSource = _ => null;
        Resources.Root = Path.GetTempPath();
        Host.Screen.Resize(2000, 1000);
        // The read matters as much as the check: it makes GameDefine keep the wide screen's value,
        // which the reset then has to drop.
        Assert.Equal(2688f, GameDefine.mainUIMoveDest); // read from the wide screen, then kept
        DeviceInfo.LanguageOverride = "ja";
        DataFolder.Override = "/tmp/elsewhere";
        Log.Enabled = false;
        WorldText.Rasterizer = (_, _) => null;
        AppLifecycle.RequestQuit();
        // Confirms that there is a default font to lose, without which the later check would prove
        // nothing.
        Assert.True(FontLibrary.HasDefault);
        UIControlManager.isMainPanelEffecting = true;
        Vornhalt.Lobby.DragAndDropItem.draggedItem = new Vornhalt.Lobby.DragAndDropItem();
        Vornhalt.Lobby.DragAndDropItem.icon = new SceneObject("Icon");
        Vornhalt.Lobby.DragAndDropItem.OnItemDragStartEvent += _ => { };
        SettingPopup.normalizedPosY = 0.25f;
        Vornhalt.Stages.StageSelectPopup.nextInitToggleIndex = 2;
        Vornhalt.Stages.MorePopup.needDelay = true;
        GameButton.isPointerDown = true;
        Vornhalt.Lobby.GoldLuckyBoxUnlockPopup.addGold = 250000;
        GameManager.StageFinished += _ => { };
        InputManager.OnSwipeEnded += _ => { };

        Host.Dispose();
        GameReset.ToNewGame();

        Assert.Equal((2000L, 1, true), (GameDataManager.coin, GameDataManager.stage, GameDataManager.isSoundOn));
        Assert.Equal(freshBoard, GameDataManager.itemLevels);
        Assert.All(GameDataManager.items, Assert.Null);
        Assert.False(Prefs.Secure.HasKey("LEFT_BEHIND"));
        Assert.False(Prefs.Plain.HasKey("LEFT_BEHIND"));
        Assert.Null(StateHooks.RefreshSupplyText);
        Assert.Null(StateHooks.GetText);
        Assert.Null(StateHooks.GetInsigniaText);
        Assert.False(GameStart.isAppLaunchCompleted);
        // Time passes between the two clock reads, so the distance is compared, with its sign
        // dropped. Five seconds are allowed; the 2001 date set above would be off by years.
        Assert.InRange((WallClock.UtcNow - DateTime.UtcNow).Duration().TotalSeconds, 0, 5);
        Assert.NotEqual("de-DE", CultureInfo.CurrentCulture.Name);
        Assert.Equal("EN", LocalizationText.GetLanguage());
        // The source set above returns null for every name, so getting a clip shows that it has
        // been replaced.
        Assert.NotNull(SoundEffectManager.ClipSource("pop"));
        Assert.Equal(freshContent, Resources.Root);
        Assert.Equal(621f, GameDefine.mainUIMoveDest); // half the reference width, from no screen at all
        Assert.Null(DeviceInfo.LanguageOverride);
        Assert.Null(DataFolder.Override);
        Assert.True(Log.Enabled);
        Assert.Null(WorldText.Rasterizer);
        Assert.False(AppLifecycle.IsQuitRequested);
        Assert.False(FontLibrary.HasDefault);
        Assert.False(UIControlManager.isMainPanelEffecting);
        Assert.Null(Vornhalt.Lobby.DragAndDropItem.draggedItem);
        Assert.Null(Vornhalt.Lobby.DragAndDropItem.icon);
        // C# lets outside code only add or remove event handlers, so the class itself has to
        // report whether any are left.
        Assert.False(Vornhalt.Lobby.DragAndDropItem.HasDragListeners);
        Assert.Equal(1f, SettingPopup.normalizedPosY);
        Assert.Equal(0, Vornhalt.Stages.StageSelectPopup.nextInitToggleIndex);
        Assert.False(Vornhalt.Stages.MorePopup.needDelay);
        Assert.False(GameButton.isPointerDown);
        Assert.Equal(1000L, Vornhalt.Lobby.GoldLuckyBoxUnlockPopup.addGold);
        Assert.False(GameManager.HasStageFinishedListeners);
        Assert.False(InputManager.HasListeners);
    }

    [Fact]
    public void Two_boots_across_a_reset_give_the_same_fresh_game()
    {
        Boot();
        // Coin and language are moved away from the fresh 2000 and EN, so a value surviving the
        // reset would show.
        GameDataManager.coin = 500;
        LocalizationText.SetLanguage("JP");
        var first = Scene;

        GameReset.ToNewGame();
        Boot();

        Assert.NotSame(first, Scene);
        Assert.Equal(2000L, GameDataManager.coin);
        Assert.Equal("EN", LocalizationText.GetLanguage());
        Assert.Single(Scene.FindObjectsOfType<SoundEffectManager>());
        // Instance must be the second scene's object; a reference kept from the first boot would
        // fail here.
        Assert.Same(Find<SpriteManager>(), SpriteManager.Instance);
        Assert.False(string.IsNullOrEmpty(LocalizationText.GetText("VORNHALT")));
    }
}

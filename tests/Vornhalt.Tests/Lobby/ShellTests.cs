/*
 * Checks the parts of the lobby that lie around the board by driving PopupManager, EffectManager
 * and UIControlManager in a running scene. Popups form a stack with a single dimmer that moves to
 * just below the top one, and the back key works on that stack. Rewards reach GameDataManager at
 * once, while the amounts on screen catch up as the effects land, so the tests read both sides.
 * Popups and effects take time to play, which is why frames or seconds are run between an action
 * and its check or the next click.
 */
using System.Numerics;
using Vornhalt.App;
using Vornhalt.Economy;
using Vornhalt.Engine;
using Vornhalt.Lobby;
using Vornhalt.State;
using Vornhalt.UI;

namespace Vornhalt.Tests.Lobby;

/// <summary>Popups, the back key, messages and reward flights, as the player meets them in the lobby.</summary>
public sealed class ShellTests : LobbyTest
{
    /// <summary>
    /// Siblings with a higher index are drawn later and so on top; the comparison only means
    /// something between children of the same parent.
    /// </summary>
    private static int Order(Component c) => c.Transform.GetSiblingIndex();

    [Fact]
    public void Popups_stack_over_one_dimmer_and_come_back_in_order()
    {
        EnterLobby();
        var popups = PopupManager.Instance!;
        Click(Find<OptionButton>());
        var settings = Assert.IsType<SettingPopup>(popups.currentPopup);
        var quit = popups.ShowPopup(PopupType.QuitPopup)!;
        RunFrames(1);

        var dimmer = popups.background.Transform;
        Assert.True(settings.SceneObject.ActiveInHierarchy);
        // The dimmer sits between the two, so the settings stay active but lie under it and only
        // the quit popup is above.
        Assert.True(Order(settings) < dimmer.GetSiblingIndex() && dimmer.GetSiblingIndex() < Order(quit));
        // The list runs from the bottom of the stack to the top.
        Assert.Equal([settings, quit], popups.reservedPopups);

        popups.HideCurrentPopup();
        RunFrames(1);
        Assert.Same(settings, popups.currentPopup);
        // With the quit popup gone, the dimmer has to drop below the settings, or it would cover
        // the popup now in use.
        Assert.True(dimmer.GetSiblingIndex() < Order(settings));
        Assert.True(popups.background.ActiveSelf);
        // Either state is accepted, because an object can be marked for destruction before it is
        // actually gone.
        Assert.True(quit.IsDestroyed || quit.SceneObject.IsBeingDestroyed);

        popups.HideCurrentPopup();
        Assert.False(popups.background.ActiveSelf);
        Assert.Empty(popups.reservedPopups);
    }

    [Fact]
    public void A_popup_opens_from_nothing_to_its_resting_scale()
    {
        EnterLobby();
        var popup = PopupManager.Instance!.ShowPopup(PopupType.QuitPopup)!;
        // Read before any frame runs, so this is the starting scale. The resting scale is 1.2, not
        // 1, and is reached within 0.15 seconds.
        Assert.Equal(0f, popup.Transform.LocalScale.X);
        RunSeconds(0.15f);
        Assert.Equal(1.2f, popup.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void The_back_key_closes_the_top_popup_first_and_offers_to_quit_when_none_is_open()
    {
        EnterLobby();
        var popups = PopupManager.Instance!;
        Click(Find<OptionButton>());
        popups.ShowPopup(PopupType.QuitPopup);

        // Two popups are open, so two presses empty the stack and only the third offers to quit.
        Back();
        Assert.IsType<SettingPopup>(popups.currentPopup);
        Back();
        Assert.Null(popups.currentPopup);
        Back();
        var quit = Assert.IsType<QuitPopup>(popups.currentPopup);
        // Back on the quit popup dismisses it rather than confirming, so the host must not have
        // been asked to quit.
        Back();
        Assert.Null(popups.currentPopup);
        Assert.False(Host.QuitRequested);

        Back();
        // Lets the popup finish growing from scale 0, so that the button has its full size when it
        // is clicked.
        RunSeconds(0.2f);
        Click(popups.currentPopup!.Transform.Find("Buttons/YesButton")!);
        Assert.True(Host.QuitRequested);
    }

    [Fact]
    public void The_back_key_does_nothing_while_a_blocking_message_shows()
    {
        EnterLobby();
        var fx = EffectManager.Instance!;
        fx.ShowTextEffectWithBlocker("first", Color.green);
        fx.ShowTextEffectWithBlocker("second", Color.green);
        RunFrames(1);
        // A second blocking message replaces the first instead of stacking, so one effect remains
        // and it carries the later text.
        Assert.Equal(1, fx.GetEffectCount());
        Assert.Equal("second", fx.effectWithBlocker!.text.Text);

        Back();
        Assert.Null(PopupManager.Instance!.currentPopup);
        // Once the blocker is removed and a frame has run, the same key press that was ignored
        // opens the quit popup.
        fx.RemoveTextEffectWithBlocker();
        RunFrames(1);
        Assert.False(fx.IsEffectWithBlocker());
        Back();
        Assert.IsType<QuitPopup>(PopupManager.Instance.currentPopup);
    }

    [Fact]
    public void Messages_show_red_on_red_and_every_other_colour_on_black_then_fade_and_go()
    {
        EnterLobby();
        var fx = EffectManager.Instance!;
        fx.ShowTextEffect("no", Color.red, 0.7f);
        fx.ShowTextEffect("yes", Color.green, 0.7f);
        // The components are collected before any frame runs, in the order in which the messages
        // were shown: red first, then green.
        var shown = fx.effectRoot!.Children.Select(c => c.SceneObject.GetComponent<TextEffect>()!).ToArray();
        Assert.Equal(new Color(0.8f, 0.1f, 0.1f, 0.8f), shown[0].background.Color);
        Assert.Equal(new Color(0, 0, 0, 0.8f), shown[1].background.Color);

        // One second has to fall inside the fade of a 0.7 message, and the next half second has to
        // outlast it.
        RunSeconds(1.0f);
        Assert.True(shown[0].background.Color.a < 0.8f);
        RunSeconds(0.5f);
        Assert.Equal(0, fx.GetEffectCount());
    }

    [Fact]
    public void A_gold_reward_is_credited_at_once_and_counted_up_in_ten_parts()
    {
        EnterLobby();
        var fx = EffectManager.Instance!;
        var ui = UIControlManager.Instance!;
        fx.ShowGoldEffectGroup(default, 1005, 10, 0);
        // The new game's 2,000 plus 1,005 is already in the data, while the text still shows the
        // old amount because no coin has landed.
        Assert.Equal(3005L, GameDataManager.coin);
        Assert.Equal("2,000", ui.coinText.Text);

        var shown = new List<long> { 2000 };
        RunUntil(() =>
        {
            // Records a value only when it differs from the last one, so each landing adds one
            // entry however many frames pass between landings.
            if (fx.goldForShow != shown[^1]) shown.Add(fx.goldForShow);
            return fx.goldForShow == 3005 && fx.GetEffectCount() == 0;
        }, 3, "every coin landed");

        // Pairs each shown value with the next to get the steps. 1005 over ten coins is 100 each,
        // and the last coin takes the remainder: 2900 to 3005 is 105.
        var parts = shown.Zip(shown.Skip(1), (a, b) => b - a).ToArray();
        Assert.Equal([100, 100, 100, 100, 100, 100, 100, 100, 100, 105], parts);
        Assert.Equal("3,005", ui.coinText.Text);
        Assert.Equal(10, CountPlayed("get_jewel"));
    }

    [Fact]
    public void The_top_bar_counters_show_the_largest_amounts_on_one_line_inside_their_boxes()
    {
        EnterLobby();
        // The coin amount is beyond the range of a 32-bit integer, so it also shows that the
        // counter copes with long values.
        GameDataManager.coin = 9_876_543_210_123;
        GameDataManager.jewel = 1_234_567_890;
        var ui = UIControlManager.Instance!;
        ui.RefreshUpperUIText();
        RunFrames(1);
        foreach (var counter in new[] { ui.coinText, ui.jewelText })
        {
            Assert.True(counter.FitsBox(), counter.Text);
            // One line tall, not broken at a separator.
            Assert.InRange(counter.PreferredSize.Y, 1, counter.FontSize * 1.5f);
        }
    }

    [Fact]
    public void A_second_reward_during_flights_continues_from_the_shown_value()
    {
        EnterLobby();
        var fx = EffectManager.Instance!;
        fx.ShowGoldEffectGroup(default, 1000, 10, 0);
        // Lets the first reward get under way, so the second one starts while the shown amount is
        // still behind the data.
        RunSeconds(0.6f);
        fx.ShowGoldEffectGroup(default, 500, 5, 0);
        fx.ShowDiamondEffect(default, DestTarget.JewelImage, 7);
        // Both gold rewards count at once: 2000 + 1000 + 500 = 3500. The jewels go from 10 to 17.
        Assert.Equal((3500L, 17), (GameDataManager.coin, GameDataManager.jewel));
        // Rewards still in flight do not hold up this check.
        Assert.True(UIControlManager.Instance!.CheckBattleQuitCondition());

        RunUntil(() => fx.GetEffectCount() == 0, 3);
        // When no effect is left the texts must equal the credited totals; a count restarted from
        // a stale value would end on another number.
        Assert.Equal(("3,500", "17"), (UIControlManager.Instance.coinText.Text, UIControlManager.Instance.jewelText.Text));
        Assert.Empty(fx.goldRewardQueue);
    }

    /// <summary>
    /// Rows are the buttons divided by three, rounded up and never below one: 10 buttons need 4
    /// rows, and 4 * 220 + 40 = 920. With no buttons there is still one row, giving 260.
    /// </summary>
    [Theory]
    [InlineData(10, 4, 920)]
    [InlineData(9, 3, 700)]
    [InlineData(1, 1, 260)]
    [InlineData(0, 1, 260)]
    public void The_settings_content_grows_by_rows_of_three(int buttons, int rows, int height)
    {
        Assert.Equal(height, SettingPopup.GetContentHeight(buttons));
        Assert.Equal(rows * 220 + 40, height);
    }

    [Fact]
    public void The_sound_switch_in_the_settings_silences_the_effects()
    {
        EnterLobby();
        Click(Find<OptionButton>());
        RunSeconds(0.2f);
        Click(Find<SoundButton>());
        Assert.False(GameDataManager.isSoundOn);
        Back();
        // Counted after the switch is off and the popup is closed, so sounds from those clicks are
        // not included. Enlisting normally plays a sound, which makes an unchanged count
        // meaningful.
        int before = Sounds.Count(s => !s.IsMusic);
        Click(Find<EnlistButton>());
        Assert.Equal(before, Sounds.Count(s => !s.IsMusic));
    }

    [Fact]
    public void Gold_and_supply_read_as_the_top_bar_shows_them()
    {
        EnterLobby();
        GameDataManager.coin = 1234567;
        // At level 15 the limit reads 30, against 16 in a new game.
        GameDataManager.upgradeLevels[(int)UpgradeLevelType.MaxCapacityLevel] = 15;
        SaveBoardInScene(12);
        var ui = UIControlManager.Instance!;
        ui.RefreshUpperUIText();
        Assert.Equal(("1,234,567", "12 / 30"), (ui.coinText.Text, ui.supplyText.Text));
    }

    /// <summary>
    /// Changes the board of the running scene, whereas SaveBoard only affects the next boot.
    /// Clearing comes first because the starting recruits would otherwise add to the count and the
    /// bar would read 14 instead of 12.
    /// </summary>
    private static void SaveBoardInScene(int count)
    {
        for (int i = 0; i < 49; i++) Cell(i).RemoveItem();
        for (int i = 0; i < count; i++) MapManager.Instance!.CreateItem(1);
    }

    [Fact]
    public void A_common_popup_shows_what_it_is_given_and_runs_its_action()
    {
        EnterLobby();
        int pressed = 0;
        var popup = Assert.IsType<CommonPopup>(PopupManager.Instance!.ShowPopup(PopupType.CommonPopup));
        // Kept from before SetData, because the data below sets no button text and the button must
        // then keep the one it had.
        string buttonBefore = popup.buttonText.Text;
        popup.SetData(new CommonPopupData { title = "Heads up", desc = "", isRadialOn = true, buttonAction = () => pressed++ });
        Assert.Equal(("Heads up", "", buttonBefore), (popup.titleText.Text, popup.descText.Text, popup.buttonText.Text));
        Assert.True(popup.radialRootObj.ActiveSelf);

        RunSeconds(0.2f);
        Click(popup.button);
        Assert.Equal(1, pressed);
    }

    [Fact]
    public void An_unlock_popup_tints_its_glow_with_the_given_colour_or_the_catalogue_green()
    {
        EnterLobby();
        var popups = PopupManager.Instance!;
        var popup = Assert.IsType<CommonUnlockPopup>(popups.ShowPopup(PopupType.CommonUnlockPopup));
        popup.SetData(new CommonUnlockPopupData { popupTitle = "Unlocked", radialColor = Color.blue });
        Assert.Equal("Unlocked", popup.popupTitleText.Text);
        Assert.All(popup.radialImages, i => Assert.Equal(Color.blue, i.Color));

        // Shown again without closing the first, this time with no colour given: the glow must
        // take the catalogue green and not the blue set before.
        popup = Assert.IsType<CommonUnlockPopup>(popups.ShowPopup(PopupType.CommonUnlockPopup));
        popup.SetData(new CommonUnlockPopupData());
        Assert.All(popup.radialImages, i => Assert.Equal(SpriteManager.Instance!.ridialGreenColor, i.Color));
    }

    [Theory]
    [InlineData(PopupType.RankUnlockPopup)]
    [InlineData(PopupType.CommonUnlockPopup)]
    [InlineData(PopupType.CommonPopup)]
    public void A_popup_glow_turns_about_its_own_centre_behind_the_picture(PopupType type)
    {
        EnterLobby();
        var popup = PopupManager.Instance!.ShowPopup(type)!;
        // Single also demands that the popup has exactly one image named Radial.
        var glow = popup.SceneObject.GetComponentsInChildren<Image>().Single(i => i.SceneObject.Name == "Radial");
        // The widget the glow should be centred on; the common popup is measured against its own
        // rectangle.
        Component middle = popup switch
        {
            RankUnlockPopup r => r.rankImage,
            CommonUnlockPopup u => u.unlockImage,
            _ => popup,
        };
        RunSeconds(0.5f); // open at its resting scale

        // Measured only after the opening has finished, since the growing scale would itself move
        // the corner.
        var (centre, corner) = Corners(glow);
        RunSeconds(3f);
        var (later, cornerLater) = Corners(glow);

        // A corner that travels while the centre stays put means the glow rotates about its
        // middle; a pivot elsewhere would carry the centre along.
        Assert.True(Vector2.Distance(corner, cornerLater) > 100, $"the glow did not turn: {corner} then {cornerLater}");
        Assert.True(Vector2.Distance(centre, later) < 0.5f, $"the glow's centre moved from {centre} to {later}");
        Assert.True(Vector2.Distance(centre, Corners(middle).centre) < 0.5f, $"the glow at {centre} is not behind the picture at {Corners(middle).centre}");
    }

    /// <summary>The world centre of a widget's rectangle and its first corner.</summary>
    private static (Vector2 centre, Vector2 corner) Corners(Component widget)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        widget.RectTransform.GetWorldCorners(c);
        var centre = (c[0] + c[1] + c[2] + c[3]) / 4;
        return (new Vector2(centre.X, centre.Y), new Vector2(c[0].X, c[0].Y));
    }

    [Fact]
    public void Back_from_a_battle_announces_one_newly_opened_operation_at_a_time()
    {
        // Written before the lobby is entered, so that the boot picks it up.
        Prefs.Secure.SetInt("ItRvIBwbKx", 95); // past the jewel dungeon (30), the exercise (60) and the gold supply (90)
        EnterLobby();
        var ui = UIControlManager.Instance!;

        // Switching to the GAME panel is enough to trigger the announcement, so no battle has to
        // be played.
        ui.ChangePanel(PanelType.GAME);
        RunSeconds(1.1f);
        var first = Assert.IsType<CommonPopup>(PopupManager.Instance!.currentPopup);
        Assert.Contains(Texts.Get("GOLD_SUPPLY_OPERATION"), first.titleText.Text);
        // Only the announced operation has its flag set. The other stays false, and that is what
        // leaves it for the next return.
        Assert.True(GameDataManager.firstGoldSupplyOperationOpenFlag);
        Assert.False(GameDataManager.firstFtxOpenFlag);
        // The first announcement is closed so that the popup read after the next return is the
        // second one.
        Back();

        ui.ChangePanel(PanelType.GAME);
        RunSeconds(1.1f);
        var second = Assert.IsType<CommonPopup>(PopupManager.Instance.currentPopup);
        Assert.Equal(Texts.Get("POPUP_FTX_OPEN_TITLE"), second.titleText.Text);
        RunSeconds(0.2f);
        Click(second.button);
        var list = Assert.IsType<Vornhalt.Stages.StageSelectPopup>(PopupManager.Instance.currentPopup);
        // The button leads to the stage list, opened with toggle 1 as its starting one.
        Assert.Equal(1, list.initToggleIndex);
    }
}

/*
 * Drives the settings popup in a running lobby and checks what its switches and information button
 * change. The tests enter the lobby first; OpenSettings then presses the option button and returns
 * the popup that PopupManager holds as current. Results are read from the static flags of
 * GameDataManager, from the sprites and from the messages shown. One test builds its switch by
 * hand instead of going through the popup.
 */
using Vornhalt.Lobby;
using Vornhalt.State;
using Vornhalt.UI;

namespace Vornhalt.Tests.Lobby;

/// <summary>The on/off switches and the information button of the settings.</summary>
public sealed class SwitchTests : LobbyTest
{
    /// <summary>
    /// The type assertion is also the check that the click brought up the settings and not another
    /// popup.
    /// </summary>
    private SettingPopup OpenSettings()
    {
        Click(Find<OptionButton>());
        RunSeconds(0.15f);
        return Assert.IsType<SettingPopup>(PopupManager.Instance!.currentPopup);
    }

    [Fact]
    public void The_ad_free_switch_flips_the_setting_shows_it_and_says_so()
    {
        EnterLobby();
        var toggle = OpenSettings().SceneObject.GetComponentInChildren<GeneralMobilizationButton>()!;
        Assert.Equal(ShopToggleType.RemoveAd, toggle.type);
        Assert.Equal("weaponToggleOff", toggle.bgImage!.Sprite!.Name);

        Click(toggle);
        Assert.True(GameDataManager.removeAdOn);
        Assert.Equal("weaponToggleOn", toggle.bgImage.Sprite!.Name);
        Assert.Contains(Texts.Get("REMOVE_AD_ON"), Messages());

        Click(toggle);
        Assert.False(GameDataManager.removeAdOn);
        Assert.Contains(Texts.Get("REMOVE_AD_OFF"), Messages());
        // Two presses of the ad-free switch must leave the mobilization flag alone, since both
        // switch kinds share one button class.
        Assert.False(GameDataManager.generalMobilizationOn);
    }

    [Fact]
    public void The_general_mobilization_switch_flips_only_its_own_flag()
    {
        EnterLobby();
        // The switch sits on a bare object outside the popup, so SetToggle alone chooses the flag
        // that OnClick flips.
        var toggle = new Vornhalt.Engine.SceneObject("Switch").AddComponent<GeneralMobilizationButton>();
        toggle.SetToggle(ShopToggleType.GeneralMobilization);

        toggle.OnClick();
        Assert.True(GameDataManager.generalMobilizationOn);
        Assert.False(GameDataManager.removeAdOn);
        Assert.Contains(Texts.Get("GENRAL_MOBILIZATION_ON"), Messages());
        toggle.OnClick();
        Assert.False(GameDataManager.generalMobilizationOn);
        Assert.Contains(Texts.Get("GENRAL_MOBILIZATION_OFF"), Messages());
    }

    [Fact]
    public void The_settings_count_their_four_buttons_and_the_information_button_opens_the_information_list()
    {
        EnterLobby();
        var settings = OpenSettings();
        Assert.Equal(SettingPopup.GetContentHeight(4), settings.contentRt!.SizeDelta.Y);

        Click(settings.SceneObject.GetComponentInChildren<SettingPopupInfoButton>()!);

        Assert.Null(PopupManager.Instance!.currentPopup);
        var board = UIControlManager.Instance!.gameBoardPanel;
        Assert.Equal(ScrollPanelType.InfoScrollPanel, board.currentScrollPanelType);

        // With the information already open the button leaves it open.
        Click(Find<OptionButton>());
        // The first press closed the settings, so they have to be opened again before the second
        // press.
        RunSeconds(0.15f);
        Click(Assert.IsType<SettingPopup>(PopupManager.Instance!.currentPopup).SceneObject.GetComponentInChildren<SettingPopupInfoButton>()!);
        Assert.Equal(ScrollPanelType.InfoScrollPanel, board.currentScrollPanelType);
        Assert.Null(PopupManager.Instance!.currentPopup);
    }
}

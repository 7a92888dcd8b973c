using Vornhalt.State;

namespace Vornhalt.UI;

/// <summary>The sound-effects switch.</summary>
public sealed class SoundButton : SwitchButton
{
    protected override bool IsOn => GameDataManager.isSoundOn;

    public override void OnClick()
    {
        GameDataManager.isSoundOn = !GameDataManager.isSoundOn;
        RefreshLook();
    }
}

/// <summary>The music switch: turning it on starts the lobby track from the beginning, off stops it.</summary>
public sealed class BgmButton : SwitchButton
{
    protected override bool IsOn => GameDataManager.isBgmOn;

    public override void OnClick()
    {
        GameDataManager.isBgmOn = !GameDataManager.isBgmOn;
        BgmManager.Instance!.PlayBgm(BgmType.LobbyBgm);
        RefreshLook();
    }
}

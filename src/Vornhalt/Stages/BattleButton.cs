using Vornhalt.State;
using Vornhalt.UI;

namespace Vornhalt.Stages;

/// <summary>The lobby's battle button: saves, then opens stage selection. Shows the highest stage reached.</summary>
public sealed class BattleButton : ButtonBase
{
    public Engine.Label? caption, stageText;

    public override void OnClick()
    {
        LocalDataManager.Save_USER_INFO();
        PopupManager.Instance?.ShowPopup(PopupType.StageSelectPopup);
    }

    protected override void Update()
    {
        if (stageText is not null)
            stageText.Text = Texts.Get("STAGE") + " " + GameUtils.GetEpisode(GameDataManager.stage) + "-" + GameUtils.GetStageInEpisode(GameDataManager.stage);
    }
}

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
        PopupManager.Instance!.ShowPopup(PopupType.StageSelectPopup);
    }

    private int shownStage = -1;

    // Composed again only when the stage changes; the language is followed by the composed text itself.
    protected override void Update()
    {
        if (stageText is null || shownStage == GameDataManager.stage) return;
        shownStage = GameDataManager.stage;
        ShowStage(stageText, shownStage);
    }

    // Apart from Update: the lambda's captured stage would otherwise be allocated on every call, composing or not.
    private static void ShowStage(Engine.Label label, int stage) =>
        label.Compose(() => Texts.Get("STAGE") + " " + GameUtils.GetEpisode(stage) + "-" + GameUtils.GetStageInEpisode(stage));
}

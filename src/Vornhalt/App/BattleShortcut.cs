using System.Collections;
using Vornhalt.Engine;
using Vornhalt.Stages;
using Vornhalt.State;
using Vornhalt.UI;

namespace Vornhalt.App;

/// <summary>
/// The developer's way into a battle (--battle): once start-up has run, leaves the title as the start control
/// does and enters the stage (or operation) as the stage list does.
/// </summary>
public sealed class BattleShortcut : Component
{
    public int? stage;
    public SpecialOperationType operation;
    /// <summary>Enter a boss battle or an operation through its row of the stage selection instead.</summary>
    public bool fromList;

    protected override void Start() => StartRoutine(Enter());

    private IEnumerator Enter()
    {
        // Start-up (the load, the title) runs in the first frame.
        yield return null;
        GameFlowManager.Instance!.InitGame();
        while (UIControlManager.isMainPanelEffecting) yield return null;
        if (fromList && stage is > 1000000 and var boss)
        {
            StageSelectPopup.OpenOnTab(2, 0);
            // The popup's first frame switches the tab on, the next fills its list. The press comes a tenth of a
            // second after the opening (six frames, five physics steps), so the battle starts in the same phase of
            // the physics step as the direct entry and a seeded run plays the same frames.
            for (int i = 0; i < 6; i++) yield return null;
            var list = ((StageSelectPopup)PopupManager.Instance!.currentPopup!).bossContent;
            int b = boss - 1000001;
            list.scroller.ScrollTo(b);
            list.scroller.RefreshVisible();
            list.rows.Single(r => r.SceneObject.ActiveSelf && r.index == b).OnClick();
            SceneObject.Destroy(SceneObject);
            yield break;
        }
        if (fromList && operation != SpecialOperationType.None)
        {
            yield return PressOperationRow();
            SceneObject.Destroy(SceneObject);
            yield break;
        }
        if (operation != SpecialOperationType.None) StageSelectPopup.EnterOperation(operation);
        else StageSelectPopup.EnterStage(stage ?? GameDataManager.stage);
        StageSelectPopup.GoToBattle();
        SceneObject.Destroy(SceneObject);
    }

    /// <summary>
    /// The operation's row of the stage list, pressed. A video operation goes the ad-free way (no video plays
    /// here); the player's own setting is back before the battle starts.
    /// </summary>
    private IEnumerator PressOperationRow()
    {
        Scene.FindObjectOfType<BattleButton>()?.OnClick();
        yield return null;
        if (PopupManager.Instance!.currentPopup is not StageSelectPopup popup) yield break;
        popup.specialOperationToggle.IsOn = true;
        yield return null;
        var row = popup.specialOperationContent.rows.FirstOrDefault(r => r.SceneObject.ActiveSelf && r.type == operation);
        if (row is null) yield break;
        bool adFree = GameDataManager.removeAdOn;
        GameDataManager.removeAdOn = true;
        row.OnClick();
        while (PopupManager.Instance.currentPopup is StageSelectPopup) yield return null;
        GameDataManager.removeAdOn = adFree;
    }
}

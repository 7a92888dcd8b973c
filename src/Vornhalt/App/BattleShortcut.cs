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

    protected override void Start() => StartRoutine(Enter());

    private IEnumerator Enter()
    {
        // Start-up (the load, the title) runs in the first frame.
        yield return null;
        GameFlowManager.Instance!.InitGame();
        while (UIControlManager.isMainPanelEffecting) yield return null;
        if (operation != SpecialOperationType.None) StageSelectPopup.EnterOperation(operation);
        else StageSelectPopup.EnterStage(stage ?? GameDataManager.stage);
        StageSelectPopup.GoToBattle();
        SceneObject.Destroy(SceneObject);
    }
}

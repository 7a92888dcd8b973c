/*
 * Gives each lobby list its menu button: the base class handles the press, and a subclass only
 * names its panel type, which GameBoardPanel uses to toggle or switch the open list.
 */
using Vornhalt.UI;

namespace Vornhalt.Lobby;

/// <summary>A lobby menu button: opens its list, or closes it when it is the open one.</summary>
public abstract class ScrollMenuButton : ButtonBase
{
    /// <summary>
    /// Read at each press. A type missing from scrollPanelTemplates only logs a warning, so a new
    /// button needs its template there too.
    /// </summary>
    public abstract ScrollPanelType Opens { get; }

    public override void OnClick() => UIControlManager.Instance!.gameBoardPanel.SpawnScrollPanel(Opens);
}

public sealed class TrainingButton : ScrollMenuButton { public override ScrollPanelType Opens => ScrollPanelType.TrainingScrollPanel; }
public sealed class UpgradeButton : ScrollMenuButton { public override ScrollPanelType Opens => ScrollPanelType.UpgradeScrollPanel; }
public sealed class MedalButton : ScrollMenuButton { public override ScrollPanelType Opens => ScrollPanelType.MedalScrollPanel; }
public sealed class PresentButton : ScrollMenuButton { public override ScrollPanelType Opens => ScrollPanelType.PresentScrollPanel; }
public sealed class QuestButton : ScrollMenuButton { public override ScrollPanelType Opens => ScrollPanelType.QuestScrollPanel; }
public sealed class InfoButton : ScrollMenuButton { public override ScrollPanelType Opens => ScrollPanelType.InfoScrollPanel; }

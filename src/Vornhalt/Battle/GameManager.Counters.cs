/*
 * Passes the battle's state to the title and counter widgets, taking the wording from the stage
 * rules; a widget that is not set is skipped, so the refresh methods can be called without it.
 */
using Vornhalt.UI;

namespace Vornhalt.Battle;

/// <summary>The stage title, the insignia counter and the line counter.</summary>
public sealed partial class GameManager
{
    private static string Text(string key) => Texts.Get(key);

    public void RefreshStageText()
    {
        if (stageText is null) return;
        stageText.Text = GetStageTitle();
    }

    public static string GetStageTitle() => StageRules.ForCurrentState().GetTitle();

    public void RefreshExtraLineText()
    {
        var (top, bottom) = GetExtraLineTexts();
        extraLinesCount?.Refresh(top, bottom);
    }

    /// <summary>
    /// The rules choose both texts, so a stage type can show its own figures here.
    /// </summary>
    public (string top, string bottom) GetExtraLineTexts() => Rules.GetExtraLineTexts(currentLine, extraLines);

    public void InitInsigniaCount() => insigniaCount?.Init();
    public void RefreshInsigniaCount() => insigniaCount?.Refresh(nTurn);
    public void InitExtraLineText() => extraLinesCount?.Init();
}

using System.Numerics;
using System.Text;
using Vornhalt.App;
using Vornhalt.Engine;
using Vornhalt.Stages;
using Vornhalt.State;
using Vornhalt.Tests.Lobby;
using Vornhalt.UI;

namespace Vornhalt.Tests.UI;

/// <summary>
/// Every built screen and popup with every text replaced by a stand-in (twice as long as the written text, or in CJK
/// ideographs): each shown label fits its box, and no two widgets that take clicks overlap. It runs for every
/// column of the text table that holds texts.
/// </summary>
public sealed class ScreenFitTests : LobbyTest
{
    private StandInContent? content;

    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var column in StandInContent.WrittenColumns())
        {
            data.Add(column, "long");
            data.Add(column, "cjk");
        }
        return data;
    }

    /// <summary>Twice as long: the text again after it. Tags and placeholders are kept as they are.</summary>
    private static string Long(string text) => text + " " + text;

    /// <summary>Each letter an ideograph (wider than a Latin letter, and breakable anywhere); tags, placeholders, digits kept.</summary>
    private static string Cjk(string text)
    {
        var sb = new StringBuilder(text.Length);
        int depth = 0;
        foreach (char c in text)
        {
            if (c is '<' or '{') depth++;
            if (depth == 0 && char.IsLetter(c)) sb.Append('国');
            else sb.Append(c);
            if (c is '>' or '}') depth = Math.Max(0, depth - 1);
        }
        return sb.ToString();
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_screen_and_popup_fits_a_longer_or_wider_language(string column, string standIn)
    {
        content = new StandInContent(column, column, standIn == "long" ? Long : Cjk);
        Prefs.Secure.SetString(SaveKeys.COUNTRY, column);
        var faults = new List<string>();

        Boot();
        RunUntil(() => Find<MainPanel>().initComplete, 1, "the title");
        Check("title", Scene.FindObjectsOfType<Canvas>()[0].Transform, faults);
        Click(Find<StartButton>());
        RunUntil(() => !UIControlManager.isMainPanelEffecting, 2, "the lobby");
        RunFrames(2);
        Check("lobby", Find<UIControlManager>().mainPanel, faults);
        CheckLists(faults);

        var popups = PopupManager.Instance!;
        foreach (var type in new[] { PopupType.SettingPopup, PopupType.QuitPopup, PopupType.RemoveInsigniaPopup, PopupType.StageSelectPopup })
            CheckPopup(type.ToString(), popups.ShowPopup(type), faults);
        if (popups.ShowPopup(PopupType.MorePopup) is MorePopup more)
        {
            more.SetPopup(41);
            CheckPopup("MorePopup", more, faults);
        }
        GameDataManager.stage = 41;
        if (popups.ShowPopup(PopupType.RankUnlockPopup) is RankUnlockPopup unlock)
        {
            unlock.SetPopup();
            CheckPopup("RankUnlockPopup", unlock, faults);
        }
        GameDataManager.stage = 1;

        // The battle and the popups it opens.
        var list = (StageSelectPopup)popups.ShowPopup(PopupType.StageSelectPopup)!;
        RunSeconds(0.5f); // past the opening scale, or the row moves under the pointer
        Click(list.stageContent.rows.First(r => r.level == 1));
        RunSeconds(1.2f);
        var ui = UIControlManager.Instance!;
        RunUntil(() => !ui.CheckBattleQuitCondition(), 10, "the battle");
        // The battle's own interface lives on a canvas of its own, over the lobby's top bar.
        Assert.True(ui.battleCanvas is { ActiveInHierarchy: true }, $"the battle's interface is shown");
        Check("battle", ui.battleCanvas!.Transform, faults);
        foreach (var type in new[] { PopupType.QuitBattlePopup, PopupType.RetryPopup, PopupType.FailedPopup, PopupType.BossClearPopup })
            CheckPopup(type.ToString(), popups.ShowPopup(type), faults);

        Assert.True(faults.Count == 0, $"{column} {standIn}:\n" + string.Join("\n", faults));
    }

    /// <summary>Each lobby list, its first rows and its last ones.</summary>
    private void CheckLists(List<string> faults)
    {
        var board = UIControlManager.Instance!.gameBoardPanel;
        foreach (var button in Scene.FindObjectsOfType<Vornhalt.Lobby.ScrollMenuButton>())
        {
            Click(button);
            RunFrames(2);
            Check(button.Opens + " top", board.scrollPanelRoot, faults);
            Host.Key("End");
            RunFrames(2);
            Check(button.Opens + " end", board.scrollPanelRoot, faults);
        }
        board.DespawnCurrentScrollPanel();
        UIControlManager.Instance!.ToggleBattleButtonOn();
        RunFrames(1);
    }

    private void CheckPopup(string name, Popup? popup, List<string> faults)
    {
        Assert.NotNull(popup);
        RunSeconds(0.5f); // past the opening scale
        Check(name, popup!.Transform, faults);
        PopupManager.Instance!.HideCurrentPopup();
        RunFrames(1);
    }

    private static void Check(string screen, Transform root, List<string> faults)
    {
        foreach (var label in root.SceneObject.GetComponentsInChildren<Label>())
            if (label.IsActiveAndEnabled && !label.FitsBox())
                faults.Add($"{screen}: '{Path(label.Transform)}' overflows its box with \"{label.Text}\"");

        var clickable = root.SceneObject.GetComponentsInChildren<Selectable>().Where(s => s.IsActiveAndEnabled).ToList();
        for (int i = 0; i < clickable.Count; i++)
            for (int j = i + 1; j < clickable.Count; j++)
            {
                var a = clickable[i].Transform;
                var b = clickable[j].Transform;
                // A button on a row that is a button itself is placed there on purpose.
                if (Within(a, b) || Within(b, a)) continue;
                if (Bounds(a).Overlaps(Bounds(b))) faults.Add($"{screen}: '{Path(a)}' overlaps '{Path(b)}'");
            }
    }

    private static bool Within(Transform t, Transform ancestor)
    {
        for (var p = t.Parent; p is not null; p = p.Parent) if (p == ancestor) return true;
        return false;
    }

    private static RectF Bounds(Transform t)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        ((RectTransform)t).GetWorldCorners(c);
        float x0 = MathF.Min(c[0].X, c[2].X), x1 = MathF.Max(c[0].X, c[2].X), y0 = MathF.Min(c[0].Y, c[2].Y), y1 = MathF.Max(c[0].Y, c[2].Y);
        // A pixel of shared edge is not an overlap.
        return new RectF(x0 + 0.5f, y0 + 0.5f, x1 - x0 - 1, y1 - y0 - 1);
    }

    private static string Path(Transform t) => t.Parent is { } p && p.Parent is { } g ? g.SceneObject.Name + "/" + p.SceneObject.Name + "/" + t.SceneObject.Name : t.SceneObject.Name;

    public override void Dispose()
    {
        base.Dispose();
        content?.Dispose();
    }
}

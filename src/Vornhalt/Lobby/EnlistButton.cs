/*
 * Spends enlist charges on new insignias and holds the lobby buttons and popup that close a list
 * or dismiss the lowest insignia. The enlist button's Update first moves the refill clock, then
 * writes the count, then picks the sprites. A press works on the same static state in
 * GameDataManager and hands the board work to MapManager. Dismissal goes from its button through
 * PopupManager to the popup, whose coroutine takes the item off the board and then has the saved
 * ranks refreshed.
 */
using System.Collections;
using System.Numerics;
using Vornhalt.Economy;
using Vornhalt.Engine;
using Vornhalt.State;
using Vornhalt.UI;

namespace Vornhalt.Lobby;

/// <summary>
/// The enlist button: a stack of charges that refills on the wall clock (also while the game is closed, caught up
/// one charge a frame), each press placing one new insignia on a random empty slot within the capacity limit.
/// </summary>
public sealed class EnlistButton : ButtonBase
{
    public Label enlistText = null!;
    public Image progress = null!, progressShadow = null!, backgroundImage = null!;

    /// <summary>
    /// Charges are checked before room, so an empty stack gives its message even on a full board. A
    /// press that places an insignia costs one charge and counts for the quest; one that merges
    /// costs a charge but leaves the quest count alone; a refused press costs nothing.
    /// </summary>
    public override void OnClick()
    {
        var ui = UIControlManager.Instance!;
        var fx = EffectManager.Instance!;
        if (GameDataManager.enlistCount <= 0)
        {
            TweenEnlistText();
            fx.ShowTextEffect(Texts.Get("ENLIST_EMPTY"), Color.red, 0.2f);
            return;
        }
        if (GameDataManager.capacity < SpecDataManager.GetMaxCapacityCount())
        {
            GameDataManager.questCompletion[(int)QuestType.Enlist] += 1;
            GameDataManager.enlistCount -= 1;
            RefreshEnlistText();
            MapManager.Instance!.CreateItem(GetEnlistRank());
            SoundEffectManager.Instance!.PlayForEnlist();
            return;
        }
        // Keep the merge call last: it changes the board, and the short circuit stops it from
        // running unless the order is active and the switch is on.
        if (GameDataManager.isMobilizationOrder && GameDataManager.generalMobilizationOn && MapManager.Instance!.CheckAndUniteItem())
        {
            GameDataManager.enlistCount -= 1;
            return;
        }
        ui.TweenSupplyText();
        fx.ShowTextEffect(Texts.Get("CAPACITY_FULL"), Color.red, 0.2f);
    }

    /// <summary>The rank a new recruit gets from the academy that is switched on.</summary>
    public static int GetEnlistRank()
    {
        var levels = GameDataManager.upgradeLevels;
        // Officer level 3 gives 3 + 11 = 14 and NCO level 2 gives 2 + 5 = 7. Boot camp levels 0 to
        // 2 all give rank 1 through the lower bound, and level 3 gives 2.
        return GameDataManager.academyToggleState switch
        {
            AcademyToggleStateType.Military => levels[(int)UpgradeLevelType.OfficerAcademyLevel] + 11,
            AcademyToggleStateType.NCO => levels[(int)UpgradeLevelType.NCOAcademyLevel] + 5,
            AcademyToggleStateType.BootCamp => Math.Max(1, levels[(int)UpgradeLevelType.BootCampLevel] - 1),
            _ => 1,
        };
    }

    private (int count, int max) shownCounts;
    private string? shownText;

    /// <summary>Writes the charges, composed again only when they changed (it runs every frame).</summary>
    public void RefreshEnlistText()
    {
        var counts = (GameDataManager.enlistCount, GameDataManager.maxEnlistCount);
        // Comparing the reference also notices when something else has written to the label; the
        // counts alone would then leave the foreign text standing.
        if (shownText is not null && counts == shownCounts && ReferenceEquals(enlistText.Text, shownText)) return;
        shownCounts = counts;
        enlistText.Text = shownText = counts.enlistCount.ToString(System.Globalization.CultureInfo.InvariantCulture) + " / "
            + counts.maxEnlistCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// True from a frame with a full stack until the first short one. It starts false, so a stack
    /// that is already short at start keeps its stored time, and the wait so far still counts.
    /// </summary>
    private bool holding;

    /// <summary>Adds at most one charge a frame while the stack is short; restarts the clock while it is full.</summary>
    public void RefreshProgress()
    {
        if (AdManager.Instance is not { } ads) return;
        if (GameDataManager.enlistCount < GameDataManager.maxEnlistCount && holding)
        {
            // The stack is short again: the clock held at its start runs from here, and is stored.
            ads.SaveTimeData(TimeType.Enlist);
            holding = false;
        }
        // Read after the possible save above, so that a clock just restarted is not judged by its
        // old time.
        float remaining = ads.GetRemainTimeSecFloat(TimeType.Enlist);
        if (GameDataManager.enlistCount < GameDataManager.maxEnlistCount)
        {
            if (remaining <= 0)
            {
                ads.SaveEnlistTimeAfterIncreaseEnlistCount();
                GameDataManager.enlistCount += 1;
            }
            float interval = (float)AdManager.EnlistInterval();
            // With an interval of 60 and 15 remaining the bar stands at 45 / 60 = 0.75. An
            // interval of zero shows a full bar instead of dividing by it.
            progress.FillAmount = interval > 0 ? (interval - remaining) / interval : 1;
        }
        else
        {
            progress.FillAmount = 1;
            ads.HoldTimeData(TimeType.Enlist);
            holding = true;
        }
    }

    public void TweenEnlistText()
    {
        // Running tweens are killed first so that quick presses do not pile up. The colour
        // sequence below takes this transform as its target so that the same kill reaches it.
        enlistText.Transform.KillTweens(true);
        Tween.Sequence().Append(enlistText.Transform.TweenScale(1.2f, 0.1f)).Append(enlistText.Transform.TweenScale(1f, 0.1f));
        Tween.Sequence().Append(enlistText.TweenColor(Color.red, 0.15f)).Append(enlistText.TweenColor(Color.white, 0.15f))
            .Append(enlistText.TweenColor(Color.red, 0.15f)).Append(enlistText.TweenColor(Color.white, 0.15f)).SetTarget(enlistText.Transform);
    }

    protected override void Update()
    {
        // Comes before the text, so a charge added in this frame is shown in this frame.
        RefreshProgress();
        RefreshEnlistText();
        RefreshLooks();
    }

    private void RefreshLooks()
    {
        var s = SpriteManager.Instance!;
        // Three looks: no order, order only, and order with general mobilization on. The switch
        // alone changes nothing here, matching the condition for merging in OnClick.
        var (face, bar, jewel) = !GameDataManager.isMobilizationOrder
            ? (s.enlistButtonNormalSpr, s.enlistIconNormalSpr, s.lobbyJewelStep1)
            : GameDataManager.generalMobilizationOn
                ? (s.enlistButtonStep3Spr, s.enlistIconStep3Spr, s.lobbyJewelStep3)
                : (s.enlistButtonStep2Spr, s.enlistIconStep2Spr, s.lobbyJewelStep2);
        backgroundImage.Sprite = face;
        progress.Sprite = bar;
        progressShadow.Sprite = bar;
        if (UIControlManager.Instance!.lobbyJewel is { } icon) icon.Sprite = jewel;
    }
}

/// <summary>Opens the dismissal of the lowest insignia.</summary>
public sealed class RemoveInsigniaButton : ButtonBase
{
    public override void OnClick() => PopupManager.Instance!.ShowPopup(PopupType.RemoveInsigniaPopup);
}

/// <summary>Closes the open lobby list and uncovers the battle button.</summary>
public sealed class ClosePopupButton : ButtonBase
{
    public override void OnClick()
    {
        UIControlManager.Instance!.gameBoardPanel.DespawnCurrentScrollPanel();
        UIControlManager.Instance!.ToggleBattleButtonOn();
    }
}

/// <summary>Dismisses the lowest insignia on the board (never the last one).</summary>
public sealed class RemoveInsigniaPopup : Popup
{
    public Image insigniaImage = null!;
    public Label descText = null!;
    public int lowestRank;
    /// <summary>
    /// Set by the first accepted press, because the removal spans a frame before the popup closes
    /// and a second press would start another one.
    /// </summary>
    private bool removing;

    public static Popup Build(Transform parent)
    {
        var (p, _, body, row) = PopupFrame.Build<RemoveInsigniaPopup>(parent, "RemoveInsigniaPopup", new Vector2(880, 820),
            Texts.Key("POPUP_REMOVE_INSIGNIA_TITLE"), bodySpacing: 20);
        p.insigniaImage = UIFactory.Image("Insignia", body, UIFactory.Top, Vector2.Zero, new Vector2(200, 200), null);
        p.insigniaImage.PreserveAspect = true;
        p.descText = PopupFrame.Body(body, "Desc", 200, "", 44);
        PopupFrame.RowButton(row, "YesButton", 340, UIFactory.Ui("buttonColorBlue"), Texts.Key("COMMON_OK"), p.OnClickYes);
        UIFactory.Button<CloseButton>("NoButton", row, UIFactory.Center, Vector2.Zero, new Vector2(340, PopupFrame.ButtonRowHeight),
            UIFactory.Ui("buttonColorGray"), Texts.Key("COMMON_CANCEL"), 54).popup = p;
        return p;
    }

    protected override void Start()
    {
        lowestRank = GameUtils.GetLowestRank();
        // Only ranks 1 to 48 can be shown; otherwise the description and picture stay as Build
        // left them.
        if (lowestRank < 1 || lowestRank > 48)
        {
            Log.Info("insignia empty");
            return;
        }
        // The lambda captures this copy, so composing the text again names the rank found here
        // even if the field changes.
        int rank = lowestRank;
        descText.Compose(() => Texts.Get("POPUP_REMOVE_INSIGNIA_DESC").Replace("{0}", LocalizationText.GetRankText(rank) ?? ""));
        insigniaImage.Sprite = SpriteManager.Instance!.CheckAndLoadSprite(GameUtils.GetRankImageNameByLang(lowestRank));
    }

    public void OnClickYes()
    {
        if (removing) return;
        if (GameDataManager.capacity > 1)
        {
            removing = true;
            StartRoutine(RemoveLowest());
        }
        else EffectManager.Instance!.ShowTextEffect(Texts.Get("JUST_ONE_LEFT_INSIGNIA"), Color.red, 0.7f);
    }

    public void OnClickNo() => OnClickClose();

    private IEnumerator RemoveLowest()
    {
        EffectManager.Instance!.ShowTextEffect(Texts.Get("REMOVE_INSIGNIA_COMPLETE").Replace("{0}", LocalizationText.GetRankText(lowestRank) ?? ""), Color.red, 0.7f);
        SoundEffectManager.Instance!.PlayForEnlist();
        // The cell is looked up afresh instead of through lowestRank. If none holds an item, the
        // popup just closes.
        if (GameDataManager.Instance!.GetLowestRankCell() is DragAndDropCell cell && cell.GetItem() is { } item)
        {
            // Detaching empties the cell at once, and the ranks are refreshed a frame later, when
            // the item is gone.
            item.Transform.SetParent(null, false);
            SceneObject.Destroy(item.SceneObject);
            yield return null;
            GameDataManager.Instance!.RefreshItemLevels();
        }
        PopupManager.Instance!.HideCurrentPopup();
    }
}

/*
 * Carries a press on a row's button through a fixed order: find the row, test whether it can be
 * bought, settle the price, apply the result, redraw. OnClickBuy drives this, and CheckPurchase
 * and Pay each stop it by returning false. For a jewel row that asks first, Pay only tests the
 * balance; ShowConfirmation then hands ConfirmUpgrade or ConfirmMedal to the popup, and these test
 * again, deduct and apply. Balances, levels and flags are static state of GameDataManager changed
 * in place, while price and buyType are whatever SetBuyButton stored last.
 */
using Vornhalt.Engine;
using Vornhalt.Lobby;
using Vornhalt.State;
using Vornhalt.UI;
using static Vornhalt.State.GameDataManager;
using U = Vornhalt.State.UpgradeLevelType;

namespace Vornhalt.Economy;

// What a press of a row's button does: the checks, the payment, the confirmation and what each purchase changes.
public sealed partial class BuyButton
{
    /// <summary>
    /// Highest level one medal can reach: the tests use MaxMedalLevel - 1, so a medal at 5 can
    /// still go to 6 and one at 6 is no longer drawn.
    /// </summary>
    public const int MaxMedalLevel = 6;

    /// <summary>
    /// Does nothing at all when the button has no item yet or the row's index is outside its list,
    /// so the array reads further down need no bounds checks of their own.
    /// </summary>
    public void OnClickBuy()
    {
        if (parentItem?.itemData is not { } row || !RowExists(row.scrollPanelType, row.index)) return;
        var t = row.scrollPanelType;
        int i = row.index;
        // Worked out once and used twice: Pay leaves the jewels alone when it is true, and the
        // switch below then opens the popup that takes them. The two must agree, or a purchase
        // would be free or charged twice.
        bool confirm = NeedsConfirmation(t, i);

        // The check comes before the payment, so a refused purchase costs nothing.
        if (!CheckPurchase(t, i)) return;
        if (!Pay(t, i, confirm)) return;

        switch (t)
        {
            case ScrollPanelType.TrainingScrollPanel:
                if (trainingLevels[i] <= StateRecord.MaxTrainingLevel - 1)
                {
                    // The level and the training quest's progress go up together, one step for
                    // each paid press.
                    trainingLevels[i]++;
                    SoundEffectManager.Instance!.PlayForUpgrade();
                    questCompletion[(int)QuestType.Training]++;
                    Blink();
                }
                break;
            // Has to stand before the plain upgrade case, which would otherwise apply the upgrade
            // at once without asking.
            case ScrollPanelType.UpgradeScrollPanel or ScrollPanelType.MedalScrollPanel when confirm:
                ShowConfirmation(t, i);
                break;
            case ScrollPanelType.UpgradeScrollPanel:
                UpgradeLogic(i);
                break;
            // The flag marks the present as taken; CheckPurchase refuses the row from then on.
            case ScrollPanelType.PresentScrollPanel:
                presentFlags[i] = true;
                PayOut();
                break;
            case ScrollPanelType.QuestScrollPanel:
                // Progress beyond the target carries over to the next claim.
                questCompletion[i] -= SpecDataManager.questMaxCompletion[i];
                PayOut();
                break;
        }
        // Reached only when the check and the payment passed. For a row that asks first this runs
        // while the popup is open, and the confirm handler refreshes again after the purchase.
        RefreshRow();
    }

    // Rows a list does not have (and the info rows, which have no button) buy nothing.
    private static bool RowExists(ScrollPanelType t, int i) => i >= 0 && t switch
    {
        ScrollPanelType.TrainingScrollPanel => i < trainingLevels.Length,
        ScrollPanelType.UpgradeScrollPanel => i < upgradeLevels.Length && i < (int)U.MAX,
        ScrollPanelType.PresentScrollPanel => i < presentFlags.Length && i < SpecDataManager.presentPrices.Count,
        ScrollPanelType.QuestScrollPanel => i < questCompletion.Length && i < SpecDataManager.questMaxCompletion.Count,
        ScrollPanelType.MedalScrollPanel => i == (int)MedalType.MedalBuy,
        _ => false,
    };

    /// <summary>
    /// Lucky boxes sit among the upgrade rows but gain no level: they are limited by capacity and
    /// are opened by OpenLuckyBox instead of being raised.
    /// </summary>
    public static bool IsLuckyBox(int i) => (U)i is U.LuckyBoxStep1 or U.LuckyBoxStep2 or U.LuckyBoxStep3 or U.LuckyBoxStep4;

    /// <summary>Academies, lucky boxes, the one-time purchases and the medal ask before the jewels go.</summary>
    public static bool NeedsConfirmation(ScrollPanelType t, int i) =>
        t == ScrollPanelType.MedalScrollPanel
        || t == ScrollPanelType.UpgradeScrollPanel && (U)i is U.NCOAcademyLevel or U.OfficerAcademyLevel or U.BootCampLevel or U.OACLevel
            or U.CSCLevel or U.LuckyBoxStep1 or U.LuckyBoxStep2 or U.LuckyBoxStep3 or U.GeneralMobilization or U.LuckyBoxStep4
            or U.BattalionCommander;

    /// <summary>
    /// Tests only whether the row can be bought now, not whether the player can afford it; Pay does
    /// that. A row that matches no case passes.
    /// </summary>
    private bool CheckPurchase(ScrollPanelType t, int i)
    {
        switch (t)
        {
            case ScrollPanelType.TrainingScrollPanel when trainingLevels[i] >= StateRecord.MaxTrainingLevel:
                Log.Info("max training level");
                return false;
            // Must come before the maximum level case: a box is judged by free capacity alone and
            // never reaches the level test.
            case ScrollPanelType.UpgradeScrollPanel when IsLuckyBox(i):
                return CheckCapacity();
            case ScrollPanelType.UpgradeScrollPanel when upgradeLevels[i] >= SpecDataManager.GetUpgradeMax(i):
                Log.Info("max upgrade level");
                return false;
            case ScrollPanelType.PresentScrollPanel when presentFlags[i]:
                Log.Info("already received");
                return false;
            case ScrollPanelType.QuestScrollPanel when questCompletion[i] < SpecDataManager.questMaxCompletion[i]:
                Log.Info("not yet");
                return false;
            case ScrollPanelType.MedalScrollPanel when GetMedalCandidates().Count == 0:
                // Chooses between two messages when no medal can be raised. If medals 1 to
                // MedalCount - 1 are all unlocked, they are all at the top level; otherwise only
                // those unlocked so far are.
                bool allUnlocked = Enumerable.Range(1, MedalCount - 1).All(GameUtils.CheckMedalUnlock);
                EffectManager.Instance!.ShowTextEffect(
                    Texts.Get(allUnlocked ? "ALL_MEDALS_COLLECTED" : "ALL_MEDALS_COLLECTED_FOR_CURRENT_REPUTATION"), Color.green, 0.7f);
                return false;
        }
        return true;
    }

    // A lucky box needs a free place under the capacity limit.
    private static bool CheckCapacity()
    {
        // Strictly less, so with a limit of 20 a box can be opened at 19 but not at 20.
        if (capacity < SpecDataManager.GetMaxCapacityCount()) return true;
        UIControlManager.Instance!.TweenSupplyText();
        EffectManager.Instance!.ShowTextEffect(Texts.Get("CAPACITY_FULL"), Color.red, 0.7f);
        return false;
    }

    /// <summary>
    /// Upper bound for medal indexes, excluded. The smaller of the enum's 25 and the array's length
    /// keeps a shorter level array from being read past its end.
    /// </summary>
    private static int MedalCount => Math.Min((int)MedalType.MAX, medalLevels.Length);

    /// <summary>Medals the player has unlocked and can still raise.</summary>
    public static List<int> GetMedalCandidates()
    {
        // Starts at 1 because index 0 is the buying row itself, not a medal. An empty list means
        // that nothing can be drawn, and both CheckPurchase and ConfirmMedal refuse on it.
        var list = new List<int>();
        for (int m = 1; m < MedalCount; m++)
            if (GameUtils.CheckMedalUnlock(m) && medalLevels[m] <= MaxMedalLevel - 1) list.Add(m);
        return list;
    }

    /// <summary>Takes the price, or refuses; false stops the purchase. Jewels behind a confirmation go only on confirming.</summary>
    private bool Pay(ScrollPanelType t, int i, bool confirm)
    {
        var ui = UIControlManager.Instance!;
        switch (buyType)
        {
            case BuyType.Coin:
                if (coin < price) return NotEnough();
                coin -= price;
                ui.RefreshCoinText();
                return true;
            case BuyType.Jewel:
                if (jewel < price) return NotEnough();
                if (!confirm)
                {
                    // The price is a long, so the result is narrowed back. The test above has
                    // passed, so a price of zero or more leaves between 0 and the old balance,
                    // which loses nothing in the cast.
                    jewel = (int)(jewel - price);
                    ui.RefreshJewelText();
                }
                return true;
            // The row gives jewels instead of costing them, so there is nothing to deduct; PayOut
            // handles the amount later.
            case BuyType.ReceiveJewel:
                return true;
            case BuyType.Ads:
                // Returns false even when an ad or timer starts, because the ad path does its work
                // in OnClickAds and must not fall into the purchase switch. Other upgrade rows
                // priced in ads do nothing here.
                if (t == ScrollPanelType.UpgradeScrollPanel && (U)i is U.TwiceGoldTempLevel or U.RemoveAdsTempLevel or U.MobilizationAds)
                    OnClickAds((TimeType)i);
                return false;
        }
        return false;
    }

    /// <summary>
    /// Returns false so that Pay can return it directly; buyType tells the effect which currency
    /// was short.
    /// </summary>
    private bool NotEnough()
    {
        Log.Info("not enough coin");
        EffectManager.Instance!.ShowNotEnoughMoneyText(buyType);
        return false;
    }

    // An ad row's number is its timer's number.
    private static void OnClickAds(TimeType timer)
    {
        var ads = AdManager.Instance!;
        int remain = ads.GetRemainTimeSec(timer);
        Log.Info("OnClickAds / remainTime / " + remain);
        // Any full second left on the timer blocks the press, so a reward cannot be started again
        // during its wait.
        if (remain >= 1)
        {
            Log.Info("Now waiting");
            return;
        }
        if (!removeAdOn)
        {
            ads.ShowRewardAds(timer);
            return;
        }
        // With ads removed no ad is shown and the timer starts straight away. The mobilization
        // reward starts a second timer as well, the one for the active order.
        ads.StartTimeData(timer);
        if (timer == TimeType.MobilizationReward) ads.StartTimeData(TimeType.MobilizationOrderActive);
        UIControlManager.Instance!.gameBoardPanel.DespawnCurrentScrollPanel();
        UIControlManager.Instance!.ToggleBattleButtonOn();
    }

    /// <summary>
    /// Takes no jewels itself. The popup gets the row's texts and the look of this button, plus the
    /// handler to run on confirming.
    /// </summary>
    private void ShowConfirmation(ScrollPanelType t, int i)
    {
        var d = SpecDataManager.GetItemDisplayData(t, i);
        // A local copy for the handlers to capture: SetBuyButton can overwrite the price field
        // while the popup is open, and the player must pay the amount that was shown.
        long cost = price;
        var popup = (CommonBuyConfirmPopup)PopupManager.Instance!.ShowPopup(PopupType.CommonBuyConfirmPopup)!;
        popup.SetData(new CommonBuyConfirmPopupData
        {
            title = d.title,
            desc = d.desc_1,
            price = cost,
            iconSpr = SpriteManager.Instance!.CheckAndLoadSprite(d.imgName),
            bgImgSpr = bgImg?.Sprite,
            textBuyStr = textBuy?.Text,
            textBuyColor = textBuy?.Color ?? Color.white,
            buttonAction = t == ScrollPanelType.MedalScrollPanel ? () => ConfirmMedal(cost) : () => ConfirmUpgrade(i, cost),
        });
    }

    /// <summary>
    /// Hides the confirmation first, because UpgradeLogic may open the unlock popup for a lucky
    /// box, and hiding afterwards would act on that one. If the test fails nothing is taken and
    /// only the row is redrawn.
    /// </summary>
    private void ConfirmUpgrade(int i, long cost)
    {
        PopupManager.Instance!.HideCurrentPopup();
        // The jewels may have gone meanwhile, and a lucky box still needs its place.
        if (jewel >= cost && (!IsLuckyBox(i) || CheckCapacity()))
        {
            jewel = (int)(jewel - cost);
            UIControlManager.Instance!.RefreshJewelText();
            UpgradeLogic(i);
        }
        RefreshRow();
    }

    /// <summary>
    /// Builds the candidates anew rather than relying on the list from the press, and draws one
    /// with equal weight for each entry. The jewels go only when there is something to draw.
    /// </summary>
    private void ConfirmMedal(long cost)
    {
        PopupManager.Instance!.HideCurrentPopup();
        var candidates = GetMedalCandidates();
        if (jewel >= cost && candidates.Count > 0)
        {
            jewel = (int)(jewel - cost);
            UIControlManager.Instance!.RefreshJewelText();
            int m = candidates[GameRandom.Range(0, candidates.Count)];
            Log.Info("####### BUY MEDAL INDEX ranVal / " + m);
            if (medalLevels[m] <= MaxMedalLevel - 1)
            {
                medalLevels[m]++;
                ShowMedalUnlock(m);
                SoundEffectManager.Instance!.PlaySoundWin();
                AdManager.Instance!.SetMobilizationOrderActiveGapTime();
                UIControlManager.Instance!.gameBoardPanel.ReSpawnScrollPanel(ScrollPanelType.MedalScrollPanel, m);
            }
            AdManager.Instance!.StartTimeData(TimeType.DisableCloudLoad);
            SendMedalEvent(m);
        }
        RefreshRow();
    }

    /// <summary>
    /// The glow colour changes every three medals: (m - 1) / 3 gives 0 for medals 1 to 3, 1 for 4
    /// to 6 and 7 for 22 to 24.
    /// </summary>
    private static void ShowMedalUnlock(int m)
    {
        var d = SpecDataManager.GetItemDisplayData(ScrollPanelType.MedalScrollPanel, m);
        var sprites = SpriteManager.Instance!;
        ShowUnlock(new CommonUnlockPopupData
        {
            popupTitle = Texts.Get("POPUP_MEDAL_UNLOCK_TITLE"),
            title = d.title,
            desc = d.desc_1,
            buttonDesc = Texts.Get("POPUP_MEDAL_UNLOCK_BUTTON"),
            unlockSpr = sprites.CheckAndLoadSprite(d.imgName),
            radialColor = ColorAt(sprites.jewelColors, (m - 1) / 3),
        });
    }

    /// <summary>
    /// Gives null rather than throwing when the index is outside the palette, so a popup can still
    /// open without a colour.
    /// </summary>
    private static Color? ColorAt(Color[] colors, int index) => index >= 0 && index < colors.Length ? colors[index] : null;

    /// <summary>
    /// Sets the button to close the popup, so callers fill in only texts, sprites and colour.
    /// </summary>
    private static void ShowUnlock(CommonUnlockPopupData data)
    {
        var popups = PopupManager.Instance!;
        data.buttonAction = popups.HideCurrentPopup;
        ((CommonUnlockPopup)popups.ShowPopup(PopupType.CommonUnlockPopup)!).SetData(data);
    }

    /// <summary>Applies one bought upgrade: a lucky box's insignia, or the next level and what it changes.</summary>
    public void UpgradeLogic(int index)
    {
        // Takes no payment and does not test capacity, so callers must have done both.
        if (index < 0 || index >= upgradeLevels.Length) return;
        if (IsLuckyBox(index))
        {
            OpenLuckyBox(index);
            return;
        }
        // Raised before the switch, so the refreshes and setters below run with the new level in
        // place. At the maximum the level stays as it is.
        if (upgradeLevels[index] < SpecDataManager.GetUpgradeMax(index)) upgradeLevels[index]++;
        var ui = UIControlManager.Instance!;
        var data = GameDataManager.Instance!;
        switch ((U)index)
        {
            case U.NCOAcademyLevel: SwitchAcademy(AcademyToggleStateType.NCO); break;
            case U.OfficerAcademyLevel or U.OACLevel or U.CSCLevel or U.BattalionCommander: SwitchAcademy(AcademyToggleStateType.Military); break;
            case U.BootCampLevel: SwitchAcademy(AcademyToggleStateType.BootCamp); break;
            case U.MaxCapacityLevel: ui.RefreshSupplyText(); break;
            case U.MaxEnlistCountLevel: data.SetMaxEnlistCount(); break;
            case U.EnlistTimeLevel: data.SetEnlistTickGap(); break;
            case U.SupplyTimeLevel: data.SetSupplyLiftTickGap(); break;
            case U.MobilizationOrderLevel: AdManager.Instance!.SetMobilizationOrderActiveGapTime(); break;
            case U.MobilizationOrderCoolTimeLevel: data.SetMobilizationCoolTimeTickGap(); break;
            case U.GeneralMobilization: generalMobilizationOn = true; break;
        }
        SoundEffectManager.Instance!.PlayForUpgrade();
        Blink();
        SendUpgradeEvent(index, 0);
    }

    /// <summary>
    /// The state is stored before the refreshes so that they run after the change.
    /// </summary>
    private static void SwitchAcademy(AcademyToggleStateType state)
    {
        academyToggleState = state;
        UIControlManager.Instance!.RefreshAcademyToggle();
        UIControlManager.Instance!.RefreshBuffImage();
    }

    /// <summary>The ranks a lucky box draws from, upper bound excluded.</summary>
    public static (int min, int maxExclusive) LuckyBoxRanks(int index) => (U)index switch
    {
        U.LuckyBoxStep1 => (7, 12),
        U.LuckyBoxStep2 => (13, 18),
        U.LuckyBoxStep3 => (19, 24),
        _ => (25, 30),
    };

    /// <summary>
    /// The upper bound is excluded, so the first box gives ranks 7 to 11. The glow index (rank - 1)
    /// / 6 is then 1 for that box, 2 for ranks 13 to 17, 3 for 19 to 23 and 4 for 25 to 29.
    /// </summary>
    private void OpenLuckyBox(int index)
    {
        var (min, max) = LuckyBoxRanks(index);
        int rank = GameRandom.Range(min, max);
        var sprites = SpriteManager.Instance!;
        SoundEffectManager.Instance!.PlaySoundWin();
        Blink();
        var radial = ColorAt(sprites.jewelColors, (rank - 1) / 6);
        ShowUnlock(new CommonUnlockPopupData
        {
            popupTitle = Texts.Get("POPUP_LUCKYBOX_TITLE"),
            desc = LocalizationText.GetRankText(rank),
            buttonDesc = Texts.Get("POPUP_LUCKYBOX_BUTTON"),
            unlockSpr = sprites.CheckAndLoadSprite(GameUtils.GetRankImageNameByLang(rank)),
            bgSpr = radial is null ? null : sprites.cellFullSpr,
            radialColor = radial,
        });
        // Puts the drawn rank on the map, using the place that CheckCapacity found free.
        MapManager.Instance!.CreateItem(rank);
        AdManager.Instance!.StartTimeData(TimeType.DisableCloudLoad);
        SendUpgradeEvent(index, rank);
    }

    /// <summary>
    /// Shared by presents and quests, where price is the amount given. The effect takes an int, so
    /// the long is held between 0 and int.MaxValue instead of wrapping round.
    /// </summary>
    private void PayOut()
    {
        EffectManager.Instance!.ShowDiamondEffect(Transform.Position, DestTarget.JewelImage, (int)Math.Clamp(price, 0, int.MaxValue));
        SoundEffectManager.Instance!.PlayForUpgrade();
        Blink();
    }

    /// <summary>
    /// Falls back to step 0 when the button has no item.
    /// </summary>
    private void Blink() => BlinkImage(parentItem?.itemData is { } row ? SpecDataManager.GetItemDisplayData(row.scrollPanelType, row.index).bgColorStep : 0);

    // The row shows what was bought, and the lobby's badges follow.
    private void RefreshRow()
    {
        if (parentItem is { } row && row.SceneObject.ActiveInHierarchy) row.RefreshItem();
        UIControlManager.Instance!.gameBoardPanel.CurrentPanel?.RefreshItemsIfChanged();
        UIControlManager.Instance!.RefreshExclamations();
    }

    /// <summary>
    /// Rank is 0 for an ordinary upgrade and the drawn rank for a lucky box.
    /// </summary>
    private static void SendUpgradeEvent(int index, int rank) => Log.Info("Analytics : upgrade " + index + " " + rank);
    private static void SendMedalEvent(int index) => Log.Info("Analytics : medal " + index);
}

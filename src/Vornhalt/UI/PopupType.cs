namespace Vornhalt.UI;

/// <summary>Every dialog of the game; the value indexes the popup list. Values with the ___X suffix are retired.</summary>
public enum PopupType
{
    FailedPopup = 0, StageSelectPopup = 1, SettingPopup = 2, RatingPopup = 3, RankUnlockPopup = 4, DoubleGoldPopup = 5,
    CloudPopup = 6, SaveConfirmPopup = 7, LoadConfirmPopup = 8, JewelRewardPopup = 9, RetryPopup = 10, BossSelectPopup___X = 11,
    BossClearPopup = 12, CountryPopup = 13, CommonPopup = 15, CommonUnlockPopup = 16, MobilizationRewardPopup = 17,
    CrossPromotionPopup = 18, UpdatePopup = 19, GoldLuckyBoxPopup___X = 20, GoldLuckyBoxUnlockPopup = 21, RemoveInsigniaPopup = 22,
    QuitPopup = 23, CommonBuyConfirmPopup = 24, RemoveAdsRewardPopup___X = 25, MorePopup = 26, LanguagePopup = 27,
    QuitBattlePopup = 28, AirDropPopup___X = 29, SpecialOperationPopup___X = 30, CommonBuffPopup = 31, AcademyBuffPopup = 32,
}

/*
 * Checks the rules GameDataManager applies to the board, the offers, the upgrades and play time.
 * Its state is static, so a test writes the fields first, calls the method and reads the fields
 * back. Board tests may need two matching halves: the ranks in itemLevels, set by SetBoard, and
 * the cell objects in cells, set by BuildCells. The play-time tests run frames in a headless host,
 * and the last one also saves and loads.
 */
using Vornhalt.Economy;
using Vornhalt.Engine;
using Vornhalt.State;
using static Vornhalt.State.GameDataManager;

namespace Vornhalt.Tests.State;

public class GameDataManagerTests : GameStateTest
{
    private sealed class Slot(int rank) : IBoardCell
    {
        public int ItemRank { get; set; } = rank;
    }

    /// <summary>
    /// Fills the whole board, giving rank 0 to slots past the given ranks, and installs it as the
    /// live cells. The returned array is that same array, so a test can compare cells by identity
    /// or remove one. It leaves itemLevels alone.
    /// </summary>
    private static Slot?[] BuildCells(params int[] ranks)
    {
        var slots = new Slot?[GameDefine.maxCellCount];
        for (int i = 0; i < slots.Length; i++) slots[i] = new Slot(i < ranks.Length ? ranks[i] : 0);
        cells = slots;
        return slots;
    }

    /// <summary>
    /// Reads the array anew at each use, so it also follows a reset or a load.
    /// </summary>
    private static float PlayTimeQuest => questCompletion[(int)QuestType.PlayTimeQuest];

    [Fact]
    public void Battle_list_is_the_24_highest_ranks_highest_first()
    {
        // 7 and 31 share no factor, so the products modulo 31 hit 1 to 30 once each.
        var board = Enumerable.Range(1, 30).Select(i => i * 7 % 31).ToArray(); // 1–30 shuffled
        SetBoard(board);
        // Ranks 30 down to 7 remain; the six lowest drop out.
        Assert.Equal(Enumerable.Range(7, 24).Reverse(), GetItemLevelsList());
        SetBoard();
        Assert.Empty(GetItemLevelsList());
        SetBoard(0, 5, 0, 9, 5);
        // Empty slots are left out and equal ranks are kept.
        Assert.Equal([9, 5, 5], GetItemLevelsList());
    }

    [Fact]
    public void Highest_and_lowest_cell_keep_the_first_slot_among_equals()
    {
        var manager = new GameDataManager();
        var slots = BuildCells(0, 0, 48, 0, 48, 48);
        SetBoard(0, 0, 48, 0, 48, 48);
        Assert.Same(slots[2], manager.GetLowestRankCell());
        Assert.Same(slots[2], manager.GetHighestRankCell());

        // Rank 1 is also what GetHighestRank gives for an empty board, so a board of ones must
        // still find its first slot.
        slots = BuildCells(0, 1, 1, 0, 1);
        SetBoard(0, 1, 1, 0, 1);
        Assert.Same(slots[1], manager.GetHighestRankCell());

        // Clears the ranks but not the cells, so the nulls below follow from the ranks.
        SetBoard();
        Assert.Null(manager.GetHighestRankCell());
        Assert.Null(manager.GetLowestRankCell());
    }

    [Fact]
    public void Refresh_copies_the_board_counts_it_and_refreshes_the_supply_text()
    {
        int refreshed = 0;
        StateHooks.RefreshSupplyText = () => refreshed++;
        var slots = BuildCells(3, 0, 7, 7);
        slots[10] = null; // not built yet: its stored rank stays
        itemLevels[10] = 12;
        new GameDataManager().RefreshItemLevels();

        Assert.Equal([3, 0, 7, 7], itemLevels.Take(4));
        Assert.Equal(12, itemLevels[10]);
        // Slots 0, 2 and 3 hold ranks, and slot 10 counts through its stored 12 although it has no
        // cell.
        Assert.Equal(4, capacity);
        Assert.Equal(1, refreshed);
    }

    [Fact]
    public void Going_to_the_background_reopens_every_offer_including_the_cross_promotion()
    {
        // Everything starts used up, so a flag or counter that the reset misses shows up below.
        enableAdDoubleGold = enableAdJewelReward = enableAdMobilizationReward = enableAdRemoveAdsReward = false;
        enableAdDoubleGoldPassCount = enableAdJewelRewardPassCount = enableAdMobilizationRewardPassCount = enableAdRemoveAdsRewardPassCount = 1;
        enableCrossPromotion = false;

        ResetOfferThrottles();

        Assert.True(enableAdDoubleGold && enableAdJewelReward && enableAdMobilizationReward && enableAdRemoveAdsReward);
        Assert.Equal([0, 0, 0, 0], new[] { enableAdDoubleGoldPassCount, enableAdJewelRewardPassCount, enableAdMobilizationRewardPassCount, enableAdRemoveAdsRewardPassCount });
        Assert.True(enableCrossPromotion);
    }

    [Fact]
    public void Start_data_take_the_gaps_and_limits_from_the_upgrades()
    {
        int recomputed = 0;
        StateHooks.SetMobilizationOrderActiveGapTime = () => recomputed++;
        // The levels must be in place before InitGameStartData, which works out the gaps and
        // limits from them.
        upgradeLevels[(int)UpgradeLevelType.EnlistTimeLevel] = 11;
        upgradeLevels[(int)UpgradeLevelType.MaxEnlistCountLevel] = 3;
        upgradeLevels[(int)UpgradeLevelType.SupplyTimeLevel] = 5;
        upgradeLevels[(int)UpgradeLevelType.MobilizationOrderCoolTimeLevel] = 10;

        new GameDataManager().InitGameStartData();

        Assert.Equal(6f, enlistTickGap);
        Assert.Equal(10, maxEnlistCount);
        Assert.Equal(860f, supplyLiftTickGap);
        Assert.Equal(1710f, mobilizationOrderTickGap);
        Assert.Equal(1, recomputed);
    }

    [Fact]
    public void Play_time_counts_real_frames_and_skips_the_first_frame_after_focus_returns()
    {
        using var host = new HeadlessHost(frameTime: 0.25f);
        var manager = new SceneObject("GameDataManager").AddComponent<GameDataManager>();
        Assert.Same(manager, GameDataManager.Instance);

        // Four frames of 0.25 seconds make 1 second; scaled time would give 4.
        host.Scene.Time.TimeScale = 4; // the battle speeds up; play time does not
        host.RunFrames(4);
        Assert.Equal(1f, playTime);
        Assert.Equal(1f, PlayTimeQuest);

        host.FocusChanged(false);
        host.FocusChanged(true);
        // This frame adds nothing. The two after it add 0.5, which gives 1.5.
        host.RunFrame();
        Assert.Equal(1f, playTime);
        Assert.Equal(1f, PlayTimeQuest);

        host.RunFrames(2);
        Assert.Equal(1.5f, playTime);
        Assert.Equal(1.5f, PlayTimeQuest);
    }

    [Fact]
    public void A_session_started_like_the_game_keeps_its_quest_seconds_across_a_relaunch()
    {
        // The host is disposed before the relaunch, so no more frames can add play time.
        using (var host = new HeadlessHost(frameTime: 1f / 60f))
        {
            var manager = new SceneObject("GameDataManager").AddComponent<GameDataManager>();
            Vornhalt.App.GameStart.isAppLaunchCompleted = true;
            LocalDataManager.Init_USER_INFO();
            manager.CalculateCapacityCount();
            manager.InitGameStartData();
            Assert.Equal(7f, enlistTickGap);

            host.RunFrames(100);
            host.FocusChanged(false);
            LocalDataManager.Save_USER_INFO(); // the move to the background saves
        }
        float played = PlayTimeQuest;
        // 100 frames at 1/60 second are about 1.667; the range allows for float rounding as the
        // frames add up.
        Assert.InRange(played, 1.66f, 1.67f);

        // Clears the state in memory but not the store, so the seconds found after the next load
        // can come only from the save.
        ResetToNewGame();
        Assert.Equal(0f, PlayTimeQuest);
        LocalDataManager.Init_USER_INFO();
        Assert.Equal(played, PlayTimeQuest);
        Assert.Equal(StateRecord.NewGameBoard(), itemLevels);
    }
}

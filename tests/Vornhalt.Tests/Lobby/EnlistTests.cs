/*
 * Presses the lobby's enlist and dismissal buttons and checks the board and the stack of charges
 * afterwards. The board is an array indexed by slot that holds a rank, with 0 for an empty slot;
 * tests that need a certain board save it before entering the lobby, which loads it. Charges
 * refill by the simulated wall clock but are handed out on frames, so the timing tests advance the
 * clock first and then run frames.
 */
using Vornhalt.Economy;
using Vornhalt.Engine;
using Vornhalt.Lobby;
using Vornhalt.State;
using Vornhalt.UI;

namespace Vornhalt.Tests.Lobby;

public sealed class EnlistTests : LobbyTest
{
    [Fact]
    public void A_board_at_the_limit_refuses_although_33_slots_are_empty()
    {
        // Fills slots 0 to 15 with ranks 1 and 2 in turn. The limit is on the number of insignias,
        // 16 here, not on the 49 slots, of which 33 stay empty.
        SaveBoard(Enumerable.Range(0, 16).Select(i => (i, i % 2 == 0 ? 1 : 2)).ToArray());
        EnterLobby();
        Assert.Equal(16, SpecDataManager.GetMaxCapacityCount());
        int charges = GameDataManager.enlistCount;

        Click(Find<EnlistButton>());

        Assert.Equal(16, GameDataManager.capacity);
        Assert.Equal(33, GameDataManager.itemLevels.Count(r => r == 0));
        // A refused press must not use up a charge.
        Assert.Equal(charges, GameDataManager.enlistCount);
        Assert.Contains(Texts.Get("CAPACITY_FULL"), Messages());
        Assert.True(EffectManager.Instance!.GetEffectCount() > 0);
    }

    [Fact]
    public void Under_general_mobilization_a_full_board_merges_its_lowest_pair_for_a_charge()
    {
        WallClock.Set(new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc));
        // Slots 0 and 1 hold rank 4 and the others the distinct ranks 12 to 25, so exactly one
        // pair can merge.
        SaveBoard(Enumerable.Range(0, 16).Select(i => (i, i < 2 ? 4 : 10 + i)).ToArray());
        EnterLobby();
        // The test sets both conditions: the general mode switched on and an order running.
        GameDataManager.generalMobilizationOn = true;
        AdManager.Instance!.StartTimeData(TimeType.MobilizationOrderActive);
        GameDataManager.enlistCount = GameDataManager.maxEnlistCount;
        RunFrames(1);
        int charges = GameDataManager.enlistCount;
        float merges = GameDataManager.questCompletion[0];

        Click(Find<EnlistButton>());
        RunFrames(2);

        // The merged insignia of rank 5 stays in slot 1 and slot 0 becomes free; the press costs
        // one charge as a normal one does.
        Assert.Equal(5, GameDataManager.itemLevels[1]);
        Assert.Equal(0, GameDataManager.itemLevels[0]);
        Assert.Equal(charges - 1, GameDataManager.enlistCount);
        // A merge made by the enlist button does not advance this quest counter.
        Assert.Equal(merges, GameDataManager.questCompletion[0]);
    }

    [Fact]
    public void With_no_charge_a_press_changes_nothing_but_the_texts()
    {
        EnterLobby();
        GameDataManager.enlistCount = 0;
        GameDataManager.maxEnlistCount = 0; // no refill during the test
        // A copy is needed, because comparing the live array with itself would pass whatever the
        // press did.
        var before = (int[])GameDataManager.itemLevels.Clone();

        Click(Find<EnlistButton>());

        Assert.Equal(before, GameDataManager.itemLevels);
        Assert.Contains(Texts.Get("ENLIST_EMPTY"), Messages());
        Assert.Equal("0 / 0", Find<EnlistButton>().enlistText.Text);
    }

    [Fact]
    public void After_35_s_away_five_charges_arrive_over_five_frames()
    {
        WallClock.Set(new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc));
        EnterLobby();
        Assert.Equal(7f, GameDataManager.enlistTickGap);
        Assert.Equal(8, GameDataManager.maxEnlistCount);
        GameDataManager.enlistCount = 0;
        AdManager.Instance!.StartTimeData(TimeType.Enlist);

        // 35 s / 7 s = 5 charges, which stays below the maximum of 8, so the cap plays no part.
        WallClock.Advance(TimeSpan.FromSeconds(35));
        var counts = new List<int>();
        // At most one charge is handed out per frame; the two extra frames show that the count
        // stops at five.
        for (int i = 0; i < 7; i++) { RunFrames(1); counts.Add(GameDataManager.enlistCount); }

        Assert.Equal([1, 2, 3, 4, 5, 5, 5], counts);
        // 35 s is a whole number of intervals, so nothing carries over and a full 7 s remains.
        Assert.Equal(7f, AdManager.Instance.GetRemainTimeSecFloat(TimeType.Enlist), 3);
    }

    [Fact]
    public void A_full_stack_keeps_the_clock_restarting_so_the_next_charge_takes_a_whole_interval()
    {
        WallClock.Set(new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc));
        EnterLobby();
        WallClock.Advance(TimeSpan.FromSeconds(30));
        RunUntil(() => GameDataManager.enlistCount == GameDataManager.maxEnlistCount, 1);
        // With the stack full, this frame restarts the interval at the present moment; without
        // that, time already passed would shorten the wait for the next charge.
        RunFrames(1);
        Assert.Equal(1f, Find<EnlistButton>().progress.FillAmount);

        Click(Find<EnlistButton>());
        // 6.9 s after the press no charge has come; 0.2 s more makes 7.1 s and passes the 7 s
        // interval.
        WallClock.Advance(TimeSpan.FromSeconds(6.9));
        RunFrames(1);
        Assert.Equal(GameDataManager.maxEnlistCount - 1, GameDataManager.enlistCount);
        WallClock.Advance(TimeSpan.FromSeconds(0.2));
        RunFrames(1);
        Assert.Equal(GameDataManager.maxEnlistCount, GameDataManager.enlistCount);
    }

    /// <summary>
    /// The rank depends on the academy that is on and its level: the boot camp gives 1 at level 1
    /// and 3 at level 4. The last row shows that a built academy counts for nothing while all are
    /// off.
    /// </summary>
    [Theory]
    [InlineData(AcademyToggleStateType.NCO, UpgradeLevelType.NCOAcademyLevel, 3, 8)]
    [InlineData(AcademyToggleStateType.BootCamp, UpgradeLevelType.BootCampLevel, 1, 1)]
    [InlineData(AcademyToggleStateType.BootCamp, UpgradeLevelType.BootCampLevel, 4, 3)]
    [InlineData(AcademyToggleStateType.Military, UpgradeLevelType.OfficerAcademyLevel, 2, 13)]
    [InlineData(AcademyToggleStateType.AllTurnOff, UpgradeLevelType.BootCampLevel, 5, 1)]
    public void The_academy_switched_on_decides_the_recruits_rank(AcademyToggleStateType academy, UpgradeLevelType upgrade, int level, int rank)
    {
        EnterLobby();
        GameDataManager.academyToggleState = academy;
        GameDataManager.upgradeLevels[(int)upgrade] = level;

        Click(Find<EnlistButton>());

        // A new game's board already holds two insignias of rank 1, so these are taken off when
        // the recruit is also rank 1: 3 - 2 = 1.
        Assert.Equal(1, GameDataManager.itemLevels.Count(r => r == rank) - (rank == 1 ? 2 : 0));
    }

    [Fact]
    public void Dismissal_removes_the_lowest_numbered_slot_of_the_lowest_rank_but_never_the_last()
    {
        // Pairs of slot and rank. Slots 7 and 9 tie for the lowest rank, and the lower slot number
        // decides.
        SaveBoard((3, 5), (7, 2), (9, 2));
        EnterLobby();

        Click(Find<RemoveInsigniaButton>());
        var popup = Assert.IsType<RemoveInsigniaPopup>(PopupManager.Instance!.currentPopup);
        RunSeconds(0.2f); // the open animation
        Assert.Equal(2, popup.lowestRank);
        Click(popup.Transform.Find("Buttons/YesButton")!);
        RunFrames(3);

        Assert.Equal(0, GameDataManager.itemLevels[7]);
        Assert.Equal(2, GameDataManager.itemLevels[9]);
        Assert.Equal(2, GameDataManager.capacity);
        Assert.Null(PopupManager.Instance.currentPopup);

        // Clears slot 9 on the board itself, then has the level array rebuilt from it, so only the
        // rank 5 in slot 3 is left.
        Cell(9).RemoveItem();
        RunFrames(1);
        GameDataManager.Instance!.RefreshItemLevels();
        Click(Find<RemoveInsigniaButton>());
        RunSeconds(0.2f);
        Click(PopupManager.Instance.currentPopup!.Transform.Find("Buttons/YesButton")!);
        RunFrames(3);
        Assert.Equal(5, GameDataManager.itemLevels[3]);
        // The popup stays open when dismissal is refused, unlike after a successful one.
        Assert.NotNull(PopupManager.Instance.currentPopup);
        Assert.Contains(Texts.Get("JUST_ONE_LEFT_INSIGNIA"), Messages());
    }
}

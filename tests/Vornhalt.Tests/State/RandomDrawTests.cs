/*
 * Samples the block trait draws and the list shuffle many times and checks which results turn up
 * and how often. A test seeds GameRandom and sets any static field its draw depends on
 * (currentStage, earnedGoldTrait or earnedJewel) before the first draw. It then hands the draw
 * method to Draws, which collects the distinct traits, or to Frequencies, which turns counts into
 * shares for AssertFrequencies. The seeds are fixed, so a statistical check sees the same draws in
 * each run.
 */
using Vornhalt.Battle;
using Vornhalt.Engine;
using Vornhalt.State;
using static Vornhalt.State.GameDataManager;

namespace Vornhalt.Tests.State;

public class RandomDrawTests : GameStateTest
{
    // What a stage may carry, worked from the thresholds of the normal trait draw.
    private static HashSet<BlockTrait> AllowedTraits(int s)
    {
        // None is allowed at every stage, since a draw whose checks all fail gives it. The
        // comparisons are strict: stage 20 allows only None, stage 21 adds Explosion.
        var allowed = new HashSet<BlockTrait> { BlockTrait.None };
        if (s > 20) allowed.Add(BlockTrait.Explosion);
        if (s > 60) allowed.Add(BlockTrait.ExplosionHorizontal);
        if (s > 100) allowed.Add(BlockTrait.ExplosionVertical);
        if (s > 140) allowed.Add(BlockTrait.ExplosionCross);
        if (s > 180) allowed.Add(BlockTrait.Heal);
        if (s > 270) allowed.Add(BlockTrait.HealMultiple);
        if (s > 360) allowed.Add(BlockTrait.Shield);
        if (s > 450) allowed.Add(BlockTrait.Maelstorm);
        return allowed;
    }

    private static HashSet<BlockTrait> Draws(Func<BlockTrait> draw, int count = 5000)
    {
        // The count must be high enough for the rarest trait to turn up: at stage 300 Explosion
        // has odds of 0.025, so 5000 draws give about 125.
        var seen = new HashSet<BlockTrait>();
        for (int i = 0; i < count; i++) seen.Add(draw());
        return seen;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(20)]
    [InlineData(21)]
    [InlineData(60)]
    [InlineData(61)]
    [InlineData(100)]
    [InlineData(101)]
    [InlineData(140)]
    [InlineData(141)]
    [InlineData(180)]
    [InlineData(181)]
    [InlineData(270)]
    [InlineData(271)]
    [InlineData(360)]
    [InlineData(361)]
    [InlineData(450)]
    [InlineData(451)]
    [InlineData(9990)]
    public void Normal_stage_traits_are_exactly_those_the_stage_allows(int s)
    {
        GameRandom.Seed(s);
        currentStage = s;
        // The sets are compared in both directions, so a trait that never came fails the test just
        // like one drawn too early.
        Assert.Equal(AllowedTraits(s), Draws(GameUtils.DrawBlockTrait));
    }

    private static Dictionary<BlockTrait, double> Frequencies(Func<BlockTrait> draw, int count = 200000)
    {
        var counts = new Dictionary<BlockTrait, int>();
        for (int i = 0; i < count; i++)
        {
            var trait = draw();
            // A trait seen for the first time counts from 0. One that never comes gets no key,
            // which the key comparison in AssertFrequencies relies on.
            counts[trait] = counts.GetValueOrDefault(trait) + 1;
        }
        return counts.ToDictionary(c => c.Key, c => (double)c.Value / count);
    }

    private static void AssertFrequencies(IReadOnlyDictionary<BlockTrait, double> expected, Dictionary<BlockTrait, double> actual)
    {
        // The keys are compared first, so an unexpected trait fails here and the lookup below
        // finds each expected one.
        Assert.Equal(expected.Keys.ToHashSet(), actual.Keys.ToHashSet());
        // With 200000 draws the standard error at odds of 0.1 is about 0.0007. A tolerance of
        // 0.004 leaves room for chance yet still tells 1 in 10 from 1 in 11 (0.0909).
        foreach (var (trait, p) in expected) Assert.True(Math.Abs(actual[trait] - p) < 0.004, $"{trait}: {actual[trait]} expected {p}");
    }

    // Worked from the rules: each one-in-ten check passes with 0.1, and a later step is reached only when the
    // earlier ones gave nothing.
    public static TheoryData<int, Dictionary<BlockTrait, double>> NormalTraitOdds => new()
    {
        { 40, new() { [BlockTrait.Explosion] = 0.1, [BlockTrait.None] = 0.9 } },
        { 120, new() { [BlockTrait.Explosion] = 0.1 / 3, [BlockTrait.ExplosionHorizontal] = 0.1 / 3, [BlockTrait.ExplosionVertical] = 0.1 / 3, [BlockTrait.None] = 0.9 } },
        {
            200, new()
            {
                [BlockTrait.Explosion] = 0.025, [BlockTrait.ExplosionHorizontal] = 0.025, [BlockTrait.ExplosionVertical] = 0.025, [BlockTrait.ExplosionCross] = 0.025,
                [BlockTrait.Heal] = 0.09, [BlockTrait.None] = 0.81,
            }
        },
        {
            300, new()
            {
                [BlockTrait.Explosion] = 0.025, [BlockTrait.ExplosionHorizontal] = 0.025, [BlockTrait.ExplosionVertical] = 0.025, [BlockTrait.ExplosionCross] = 0.025,
                [BlockTrait.Heal] = 0.06, [BlockTrait.HealMultiple] = 0.03, [BlockTrait.None] = 0.81,
            }
        },
        {
            400, new()
            {
                [BlockTrait.Explosion] = 0.025, [BlockTrait.ExplosionHorizontal] = 0.025, [BlockTrait.ExplosionVertical] = 0.025, [BlockTrait.ExplosionCross] = 0.025,
                [BlockTrait.Heal] = 0.06, [BlockTrait.HealMultiple] = 0.03, [BlockTrait.Shield] = 0.081, [BlockTrait.None] = 0.729,
            }
        },
        {
            500, new()
            {
                [BlockTrait.Explosion] = 0.025, [BlockTrait.ExplosionHorizontal] = 0.025, [BlockTrait.ExplosionVertical] = 0.025, [BlockTrait.ExplosionCross] = 0.025,
                [BlockTrait.Heal] = 0.06, [BlockTrait.HealMultiple] = 0.03, [BlockTrait.Shield] = 0.081,
                [BlockTrait.Maelstorm] = 0.729 / 15, [BlockTrait.None] = 0.729 * 14 / 15,
            }
        },
    };

    /// <summary>
    /// Stage 400 worked through: four explosion traits share the first 0.1, 0.025 apiece; healing
    /// gets 0.9 * 0.1 = 0.09, split 0.06 and 0.03; Shield gets 0.81 * 0.1 = 0.081; None keeps
    /// 0.729. At stage 500 Maelstorm takes one fifteenth of that rest.
    /// </summary>
    [Theory]
    [MemberData(nameof(NormalTraitOdds))]
    public void Normal_stage_traits_come_at_the_odds_of_the_chained_checks(int s, Dictionary<BlockTrait, double> odds)
    {
        GameRandom.Seed(s);
        currentStage = s;
        AssertFrequencies(odds, Frequencies(GameUtils.DrawBlockTrait));
    }

    // One in round(n / 2) + 8 (gold) or + 5 (jewel), halves to even: 0.5 → 0, 1.5 → 2, 2.5 → 2.
    [Theory]
    [InlineData(BlockTrait.Gold, 1, 8)]
    [InlineData(BlockTrait.Gold, 3, 10)]
    [InlineData(BlockTrait.Gold, 5, 10)]
    [InlineData(BlockTrait.Jewel, 1, 5)]
    [InlineData(BlockTrait.Jewel, 3, 7)]
    [InlineData(BlockTrait.Jewel, 5, 7)]
    public void Gold_and_jewel_odds_round_half_the_count_to_even(BlockTrait trait, int earned, int oneIn)
    {
        GameRandom.Seed(earned);
        Func<BlockTrait> draw;
        if (trait == BlockTrait.Gold) { earnedGoldTrait = earned; draw = GameUtils.DrawBlockTraitForGoldSupplyOperation; }
        else { earnedJewel = earned; draw = GameUtils.DrawBlockTraitForJewelDungeon; }
        // For gold with 3 earned, 1.5 rounds to 2 and 2 + 8 = 10, so Gold is expected at 0.1 and
        // None at 0.9.
        AssertFrequencies(new Dictionary<BlockTrait, double> { [trait] = 1.0 / oneIn, [BlockTrait.None] = 1 - 1.0 / oneIn }, Frequencies(draw));
    }

    [Fact]
    public void Battle_of_honor_draws_its_four_traits()
    {
        // None is missing from the expected set, so a single draw without a trait fails the test.
        GameRandom.Seed(7);
        Assert.Equal(
            new HashSet<BlockTrait> { BlockTrait.Shield, BlockTrait.Maelstorm, BlockTrait.ExplosionCross, BlockTrait.Heal },
            Draws(GameUtils.DrawBlockTraitForBattleOfHonor, 500));
    }

    [Theory]
    [InlineData(BlockTrait.Gold, 0, true)]
    [InlineData(BlockTrait.Gold, 35, true)]
    [InlineData(BlockTrait.Gold, 36, false)]
    [InlineData(BlockTrait.Jewel, 0, true)]
    [InlineData(BlockTrait.Jewel, 25, true)]
    [InlineData(BlockTrait.Jewel, 26, false)]
    public void Gold_and_jewel_blocks_stop_once_enough_were_destroyed_in_the_run(BlockTrait trait, int earned, bool possible)
    {
        GameRandom.Seed(3);
        Func<BlockTrait> draw;
        if (trait == BlockTrait.Gold) { earnedGoldTrait = earned; draw = GameUtils.DrawBlockTraitForGoldSupplyOperation; }
        else { earnedJewel = earned; draw = GameUtils.DrawBlockTraitForJewelDungeon; }
        // At 35 earned, gold still comes once in 26, about 77 times in 2000 draws; from 36 on only
        // None may appear.
        var expected = possible ? new HashSet<BlockTrait> { trait, BlockTrait.None } : [BlockTrait.None];
        Assert.Equal(expected, Draws(draw, 2000));
    }

    [Fact]
    public void Gold_blocks_get_rarer_as_more_are_destroyed()
    {
        int Golds(int earned)
        {
            // Reseeding gives both calls the same random sequence, so the counts differ only
            // through the earned number.
            GameRandom.Seed(11);
            earnedGoldTrait = earned;
            return Enumerable.Range(0, 20000).Count(_ => GameUtils.DrawBlockTraitForGoldSupplyOperation() == BlockTrait.Gold);
        }
        // One in 8 with none destroyed, one in 26 at 35 (round(17.5) = 18, + 8).
        Assert.InRange(Golds(0), 2100, 2900);
        // About 769 are expected here (20000 / 26) against 2500 above, and the two ranges do not
        // overlap.
        Assert.InRange(Golds(35), 550, 1000);
    }

    [Fact]
    public void Shuffle_is_a_permutation_and_reaches_every_order()
    {
        GameRandom.Seed(5);
        var orders = new HashSet<string>();
        for (int i = 0; i < 3000; i++)
        {
            // The shuffle works in place, so each round needs a fresh list.
            var list = new List<int> { 0, 1, 2, 3 };
            GameUtils.reshuffle(list);
            Assert.Equal([0, 1, 2, 3], list.Order());
            orders.Add(string.Join(",", list));
        }
        // Four items have 4! = 24 orders, and 3000 rounds give about 125 of each if they are
        // equally likely.
        Assert.Equal(24, orders.Count);

        var empty = new List<int>();
        GameUtils.reshuffle(empty);
        Assert.Empty(empty);
    }

    [Fact]
    public void Same_seed_same_draws()
    {
        currentStage = 500;
        GameRandom.Seed(99);
        // ToList runs the draws now. Left lazy, they would run only at the comparison, after the
        // second seeding.
        var first = Enumerable.Range(0, 200).Select(_ => GameUtils.DrawBlockTrait()).ToList();
        GameRandom.Seed(99);
        var second = Enumerable.Range(0, 200).Select(_ => GameUtils.DrawBlockTrait()).ToList();
        Assert.Equal(first, second);
    }
}

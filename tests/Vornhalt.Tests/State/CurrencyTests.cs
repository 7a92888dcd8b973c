/*
 * Checks that sums of money stop at the ends of long and int instead of wrapping round, first on
 * GameUtils.SaturatingAdd alone and then through kills in a running battle.
 */
using Vornhalt.Battle;
using Vornhalt.State;

namespace Vornhalt.Tests.State;

/// <summary>Money at the edge of what its number holds: sums stop at the largest amount.</summary>
public sealed class CurrencyTests : Vornhalt.Tests.Battle.BattleTest
{
    /// <summary>
    /// Covers both ends and the sums just inside them: MaxValue − 5 plus 3 is an ordinary sum, plus
    /// 5 lands exactly on the end.
    /// </summary>
    [Theory]
    [InlineData(long.MaxValue, 1, long.MaxValue)]
    [InlineData(long.MaxValue - 5, 3, long.MaxValue - 2)]
    [InlineData(long.MaxValue - 5, 5, long.MaxValue)]
    [InlineData(long.MinValue, -1, long.MinValue)]
    [InlineData(-7, 3, -4)]
    public void A_long_sum_saturates_at_the_ends(long a, long b, long sum) => Assert.Equal(sum, GameUtils.SaturatingAdd(a, b));

    [Theory]
    [InlineData(int.MaxValue, 10, int.MaxValue)]
    [InlineData(int.MaxValue - 10, 10, int.MaxValue)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    [InlineData(5, -8, -3)]
    public void An_int_sum_saturates_at_the_ends(int a, int b, int sum) => Assert.Equal(sum, GameUtils.SaturatingAdd(a, b));

    [Fact]
    public void A_kill_at_the_largest_gold_and_jewel_count_keeps_them_there()
    {
        Army(30, 30);
        // One below the end, so a reward of 1 or more reaches it; a wrapped sum would turn
        // negative.
        GameDataManager.coin = long.MaxValue - 1;
        OpenStage(15);
        var gold = Blocks.First(b => b.blockTrait != BlockTrait.Jewel);
        gold.SetBlockTrait(BlockTrait.None);
        // Damage equal to the block's whole count kills it in one hit.
        gold.DamageTank(gold.Count, 1);
        Assert.Equal(long.MaxValue, GameDataManager.coin);

        GameDataManager.jewel = int.MaxValue;
        // Needs another living block, because the first was used up by the gold kill.
        var jewel = Blocks.First(b => b != gold && !b.IsDead);
        jewel.SetBlockTrait(BlockTrait.Jewel);
        jewel.DamageTank(jewel.Count, 1);
        Assert.Equal(int.MaxValue, GameDataManager.jewel);
    }
}

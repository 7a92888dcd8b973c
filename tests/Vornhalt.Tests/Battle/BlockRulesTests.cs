using Vornhalt.Battle;

namespace Vornhalt.Tests.Battle;

/// <summary>The block rules' arithmetic, at the edges where a slip of one sign or one rounding would show.</summary>
public class BlockRulesTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]   // 0.66 rounds to 1
    [InlineData(4, 1)]   // 1.32 rounds down
    [InlineData(5, 2)]   // 1.65 rounds up
    [InlineData(100, 33)]
    [InlineData(0, 1)]   // never below 1
    public void A_shield_cut_is_a_third_rounded_and_at_least_one(int damage, int cut) =>
        Assert.Equal(cut, BlockRules.ShieldCut(damage));

    [Theory]
    [InlineData(7, false, false, 200, 7)]
    [InlineData(7, true, false, 200, 14)]
    [InlineData(7, false, true, 200, 21)]
    [InlineData(7, true, true, 200, 42)]
    [InlineData(7, true, false, 150, 10)] // 10.5 rounds to even
    [InlineData(9, true, false, 150, 14)] // 13.5 rounds to even
    public void A_hit_is_tripled_when_strengthened_and_scaled_by_the_critical_power_when_critical(int power, bool critical, bool strengthen, int criticalPower, int damage) =>
        Assert.Equal(damage, BlockRules.HitDamage(power, critical, strengthen, criticalPower));

    [Theory]
    [InlineData(9, 10, 0, true)]
    [InlineData(10, 10, 0, false)] // the roll must fall under the ratio
    [InlineData(10, 5, 6, true)]   // the medal's bonus adds to it
    [InlineData(0, 0, 0, false)]
    public void A_hit_is_critical_when_the_roll_falls_under_the_ratio_and_the_medal_bonus(int roll, int ratio, int medal, bool critical) =>
        Assert.Equal(critical, BlockRules.IsCritical(roll, ratio, medal));

    [Theory]
    [InlineData(10, 40, 16)]  // +6
    [InlineData(38, 40, 40)]  // never past the maximum
    [InlineData(40, 40, 40)]
    [InlineData(1, 10, 3)]    // 1.5 rounds to even: 2
    [InlineData(1, 30, 5)]    // 4.5 rounds to even: 4
    public void A_heal_gives_back_15_percent_of_the_maximum_rounded_and_never_more_than_it(int count, int max, int healed) =>
        Assert.Equal(healed, BlockRules.Healed(count, max));

    [Theory]
    [InlineData(10, 5)]
    [InlineData(5, 2)]
    [InlineData(1, 1)]
    [InlineData(0, 1)]
    public void An_explosion_deals_half_the_maximum_truncated_and_at_least_one(int max, int damage) =>
        Assert.Equal(damage, BlockRules.ExplosionDamage(max));

    [Theory]
    [InlineData(100, 0, false, false, 100)]
    [InlineData(100, 15, false, false, 115)]
    [InlineData(99, 15, false, false, 113)]  // 14.85 truncated
    [InlineData(100, 0, true, false, 200)]
    [InlineData(100, 0, false, true, 1000)]
    [InlineData(100, 10, true, true, 2200)]
    public void A_kill_pays_the_medal_bonus_then_double_gold_then_ten_times_for_a_gold_block(long gold, int medal, bool doubled, bool goldBlock, long paid) =>
        Assert.Equal(paid, BlockRules.KillGold(gold, medal, doubled, goldBlock));
}

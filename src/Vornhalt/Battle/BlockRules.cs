using Vornhalt.State;

namespace Vornhalt.Battle;

/// <summary>The arithmetic of hits, shields, healing, explosions and rewards: pure, so it is tested without a board.</summary>
public static class BlockRules
{
    /// <summary>A hit is critical when the roll (0-99) falls under the critical ratio and the rank's medal bonus.</summary>
    public static bool IsCritical(int roll, int criticalRatio, int medalBonus) => roll < criticalRatio + medalBonus;

    /// <summary>A ball's damage: tripled when strengthened, times the critical power (in percent) when critical.</summary>
    public static int HitDamage(int power, bool critical, bool strengthen, int criticalPower)
    {
        float multiplier = strengthen ? 3f : 1f;
        if (critical) multiplier = multiplier * criticalPower / 100f;
        return GameUtils.Round(multiplier * power);
    }

    /// <summary>A shield cuts every damage to 33 %, rounded, but never below 1.</summary>
    public static int ShieldCut(int damage) => Math.Max(1, GameUtils.Round(damage * 0.33f));

    /// <summary>A heal gives back 15 % of the maximum, rounded, never past the maximum.</summary>
    public static int Healed(int count, int maxCount) => Math.Min(maxCount, count + GameUtils.Round(maxCount * 0.15f));

    /// <summary>An exploding block deals half its maximum, at least 1.</summary>
    public static int ExplosionDamage(int maxCount) => Math.Max(1, maxCount / 2);

    /// <summary>The gold of a destroyed block: the medal's bonus (percent, truncated), doubled while double gold runs, ten times for a gold block.</summary>
    public static long KillGold(long rewardGold, int medalBonusPercent, bool doubleGold, bool goldTrait)
    {
        long gold = rewardGold + rewardGold * medalBonusPercent / 100;
        if (doubleGold) gold *= 2;
        if (goldTrait) gold *= 10;
        return gold;
    }
}

/*
 * Decides which enemy types a stage draws and with what weight. GetBrickProbabilities returns an
 * array indexed by enemy type: flat weights for special operations and boss stages, table weights
 * by episode and place in the episode otherwise. Tiers become concrete types through
 * FilterTankTypeByEpisode, which GetEnemyTypeByManualType also falls back on. Game state is only
 * read here, namely the special operation in progress.
 */
using Vornhalt.Battle;
using Vornhalt.Stages;
using static Vornhalt.State.GameDataManager;

namespace Vornhalt.State;

/// <summary>Which enemies a stage draws, and how often.</summary>
public static partial class GameUtils
{
    /// <summary>Tier 1-4 of the stage's family; families change every 18 episodes and cycle every 108.</summary>
    public static EnemyType FilterTankTypeByEpisode(int enemyTypeData, int currentStage)
    {
        // Episode 108 wraps to 0 and lands in the default arm with 91-107, which keeps the sixth
        // family whole. Stage 181 is episode 19, so its offset is 4.
        int e = ((currentStage - 1) / 10 + 1) % 108;
        int offset = e switch
        {
            >= 1 and <= 18 => 0,
            >= 19 and <= 36 => 4,
            >= 37 and <= 54 => 8,
            >= 55 and <= 72 => 12,
            >= 73 and <= 90 => 16,
            _ => 20,
        };
        // Tier 3 in episode 19 gives 4 + 3 - 1 = 6. A number outside 1-4 yields Tank1 whatever the
        // family.
        return enemyTypeData is >= 1 and <= 4 ? (EnemyType)(offset + enemyTypeData - 1) : EnemyType.Tank1;
    }

    /// <summary>
    /// On boss stages 1-18 map straight to values 24-41, past the family types at 0-23, so 1-4 do
    /// not mean tiers there.
    /// </summary>
    public static EnemyType GetEnemyTypeByManualType(int type, int currentStage) =>
        currentStage >= 1000001 && type is >= 1 and <= 18 ? (EnemyType)(type + 23) : FilterTankTypeByEpisode(type, currentStage);

    // Tier weights t1..t4 of episodes 1-18 by place in the episode: 1-5, 6-9, 10.
    private static readonly int[,,] episodeWeights =
    {
        { { 100, 0, 0, 0 }, { 100, 0, 0, 0 }, { 100, 0, 0, 0 } },
        { { 100, 0, 0, 0 }, { 90, 10, 0, 0 }, { 90, 10, 0, 0 } },
        { { 80, 10, 10, 0 }, { 70, 20, 10, 0 }, { 60, 20, 10, 10 } },
        { { 90, 10, 0, 0 }, { 85, 15, 0, 0 }, { 75, 25, 0, 0 } },
        { { 70, 30, 0, 0 }, { 75, 15, 10, 0 }, { 50, 30, 20, 0 } },
        { { 60, 20, 20, 0 }, { 40, 30, 20, 10 }, { 0, 60, 30, 10 } },
        { { 80, 20, 0, 0 }, { 75, 25, 0, 0 }, { 70, 30, 0, 0 } },
        { { 75, 25, 0, 0 }, { 70, 20, 10, 0 }, { 60, 20, 20, 0 } },
        { { 50, 40, 10, 0 }, { 60, 20, 10, 10 }, { 0, 70, 20, 10 } },
        { { 80, 20, 0, 0 }, { 75, 25, 0, 0 }, { 65, 35, 0, 0 } },
        { { 70, 30, 0, 0 }, { 65, 25, 10, 0 }, { 60, 20, 20, 0 } },
        { { 60, 30, 10, 0 }, { 60, 20, 10, 10 }, { 0, 85, 10, 5 } },
        { { 80, 20, 0, 0 }, { 70, 30, 0, 0 }, { 60, 40, 0, 0 } },
        { { 70, 30, 0, 0 }, { 70, 20, 10, 0 }, { 60, 20, 10, 10 } },
        { { 50, 30, 20, 0 }, { 50, 20, 20, 10 }, { 0, 85, 10, 5 } },
        { { 80, 20, 0, 0 }, { 75, 25, 0, 0 }, { 70, 30, 0, 0 } },
        { { 60, 35, 0, 0 }, { 60, 30, 10, 0 }, { 30, 30, 20, 20 } },
        { { 40, 40, 20, 0 }, { 40, 30, 20, 10 }, { 0, 75, 15, 10 } },
    };

    // Episodes 19 and above, by episode mod 3 (0, 1, 2).
    private static readonly int[,,] repeatingWeights =
    {
        { { 50, 30, 20, 0 }, { 40, 30, 20, 10 }, { 0, 60, 20, 20 } },
        { { 60, 40, 0, 0 }, { 50, 50, 0, 0 }, { 40, 60, 0, 0 } },
        { { 65, 35, 0, 0 }, { 55, 25, 20, 0 }, { 40, 30, 20, 10 } },
    };

    public static float[] GetBrickProbabilities(int stage)
    {
        var weights = new float[(int)EnemyType.MAX];
        if (specialOperationType != SpecialOperationType.None)
        {
            // Tested before the boss range, so a running special operation decides the weights
            // whatever the stage number.
            for (int t = 1; t <= 4; t++) weights[(int)FilterTankTypeByEpisode(t, stage)] = 25;
            return weights;
        }
        if (stage >= 1000000)
        {
            // Boss stage k uses the four types of family k: 1000003 fills indices 8-11. With k at
            // 0 or above 6 the weights stay zero.
            int k = stage - 1000000;
            if (k is >= 1 and <= 6)
                for (int t = 0; t < 4; t++) weights[4 * (k - 1) + t] = 25;
            return weights;
        }
        // Stage 187 is episode 19, place 7: row 19 % 3 = 1, column 1 gives 50 and 50, stored at
        // indices 4 and 5.
        int e = GetEpisode(stage), p = GetStageInEpisode(stage);
        int column = p <= 5 ? 0 : p <= 9 ? 1 : 2;
        for (int t = 1; t <= 4; t++)
        {
            int w = e <= 18 ? episodeWeights[e - 1, column, t - 1] : repeatingWeights[e % 3, column, t - 1];
            weights[(int)FilterTankTypeByEpisode(t, stage)] = w;
        }
        return weights;
    }
}

using Vornhalt.Engine;
using Vornhalt.State;
using Vornhalt.UI;

namespace Vornhalt.Tests.Battle;

/// <summary>
/// Looks drawn by chance (a ball colour, a clip out of a list, a blink, particles) come from their own stream:
/// however often they draw, a seeded battle lays the same lines and rolls the same critical hits.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class CosmeticRandomTests : BattleTest
{
    [Theory]
    [InlineData(71)]
    [InlineData(191)]
    public void Extra_cosmetic_draws_every_frame_leave_a_seeded_battle_as_it_was(int stage)
    {
        var quiet = Play(stage, cosmeticDrawsPerFrame: 0);
        Restart();
        var busy = Play(stage, cosmeticDrawsPerFrame: 3);

        Assert.Equal(quiet, busy);
    }

    /// <summary>The board after the first fill and after each of two volleys.</summary>
    private List<string> Play(int stage, int cosmeticDrawsPerFrame)
    {
        Army(20, 20, 20, 20);
        GameDataManager.trainingLevels[19] = 10;
        // One hit in three is critical: every hit rolls on the outcome stream.
        GameDataManager.upgradeLevels[(int)UpgradeLevelType.CriticalChanceLevel] = 34;
        OpenStage(stage);
        var boards = new List<string> { Board() };
        var sprites = SpriteManager.Instance!;
        var sound = SoundEffectManager.Instance!;
        AudioClip?[] clips = [null, null, null];
        Host.FrameTimeSource = () =>
        {
            for (int i = 0; i < cosmeticDrawsPerFrame; i++)
            {
                sprites.GetSprayedBulletColor();
                sound.PlayMulty(clips);
            }
            return Host.FrameTime;
        };
        foreach (float angle in new[] { 70f, 112f })
        {
            WaitForAim(60);
            int turns = Gm.nTurn;
            Shoot(angle);
            WaitForVolleyEnd(turns);
            boards.Add(Board());
            Assert.NotEqual(boards[^2], boards[^1]);
            if (Gm.success || Gm.failed) break;
        }
        Host.FrameTimeSource = null;
        Assert.Equal(3, boards.Count);
        return boards;
    }

    private string Board() =>
        $"coin {GameDataManager.coin}; " + string.Join(" ", Blocks
            .OrderBy(c => Gm.GetRowOfCell(c)).ThenBy(c => c.gridX)
            .Select(c => $"{c.gridX}/{Gm.GetRowOfCell(c)}:{c.enemyType}:{c.blockTrait}:{c.Count}"));
}

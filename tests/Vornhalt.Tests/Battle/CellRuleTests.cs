using Vornhalt.Battle;
using Vornhalt.Engine;
using Vornhalt.State;
using Vornhalt.Tests.State;

namespace Vornhalt.Tests.Battle;

/// <summary>A block's own arithmetic (gold at creation, colour ramp, glow), on a block with no board around it.</summary>
public sealed class CellRuleTests : GameStateTest
{
    private static readonly Color[] Palette = [Color.red, Color.green, Color.blue, Color.white];

    private static Cell Block(int maxCount, int count, int step = 10)
    {
        var cell = new Cell { colors = Palette, colorStep = step };
        cell.SetCount(maxCount);
        cell.Count = count;
        return cell;
    }

    public static TheoryData<int, int, Color> Ramp => new()
    {
        { 100, 100, Color.white },                                  // full: the last colour
        { 5, 5, Color.white },                                      // full even below one step
        { 100, 0, Color.red },
        { 100, 5, Color.Lerp(Color.red, Color.green, 0.5f) },      // below one step: a blend of the first two
        { 100, 9, Color.Lerp(Color.red, Color.green, 0.9f) },
        { 100, 10, Color.blue },                                    // the blend's weight is count ÷ step, clamped
        { 100, 29, Color.white },
        { 100, 30, Color.white },                                   // past the last step
        { 100, -5, Color.red },                                     // overkill
    };

    [Theory]
    [MemberData(nameof(Ramp))]
    public void The_colour_ramp_blends_the_first_two_colours_below_one_step_and_steps_up_to_the_last(int max, int count, Color expected) =>
        Assert.Equal(expected, Block(max, count).GetColorFromCount(count));

    [Fact]
    public void A_block_without_a_palette_is_white() =>
        Assert.Equal(Color.white, new Cell().GetColorFromCount(3));

    [Theory]
    [InlineData(1, 7, BlockType.Normal, 700L)]      // stat 0
    [InlineData(16, 7, BlockType.Normal, 805L)]     // stat 15: +15 %
    [InlineData(100, 3, BlockType.Normal, 594L)]    // level 100 counts as 99: +98 %
    [InlineData(16, 7, BlockType.Boss, 10000L)]     // a boss pays a flat 10000, no upgrade
    [InlineData(1, 600000, BlockType.Normal, 24000000L)] // 60 000 000 shrinks to 40 %
    public void A_block_is_worth_100_gold_a_hit_point_plus_the_gold_upgrade_then_shrunk_when_large(int earnGoldLevel, int count, BlockType type, long gold)
    {
        GameDataManager.upgradeLevels[(int)UpgradeLevelType.EarnGoldLevel] = earnGoldLevel;
        var cell = new Cell { blockType = type };
        cell.SetCount(count);
        Assert.Equal(gold, cell.rewardGold);
        Assert.Equal((count, count), (cell.maxCount, cell.Count));
    }

    [Theory]
    [InlineData(100, 49, true)]
    [InlineData(100, 50, false)]  // glows only under half
    [InlineData(9, 4, false)]     // half of 9 rounds to 4 (to even)
    [InlineData(9, 3, true)]
    [InlineData(11, 5, true)]     // half of 11 rounds to 6
    public void A_block_glows_in_its_colour_once_under_half_its_maximum(int max, int count, bool glows)
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject(host.Scene, "Block");
        var glow = new SceneObject(host.Scene, "Glow", obj.Transform).AddComponent<SpriteRenderer>();
        glow.Color = Color.white.WithAlpha(0.8f);
        var cell = obj.AddComponent<Cell>();
        cell.spriteBgs = [glow];
        cell.colors = Palette;
        cell.SetCount(max);
        cell.Count = count;
        cell.Color = Color.blue;
        Assert.Equal(glows, glow.Enabled);
        if (glows) Assert.Equal(Color.blue.WithAlpha(0.8f), glow.Color); // the tint keeps the glow's own alpha
    }

    [Theory]
    [InlineData(10)]
    [InlineData(0)] // a step below 1 counts as 1
    public void Setting_the_palette_tints_the_block_by_its_step(int step)
    {
        var cell = new Cell();
        cell.SetCount(100);
        cell.Count = 5;
        cell.SetColors(Palette, step);
        Assert.Equal(step == 0 ? Color.white : Color.Lerp(Color.red, Color.green, 0.5f), cell.Color);
    }
}

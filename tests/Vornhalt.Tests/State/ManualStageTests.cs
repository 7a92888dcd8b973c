/*
 * Pins which preset blocks GameDataManager returns for a stage number and which stages count as
 * wholly manual, then checks the pattern tables behind them for valid indices, positions and
 * types.
 */
using Vornhalt.State;

namespace Vornhalt.Tests.State;

public class ManualStageTests
{
    private readonly GameDataManager data = new();

    private static ManualBlockData B(int x, int y, int type) => new(x, y, type);

    /// <summary>
    /// Stage 181 repeats stage 1 because the map holds 180 entries, and 0 gives that pattern too.
    /// Above 1,000,000 the offset becomes the block type, so 1000018 gives type 18, while 1000019
    /// gives no blocks.
    /// </summary>
    public static TheoryData<int, ManualBlockData[]> Patterns => new()
    {
        { 1, [B(5, 1, 1)] },
        { 0, [B(5, 1, 1)] },
        { 181, [B(5, 1, 1)] },
        { 11, [B(5, 3, 2)] },
        { 180, [B(4, 7, 1), B(6, 7, 1), B(4, 4, 1), B(6, 4, 1)] },
        { 57, [B(4, 7, 1), B(6, 7, 1), B(4, 4, 1), B(6, 4, 1)] },
        { 61, [B(4, 1, 1), B(6, 3, 1), B(1, 7, 1), B(7, 9, 1), B(3, 10, 1), B(8, 11, 1)] },
        { 1000003, [B(5, 2, 3)] },
        { 1000018, [B(5, 2, 18)] },
        { 1000019, [] },
    };

    [Theory]
    [MemberData(nameof(Patterns))]
    public void Stage_patterns(int stage, ManualBlockData[] blocks)
    {
        Assert.Equal(blocks, data.GetManualBlockData(stage));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(10, true)]
    [InlineData(11, false)]
    [InlineData(0, false)]
    [InlineData(1000001, true)]
    [InlineData(1000025, true)]
    public void Wholly_manual_stages(int stage, bool manual) => Assert.Equal(manual, data.IsTotalManualStage(stage));

    [Fact]
    public void Every_pattern_fits_the_board_and_names_a_known_block_type()
    {
        // Each map entry is an index into the 50 patterns, hence 0 to 49. No two blocks of a
        // pattern may share a cell.
        Assert.Equal(50, data.emptyBlockData.Count);
        Assert.Equal(180, data.manualblockMapType.Count);
        Assert.All(data.manualblockMapType, p => Assert.InRange(p, 0, 49));
        foreach (var pattern in data.emptyBlockData)
        {
            Assert.NotEmpty(pattern);
            Assert.All(pattern, b => { Assert.InRange(b.x, 1, 9); Assert.InRange(b.y, 1, 12); Assert.InRange(b.type, 1, 4); });
            Assert.Equal(pattern.Count, pattern.Select(b => (b.x, b.y)).Distinct().Count());
        }
    }
}

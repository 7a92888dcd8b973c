/*
 * Looks up fixed block layouts by stage number. The constructor builds the tables once, and the
 * lookups only read them. GetManualBlockData sends numbers above 1000000 to the boss table and
 * takes other stages through manualblockMapType to a shared pattern.
 */
namespace Vornhalt.State;

public partial class GameDataManager
{
    private const int bossStageBase = 1000001;
    private const int bossCount = 18;

    // Built with the singleton and never changed; callers get read-only views.
    public readonly IReadOnlyList<IReadOnlyList<ManualBlockData>> bossBlockData;
    public readonly IReadOnlyList<IReadOnlyList<ManualBlockData>> emptyBlockData;
    public readonly IReadOnlyList<int> manualblockMapType;
    public readonly IReadOnlyList<int> totalManualStage;

    private static readonly IReadOnlyList<ManualBlockData> noBlocks = [];

    public GameDataManager()
    {
        // Each boss gets a single block whose third value is its number, 1 to 18.
        bossBlockData = Enumerable.Range(0, bossCount)
            .Select(k => (IReadOnlyList<ManualBlockData>)[new ManualBlockData(5, 2, k + 1)])
            .ToArray();
        emptyBlockData = emptyBlockPatterns.Select(ToBlocks).ToArray();
        manualblockMapType = manualStagePatterns;
        totalManualStage = Enumerable.Range(1, 10).ToArray();
    }

    /// <summary>
    /// Reads three numbers per block; one or two left over at the end are dropped.
    /// </summary>
    private static IReadOnlyList<ManualBlockData> ToBlocks(int[] flat) =>
        Enumerable.Range(0, flat.Length / 3).Select(i => new ManualBlockData(flat[3 * i], flat[3 * i + 1], flat[3 * i + 2])).ToArray();

    public IReadOnlyList<ManualBlockData> GetManualBlockData(int stage)
    {
        if (stage > 1000000) return GetBossBlockData(stage);
        // Stage 1 reads entry 0. Stages outside the map, and bad pattern indexes, fall back to
        // pattern 0, so that pattern must exist.
        int p = stage >= 1 && stage <= manualblockMapType.Count ? manualblockMapType[stage - 1] : 0;
        return p >= 0 && p < emptyBlockData.Count ? emptyBlockData[p] : emptyBlockData[0];
    }

    /// <summary>The boss's pattern; a number that names no boss has none (an empty pattern).</summary>
    public IReadOnlyList<ManualBlockData> GetBossBlockData(int stage)
    {
        // 1000001 gives index 0 and 1000018 gives 17, the last boss.
        int index = stage - bossStageBase;
        return index >= 0 && index < bossBlockData.Count ? bossBlockData[index] : noBlocks;
    }

    public bool IsTotalManualStage(int stage) => stage > 1000000 || totalManualStage.Contains(stage);
}

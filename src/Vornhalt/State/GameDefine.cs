namespace Vornhalt.State;

public static class GameDefine
{
    public static readonly float tileHeight = 480f;
    public static readonly float basisWidth = 1242f;
    public static readonly float basisHeight = 2688f;

    /// <summary>How far the leaves of the panel shutter slide out; fixed from the screen at first use.</summary>
    public static readonly float mainUIMoveDest = MoveDest();

    public const int maxBattleCount = 24;
    public const int maxCellCount = 49;

    private static float MoveDest()
    {
        var (w, h) = GameUtils.ScreenSize();
        return basisHeight * w / h * 0.5f;
    }
}

using Vornhalt.Engine;

namespace Vornhalt.State;

public static class GameDefine
{
    public static readonly float tileHeight = 480f;
    public static readonly float basisWidth = ReferenceScreen.Width;
    public static readonly float basisHeight = ReferenceScreen.Height;

    private static float? moveDest;

    /// <summary>How far the leaves of the panel shutter slide out; read from the screen at first use after each reset.</summary>
    public static float mainUIMoveDest => moveDest ??= MoveDest();

    public const int maxBattleCount = 24;
    public const int maxCellCount = 49;

    private static float MoveDest()
    {
        var (w, h) = GameUtils.ScreenSize();
        return basisHeight * w / h * 0.5f;
    }

    /// <summary>Forgets the values read from the screen (part of the game's reset).</summary>
    internal static void ResetCachedLayout() => moveDest = null;
}

using System.Numerics;
using Vornhalt.App;
using Vornhalt.Battle;
using Vornhalt.Engine;
using Vornhalt.Stages;
using Vornhalt.State;

namespace Vornhalt.Tests.Battle;

/// <summary>A game test that opens the battle board and plays it through the pointer.</summary>
public abstract class BattleTest : GameTest
{
    protected GameManager Gm => GameManager.Instance ?? throw new Xunit.Sdk.XunitException("no battle director");
    protected Player Launcher => Gm.player!;

    /// <summary>Puts these ranks on the lobby board (highest fire first) before the battle opens.</summary>
    protected static void Army(params int[] ranks)
    {
        var board = new int[GameDefine.maxCellCount];
        Array.Copy(ranks, board, ranks.Length);
        GameDataManager.itemLevels = board;
    }

    protected void OpenStage(int stage)
    {
        Boot(new BootOptions { BattleStage = stage, LoadSave = false, BattleSeed = 1 });
        WaitForAim();
        DeclineStartOffer();
    }

    protected void OpenOperation(SpecialOperationType type)
    {
        Boot(new BootOptions { BattleOperation = type, LoadSave = false, BattleSeed = 1 });
        WaitForAim();
        DeclineStartOffer();
    }

    protected bool ReadyToAim => Gm.IsReadyToAim();

    protected void WaitForAim(float seconds = 20) => RunUntil(() => ReadyToAim, seconds, "the launcher ready to aim");

    protected IEnumerable<Cell> Blocks => Gm.cells.Select(t => t.SceneObject.GetComponent<Cell>()!);

    /// <summary>A screen point at this angle (degrees above the horizontal) and distance from the launcher.</summary>
    protected Vector2 FromLauncher(float degrees, float distance = 3f)
    {
        float r = degrees * MathF.PI / 180f;
        var w = Launcher.Transform.Position + new Vector3(MathF.Cos(r), MathF.Sin(r), 0) * distance;
        return Camera2D.MainOf(Scene)!.WorldToScreen(w);
    }

    /// <summary>Presses near the launcher, drags to the aim and releases: one volley at that angle.</summary>
    protected void Shoot(float degrees) => Drag(FromLauncher(degrees, 1.5f), FromLauncher(degrees, 3f), 4);

    /// <summary>Holds the pointer at the aim without releasing.</summary>
    protected void Hold(float degrees)
    {
        Host.PointerDown(FromLauncher(degrees, 1.5f));
        RunFrames(1);
        Host.PointerMove(FromLauncher(degrees, 3f));
        RunFrames(2);
    }

    protected void WaitForVolleyEnd(int turnsBefore, float seconds = 60) =>
        RunUntil(() => Gm.nTurn > turnsBefore || Gm.failed || Gm.success, seconds, "the volley back");
}

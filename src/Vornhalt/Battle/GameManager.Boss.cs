/*
 * Runs the board side of a boss battle as timed routines. The set-up creates and advances seven
 * lines, lifts the boss to its area and then fills free places with underlings. Later,
 * CreateNewBossUnderings swaps the underlings in a fixed order: shrink, wait, remove, create,
 * grow. A flag blocks the paid weapons during the swap.
 */
using System.Collections;
using System.Numerics;
using Vornhalt.Engine;

namespace Vornhalt.Battle;

/// <summary>Boss battles: the boss carried down and lifted onto its area, and underlings that change after every volley.</summary>
public sealed partial class GameManager
{
    private const float UnderlingFade = 0.2f;

    /// <summary>The set-up that stands in for the first fill of a boss battle.</summary>
    private IEnumerator processBossSetUp()
    {
        for (int i = 0; i < 7; i++)
        {
            CreateLineForBoss();
            MoveGrid(false);
            ApplyRangeGrowth();
            yield return Wait.Seconds(0.2f);
            // Cleared after each line and again at the end, so the set-up leaves no balls to add.
            ballToAddCount = 0;
        }
        yield return Wait.Seconds(0.2f);
        MoveBoss();
        yield return Wait.Seconds(1f);
        CreateLineForBossUndering();
        ShowBossUnderingCreateEffect();
        yield return Wait.Seconds(0.1f);
        ballToAddCount = 0;
    }

    public void CreateLineForBoss()
    {
        PlaceAll(LineGenerator.GenerateBossLine(GetLineInputs()));
        currentLine++;
    }

    public void MoveBoss()
    {
        var up = new Vector3(0, 4 * stepX, 0);
        foreach (var t in cells)
        {
            if (t.SceneObject.GetComponent<Cell>() is not { blockType: BlockType.Boss } boss) continue;
            // The old move must stop first, or two routines would write the same position.
            boss.StopRoutine(boss.moveRoutine);
            var p = t.Position;
            // If the boss is still being carried down, the lift is measured from where that move
            // would have ended; the tween itself starts at the present position, so nothing jumps.
            var from = boss.moveRoutine is not null && !boss.moveDone ? boss.moveTarget : p;
            boss.moveTarget = from + up;
            boss.moveDone = false;
            boss.moveRoutine = SimpleTween.DOMove(boss, p, boss.moveTarget, 0.8f, 0);
        }
    }

    /// <summary>Each free place of rows 1-7 outside the boss's area gets an underling with a chance of one in three.</summary>
    public void CreateLineForBossUndering() => PlaceAll(LineGenerator.GenerateUnderlings(GetLineInputs(), numberOfRow - 2));

    public void ShowBossUnderingCreateEffect()
    {
        foreach (var t in cells)
        {
            if (t.SceneObject.GetComponent<Cell>() is not { blockType: BlockType.Normal }) continue;
            // The full size is read before the scale drops to zero, as it is the tween's goal.
            var scale = t.LocalScale;
            t.LocalScale = Vector3.Zero;
            t.TweenScale(scale, UnderlingFade);
        }
    }

    public void HideBossUnderingCreateEffect()
    {
        foreach (var t in cells)
            if (t.SceneObject.GetComponent<Cell>() is { blockType: BlockType.Normal }) t.TweenScale(Vector3.Zero, UnderlingFade);
    }

    public void CreateNewBossUnderings()
    {
        if (isDuringGameOver) return;
        StartRoutine(processCreateNewBossUnderings());
    }

    private IEnumerator processCreateNewBossUnderings()
    {
        isDuringCreateBossUndering = true;
        RefreshBattleButtonColors();
        HideBossUnderingCreateEffect();
        yield return Wait.Seconds(UnderlingFade);
        // The game may have ended during the fade, so the state is checked again before new
        // underlings appear.
        if (!isDuringGameOver)
        {
            RemoveBossUndering();
            CreateLineForBossUndering();
            ShowBossUnderingCreateEffect();
        }
        // Weapons stay blocked until the new underlings have grown in.
        yield return Wait.Seconds(UnderlingFade);
        isDuringCreateBossUndering = false;
        RefreshBattleButtonColors();
    }

    /// <summary>Clears every underling away: no reward, no count.</summary>
    public void RemoveBossUndering()
    {
        // Walks backwards so that removing an entry does not shift those still to be visited.
        for (int i = cells.Count - 1; i >= 0; i--)
        {
            var t = cells[i];
            if (t.SceneObject.GetComponent<Cell>() is { blockType: BlockType.Boss }) continue;
            // The shrinking tween from the hide step must not go on with a destroyed object.
            t.KillTweens();
            SceneObject.Destroy(t.SceneObject);
            cells.RemoveAt(i);
        }
    }
}

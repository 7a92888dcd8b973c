/*
 * Applies damage or healing to the blocks around a point of the board. The explosion methods
 * differ only in the shape they pass to DamageArea; penetration measures world distance instead. A
 * dying Cell calls in here and is answered with DamageTank on other cells, so one explosion can
 * run through a whole chain before the first call returns.
 */
using Vornhalt.Engine;

namespace Vornhalt.Battle;

/// <summary>Damage and healing over an area of the board.</summary>
public sealed partial class GameManager
{
    private enum Area { Neighbours, Line, Column, Cross }

    public void DamageByExplosion(int gridX, int gridY, int damage) => DamageArea(Area.Neighbours, gridX, gridY, damage);
    public void DamageByExplosionHorizontal(int gridX, int gridY, int damage) => DamageArea(Area.Line, gridX, gridY, damage);
    public void DamageByExplosionVertical(int gridX, int gridY, int damage) => DamageArea(Area.Column, gridX, gridY, damage);
    public void DamageByExplosionCross(int gridX, int gridY, int damage) => DamageArea(Area.Cross, gridX, gridY, damage);

    // Walks from the last block to the first; blocks that die during the walk (chains) leave the list,
    // so every index is checked against the list as it is now.
    private void DamageArea(Area area, int gridX, int gridY, int damage)
    {
        for (int i = cells.Count - 1; i >= 0; i--)
        {
            if (i >= cells.Count) continue;
            // Skips the source block by its grid place.
            if (cells[i].SceneObject.GetComponent<Cell>() is not { } b || (b.gridX == gridX && b.gridY == gridY)) continue;
            bool hit = area switch
            {
                Area.Neighbours => Math.Abs(b.gridX - gridX) <= 1 && Math.Abs(b.gridY - gridY) <= 1,
                Area.Line => b.gridY == gridY,
                Area.Column => b.gridX == gridX,
                _ => b.gridY == gridY || b.gridX == gridX,
            };
            if (hit) b.DamageTank(damage, -1);
        }
    }

    /// <summary>
    /// Reaches blocks whose centre lies within penetraitWidth of the ball, the limit included,
    /// whatever their grid place. The struck block is left out because BallHit damages it
    /// separately.
    /// </summary>
    public void DamageByPenetration(float posX, float posY, int gridX, int gridY, int damage)
    {
        for (int i = cells.Count - 1; i >= 0; i--)
        {
            if (i >= cells.Count) continue;
            if (cells[i].SceneObject.GetComponent<Cell>() is not { } b || (b.gridX == gridX && b.gridY == gridY)) continue;
            var p = b.Transform.Position;
            float dx = p.X - posX, dy = p.Y - posY;
            if (MathF.Sqrt(dx * dx + dy * dy) <= penetraitWidth) b.DamageTank(damage, -1);
        }
    }

    public void HealMultiple(int gridX, int gridY)
    {
        for (int i = cells.Count - 1; i >= 0; i--)
        {
            if (i >= cells.Count) continue;
            if (cells[i].SceneObject.GetComponent<Cell>() is { } b && Math.Abs(b.gridX - gridX) <= 1 && Math.Abs(b.gridY - gridY) <= 1)
                b.HealingTank();
        }
    }
}

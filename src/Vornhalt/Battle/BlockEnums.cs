/*
 * Numbers the enemy kinds, block types and block traits, each list closed by a MAX equal to its
 * count.
 */
namespace Vornhalt.Battle;

public enum EnemyType
{
    Tank1 = 0, Tank2, Tank3, Tank4,
    YellowTank1, YellowTank2, YellowTank3, YellowTank4,
    GrayTank1, GrayTank2, GrayTank3, GrayTank4,
    AirCraft1, AirCraft2, AirCraft3, AirCraft4,
    Ship1, Ship2, Ship3, Ship4,
    SpaceShip1, SpaceShip2, SpaceShip3, SpaceShip4,
    /// <summary>
    /// Earlier kinds come in fours: AirCraft3 is 14, group 3, variant 2. Bosses run from 24 to 41.
    /// </summary>
    Boss1 = 24, Boss2, Boss3, Boss4, Boss5, Boss6, Boss7, Boss8, Boss9,
    Boss10, Boss11, Boss12, Boss13, Boss14, Boss15, Boss16, Boss17, Boss18 = 41,
    MAX = 42,
}

public enum BlockType { Normal = 0, Empty = 1, Boss = 2, MAX = 3 }

public enum BlockTrait
{
    Shield = 0,
    Heal = 1,
    Maelstorm = 2,
    Explosion = 3,
    Jewel = 4,
    ExplosionHorizontal = 5,
    ExplosionVertical = 6,
    ExplosionCross = 7,
    HealMultiple = 8,
    Gold = 9,
    /// <summary>
    /// None is 10, so a default BlockTrait is Shield.
    /// </summary>
    None = 10,
    MAX = 11,
}

/*
 * Numbers the special operations; an unset value reads as None.
 */
namespace Vornhalt.Stages;

public enum SpecialOperationType
{
    None = 0,
    DiamondSupply = 1,
    Ftx = 2,
    GoldSupply = 3,
    BattleOfHonor = 4,
    KillingField = 5,
}

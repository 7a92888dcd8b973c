namespace Vornhalt.Lobby;

/// <summary>The three buffs the lobby offers in its buff popup.</summary>
public enum CommonBuffType
{
    CoinLuckyBox = 0,
    JewelLuckyBox = 1,
    Mobilization = 2,
}

namespace Vornhalt.Battle;

/// <summary>Tags of the battle board's objects.</summary>
public static class Constants
{
    public const string BALL_TAG = "Ball";
    public const string FLOOR_TAG = "Floor";
    public const string HITABLE_TAG = "Hitable";
    public const string PICKABLE_TAG = "Pickable";
    public const string TOP_TAG = "Top";
    public const string SIDE_TAG = "Side";

    /// <summary>Balls and aiming dots live on this layer; the balls' ray ignores it.</summary>
    public const int BallLayer = 8;
}

using Vornhalt.UI;

namespace Vornhalt.Lobby;

/// <summary>Shows what the gold lucky box gave and offers it once more for a rewarded video.</summary>
public sealed partial class GoldLuckyBoxUnlockPopup : Popup
{
    /// <summary>The last box's amount; the double claim pays it twice more.</summary>
    public static long addGold = 1000;
}

namespace Vornhalt.UI;

/// <summary>The two boards of the one scene.</summary>
public enum PanelType { GAME = 0, BATTLE = 1 }

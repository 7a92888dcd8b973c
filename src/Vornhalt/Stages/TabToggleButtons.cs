namespace Vornhalt.Stages;

/// <summary>The boss tab of the stage selection: its label drops when on, its face hides, and the boss list shows.</summary>
public sealed class BossToggleButton : StageToggleButton { }

/// <summary>The special-operation tab of the stage selection, with the same looks; it shows the operations.</summary>
public sealed class SpecialOperationToggleButton : StageToggleButton { }

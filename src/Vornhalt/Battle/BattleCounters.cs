/*
 * Writes two battle counters into WorldText components, each looked up among the children in Awake
 * unless already assigned. InsigniaCount takes its total in OnSpawned, so that has to run before
 * Init or Refresh; ExtraLinesCount stores no numbers and shows the strings its caller passes.
 */
using Vornhalt.Engine;

namespace Vornhalt.Battle;

/// <summary>Remaining of total insignias, beside the standby queue.</summary>
public sealed class InsigniaCount : Component, IPoolable
{
    public WorldText? textMesh;
    public int maxCount;

    protected override void Awake() => textMesh ??= GetComponentInChildren<WorldText>(true);

    public void OnSpawned() => maxCount = State.GameDataManager.GetItemLevelsList().Count;
    public void OnDespawned() { }

    public void Init() => SetText(maxCount + " / " + maxCount);

    /// <summary>
    /// With maxCount 10, nTurn 3 shows "7 / 10", and nTurn 0 gives the same text as Init.
    /// </summary>
    public void Refresh(int nTurn) => SetText((maxCount - nTurn) + " / " + maxCount);

    private void SetText(string text)
    {
        if (textMesh is not null) textMesh.Text = text;
    }

    public string Text => textMesh?.Text ?? "";
}

/// <summary>The one-line counter under the board: lines to come, or what an operation has earned.</summary>
public sealed class ExtraLinesCount : Component
{
    public SpriteRenderer? spriteRenderer;
    public WorldText? textMesh;

    protected override void Awake()
    {
        spriteRenderer ??= GetComponent<SpriteRenderer>();
        textMesh ??= GetComponentInChildren<WorldText>(true);
    }

    public void Init() => SetText("");

    public void Refresh(string topStr, string bottomStr)
    {
        // Both strings must be empty to hide the sprite: "5" with "" still shows "5 : ".
        bool empty = topStr.Length == 0 && bottomStr.Length == 0;
        if (spriteRenderer is not null) spriteRenderer.Enabled = !empty;
        SetText(empty ? "" : topStr + " : " + bottomStr);
    }

    private void SetText(string text)
    {
        if (textMesh is not null) textMesh.Text = text;
    }

    public string Text => textMesh?.Text ?? "";
    public bool IsShown => spriteRenderer is { Enabled: true };
}

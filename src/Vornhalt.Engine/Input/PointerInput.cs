using System.Numerics;

namespace Vornhalt.Engine;

/// <summary>
/// The pointer (mouse and touch as one) and keys for this frame, fed by the host before the frame runs.
/// Positions are screen pixels of the game view, origin bottom-left, y up.
/// </summary>
public sealed class PointerInput
{
    public Vector2 Position { get; private set; }
    public bool IsDown { get; private set; }
    public bool PressedThisFrame { get; private set; }
    public bool ReleasedThisFrame { get; private set; }
    /// <summary>Mouse wheel in notches this frame (positive: away from the user).</summary>
    public float Scroll { get; private set; }
    /// <summary>Escape or the Back mouse button this frame.</summary>
    public bool BackPressed { get; private set; }

    private readonly HashSet<string> keysThisFrame = new(StringComparer.OrdinalIgnoreCase);
    public bool KeyPressed(string name) => keysThisFrame.Contains(name);
    public IReadOnlyCollection<string> KeysThisFrame => keysThisFrame;

    // What the host reports for the coming frame.
    private Vector2 nextPosition;
    private bool nextDown, pressedPending, releasedPending, backPending;
    private float scrollPending;
    private readonly HashSet<string> keysPending = new(StringComparer.OrdinalIgnoreCase);

    public static PointerInput Of(Scene scene) => scene.GetService(() => new PointerInput());

    public void ReportPosition(Vector2 screen) => nextPosition = screen;

    public void ReportButton(bool down)
    {
        if (down && !nextDown) pressedPending = true;
        if (!down && nextDown) releasedPending = true;
        nextDown = down;
    }

    public void ReportScroll(float notches) => scrollPending += notches;

    public void ReportKey(string name)
    {
        keysPending.Add(name);
        if (name.Equals("Escape", StringComparison.OrdinalIgnoreCase) || name.Equals("Back", StringComparison.OrdinalIgnoreCase)) backPending = true;
    }

    /// <summary>Moves the reported state into this frame's view (the Input phase of the frame).</summary>
    internal void Advance()
    {
        Position = nextPosition;
        PressedThisFrame = pressedPending;
        ReleasedThisFrame = releasedPending;
        IsDown = nextDown;
        // A press and release inside one frame still count as a press this frame and a release next frame.
        if (pressedPending && releasedPending)
        {
            IsDown = true;
            ReleasedThisFrame = false;
            releasedPending = true;
            pressedPending = false;
        }
        else
        {
            pressedPending = releasedPending = false;
        }
        BackPressed = backPending;
        backPending = false;
        Scroll = scrollPending;
        scrollPending = 0;
        keysThisFrame.Clear();
        foreach (var k in keysPending) keysThisFrame.Add(k);
        keysPending.Clear();
    }
}

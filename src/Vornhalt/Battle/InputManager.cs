/*
 * Each frame Update turns the pointer state into static swipe events, which the launcher's aiming
 * and firing handlers listen to. Game states are checked first: some end the swipe with a zero
 * movement, others return without raising an event. A press then fixes startPosition, holding
 * sends the current movement, and release sends the final one. Movement reads the aiming type at
 * each call to decide what the vector is measured from.
 */
using System.Numerics;
using Vornhalt.Engine;
using Vornhalt.State;
using Vornhalt.UI;

namespace Vornhalt.Battle;

/// <summary>Turns the pointer into swipe start, move and end events in world units.</summary>
public sealed class InputManager : Component
{
    public static event Action<Vector3>? OnSwipeStarted;
    public static event Action<Vector3, Vector3>? OnSwipe;
    public static event Action<Vector3>? OnSwipeEnded;

    public Vector3 startPosition;
    public Player? player;

    public static bool HasListeners => OnSwipeStarted is not null || OnSwipe is not null || OnSwipeEnded is not null;

    /// <summary>
    /// Static events keep their handlers, and so the handlers' owners, until these are removed or
    /// cleared here.
    /// </summary>
    public static void ClearEvents()
    {
        OnSwipeStarted = null;
        OnSwipe = null;
        OnSwipeEnded = null;
    }

    private Vector3 PointerWorld()
    {
        var camera = Camera2D.MainOf(Scene);
        var screen = PointerInput.Of(Scene).Position;
        if (camera is null) return new Vector3(screen, 0);
        var w = camera.ScreenToWorld(screen);
        return new Vector3(w.X, w.Y, 0);
    }

    public void ResetStartPos() => startPosition = PointerWorld();

    protected override void Update()
    {
        var gm = player!.gameManager;
        if (gm.isAfterButtonClicked)
        {
            // The flag works once: it is used up here, and the zero movement makes EndFiring hide
            // the aim without firing.
            gm.isAfterButtonClicked = false;
            OnSwipeEnded?.Invoke(Vector3.Zero);
            return;
        }
        if (gm.isDuringFirstCreating) return;
        if (gm.isDuringAirStrike)
        {
            OnSwipeEnded?.Invoke(Vector3.Zero);
            return;
        }
        if (gm.isDuringGameOver || gm.isDuringRetrySelect || gm.isDuringDoubleGold) return;
        if (gm.popups.currentPopup is not null) return;

        var input = PointerInput.Of(Scene);
        if (input.PressedThisFrame)
        {
            // A press on an interface widget (the aiming button) is not an aim.
            if (EventSystem.Of(Scene).IsPointerOverUI) { pressOnUi = true; return; }
            pressOnUi = false;
            startPosition = PointerWorld();
            OnSwipeStarted?.Invoke(startPosition);
        }
        else if (pressOnUi)
        {
            if (input.ReleasedThisFrame) pressOnUi = false;
        }
        else if (input.IsDown)
        {
            // Holding the quit button is no aim.
            if (GameButton.isPointerDown) return;
            OnSwipe?.Invoke(Movement(), startPosition);
        }
        else if (input.ReleasedThisFrame)
        {
            OnSwipeEnded?.Invoke(Movement());
        }
    }

    /// <summary>
    /// Remembers that a press began on the interface, so holding and releasing that same press
    /// raise no swipe.
    /// </summary>
    private bool pressOnUi;

    private Vector3 Movement()
    {
        var p = PointerWorld();
        if (GameDataManager.aimingType == AimingType.A)
        {
            var from = player?.Transform.Position ?? Vector3.Zero;
            var m = p - from;
            m.Z = 0;
            return m;
        }
        // Pulling back aims forward: pressed at (1, 2) and dragged to (0, 0) gives (1, 2), up and
        // right.
        return startPosition - p;
    }
}

using System.Numerics;

namespace Vornhalt.Engine;

/// <summary>
/// Seeded random input over the whole reference screen, for runs that look for faults: taps, drags (a press, a few
/// moves, a release), a turn of the wheel and now and then a key the game answers (Escape, F, R). It has its own
/// random source and never draws from <see cref="GameRandom"/>.
/// </summary>
public sealed class RandomInput(int seed)
{
    private static readonly string[] keys = ["Escape", "F", "R"];
    private readonly Random random = new(seed);
    private Vector2 at;
    private int pressedFor = -1, pressLength;
    private Vector2 dragTo;
    private int idle;

    /// <summary>Presses, moves and releases done so far (a drag's moves count one each).</summary>
    public long Actions { get; private set; }

    private Vector2 AnyPoint() => new(random.NextSingle() * ReferenceScreen.Width, random.NextSingle() * ReferenceScreen.Height);

    /// <summary>Feeds this frame's input into the host.</summary>
    public void BeforeFrame(Host host)
    {
        var input = host.Input;
        if (pressedFor >= 0)
        {
            pressedFor++;
            var p = pressLength == 0 ? at : Vector2.Lerp(at, dragTo, Math.Min(1f, pressedFor / (float)pressLength));
            input.ReportPosition(InputScript.ToScreen(p, host.Screen));
            if (pressedFor >= pressLength) { input.ReportButton(false); pressedFor = -1; }
            Actions++;
            return;
        }
        if (idle > 0) { idle--; return; }
        idle = random.Next(0, 12);
        double roll = random.NextDouble();
        if (roll < 0.03) input.ReportKey(keys[random.Next(keys.Length)]);
        else if (roll < 0.06)
        {
            input.ReportPosition(InputScript.ToScreen(AnyPoint(), host.Screen));
            input.ReportScroll(random.Next(-3, 4));
        }
        else
        {
            at = AnyPoint();
            // Mostly taps, some drags across the board and the lists.
            bool drag = random.NextDouble() < 0.3;
            dragTo = drag ? AnyPoint() : at;
            pressLength = drag ? random.Next(3, 30) : random.Next(0, 3);
            input.ReportPosition(InputScript.ToScreen(at, host.Screen));
            input.ReportButton(true);
            pressedFor = 0;
        }
        Actions++;
    }
}

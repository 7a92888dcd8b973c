using System.Globalization;
using System.Numerics;

namespace Vornhalt.Engine;

/// <summary>
/// A scripted session: one action a line — "wait FRAMES", "down X Y", "move X Y", "up X Y", "key NAME",
/// "shot PATH". X and Y are reference-canvas units (1242 × 2688) measured from the top-left corner,
/// as read off a screenshot. Blank lines and lines starting with '#' are ignored.
/// </summary>
public sealed class InputScript
{
    public enum Kind { Wait, Down, Move, Up, Key, Shot }
    public readonly record struct Action(Kind Kind, int Frames = 0, Vector2 Point = default, string Text = "", int Line = 0);

    public IReadOnlyList<Action> Actions { get; }
    private int next;
    private int waitLeft;

    public static Vector2 ReferenceSize => ReferenceScreen.Size;

    private InputScript(List<Action> actions) { Actions = actions; }

    public bool Finished => next >= Actions.Count && waitLeft == 0;

    /// <summary>The largest script read: far beyond any hand-written one, and small enough never to exhaust memory.</summary>
    public const long MaxFileBytes = 4 << 20;

    /// <summary>
    /// Reads and parses a script file; only a regular file of at most <see cref="MaxFileBytes"/> is read (a device
    /// such as /dev/zero or a FIFO is refused at once). Null with a message when it cannot be read or parsed.
    /// </summary>
    public static InputScript? Load(string path, out string error)
    {
        string text;
        try { text = System.Text.Encoding.UTF8.GetString(RegularFile.ReadAll(path, MaxFileBytes)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            error = $"cannot read the script \"{path}\": {e.Message}";
            return null;
        }
        var script = Parse(text, out error);
        if (script is null) error = $"script \"{path}\", {error}";
        return script;
    }

    /// <summary>Parses a script; on the first bad line returns null with a message naming the line.</summary>
    public static InputScript? Parse(string text, out string error)
    {
        var list = new List<Action>();
        error = "";
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            var verb = parts[0].ToLowerInvariant();
            int n = i + 1;
            switch (verb)
            {
                case "wait" when parts.Length == 2 && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var f) && f >= 0:
                    list.Add(new Action(Kind.Wait, Frames: f, Line: n)); break;
                case "down" or "move" or "up" when parts.Length == 3 && TryFloat(parts[1], out var x) && TryFloat(parts[2], out var y):
                    var kind = verb == "down" ? Kind.Down : verb == "move" ? Kind.Move : Kind.Up;
                    list.Add(new Action(kind, Point: new Vector2(x, y), Line: n)); break;
                case "key" when parts.Length == 2:
                    list.Add(new Action(Kind.Key, Text: parts[1], Line: n)); break;
                case "shot" when parts.Length >= 2:
                    // The path is the rest of the line after the verb and whatever whitespace follows it.
                    list.Add(new Action(Kind.Shot, Text: line[parts[0].Length..].Trim(), Line: n)); break;
                default:
                    error = $"line {n}: cannot read \"{line}\" (expected wait FRAMES, down X Y, move X Y, up X Y, key NAME or shot PATH)";
                    return null;
            }
        }
        return new InputScript(list);
    }

    private static bool TryFloat(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    /// <summary>Reference-canvas point (top-left origin) to game-view pixels (bottom-left origin).</summary>
    public static Vector2 ToScreen(Vector2 canvas, Screen screen) =>
        new(canvas.X * screen.Width / ReferenceSize.X, screen.Height - canvas.Y * screen.Height / ReferenceSize.Y);

    /// <summary>Feeds the actions due before the next frame into the host; screenshots go to <paramref name="shoot"/>.</summary>
    public void BeforeFrame(Host host, Action<string> shoot)
    {
        if (waitLeft > 0) { waitLeft--; return; }
        while (next < Actions.Count)
        {
            var a = Actions[next++];
            switch (a.Kind)
            {
                case Kind.Wait:
                    if (a.Frames > 0) { waitLeft = a.Frames - 1; return; }
                    break;
                case Kind.Down:
                    host.Input.ReportPosition(ToScreen(a.Point, host.Screen)); host.Input.ReportButton(true); break;
                case Kind.Move:
                    host.Input.ReportPosition(ToScreen(a.Point, host.Screen)); break;
                case Kind.Up:
                    host.Input.ReportPosition(ToScreen(a.Point, host.Screen)); host.Input.ReportButton(false); break;
                case Kind.Key:
                    host.Input.ReportKey(a.Text); break;
                case Kind.Shot:
                    shoot(a.Text); break;
            }
        }
    }
}

/*
 * Turns the program's arguments into a LaunchOptions record, or into null with a message saying
 * what was wrong. Parse walks the list once from left to right and stores each recognised option
 * in a new copy of the record, stopping at the first mistake. Number and size text goes through
 * TryInt and TrySize, which report failure by returning false, so the wording of the message stays
 * in Parse. Options that clash are checked after the loop. Files are not opened here: a path is
 * only checked for being present.
 */
using System.Globalization;
using Vornhalt.App;

namespace Vornhalt.Desktop;

public static class CommandLine
{
    /// <summary>
    /// The limits quoted in this text are written out again in Parse and TrySize, so a changed
    /// range has to be edited in both places.
    /// </summary>
    public const string Usage = """
        Usage: Vornhalt.Desktop [options]
               Vornhalt.Desktop state [--data-dir DIR]   print the saved game of the data folder as JSON
               Vornhalt.Desktop simulate [simulate options]   (play battle runs headless; simulate --help)

          --data-dir DIR      keep the save and settings in DIR instead of the player's data folder
          --headless          run without a window (fixed 1/60 s frames, no sound)
          --frames N          run N frames, then quit normally
          --window WxH        window only: open the window at this client size, e.g. 540x1170 or 1600x1000
          --screenshot PATH   window only: after the frames, write the last frame to PATH (PNG), then quit
          --script FILE       play scripted input, one action a line:
                                wait FRAMES | down X Y | move X Y | up X Y | key NAME | shot PATH
                              X and Y are reference-screen units (1242 x 2688) from the top-left corner
          --seed N            seed the game's random source (a seeded headless run repeats exactly)
          --fixed-step        window only: every frame advances the game 1/60 s, unpaced, so a seeded run's
                              screenshots repeat pixel for pixel
          --lang CODE         interface language as a two-letter code (en, ko, ja, ...)
          --battle N          skip the title and enter stage N with the saved board (developer shortcut);
                              1000000 + K opens the battle against boss K (1-18)
          --ads SOURCE        store where rewarded videos come from: intermission (the game's own 15 s
                              break, the default) or off (no videos, every offer refuses)
          --net-check URL     store the http(s) address the connectivity check asks ("" for none: never online)
          --help              show this text
        """;

    /// <summary>Parses the arguments; on a mistake returns null and a message for the user.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string error)
    {
        // The with expressions below replace this record with a changed copy, so a repeated option
        // overwrites the earlier one: --seed 1 --seed 2 ends with 2.
        var o = new LaunchOptions();
        error = "";
        int first = 0;
        // The command is recognised only as the first argument; a bare state after an option
        // reaches the default case and is refused as unknown.
        if (args.Count > 0 && args[0] == "state")
        {
            o = o with { Command = "state" };
            first = 1;
        }
        for (int i = first; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the next argument and advances the captured loop index, so the loop does not
            // read the value again as an option. Text starting with two dashes is left alone:
            // --frames --headless gives null here. A single dash passes, which is how --seed -5
            // works.
            string? Value()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            switch (a)
            {
                // Parsing goes on after help, so a mistake later in the list still returns null
                // and its error.
                case "--help" or "-h": o = o with { Help = true }; break;
                case "--headless": o = o with { Headless = true }; break;
                case "--fixed-step": o = o with { FixedStep = true }; break;
                case "--data-dir":
                    // Blanks would resolve to the working folder or the player's own: never what was meant.
                    if (Value() is not { } d || string.IsNullOrWhiteSpace(d)) { error = "--data-dir needs a folder"; return null; }
                    o = o with { DataDir = d }; break;
                case "--frames":
                    // TryInt refuses null, so a missing value and a malformed one share this
                    // message. Zero is valid.
                    if (!TryInt(Value(), out var f) || f < 0) { error = "--frames needs a whole number of frames (0 or more)"; return null; }
                    o = o with { Frames = f }; break;
                case "--window":
                    if (!TrySize(Value(), out var size)) { error = "--window needs a size such as 540x1170 (100 to 10000 pixels each way)"; return null; }
                    o = o with { WindowSize = size }; break;
                case "--screenshot":
                    if (Value() is not { Length: > 0 } s) { error = "--screenshot needs a file path"; return null; }
                    o = o with { ScreenshotPath = s }; break;
                case "--script":
                    if (Value() is not { Length: > 0 } sc) { error = "--script needs a file path"; return null; }
                    o = o with { ScriptPath = sc }; break;
                case "--seed":
                    if (!TryInt(Value(), out var seed)) { error = "--seed needs a whole number"; return null; }
                    o = o with { Seed = seed }; break;
                case "--lang":
                    // Only the shape is checked, so pt-BR and pt_BR both pass, and so does a code
                    // for a language the game may not have.
                    if (Value() is not { Length: >= 2 } lang || !lang.All(c => char.IsAsciiLetter(c) || c == '-' || c == '_'))
                    { error = "--lang needs a language code such as en or ko"; return null; }
                    o = o with { Language = lang }; break;
                case "--battle":
                    // Two separate ranges: 1000018 is boss 18, while 9991 to 1000000 lie between
                    // them and are refused.
                    if (!TryInt(Value(), out var battle) || !(battle is >= 1 and <= 9990 or >= 1000001 and <= 1000018))
                    { error = "--battle needs a stage number from 1 to 9990, or 1000000 + a boss number (1-18)"; return null; }
                    o = o with { BattleStage = battle }; break;
                case "--ads":
                    if (Value() is not { } src || src is not (Economy.RewardedAdSetting.Intermission or Economy.RewardedAdSetting.Off))
                    { error = "--ads needs intermission or off"; return null; }
                    o = o with { AdService = src }; break;
                case "--net-check":
                    // Value() is not used here: the next argument is taken whatever it looks like,
                    // so --net-check --help reports a bad address. A blank one is trimmed to an
                    // empty address and accepted, while having no argument left is an error.
                    if (i + 1 >= args.Count) { error = "--net-check needs an http or https address, or \"\" for none"; return null; }
                    string url = args[++i].Trim();
                    if (url.Length > 0 && !(Uri.TryCreate(url, UriKind.Absolute, out var u) && u.Scheme is "http" or "https"))
                    { error = "--net-check needs an http or https address, or \"\" for none"; return null; }
                    o = o with { NetCheckAddress = url }; break;
                default:
                    error = $"unknown option \"{a}\" (see --help)";
                    return null;
            }
        }
        // These checks wait for the end of the loop because options may come in any order:
        // --headless can follow the --window it clashes with.
        if (o.Command is not null && (o.Headless || o.Frames is not null || o.ScreenshotPath is not null || o.ScriptPath is not null || o.WindowSize is not null))
        { error = o.Command + " takes only --data-dir"; return null; }
        if (o.WindowSize is not null && o.Headless) { error = "--window needs the window; drop --headless"; return null; }
        if (o.ScreenshotPath is not null && o.Headless) { error = "--screenshot needs the window; drop --headless"; return null; }
        if (o.FixedStep && o.Headless) { error = "--fixed-step is for the window (headless frames are always 1/60 s); drop --headless"; return null; }
        return o;
    }

    private static bool TrySize(string? s, out (int, int) size)
    {
        size = default;
        // A null string gives null parts and fails the pattern below, as does 1x2x3 with its three
        // parts. For 540x the second part is empty and TryInt refuses it.
        var parts = s?.Split('x', 'X');
        if (parts is not { Length: 2 } || !TryInt(parts[0], out var w) || !TryInt(parts[1], out var h)) return false;
        if (w is < 100 or > 10000 || h is < 100 or > 10000) return false;
        size = (w, h);
        return true;
    }

    private static bool TryInt(string? s, out int v)
    {
        v = 0;
        // The invariant culture keeps parsing the same on every system. A sign and surrounding
        // spaces are allowed; a value beyond the int range, such as 3000000000, returns false.
        return s is not null && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v);
    }
}

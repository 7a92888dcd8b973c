using System.Globalization;
using Vornhalt.Engine;

namespace Vornhalt.KillTest;

/// <summary>
/// What one save writes (the kill test and the power-cut test): a generation number and 40 keys whose values name it and whose lengths change with it,
/// so a store holding keys of two saves, or a cut-off one, is told apart from one whole generation.
/// </summary>
internal static class Generations
{
    private const int Keys = 40;

    public sealed record Store(Func<string, string> Get, Action<string, string> Set, Action Flush, Func<string, bool> Has);

    public static Store Open(string folder, string kind)
    {
        if (kind == "secure")
        {
            var s = new EncryptedFilePreferenceStore(folder);
            return new Store(k => s.GetString(k), s.SetString, s.Flush, s.HasKey);
        }
        var p = new FilePreferenceStore(folder);
        return new Store(k => p.GetString(k), p.SetString, p.Flush, p.HasKey);
    }

    public static void Write(Store store, long generation)
    {
        string g = generation.ToString(CultureInfo.InvariantCulture);
        store.Set("generation", g);
        for (int k = 0; k < Keys; k++) store.Set("k" + k, g + new string('x', (int)(generation * 7 + k) % 200));
        store.Flush();
    }

    /// <summary>
    /// Opens the store of <paramref name="folder"/> as the game would and returns its generation (0: empty), or
    /// what is wrong: keys of mixed saves, or damage the store had to report (a line above Info).
    /// </summary>
    public static (long Generation, string? Problem, bool Warned) Read(string folder, string kind)
    {
        var lines = new List<(Log.Level Level, string Text)>();
        void Listen(Log.Level level, string line) => lines.Add((level, line));
        Log.LineWritten += Listen;
        try
        {
            var store = Open(folder, kind);
            bool warned = lines.Any(l => l.Level == Log.Level.Warning);
            if (lines.FirstOrDefault(l => l.Level == Log.Level.Error) is { Text: { } error }) return (0, "error: " + error, warned);
            if (!store.Has("generation")) return (0, null, warned);
            string g = store.Get("generation");
            if (!long.TryParse(g, NumberStyles.Integer, CultureInfo.InvariantCulture, out long generation)) return (0, "mixed", warned);
            for (int k = 0; k < Keys; k++)
            {
                string v = store.Get("k" + k);
                string written = string.Concat(v.TakeWhile(char.IsAsciiDigit));
                if (written != g || v.Length != g.Length + (int)(generation * 7 + k) % 200) return (0, "mixed", warned);
            }
            return (generation, null, warned);
        }
        finally
        {
            Log.LineWritten -= Listen;
        }
    }
}

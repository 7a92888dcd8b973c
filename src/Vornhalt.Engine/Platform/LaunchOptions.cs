namespace Vornhalt.Engine;

/// <summary>
/// The executable's platform options: <c>--data-dir DIR</c> and <c>--lang CODE</c> (also as <c>--name=value</c>).
/// Other arguments are left for the host.
/// </summary>
public sealed record LaunchOptions(string? DataDir, string? Language)
{
    public static LaunchOptions Parse(IReadOnlyList<string> args) =>
        new(Find(args, "--data-dir"), Find(args, "--lang"));

    /// <summary>Sets <see cref="DataFolder.Override"/> and <see cref="DeviceInfo.LanguageOverride"/> from the options given.</summary>
    public void Apply()
    {
        if (DataDir is not null) DataFolder.Override = DataDir;
        if (Language is not null) DeviceInfo.LanguageOverride = Language;
    }

    private static string? Find(IReadOnlyList<string> args, string name)
    {
        string? found = null;
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == name)
            {
                if (i + 1 < args.Count) found = args[++i];
                else Log.Warning($"LaunchOptions: {name} needs a value.");
            }
            else if (args[i].StartsWith(name + "=", StringComparison.Ordinal))
            {
                found = args[i][(name.Length + 1)..];
            }
        }
        return found; // the last one given wins
    }
}

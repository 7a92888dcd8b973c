using Vornhalt.App;
using Vornhalt.Engine;

namespace Vornhalt.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "simulate") return Simulation.Main(args[1..], Console.Out, Console.Error);
        var options = CommandLine.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine("Vornhalt: " + error);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        InputScript? script = null;
        if (options.ScriptPath is { } path)
        {
            string text;
            try { text = File.ReadAllText(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"Vornhalt: cannot read the script \"{path}\": {e.Message}");
                return 2;
            }
            script = InputScript.Parse(text, out var scriptError);
            if (script is null)
            {
                Console.Error.WriteLine($"Vornhalt: script \"{path}\", {scriptError}");
                return 2;
            }
        }

        return GameApp.Run(options, script);
    }
}

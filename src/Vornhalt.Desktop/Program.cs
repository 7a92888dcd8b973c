/*
 * Picks what the process does from its arguments and returns the exit code: 2 for bad options or a
 * script that does not load, 0 for help, otherwise the result of the simulation or game.
 */
using Vornhalt.App;
using Vornhalt.Engine;

namespace Vornhalt.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // Tested before Parse, which would refuse simulate as an unknown option.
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
            script = InputScript.Load(path, out var scriptError);
            if (script is null)
            {
                Console.Error.WriteLine("Vornhalt: " + scriptError);
                return 2;
            }
        }

        return GameApp.Run(options, script);
    }
}

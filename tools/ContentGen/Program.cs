/*
 * Command-line tool that generates the game's content and returns 0 when it gets to the end. The
 * parts named in the comma-separated --only list, or the whole set without it, are built one after
 * another. Atlases go through Emit, which writes them and keeps them in a list; the preview
 * pictures for --sheets read that list later, so they cover just what this run built.
 */
using SkiaSharp;

namespace Vornhalt.ContentGen;

public static class Program
{
    public static int Main(string[] args)
    {
        // FindRoot runs only without --out, so a run that names its output folder also works
        // outside the repository.
        var outDir = Arg(args, "--out") ?? Path.Combine(FindRoot(), "content");
        var sheets = Arg(args, "--sheets");
        var only = Arg(args, "--only");
        // Names must match exactly, spaces included; an unknown name selects nothing.
        bool Want(string part) => only == null || only.Split(',').Contains(part);

        var atlases = new List<Atlas>();
        void Emit(Atlas a)
        {
            a.Write(Path.Combine(outDir, "atlases"));
            atlases.Add(a);
        }

        if (Want("insignia"))
            foreach (var set in Insignias.Sets) Emit(Insignias.Build(set));

        if (Want("colors")) Colors.Write(outDir);

        if (Want("battle"))
            foreach (var a in Battle.Build(outDir))
            {
                Emit(a);
                if (sheets != null && a.Name == "battle_blocks") BlockPreview.Write(a, Path.Combine(sheets, "blocks_preview.png"));
            }

        if (Want("interface"))
        {
            // BossBodies is still empty when --only leaves battle out. This build gets a temp
            // folder and its returned atlases are ignored, so outDir receives no battle atlases.
            if (Battle.BossBodies.Count == 0) Battle.Build(Path.Combine(Path.GetTempPath(), "vornhalt-contentgen"));
            foreach (var a in Interface.Build(outDir)) Emit(a);
        }

        if (Want("effects")) Emit(Effects.Build());

        if (Want("sounds")) Audio.Sounds.Build(Path.Combine(outDir, "sounds"));
        if (Want("music")) Audio.Music.Build(Path.Combine(outDir, "sounds"));

        if (sheets != null)
            foreach (var atlas in atlases) ContactSheet.Write(atlas, Path.Combine(sheets, atlas.Name + ".png"));
        if (sheets != null && only == null) Mockup.Write(atlases, outDir, sheets);
        if (sheets != null && Want("insignia"))
        {
            // ranks at board-cell size (60 px), in two halves that each fit a screen
            var sets = atlases.Where(a => a.Name.StartsWith("insignia_")).ToList();
            Overview.Write(sets, 0, 24, 60, Path.Combine(sheets, "insignia_overview.png"));
            Overview.Write(sets, 24, 24, 60, Path.Combine(sheets, "insignia_overview_25_48.png"));
        }
        Console.WriteLine($"wrote {atlases.Count} atlases to {outDir}");
        return 0;
    }

    private static string? Arg(string[] args, string name)
    {
        // The first occurrence counts; a name that ends the command line has no value and reads as
        // absent.
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    public static string FindRoot()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Vornhalt.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("Run inside the repository (Vornhalt.sln not found).");
    }
}

/*
 * Turns the game's colours into one JSON file for the game to read. Write gathers single colours
 * and then colour lists, passes them through H so that they share one notation, and serialises
 * both as members of a single object. Some lists are computed from the palette, the boss tints or
 * the three bullet lists at the top of Write, so a change to those sources also changes the output
 * here.
 */
using System.Text.Json;
using SkiaSharp;

namespace Vornhalt.ContentGen;

/// <summary>Writes content/colors.json: every named colour and colour list the game reads, as "#RRGGBBAA".</summary>
public static class Colors
{
    /// <summary>
    /// Alpha is written last, whereas SKColor.Parse reads an eight-digit string with alpha first,
    /// so this output must not go back through the overload below.
    /// </summary>
    private static string H(SKColor c) => $"#{c.Red:X2}{c.Green:X2}{c.Blue:X2}{c.Alpha:X2}";
    /// <summary>
    /// A six-digit string parses with full alpha, so #FF5A4E comes out as #FF5A4EFF. Malformed text
    /// throws, which happens before the file is written.
    /// </summary>
    private static string H(string hex) => H(SKColor.Parse(hex));

    public static void Write(string contentDir)
    {
        var strengthen = new[] { "#FF5A4E", "#FF8A3D", "#FFC23D" };
        var sprayed = new[] { "#4FE3FF", "#5B8CFF", "#9BF0FF" };
        var explosive = new[] { "#FF4FD8", "#B36BFF", "#FF7AB8" };
        // Takes up to three entries from each list, those of the first argument leading, so two
        // lists of three give six.
        string[] Mix(string[] a, string[] b) => a.Take(3).Concat(b.Take(3)).ToArray();

        // Ordinal sorting fixes the key order in the file whatever the machine's culture or the
        // order of entries here. A repeated key would silently replace the earlier value, because
        // the indexer assigns rather than adds.
        var singles = new SortedDictionary<string, string>(StringComparer.Ordinal)
        {
            ["jewelBlinkColor"] = H("#FFF6B0"),
            ["silverCoinTextColor"] = H("#E2E8F0"),
            ["goldBarTextColor"] = H("#FFD34D"),
            ["lockColor"] = H("#7A8293"),
            ["unlockColor"] = H("#FFFFFF"),
            ["lockColorDark"] = H("#3C4250"),
            ["unlockColorDark"] = H("#1A2030"),
            ["enlistGreenColor"] = H("#4CD964"),
            ["enlistRedColor"] = H("#FF4B55"),
            ["hpColorGreen"] = H("#5BE37D"),
            ["deepDarkGrayColor"] = H("#2B303B"),
            ["darkGrayColor"] = H("#5C6373"),
            ["darkRedColor"] = H("#8E1F2A"),
            ["countryNormalColor"] = H("#FFFFFF"),
            ["countrySelectColor"] = H("#FFD34D"),
            ["ftxButtonGrayColor"] = H("#6B7282"),
            ["ftxButtonGreenColor"] = H("#3FCB6A"),
            ["jewelDungeonButtonSkyColor"] = H("#4FC8FF"),
            ["goldSupplyOperationEnableColor"] = H("#FFC23D"),
            ["battleOfHonorEnableColor"] = H("#FF6A4D"),
            ["ridialGreenColor"] = H("#7CFF9A"),
            ["ballColorCustom1"] = H("#FFFFFF"),
            ["ballColorCustom2"] = H("#5BE37D"),
            ["ballColorCustom3"] = H("#4FA8FF"),
            ["ballColorCustom4"] = H("#B277FF"),
            ["ballColorCustom5"] = H("#FFB23E"),
            ["ballColorCustom6"] = H("#FF5468"),
            ["ballColorCustom7"] = H("#FFE14D"),
            ["tutorialGreenColor"] = H("#3FE07A"),
        };
        // The boss ground colours move each tint 72 percent of the way to a dark navy: a red
        // channel of 255 becomes 255 - 237 * 0.72, about 84.
        var lists = new SortedDictionary<string, string[]>(StringComparer.Ordinal)
        {
            ["jewelColors"] = Palette.Jewels.Select(H).ToArray(),
            ["bossGroundColors"] = Battle.BossTints.Select(c => H(Gfx.Mix(c, new SKColor(0x12, 0x18, 0x26), 0.72f))).ToArray(),
            ["ridialCommanderColors"] = new[] { "#FFD34D", "#FF8A3D", "#FF4FD8", "#62E4F4" }.Select(H).ToArray(),
            ["strengthenColors"] = strengthen.Select(H).ToArray(),
            ["sprayedBulletColors"] = sprayed.Select(H).ToArray(),
            ["explosiveBulletColors"] = explosive.Select(H).ToArray(),
            ["strengthenSprayedBulletColors"] = Mix(strengthen, sprayed).Select(H).ToArray(),
            ["explosiveStrengthenColors"] = Mix(strengthen, explosive).Select(H).ToArray(),
            ["explosiveSprayedBulletColors"] = Mix(explosive, sprayed).Select(H).ToArray(),
            ["allMixedColors"] = new[] { sprayed[0], sprayed[1], strengthen[0], strengthen[1], explosive[0], explosive[1], "#FFFFFF" }.Select(H).ToArray(),
            // Block tint by remaining hit points, weakest first; white shows the bar in hpColorGreen.
            ["cellColors"] = new[]
            {
                "#FFFFFF", "#FFE066", "#FFB84D", "#FF8A4D", "#FF6B6B", "#FF5FA2", "#D77BFF", "#9F8CFF",
                "#6FA8FF", "#4FD0FF", "#4FE3C1", "#7BE07B",
            }.Select(H).ToArray(),
        };
        Directory.CreateDirectory(contentDir);
        // The anonymous object's member names become the JSON keys, so renaming a variable such as
        // lists renames a key that the reader looks up.
        File.WriteAllText(Path.Combine(contentDir, "colors.json"),
            JsonSerializer.Serialize(new { colors = singles, lists }, new JsonSerializerOptions { WriteIndented = true }) + "\n");
    }
}

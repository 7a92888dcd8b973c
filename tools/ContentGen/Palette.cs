/*
 * Holds the fixed colours and materials that the drawing code shares, built once through Gfx.
 * Jewel turns a tier number into a material by way of the Jewels table.
 */
using SkiaSharp;

namespace Vornhalt.ContentGen;

/// <summary>The shared colours of the art. Interface colours written to colors.json come from here too.</summary>
public static class Palette
{
    /// <summary>
    /// Order matters: the index is the tier that Jewel looks up, so inserting a colour shifts the
    /// later tiers.
    /// </summary>
    public static readonly SKColor[] Jewels =
    {
        Gfx.Hex("#B9C6D8"), // quartz
        Gfx.Hex("#A66BE8"), // amethyst
        Gfx.Hex("#F5A431"), // topaz
        Gfx.Hex("#2CC67F"), // emerald
        Gfx.Hex("#3B7FF0"), // sapphire
        Gfx.Hex("#EC3B55"), // ruby
        Gfx.Hex("#62E4F4"), // diamond
        Gfx.Hex("#FF5CD2"), // starstone
    };

    public static readonly Material Gold = new(Gfx.Hex("#FFE58A"), Gfx.Hex("#D08A1C"), Gfx.Ink);
    public static readonly Material Silver = new(Gfx.Hex("#FFFFFF"), Gfx.Hex("#9AA6B8"), Gfx.Ink);
    public static readonly Material Bronze = new(Gfx.Hex("#F6C08A"), Gfx.Hex("#A8602E"), Gfx.Ink);
    public static readonly Material Red = new(Gfx.Hex("#FF7A6E"), Gfx.Hex("#B8232E"), Gfx.Ink);
    public static readonly Material Green = new(Gfx.Hex("#9BE36A"), Gfx.Hex("#3F8A2A"), Gfx.Ink);
    public static readonly Material Blue = new(Gfx.Hex("#8CC4FF"), Gfx.Hex("#2A5FC0"), Gfx.Ink);
    public static readonly Material White = new(Gfx.Hex("#FFFFFF"), Gfx.Hex("#C9D2DE"), Gfx.Ink);
    public static readonly Material Dark = new(Gfx.Hex("#4A5468"), Gfx.Hex("#222A3A"), Gfx.Ink);

    /// <summary>
    /// A tier outside the table is clamped, not rejected: -1 gives index 0 and 12 gives index 7,
    /// the last.
    /// </summary>
    public static Material Jewel(int tier) => Material.Of(Jewels[Math.Clamp(tier, 0, Jewels.Length - 1)], 0.35f);
}

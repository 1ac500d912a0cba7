/*
 * Holds the shared colours that the drawing classes read, so that one edit recolours every picture
 * using that entry. The hex strings are parsed once, when the class is first initialised. Drawing
 * code derives shades through Lighten, Darken, WithAlpha and Lerp, which take their result from
 * the entry as a base.
 */
using Pebblegrove.AssetGen.Raster;

namespace Pebblegrove.AssetGen.Art;

/// <summary>The game's colours. Monster type i uses MonsterColors[i] and symbol i (circle, triangle, square, star).</summary>
public static class Palette
{
    /// <summary>
    /// The position is the monster type and must stay in step with Symbols.Names. An index outside
    /// 0 to 3 throws here, whereas Symbols.Of and Symbols.Plate turn it into a star.
    /// </summary>
    public static readonly Rgba[] MonsterColors =
    {
        Rgba.Hex("#F0524B"), // 0 coral red, circle
        Rgba.Hex("#F8BE2A"), // 1 sunny yellow, triangle
        Rgba.Hex("#3B8EF0"), // 2 sky blue, square
        Rgba.Hex("#A45EE8"), // 3 violet, star
    };

    public static readonly Rgba Outline = Rgba.Hex("#3A2E4A");
    /// <summary>
    /// Serves solid for eyes and mouths, and with a low alpha for soft drop shadows, so a change
    /// here shifts both.
    /// </summary>
    public static readonly Rgba Ink = Rgba.Hex("#2E2638");
    public static readonly Rgba Orange = Rgba.Hex("#FF8A1F");
    public static readonly Rgba OrangeDark = Rgba.Hex("#D9600A");
    public static readonly Rgba Gold = Rgba.Hex("#FFC93C");
    public static readonly Rgba GoldDark = Rgba.Hex("#D98E04");
    public static readonly Rgba GoldLight = Rgba.Hex("#FFE89A");
    public static readonly Rgba Grass = Rgba.Hex("#7CC653");
    public static readonly Rgba GrassDark = Rgba.Hex("#5AA23C");
    public static readonly Rgba Sand = Rgba.Hex("#EED39A");
    public static readonly Rgba SandDark = Rgba.Hex("#D9B877");
    public static readonly Rgba Stone = Rgba.Hex("#C9CBD3");
    public static readonly Rgba StoneDark = Rgba.Hex("#A2A6B3");
    public static readonly Rgba Earth = Rgba.Hex("#A8714A");
    public static readonly Rgba EarthDark = Rgba.Hex("#7E5035");
    public static readonly Rgba SkyTop = Rgba.Hex("#5DB8F5");
    public static readonly Rgba SkyBottom = Rgba.Hex("#CDEEFF");
    public static readonly Rgba Red = Rgba.Hex("#F04848");
    public static readonly Rgba Green = Rgba.Hex("#4CC46A");
    public static readonly Rgba Blue = Rgba.Hex("#3A8DF0");
    public static readonly Rgba Purple = Rgba.Hex("#B430F1");
    public static readonly Rgba Grey = Rgba.Hex("#9AA0AE");
    public static readonly Rgba GreyDark = Rgba.Hex("#6B7080");
}

/*
 * Draws the coin's face and its ridged rim, and lists both as entries that paint only when their
 * delegate runs. Face works at any size because its measures are scaled from a 256-pixel design;
 * the board texture uses 256, and ColorIcons calls it for smaller coins.
 */
using Pebblegrove.AssetGen.Catalog;
using Pebblegrove.AssetGen.Raster;

namespace Pebblegrove.AssetGen.Art;

/// <summary>The board coin (one face texture shared by the small, middle and big coins) and its rim.</summary>
public static class CoinArt
{
    public static IEnumerable<AssetEntry> Entries()
    {
        yield return new AssetEntry("Textures/Board/coin", AssetKind.Png,
            "gold coin face for Coin Small/Middle/Big (one texture, sizes differ), 256x256, transparent outside the disc", () => Face(256).ToPng());
        yield return new AssetEntry("Textures/Board/coin_edge", AssetKind.Png,
            "ridged gold coin rim, 128x32, wraps around the coin's side", () => Edge().ToPng());
    }

    /// <summary>A gold coin with a leaf emblem; also used by the coin icons.</summary>
    public static Canvas Face(int size)
    {
        var c = new Canvas(size, size);
        // s converts design pixels to real ones: a size of 136 gives 0.53125, so the outer radius
        // of 124 becomes about 65.9. New measures need the same factor, or they will be wrong on
        // the smaller icons.
        float s = size / 256f, cx = size / 2f, cy = size / 2f;
        c.Draw(Shapes.Circle(cx, cy, 124 * s), Palette.GoldDark.Darken(0.2f));
        c.Draw(Shapes.Circle(cx, cy, 118 * s), Paints.Linear(0, cy - 118 * s, Palette.GoldLight, 0, cy + 118 * s, Palette.GoldDark));
        var inner = Shapes.Circle(cx, cy, 92 * s);
        c.Draw(inner.Inflate(6 * s), Palette.GoldDark.WithAlpha(0.75f));
        c.Draw(inner, Paints.Linear(0, cy - 92 * s, Palette.Gold.Lighten(0.2f), 0, cy + 92 * s, Palette.Gold.Darken(0.08f)));
        // embossed star
        var star = Shapes.RoundStar(cx, cy + 4 * s, 62 * s, 30 * s, 6 * s);
        c.Draw(star.Offset(3 * s, 5 * s), Palette.GoldDark.WithAlpha(0.8f), 3 * s);
        c.Draw(star, Paints.Linear(0, cy - 60 * s, Rgba.Hex("#FFF6CF"), 0, cy + 60 * s, Palette.Gold.Lighten(0.15f)));
        // shine
        var shine = Shapes.Ellipse(cx - 46 * s, cy - 58 * s, 34 * s, 14 * s).Rotate(-35, cx - 46 * s, cy - 58 * s);
        // The last argument limits the shine to the gold disc, so it can't spill over the dark
        // rim.
        c.Draw(shine, Rgba.White.WithAlpha(0.55f), 6 * s, Shapes.Circle(cx, cy, 118 * s));
        return c;
    }

    public static Canvas Edge()
    {
        var c = new Canvas(128, 32);
        c.Fill(Paints.Linear(0, 0, Palette.GoldLight, 0, 32, Palette.GoldDark));
        // Sixteen ridges on a pitch of 8 fill the 128 pixels exactly, so the 5-pixel gap also
        // holds across the seam.
        for (int i = 0; i < 16; i++)
            c.Draw(Shapes.Rect(i * 8 + 2, 0, 3, 32), Palette.GoldDark.WithAlpha(0.45f), 1.5f);
        return c;
    }
}

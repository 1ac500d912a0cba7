/*
 * Paints the stacked pebbles with their leaf and sets them in a round badge, on a rounded app tile
 * or on nothing. Emblem and AppIcon work on a 512x512 canvas with fixed coordinates, call
 * DrawPebbles last so that the stack stands in front of the scenery, and shrink the result only if
 * another size is asked for.
 */
using Pebblegrove.AssetGen.Catalog;
using Pebblegrove.AssetGen.Raster;

namespace Pebblegrove.AssetGen.Art;

/// <summary>The Pebblegrove emblem (stacked pebbles with a sprouting leaf) and the app icons.</summary>
public static class LogoArt
{
    public static IEnumerable<AssetEntry> Entries()
    {
        yield return Png("Textures/UI/Logo/emblem", "splash logo emblem: pebbles with a leaf in a round badge, 512x512, transparent (title text drawn by the game)", () => Emblem(512, true));
        yield return Png("Textures/UI/Logo/emblem_plain", "the pebbles and leaf without the badge, 512x512", () => Emblem(512, false));
        yield return Png("Textures/App/icon", "window/app icon: the emblem on a rounded sky tile, 256x256", () => AppIcon(256));
        yield return Png("Textures/App/noti_largeIcon", "notification large icon (same picture), 192x192", () => AppIcon(192));
    }

    private static AssetEntry Png(string path, string desc, Func<Canvas> f) => new(path, AssetKind.Png, desc, () => f().ToPng());

    public static Canvas Emblem(int size, bool badge)
    {
        var c = new Canvas(512, 512);
        float cx = 256, cy = 256;
        if (badge)
        {
            var disc = Shapes.Circle(cx, cy, 236);
            c.Draw(disc.Offset(0, 10), Palette.Ink.WithAlpha(0.3f), 20f);
            c.Draw(disc, Rgba.White);
            // The sky disc has a radius of 218 on a white disc of 236, which leaves a white rim 18
            // wide.
            c.Draw(Shapes.Circle(cx, cy, 218), Paints.VerticalStops(40, 470, (0f, Palette.SkyTop), (0.6f, Rgba.Hex("#9ED8FA")), (1f, Palette.SkyBottom)));
            // grassy hill at the bottom of the badge
            var hill = Shapes.Ellipse(cx, 520, 300, 190);
            // The hill is wider than the badge, so it is limited to the sky disc; otherwise it
            // would paint over the rim.
            c.Draw(hill, Paints.Linear(0, 330, Palette.Grass.Lighten(0.15f), 0, 470, Palette.GrassDark), 1f, Shapes.Circle(cx, cy, 218));
            c.Draw(Shapes.Ellipse(150, 140, 50, 22).SmoothUnion(Shapes.Ellipse(190, 128, 40, 24), 14), Rgba.White.WithAlpha(0.85f), 3f);
            c.Draw(Shapes.Ellipse(360, 170, 36, 16).SmoothUnion(Shapes.Ellipse(388, 160, 30, 18), 12), Rgba.White.WithAlpha(0.75f), 3f);
        }
        DrawPebbles(c, cx, cy + 40);
        return size == 512 ? c : c.Resize(size, size);
    }

    private static void DrawPebbles(Canvas c, float cx, float cy)
    {
        var outline = Palette.Outline;
        var big = Shapes.Ellipse(cx, cy + 70, 150, 82);
        var mid = Shapes.Ellipse(cx - 10, cy - 30, 104, 60).Rotate(-6, cx - 10, cy - 30);
        var small = Shapes.Ellipse(cx + 12, cy - 108, 64, 40).Rotate(8, cx + 12, cy - 108);
        c.Draw(Shapes.Ellipse(cx, cy + 150, 160, 24), Palette.Ink.WithAlpha(0.3f), 20f);
        // Pebbles are drawn from the bottom up, each covering the top of the one below: the middle
        // one reaches about 42 into the big one's height.
        DrawPebble(c, big, Rgba.Hex("#8E9AAF"), outline);
        DrawPebble(c, mid, Rgba.Hex("#B7A48E"), outline);
        DrawPebble(c, small, Rgba.Hex("#9FB8C9"), outline);
        // the leaf sprouting from the top pebble
        float sx = cx + 18, sy = cy - 146;
        c.Draw(Shapes.Capsule(sx, sy + 6, sx + 8, sy - 34, 12).Inflate(7), outline);
        c.Draw(Shapes.Capsule(sx, sy + 6, sx + 8, sy - 34, 12), Palette.GrassDark);
        var leaf = Leaf(sx + 8, sy - 40, 120, 54, -32);
        var leaf2 = Leaf(sx + 4, sy - 34, 74, 34, -150);
        // The short leaf comes first so that the long one and its outline lie over it at the stem.
        foreach (var l in new[] { leaf2, leaf })
        {
            c.Draw(l.Inflate(7), outline);
            c.Draw(l, Paints.Linear(0, sy - 130, Rgba.Hex("#A8E26B"), 0, sy, Rgba.Hex("#4FA83A")));
        }
        // leaf vein
        float a = -32 * MathF.PI / 180;
        // The angle must match the -32 given to the long leaf. The vein ends 96 from the leaf's
        // base, short of the tip at 120.
        c.Draw(Shapes.Capsule(sx + 14, sy - 44, sx + 8 + MathF.Cos(a) * 96, sy - 40 + MathF.Sin(a) * 96, 6), Rgba.Hex("#3C8A2C").WithAlpha(0.7f));
    }

    private static void DrawPebble(Canvas c, Shape s, Rgba color, Rgba outline)
    {
        c.Draw(s.Inflate(8), outline);
        c.Draw(s, Paints.Linear(0, s.MinY, color.Lighten(0.35f), 0, s.MaxY, color.Darken(0.15f)));
        float w = s.MaxX - s.MinX, h = s.MaxY - s.MinY;
        var shine = Shapes.Ellipse(s.MinX + w * 0.33f, s.MinY + h * 0.3f, w * 0.16f, h * 0.1f);
        // The shine is placed from the shape's bounds, so it follows size and position, and is
        // kept inside the pebble. For the big one, 300 by 164, its half-axes are 48 and about 16.
        c.Draw(shine, Rgba.White.WithAlpha(0.55f), 6f, s);
    }

    /// <summary>A pointed leaf from its base, of the given length and width, at an angle in degrees (0 = right).</summary>
    private static Shape Leaf(float bx, float by, float len, float width, float angle)
    {
        // two intersecting discs make the lens shape of a leaf
        float r = (len * len / 4 + width * width / 4) / width;
        float mx = bx + len / 2, off = r - width / 2;
        // The radius is chosen so that the two circles cross exactly len apart and overlap by
        // width. For 120 by 54, r = (3600 + 729) / 54 = 80.2 and off = 53.2, and sqrt(r * r - off
        // * off) gives the half-length 60. The width must be above zero.
        var lens = Shapes.Circle(mx, by - off, r).Intersect(Shapes.Circle(mx, by + off, r));
        // Turning about the base keeps the leaf attached to the stem. Since y grows downwards,
        // negative angles point up: -32 to the right, -150 to the left.
        return lens.Rotate(angle, bx, by);
    }

    public static Canvas AppIcon(int size)
    {
        var c = new Canvas(512, 512);
        var tile = Shapes.RoundRect(0, 0, 512, 512, 110);
        c.Draw(tile, Paints.VerticalStops(0, 512, (0f, Palette.SkyTop), (0.65f, Rgba.Hex("#9ED8FA")), (1f, Palette.SkyBottom)));
        // The ellipse is wider than the canvas and is held to the tile, so the grass follows the
        // rounded corners.
        c.Draw(Shapes.Ellipse(256, 560, 340, 200), Paints.Linear(0, 360, Palette.Grass.Lighten(0.15f), 0, 512, Palette.GrassDark), 1f, tile);
        DrawPebbles(c, 256, 290);
        return size == 512 ? c : c.Resize(size, size);
    }
}

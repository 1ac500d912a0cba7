using Pebblegrove.AssetGen.Raster;

namespace Pebblegrove.AssetGen.Art;

/// <summary>Drawing idioms shared by the art: outlined, shaded "toy" fills and soft shadows.</summary>
public static class ArtKit
{
    /// <summary>A soft shadow of the shape, offset down.</summary>
    public static void Shadow(Canvas c, Shape s, float dy, float softness, float alpha = 0.25f) =>
        c.Draw(s.Offset(0, dy), Palette.Ink.WithAlpha(alpha), softness);

    /// <summary>An outlined body: dark rim, vertical gradient fill, and a gloss band near the top.</summary>
    public static void Toy(Canvas c, Shape s, Rgba color, float outline, bool gloss = true, Rgba? rim = null)
    {
        var rimColor = rim ?? color.Darken(0.45f);
        if (outline > 0) c.Draw(s.Inflate(outline), rimColor);
        var fill = Paints.Linear(0, s.MinY, color.Lighten(0.25f), 0, s.MaxY, color.Darken(0.12f));
        c.Draw(s, fill);
        if (gloss)
        {
            float h = s.MaxY - s.MinY;
            var band = s.Inflate(-Math.Max(1, outline * 0.6f)).Intersect(Shapes.Rect(s.MinX - 2, s.MinY - 2, s.MaxX - s.MinX + 4, h * 0.42f + 2));
            c.Draw(band, Rgba.White.WithAlpha(0.28f), 1f);
        }
    }

    /// <summary>Renders a glyph shape in white with a soft drop shadow, the look of the button icons.</summary>
    public static byte[] Glyph(int size, Func<float, Shape> glyph, Rgba? color = null)
    {
        var c = new Canvas(size, size);
        var g = glyph(size);
        c.Draw(g.Offset(0, size * 0.035f), Palette.Ink.WithAlpha(0.28f), size * 0.05f);
        c.Draw(g, color ?? Rgba.White);
        return c.ToPng();
    }

    /// <summary>A canvas drawn at k times the size and reduced, for small images with fine detail.</summary>
    public static Canvas Supersampled(int w, int h, int k, Action<Canvas, float> draw)
    {
        var big = new Canvas(w * k, h * k);
        draw(big, k);
        return big.Downsample(k);
    }
}

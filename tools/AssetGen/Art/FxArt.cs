/*
 * Draws the particle and highlight sprites from formulas and lists them as catalog entries that
 * render on demand. Many sprites are a plain shape filled with white, while the glows, the shadow
 * and the rays compute alpha for each pixel from its distance or angle to the centre. The emphasis
 * frames form a loop: each call rebuilds the same set of sparkles and only moves them along their
 * cycle.
 */
using Pebblegrove.AssetGen.Catalog;
using Pebblegrove.AssetGen.Raster;

namespace Pebblegrove.AssetGen.Art;

/// <summary>Particle sprites and highlight effects; white so the game tints them.</summary>
public static class FxArt
{
    /// <summary>
    /// Sets both how many frames are listed and the step through the twinkle cycle, so changing it
    /// keeps the loop closed.
    /// </summary>
    public const int EmphasisFrames = 6;

    public static IEnumerable<AssetEntry> Entries()
    {
        yield return Png("Textures/FX/spark", "white spark particle with a hot core, 64x64", Spark);
        yield return Png("Textures/FX/star", "white four-point star sparkle particle, 64x64", Sparkle);
        yield return Png("Textures/FX/star5", "white rounded five-point star particle, 64x64", Star5);
        yield return Png("Textures/FX/puff", "soft white smoke puff particle, 128x128", Puff);
        yield return Png("Textures/FX/ring", "white shock ring particle, 128x128", Ring);
        yield return Png("Textures/FX/glow", "soft round white glow, 128x128", () => Glow(128, Rgba.White));
        yield return Png("Textures/FX/confetti", "white rounded confetti chip, 32x16", Confetti);
        yield return Png("Textures/FX/shadow", "soft dark blob shadow (coins, monsters), 128x128", Shadow);
        yield return Png("Textures/FX/focus_rays", "focus effect \"Rotate\": white light rays, 512x512; turn it", Rays);
        yield return Png("Textures/FX/focus_glow", "focus effect \"Scale\": warm soft glow, 256x256; pulse it", () => Glow(256, Rgba.Hex("#FFF3B0")));
        for (int i = 0; i < EmphasisFrames; i++)
        {
            int f = i;
            yield return Png($"Textures/FX/emphasis_{f}", $"new-best highlight frame {f} of {EmphasisFrames} (twinkling sparkles), 512x256, cycle every 0.1 s", () => Emphasis(f));
        }
    }

    private static AssetEntry Png(string path, string desc, Func<Canvas> f) => new(path, AssetKind.Png, desc, () => f().ToPng());

    public static Canvas Spark()
    {
        var c = new Canvas(64, 64);
        c.Draw(Shapes.Circle(32, 32, 30), Paints.RadialStops(32, 32, 30, (0f, Rgba.White), (0.25f, Rgba.White.WithAlpha(0.9f)), (1f, Rgba.White.WithAlpha(0))), 2f);
        return c;
    }

    public static Canvas Sparkle()
    {
        var c = new Canvas(64, 64);
        c.Draw(Shapes.Circle(32, 32, 20), Paints.Radial(32, 32, 20, Rgba.White.WithAlpha(0.6f), Rgba.White.WithAlpha(0)), 2f);
        var star = new Shape((x, y) =>
        {
            float dx = MathF.Abs(x - 32), dy = MathF.Abs(y - 32);
            // a concave four-point star: |x|^0.5 + |y|^0.5 = r^0.5
            float k = MathF.Sqrt(dx) + MathF.Sqrt(dy);
            // Negative means inside. The edge lies 30 from the centre along the axes but only 7.5
            // on each axis along the diagonal, as 2 * sqrt(7.5) = sqrt(30). The value is not a
            // true distance, and the factor 3 steepens it so that the edge does not blur too
            // widely.
            return (k - MathF.Sqrt(30f)) * 3f;
        }, 0, 0, 64, 64);
        c.Draw(star, Rgba.White, 2f);
        return c;
    }

    public static Canvas Star5()
    {
        var c = new Canvas(64, 64);
        c.Draw(Shapes.RoundStar(32, 33, 29, 13, 3), Rgba.White);
        return c;
    }

    public static Canvas Puff()
    {
        var c = new Canvas(128, 128);
        // The circles span 18 to 112 across and 16 to 110 down, which leaves at least 16 pixels of
        // margin for the soft edge.
        var blob = Shapes.Circle(64, 70, 40).SmoothUnion(Shapes.Circle(44, 56, 26), 12).SmoothUnion(Shapes.Circle(84, 52, 28), 12).SmoothUnion(Shapes.Circle(66, 40, 24), 12);
        c.Draw(blob, Paints.Radial(64, 60, 64, Rgba.White, Rgba.White.WithAlpha(0.55f)), 14f);
        return c;
    }

    public static Canvas Ring()
    {
        var c = new Canvas(128, 128);
        c.Draw(Shapes.Circle(64, 64, 52).Outline(12), Rgba.White, 6f);
        c.Draw(Shapes.Circle(64, 64, 52).Outline(4), Rgba.White);
        return c;
    }

    public static Canvas Glow(int size, Rgba color)
    {
        var c = new Canvas(size, size);
        float h = size / 2f;
        c.Draw(Shapes.Circle(h, h, h), (x, y) =>
        {
            float d = MathF.Sqrt((x - h) * (x - h) + (y - h) * (y - h)) / h;
            // The clamp matters beyond the rim, where 1 - d is negative and a fractional power
            // would give NaN. The exponent makes the light drop quickly: halfway out alpha is 0.5
            // to the power 2.2, about 0.22.
            float a = MathF.Pow(Math.Clamp(1 - d, 0f, 1f), 2.2f);
            return color.WithAlpha(a);
        }, 1f);
        return c;
    }

    public static Canvas Confetti()
    {
        var c = new Canvas(32, 16);
        c.Draw(Shapes.RoundRect(2, 3, 28, 10, 4), Rgba.White);
        return c;
    }

    public static Canvas Shadow()
    {
        var c = new Canvas(128, 128);
        c.Draw(Shapes.Circle(64, 64, 60), (x, y) =>
        {
            float d = MathF.Sqrt((x - 64) * (x - 64) + (y - 64) * (y - 64)) / 60f;
            // Squaring d keeps the middle dark and fades mostly near the rim: halfway out alpha is
            // still 0.6 * 0.75 = 0.45.
            return Rgba.Hex("#1E1A2A").WithAlpha(0.6f * Math.Clamp(1 - d * d, 0f, 1f));
        });
        return c;
    }

    public static Canvas Rays()
    {
        const int S = 512;
        var c = new Canvas(S, S);
        const int rays = 10;
        float h = S / 2f;
        c.Draw(Shapes.Circle(h, h, h), (x, y) =>
        {
            float dx = x - h, dy = y - h;
            float d = MathF.Sqrt(dx * dx + dy * dy) / h;
            float ang = MathF.Atan2(dy, dx);
            // The count of rays must be a whole number, or the pattern would break where Atan2
            // jumps from pi to -pi. Ten rays give 36-degree sectors, of which the next line lights
            // 18 degrees fully, with edges of about 1.4 degrees.
            float wave = 0.5f + 0.5f * MathF.Cos(ang * rays);
            float ray = Math.Clamp((wave - 0.38f) / 0.12f, 0f, 1f); // soft-edged wedges
            // The second factor rises from 0 at the centre to 1 at a fifth of the radius, hiding
            // the point where the wedges meet.
            float fade = MathF.Pow(Math.Clamp(1 - d, 0f, 1f), 0.9f) * Math.Clamp(d * 5f, 0f, 1f);
            return Rgba.White.WithAlpha(ray * fade * 0.9f);
        });
        return c;
    }

    public static Canvas Emphasis(int frame)
    {
        const int W = 512, H = 256;
        var c = new Canvas(W, H);
        // A fixed seed gives each frame the same positions, sizes and phases, so sparkles twinkle
        // in place instead of jumping.
        var rnd = new DetRandom(99);
        for (int i = 0; i < 12; i++)
        {
            float x = rnd.Range(40, W - 40), y = rnd.Range(40, H - 40), size = rnd.Range(22, 44);
            float phase = rnd.Next();
            // each sparkle grows and fades on its own phase through the cycle
            float t = (frame / (float)EmphasisFrames + phase) % 1f;
            // The sine is 0 at both ends of the cycle, so the wrap of t is invisible. With phase
            // 0.75, frame 3 gives t = 0.25 and k = 0.71.
            float k = MathF.Sin(t * MathF.PI);
            // The skip comes after this sparkle's four random values are taken, so those that
            // follow keep theirs in each frame. It also avoids stars of almost no radius.
            if (k < 0.05f) continue;
            float r = size * k;
            var star = new Shape((px, py) =>
            {
                float dx = MathF.Abs(px - x), dy = MathF.Abs(py - y);
                return (MathF.Sqrt(dx) + MathF.Sqrt(dy) - MathF.Sqrt(r)) * 2.5f;
            }, x - r, y - r, x + r, y + r);
            c.Draw(Shapes.Circle(x, y, r * 0.8f), Paints.Radial(x, y, r * 0.8f, Rgba.Hex("#FFF6C0").WithAlpha(0.7f * k), Rgba.White.WithAlpha(0)), 2f);
            c.Draw(star, Rgba.White.WithAlpha(k), 1.5f);
        }
        return c;
    }
}

/*
 * Builds the colour functions that Canvas calls for each pixel it fills. Each gradient turns the
 * position into a t clamped to 0..1, then mixes straight colours, either two directly or a list
 * through Stops.
 */
namespace Pebblegrove.AssetGen.Raster;

/// <summary>Fills: flat colours and gradients.</summary>
public static class Paints
{
    public static PaintFunc Solid(Rgba c) => (_, _) => c;

    /// <summary>Linear gradient from c0 at (x0,y0) to c1 at (x1,y1), clamped.</summary>
    public static PaintFunc Linear(float x0, float y0, Rgba c0, float x1, float y1, Rgba c1)
    {
        float dx = x1 - x0, dy = y1 - y0, len2 = dx * dx + dy * dy;
        return (x, y) =>
        {
            // Projects the point onto the gradient line: from (0,0) to (10,0), x = 2.5 gives 25 /
            // 100 = 0.25. When both ends coincide the fill is c0 throughout.
            float t = len2 <= 0 ? 0 : ((x - x0) * dx + (y - y0) * dy) / len2;
            return Rgba.Lerp(c0, c1, Math.Clamp(t, 0f, 1f));
        };
    }

    /// <summary>Vertical gradient through several stops (t 0 at y0, 1 at y1).</summary>
    public static PaintFunc VerticalStops(float y0, float y1, params (float T, Rgba C)[] stops)
    {
        return (_, y) => Stops(stops, Math.Clamp((y - y0) / (y1 - y0), 0f, 1f));
    }

    public static PaintFunc Radial(float cx, float cy, float r, Rgba inner, Rgba outer)
    {
        return (x, y) =>
        {
            float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / r;
            return Rgba.Lerp(inner, outer, Math.Clamp(d, 0f, 1f));
        };
    }

    public static PaintFunc RadialStops(float cx, float cy, float r, params (float T, Rgba C)[] stops)
    {
        return (x, y) =>
        {
            float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / r;
            return Stops(stops, Math.Clamp(d, 0f, 1f));
        };
    }

    /// <summary>
    /// Needs at least one stop, in ascending T. With stops at 0, 0.4 and 1, t = 0.7 lies halfway
    /// between the last two. Two stops sharing a T make a hard edge, where the first one's colour
    /// applies at exactly that T.
    /// </summary>
    public static Rgba Stops((float T, Rgba C)[] stops, float t)
    {
        if (t <= stops[0].T) return stops[0].C;
        for (int i = 1; i < stops.Length; i++)
        {
            if (t <= stops[i].T)
            {
                float span = stops[i].T - stops[i - 1].T;
                float k = span <= 0 ? 1 : (t - stops[i - 1].T) / span;
                return Rgba.Lerp(stops[i - 1].C, stops[i].C, k);
            }
        }
        return stops[^1].C;
    }
}

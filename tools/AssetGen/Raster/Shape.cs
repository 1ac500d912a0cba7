namespace Pebblegrove.AssetGen.Raster;

/// <summary>A signed-distance shape with a bounding box that limits the pixels it touches.</summary>
public sealed class Shape
{
    public Shape(SdfFunc distance, float minX, float minY, float maxX, float maxY)
    {
        Distance = distance;
        MinX = minX;
        MinY = minY;
        MaxX = maxX;
        MaxY = maxY;
    }

    public SdfFunc Distance { get; }
    public float MinX { get; }
    public float MinY { get; }
    public float MaxX { get; }
    public float MaxY { get; }

    public Shape Union(Shape o)
    {
        var a = Distance; var b = o.Distance;
        return new Shape((x, y) => MathF.Min(a(x, y), b(x, y)),
            MathF.Min(MinX, o.MinX), MathF.Min(MinY, o.MinY), MathF.Max(MaxX, o.MaxX), MathF.Max(MaxY, o.MaxY));
    }

    /// <summary>Union with a rounded seam of radius k (soft blobs).</summary>
    public Shape SmoothUnion(Shape o, float k)
    {
        var a = Distance; var b = o.Distance;
        return new Shape((x, y) =>
        {
            float d1 = a(x, y), d2 = b(x, y);
            float h = Math.Clamp(0.5f + 0.5f * (d2 - d1) / k, 0f, 1f);
            return d2 + (d1 - d2) * h - k * h * (1 - h);
        }, MathF.Min(MinX, o.MinX), MathF.Min(MinY, o.MinY), MathF.Max(MaxX, o.MaxX), MathF.Max(MaxY, o.MaxY));
    }

    public Shape Subtract(Shape o)
    {
        var a = Distance; var b = o.Distance;
        return new Shape((x, y) => MathF.Max(a(x, y), -b(x, y)), MinX, MinY, MaxX, MaxY);
    }

    public Shape Intersect(Shape o)
    {
        var a = Distance; var b = o.Distance;
        return new Shape((x, y) => MathF.Max(a(x, y), b(x, y)),
            MathF.Max(MinX, o.MinX), MathF.Max(MinY, o.MinY), MathF.Min(MaxX, o.MaxX), MathF.Min(MaxY, o.MaxY));
    }

    /// <summary>Grows the shape by r pixels (rounds its corners); negative r shrinks it.</summary>
    public Shape Inflate(float r)
    {
        var a = Distance;
        float g = MathF.Max(r, 0);
        return new Shape((x, y) => a(x, y) - r, MinX - g, MinY - g, MaxX + g, MaxY + g);
    }

    /// <summary>A band of the given width centred on the edge.</summary>
    public Shape Outline(float width)
    {
        var a = Distance;
        float h = width / 2;
        return new Shape((x, y) => MathF.Abs(a(x, y)) - h, MinX - h, MinY - h, MaxX + h, MaxY + h);
    }

    public Shape Offset(float dx, float dy)
    {
        var a = Distance;
        return new Shape((x, y) => a(x - dx, y - dy), MinX + dx, MinY + dy, MaxX + dx, MaxY + dy);
    }

    /// <summary>Rotated by degrees (clockwise on screen) about (cx, cy).</summary>
    public Shape Rotate(float degrees, float cx, float cy)
    {
        var a = Distance;
        float rad = degrees * MathF.PI / 180f, c = MathF.Cos(rad), s = MathF.Sin(rad);
        // bounding box of the rotated box corners
        float[] xs = { MinX, MaxX, MaxX, MinX }, ys = { MinY, MinY, MaxY, MaxY };
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            float px = xs[i] - cx, py = ys[i] - cy;
            float rx = cx + px * c - py * s, ry = cy + px * s + py * c;
            minX = MathF.Min(minX, rx); maxX = MathF.Max(maxX, rx);
            minY = MathF.Min(minY, ry); maxY = MathF.Max(maxY, ry);
        }
        return new Shape((x, y) =>
        {
            float px = x - cx, py = y - cy;
            return a(cx + px * c + py * s, cy - px * s + py * c);
        }, minX, minY, maxX, maxY);
    }

    /// <summary>Scaled about (cx, cy); distances scale with it.</summary>
    public Shape Scale(float k, float cx, float cy)
    {
        var a = Distance;
        return new Shape((x, y) => a(cx + (x - cx) / k, cy + (y - cy) / k) * k,
            cx + (MinX - cx) * k, cy + (MinY - cy) * k, cx + (MaxX - cx) * k, cy + (MaxY - cy) * k);
    }

    /// <summary>Mirrored vertically about the line y = cy.</summary>
    public Shape FlipY(float cy)
    {
        var a = Distance;
        return new Shape((x, y) => a(x, 2 * cy - y), MinX, 2 * cy - MaxY, MaxX, 2 * cy - MinY);
    }
}

using Pebblegrove.AssetGen.Raster;

namespace Pebblegrove.AssetGen.Art;

/// <summary>The four type symbols: 0 circle, 1 triangle, 2 square, 3 star; sized to read alike at radius r.</summary>
public static class Symbols
{
    public static readonly string[] Names = { "circle", "triangle", "square", "star" };

    public static Shape Of(int type, float cx, float cy, float r) => type switch
    {
        0 => Shapes.Circle(cx, cy, r * 0.86f),
        1 => Shapes.RoundTriangle(cx, cy + r * 0.14f, r * 1.08f, r * 0.12f),
        2 => Shapes.RoundBox(cx, cy, r * 0.76f, r * 0.76f, r * 0.16f),
        _ => Shapes.RoundStar(cx, cy + r * 0.04f, r * 1.02f, r * 0.5f, r * 0.08f),
    };

    /// <summary>A fuller version used as a face plate (room for eyes in the middle).</summary>
    public static Shape Plate(int type, float cx, float cy, float r) => type switch
    {
        0 => Shapes.Circle(cx, cy, r * 0.84f),
        1 => Shapes.RoundTriangle(cx, cy + r * 0.2f, r * 1.12f, r * 0.16f),
        2 => Shapes.RoundBox(cx, cy, r * 0.74f, r * 0.74f, r * 0.2f),
        _ => Shapes.RoundStar(cx, cy + r * 0.06f, r * 1.06f, r * 0.62f, r * 0.1f),
    };
}

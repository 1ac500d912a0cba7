using System.Globalization;
using System.Numerics;

namespace Pebblegrove.Engine.Rendering;

/// <summary>
/// The board's flat per-face light, without lighting passes: tops bright, bottoms dim, East/West faces a
/// little darker, North/South faces darker still, so cubes read clearly from the board camera. The mesh
/// baker, the batched world draw and the lit shader all take it from here, so they cannot drift apart.
/// </summary>
public static class FaceLight
{
    public const float Top = 1f;
    public const float Bottom = 0.55f;
    public const float EastWest = 0.82f;
    public const float NorthSouth = 0.68f;

    /// <summary>The light of a face whose normal is <paramref name="n"/> (of length 1).</summary>
    public static float Of(Vector3 n)
    {
        var s = n * n;
        float up = n.Y > 0f ? Top : Bottom;
        return s.Y * up + s.X * EastWest + s.Z * NorthSouth;
    }

    /// <summary>A constant as a GLSL float literal: the shortest text that reads back as the same float, with its point.</summary>
    public static string Glsl(float v)
    {
        string s = v.ToString("R", CultureInfo.InvariantCulture);
        return s.Contains('.') || s.Contains('E') ? s : s + ".0";
    }
}

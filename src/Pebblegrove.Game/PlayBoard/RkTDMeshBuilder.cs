using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Rendering;

namespace Pebblegrove.Game.PlayBoard;

/// <summary>
/// Collects faces into one mesh. Faces wind clockwise seen from outside; UVs start at a picture's bottom
/// left; every vertex carries a colour, so the light is baked per face (top bright, sides darker).
/// </summary>
public sealed class RkTDMeshBuilder
{
    private readonly List<Vector3> _vertices = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uvs = [];
    private readonly List<Color> _colors = [];
    private readonly List<ushort> _indices = [];

    public int VertexCount => _vertices.Count;

    /// <summary>A quad from its corners as a viewer outside sees them: bottom left, top left, top right, bottom right.</summary>
    public void Quad(Vector3 bl, Vector3 tl, Vector3 tr, Vector3 br, Vector2 uvBl, Vector2 uvTl, Vector2 uvTr, Vector2 uvBr, Color color)
    {
        var n = Vector3.Normalize(Vector3.Cross(tl - bl, br - bl));
        int b = _vertices.Count;
        Add(bl, n, uvBl, color);
        Add(tl, n, uvTl, color);
        Add(tr, n, uvTr, color);
        Add(br, n, uvBr, color);
        Tri(b, b + 1, b + 2);
        Tri(b, b + 2, b + 3);
    }

    /// <summary>A rectangle facing along <paramref name="normal"/>, its picture's top towards <paramref name="up"/>.</summary>
    public void Face(Vector3 center, Vector3 normal, Vector3 up, float halfWidth, float halfHeight, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        // a viewer outside looks along -normal; their right is up x forward in this left-handed world
        var right = Vector3.Normalize(Vector3.Cross(up, -normal)) * halfWidth;
        var u = Vector3.Normalize(up) * halfHeight;
        Quad(center - right - u, center - right + u, center + right + u, center + right - u,
            uvMin, new Vector2(uvMin.X, uvMax.Y), uvMax, new Vector2(uvMax.X, uvMin.Y), color);
    }

    /// <summary>A triangle wound clockwise seen from outside.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector2 uvA, Vector2 uvB, Vector2 uvC, Color color)
    {
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        int i = _vertices.Count;
        Add(a, n, uvA, color);
        Add(b, n, uvB, color);
        Add(c, n, uvC, color);
        Tri(i, i + 1, i + 2);
    }

    /// <summary>An axis-aligned box without its bottom: the top with the picture, the sides sampling one spot of it.</summary>
    public void Box(Vector3 min, Vector3 max, Color top, Color sideX, Color sideZ, Vector2 sideUv, bool pictureTopSouth = false)
    {
        var c = (min + max) * 0.5f;
        var h = (max - min) * 0.5f;
        var up = pictureTopSouth ? -Vector3.UnitZ : Vector3.UnitZ;
        Face(new Vector3(c.X, max.Y, c.Z), Vector3.UnitY, up, h.X, h.Z, Vector2.Zero, Vector2.One, top);
        Face(new Vector3(max.X, c.Y, c.Z), Vector3.UnitX, Vector3.UnitY, h.Z, h.Y, sideUv, sideUv, sideX);
        Face(new Vector3(min.X, c.Y, c.Z), -Vector3.UnitX, Vector3.UnitY, h.Z, h.Y, sideUv, sideUv, sideX);
        Face(new Vector3(c.X, c.Y, max.Z), Vector3.UnitZ, Vector3.UnitY, h.X, h.Y, sideUv, sideUv, sideZ);
        Face(new Vector3(c.X, c.Y, min.Z), -Vector3.UnitZ, Vector3.UnitY, h.X, h.Y, sideUv, sideUv, sideZ);
    }

    /// <summary>
    /// A flat polygon (clockwise seen from above) raised into a slab from <paramref name="bottom"/> to
    /// <paramref name="top"/>; the top maps through <paramref name="uvOf"/>, the sides all sample <paramref name="sideUv"/>.
    /// </summary>
    public void Extrude(IReadOnlyList<Vector2> outline, float bottom, float top, Func<Vector2, Vector2> uvOf, Vector2 sideUv, Color topColor, Color sideColor)
    {
        // fan from the first point: the outlines used are convex pieces
        for (int i = 1; i + 1 < outline.Count; i++)
        {
            var a = outline[0];
            var b = outline[i];
            var c = outline[i + 1];
            Triangle(new Vector3(a.X, top, a.Y), new Vector3(b.X, top, b.Y), new Vector3(c.X, top, c.Y), uvOf(a), uvOf(b), uvOf(c), topColor);
        }
        for (int i = 0; i < outline.Count; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Count];
            Quad(new Vector3(b.X, bottom, b.Y), new Vector3(b.X, top, b.Y), new Vector3(a.X, top, a.Y), new Vector3(a.X, bottom, a.Y),
                sideUv, sideUv, sideUv, sideUv, sideColor);
        }
    }

    public Mesh ToMesh(string name) => new()
    {
        Name = name,
        Vertices = [.. _vertices],
        Normals = [.. _normals],
        Uvs = [.. _uvs],
        Colors = [.. _colors],
        Indices = [.. _indices],
    };

    private void Add(Vector3 p, Vector3 n, Vector2 uv, Color c)
    {
        _vertices.Add(p);
        _normals.Add(n);
        _uvs.Add(uv);
        _colors.Add(c);
    }

    private void Tri(int a, int b, int c)
    {
        _indices.Add((ushort)a);
        _indices.Add((ushort)b);
        _indices.Add((ushort)c);
    }
}

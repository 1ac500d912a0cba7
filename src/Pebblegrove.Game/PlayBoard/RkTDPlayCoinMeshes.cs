using System.Numerics;
using Pebblegrove.Engine.Rendering;

namespace Pebblegrove.Game.PlayBoard;

/// <summary>
/// The coin's low-poly meshes, shared by the three coins: an upright disc standing on its edge at the
/// node's origin (faces towards ±z, so the spin about y shows both), its rim, and a flat blob shadow.
/// </summary>
public static class RkTDPlayCoinMeshes
{
    public const int Segments = 28;
    public const float Radius = 0.5f;
    public const float Thickness = 0.14f;
    public const float ShadowSize = 1.1f;
    public const float ShadowHeight = 0.02f;

    private static Mesh? _faces;
    private static Mesh? _rim;
    private static Mesh? _shadow;

    private static readonly Vector3 Centre = new(0f, Radius, 0f);

    public static Mesh Faces => _faces ??= BuildFaces();
    public static Mesh Rim => _rim ??= BuildRim();
    public static Mesh Shadow => _shadow ??= BuildShadow();

    /// <summary>Both round faces, the texture's disc mapped onto each (the back one mirrored so it reads the same).</summary>
    private static Mesh BuildFaces()
    {
        List<Vector3> vs = [], ns = [];
        List<Vector2> us = [];
        List<ushort> ix = [];
        for (int side = 0; side < 2; side++)
        {
            float s = side == 0 ? -1f : 1f;
            var n = new Vector3(0f, 0f, s);
            int c = Vertex(vs, ns, us, Centre + n * (Thickness * 0.5f), n, new Vector2(0.5f, 0.5f));
            int first = -1, prev = -1;
            for (int i = 0; i <= Segments; i++)
            {
                float a = i * MathF.Tau / Segments;
                float x = MathF.Cos(a), y = MathF.Sin(a);
                // seen from the front face (looking along +z) x runs to the right; from the back, to the left
                float u = 0.5f + 0.5f * x * -s;
                int v = i == Segments ? first : Vertex(vs, ns, us, Centre + new Vector3(x * Radius, y * Radius, s * Thickness * 0.5f), n, new Vector2(u, 0.5f + 0.5f * y));
                if (i == 0) first = v;
                else Triangle(vs, ix, c, prev, v, n);
                prev = v;
            }
        }
        return Make("Coin Faces", vs, ns, us, ix);
    }

    /// <summary>The ridged rim: one quad per segment, the edge texture wrapped once around.</summary>
    private static Mesh BuildRim()
    {
        List<Vector3> vs = [], ns = [];
        List<Vector2> us = [];
        List<ushort> ix = [];
        for (int i = 0; i < Segments; i++)
        {
            float a0 = i * MathF.Tau / Segments, a1 = (i + 1) * MathF.Tau / Segments;
            var d0 = new Vector3(MathF.Cos(a0), MathF.Sin(a0), 0f);
            var d1 = new Vector3(MathF.Cos(a1), MathF.Sin(a1), 0f);
            var n = Vector3.Normalize(d0 + d1);
            var half = new Vector3(0f, 0f, Thickness * 0.5f);
            float u0 = i / (float)Segments, u1 = (i + 1) / (float)Segments;
            int p0 = Vertex(vs, ns, us, Centre + d0 * Radius - half, d0, new Vector2(u0, 0f));
            int p1 = Vertex(vs, ns, us, Centre + d0 * Radius + half, d0, new Vector2(u0, 1f));
            int p2 = Vertex(vs, ns, us, Centre + d1 * Radius + half, d1, new Vector2(u1, 1f));
            int p3 = Vertex(vs, ns, us, Centre + d1 * Radius - half, d1, new Vector2(u1, 0f));
            Triangle(vs, ix, p0, p1, p2, n);
            Triangle(vs, ix, p0, p2, p3, n);
        }
        return Make("Coin Rim", vs, ns, us, ix);
    }

    /// <summary>A flat square just above the road, for the soft shadow texture.</summary>
    private static Mesh BuildShadow()
    {
        List<Vector3> vs = [], ns = [];
        List<Vector2> us = [];
        List<ushort> ix = [];
        float h = ShadowSize * 0.5f;
        var up = Vector3.UnitY;
        int p0 = Vertex(vs, ns, us, new Vector3(-h, ShadowHeight, -h), up, new Vector2(0f, 0f));
        int p1 = Vertex(vs, ns, us, new Vector3(-h, ShadowHeight, h), up, new Vector2(0f, 1f));
        int p2 = Vertex(vs, ns, us, new Vector3(h, ShadowHeight, h), up, new Vector2(1f, 1f));
        int p3 = Vertex(vs, ns, us, new Vector3(h, ShadowHeight, -h), up, new Vector2(1f, 0f));
        Triangle(vs, ix, p0, p1, p2, up);
        Triangle(vs, ix, p0, p2, p3, up);
        return Make("Coin Shadow", vs, ns, us, ix);
    }

    private static int Vertex(List<Vector3> verts, List<Vector3> normals, List<Vector2> uvs, Vector3 position, Vector3 normal, Vector2 uv)
    {
        verts.Add(position);
        normals.Add(normal);
        uvs.Add(uv);
        return verts.Count - 1;
    }

    /// <summary>The same winding as the rest of the board's meshes: the cross of the first two edges points outwards.</summary>
    private static void Triangle(List<Vector3> verts, List<ushort> indices, int a, int b, int c, Vector3 outward)
    {
        var cross = Vector3.Cross(verts[b] - verts[a], verts[c] - verts[a]);
        if (Vector3.Dot(cross, outward) < 0f) (b, c) = (c, b);
        indices.Add((ushort)a);
        indices.Add((ushort)b);
        indices.Add((ushort)c);
    }

    private static Mesh Make(string name, List<Vector3> verts, List<Vector3> normals, List<Vector2> uvs, List<ushort> indices) => new()
    {
        Name = name,
        Vertices = verts.ToArray(),
        Normals = normals.ToArray(),
        Uvs = uvs.ToArray(),
        Indices = indices.ToArray(),
    };
}

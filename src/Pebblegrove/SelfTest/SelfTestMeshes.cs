using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Rendering;

namespace Pebblegrove.SelfTest;

/// <summary>Boxes and a face texture for the self-test scene.</summary>
public static class SelfTestMeshes
{
    /// <summary>A box centred on the origin; faces wound clockwise seen from outside, UVs from the bottom left of each face.</summary>
    public static Mesh Box(string name, Vector3 size)
    {
        var h = size / 2f;
        var verts = new List<Vector3>(24);
        var normals = new List<Vector3>(24);
        var uvs = new List<Vector2>(24);
        var idx = new List<ushort>(36);
        void Face(Vector3 n, Vector3 up)
        {
            // the viewer outside looks along -n; their right is up x forward in this left-handed world
            var right = Vector3.Cross(up, -n);
            var c = n * h;
            var u = right * h;
            var v = up * h;
            int b = verts.Count;
            verts.AddRange([c - u - v, c - u + v, c + u + v, c + u - v]);
            normals.AddRange([n, n, n, n]);
            uvs.AddRange([new(0, 0), new(0, 1), new(1, 1), new(1, 0)]);
            idx.AddRange([(ushort)b, (ushort)(b + 1), (ushort)(b + 2), (ushort)b, (ushort)(b + 2), (ushort)(b + 3)]);
        }
        Face(Vector3.UnitY, Vector3.UnitZ);
        Face(-Vector3.UnitY, -Vector3.UnitZ);
        Face(Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitY);
        Face(Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitY);
        return new Mesh { Name = name, Vertices = [.. verts], Normals = [.. normals], Uvs = [.. uvs], Indices = [.. idx] };
    }

    /// <summary>A cube monster's face: the body colour with two eyes, made in code (tests the pixel upload).</summary>
    public static Texture2D FaceTexture(Color body)
    {
        const int n = 64;
        var tex = new Texture2D(n, n) { Name = "self-test face" };
        var px = new Color[n * n];
        var white = Color.White;
        var dark = new Color(0.1f, 0.1f, 0.15f);
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                var c = body;
                foreach (var ex in new[] { 20f, 44f })
                {
                    float d = new Vector2(x + 0.5f - ex, y + 0.5f - 26f).Length();
                    if (d < 9f) c = white;
                    if (d < 4.5f) c = dark;
                }
                // a darker rim makes the edges of the cube read
                if (x < 3 || y < 3 || x >= n - 3 || y >= n - 3) c = new Color(body.R * 0.8f, body.G * 0.8f, body.B * 0.8f);
                px[y * n + x] = c;
            }
        }
        tex.Pixels = px;
        return tex;
    }
}

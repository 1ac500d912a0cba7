using System.Numerics;
using System.Runtime.CompilerServices;
using EngineMesh = Pebblegrove.Engine.Rendering.Mesh;
using EngineTexture = Pebblegrove.Engine.Rendering.Texture2D;

namespace Pebblegrove.Rendering;

/// <summary>
/// How many target pixels one texel of a mesh's picture covers, at most, where the mesh is now: the
/// mesh's texel density (its pictures' area over its own area) against how near the camera its bounds
/// come. What the world draws small enough is kept at half size (<see cref="GpuTexture.HalfSizeScale"/>).
/// </summary>
public static class WorldTexelScale
{
    /// <summary>The density is the mesh's mean: a face stretched more than the mean is allowed for.</summary>
    private const float Margin = 1.5f;

    private sealed class Shape
    {
        public Vector3 Centre;
        public float Radius;
        /// <summary>Texels per unit of the mesh's own space for a picture of 1x1; 0 when its texture coordinates span nothing.</summary>
        public float Density;
        public Vector3[]? Vertices;
        public ushort[]? Indices;
        public Vector2[]? Uvs;
    }

    private static readonly ConditionalWeakTable<EngineMesh, Shape> Shapes = new();

    /// <summary>Screen pixels per texel of <paramref name="texture"/> on <paramref name="mesh"/> drawn with this transform (ours, not mirrored).</summary>
    public static float For(EngineMesh mesh, EngineTexture texture, in Matrix4x4 localToWorld, in CameraMatrices camera, int targetHeight)
    {
        var shape = ShapeOf(mesh);
        if (shape.Density <= 0f || texture.Width <= 0 || texture.Height <= 0) return float.PositiveInfinity;
        float scale = MathF.Max(new Vector3(localToWorld.M11, localToWorld.M12, localToWorld.M13).Length(),
            MathF.Max(new Vector3(localToWorld.M21, localToWorld.M22, localToWorld.M23).Length(),
                new Vector3(localToWorld.M31, localToWorld.M32, localToWorld.M33).Length()));
        if (scale <= 0f) return 0f;
        var centre = Vector3.Transform(Mirror.Point(Vector3.Transform(shape.Centre, localToWorld)), camera.View);
        // the nearest the bounds come to the camera (raylib's view looks down -z)
        float depth = MathF.Max(-centre.Z - shape.Radius * scale, 0.05f);
        float pixelsPerUnit = targetHeight * camera.Projection.M22 / (2f * depth);
        float texelsPerUnit = shape.Density * MathF.Sqrt(texture.Width * (float)texture.Height) / scale;
        return pixelsPerUnit / texelsPerUnit * Margin;
    }

    private static Shape ShapeOf(EngineMesh mesh)
    {
        if (Shapes.TryGetValue(mesh, out var s) && ReferenceEquals(s.Vertices, mesh.Vertices) && ReferenceEquals(s.Indices, mesh.Indices) && ReferenceEquals(s.Uvs, mesh.Uvs))
            return s;
        s = Measure(mesh);
        Shapes.AddOrUpdate(mesh, s);
        return s;
    }

    private static Shape Measure(EngineMesh mesh)
    {
        var v = mesh.Vertices;
        var uv = mesh.Uvs;
        var idx = mesh.Indices;
        var shape = new Shape { Vertices = v, Indices = idx, Uvs = uv };
        if (v.Length == 0) return shape;
        var min = v[0];
        var max = v[0];
        foreach (var p in v)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        shape.Centre = (min + max) * 0.5f;
        shape.Radius = (max - min).Length() * 0.5f;
        if (uv.Length != v.Length) return shape;
        double area = 0, uvArea = 0;
        int tris = idx.Length > 0 ? idx.Length / 3 : v.Length / 3;
        for (int t = 0; t < tris; t++)
        {
            int a = idx.Length > 0 ? idx[3 * t] : 3 * t;
            int b = idx.Length > 0 ? idx[3 * t + 1] : 3 * t + 1;
            int c = idx.Length > 0 ? idx[3 * t + 2] : 3 * t + 2;
            if (a >= v.Length || b >= v.Length || c >= v.Length) continue;
            area += Vector3.Cross(v[b] - v[a], v[c] - v[a]).Length() * 0.5;
            var e1 = uv[b] - uv[a];
            var e2 = uv[c] - uv[a];
            uvArea += MathF.Abs(e1.X * e2.Y - e1.Y * e2.X) * 0.5;
        }
        if (area > 0 && uvArea > 1e-9) shape.Density = (float)Math.Sqrt(uvArea / area);
        return shape;
    }
}

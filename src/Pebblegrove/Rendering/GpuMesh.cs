using System.Numerics;
using Raylib_cs;
using EngineMesh = Pebblegrove.Engine.Rendering.Mesh;

namespace Pebblegrove.Rendering;

/// <summary>An engine mesh uploaded to the GPU once, mirrored into raylib's world; kept in the mesh's HostHandle.</summary>
public sealed unsafe class GpuMesh : IDisposable
{
    private Mesh _mesh;
    private readonly Vector3[] _sourceVertices;
    private readonly ushort[] _sourceIndices;
    private bool _disposed;

    private GpuMesh(Mesh mesh, Vector3[] vertices, ushort[] indices, bool hasBakedColors, bool isEmpty)
    {
        _mesh = mesh;
        _sourceVertices = vertices;
        _sourceIndices = indices;
        HasBakedColors = hasBakedColors;
        IsEmpty = isEmpty;
    }

    public Mesh Mesh => _mesh;

    /// <summary>The mesh carries its own light in its colours: the shader adds none.</summary>
    public bool HasBakedColors { get; }
    public bool IsEmpty { get; }

    /// <summary>The uploaded mesh of an engine mesh; uploaded again when its arrays were replaced.</summary>
    public static GpuMesh For(EngineMesh mesh)
    {
        if (mesh.HostHandle is GpuMesh g && !g._disposed && ReferenceEquals(g._sourceVertices, mesh.Vertices) && ReferenceEquals(g._sourceIndices, mesh.Indices))
            return g;
        (mesh.HostHandle as GpuMesh)?.Dispose();
        g = Upload(mesh);
        mesh.HostHandle = g;
        return g;
    }

    private static GpuMesh Upload(EngineMesh src)
    {
        var verts = src.Vertices;
        var idx = src.Indices;
        int vc = verts.Length;
        int tc = idx.Length > 0 ? idx.Length / 3 : vc / 3;
        if (vc == 0 || tc == 0 || vc > ushort.MaxValue + 1 || (idx.Length == 0 && tc * 3 > ushort.MaxValue + 1))
        {
            if (vc > ushort.MaxValue + 1) Engine.Core.Log.Warning($"Mesh '{src.Name}' has {vc} vertices, more than one draw can take; it is not drawn.");
            return new GpuMesh(default, verts, idx, false, true);
        }

        var m = new Mesh(vc, tc);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocColors();
        var pos = m.VerticesAs<Vector3>();
        var nor = m.NormalsAs<Vector3>();
        var uv = m.TexCoordsAs<Vector2>();
        var col = m.ColorsAs<Color>();
        var normals = src.Normals;
        var uvs = src.Uvs;
        var colors = src.Colors;
        for (int i = 0; i < vc; i++)
        {
            pos[i] = Mirror.Point(verts[i]);
            nor[i] = i < normals.Length ? Mirror.Point(normals[i]) : Vector3.UnitY;
            // Our UVs start at the bottom left of a picture; raylib's rows start at the top.
            uv[i] = i < uvs.Length ? new Vector2(uvs[i].X, 1f - uvs[i].Y) : Vector2.Zero;
            col[i] = colors != null && i < colors.Length ? RaylibColors.From(colors[i]) : Color.White;
        }
        // Our front faces wind clockwise; OpenGL's wind counter-clockwise. Mirroring the world does
        // not change how a face winds on the screen, so every triangle is turned round here.
        m.AllocIndices();
        var dst = m.IndicesAs<ushort>();
        for (int t = 0; t < tc; t++)
        {
            int i = t * 3;
            dst[i] = Index(idx, i, vc);
            dst[i + 1] = Index(idx, i + 2, vc);
            dst[i + 2] = Index(idx, i + 1, vc);
        }
        Raylib.UploadMesh(&m, false);
        ReleaseCpuCopy(ref m);
        return new GpuMesh(m, verts, idx, colors != null, false);
    }

    /// <summary>
    /// The buffers hold the vertices once uploaded; raylib's own arrays of them would stay beside the
    /// engine's as a third copy. The indices stay: raylib draws a mesh indexed only while it has them.
    /// (A mesh that changes is uploaded anew from the engine's.)
    /// </summary>
    private static void ReleaseCpuCopy(ref Mesh m)
    {
        if (m.VaoId == 0 && m.VboId == null) return;
        Raylib.MemFree(m.Vertices); m.Vertices = null;
        Raylib.MemFree(m.Normals); m.Normals = null;
        Raylib.MemFree(m.TexCoords); m.TexCoords = null;
        Raylib.MemFree(m.Colors); m.Colors = null;
    }

    private static ushort Index(ushort[] indices, int i, int vertexCount)
    {
        if (indices.Length == 0) return (ushort)i;
        ushort k = indices[i];
        return k < vertexCount ? k : (ushort)0;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!IsEmpty && Raylib.IsWindowReady()) Raylib.UnloadMesh(_mesh);
        _mesh = default;
    }
}

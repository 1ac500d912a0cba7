using System.Numerics;
using Raylib_cs;
using FaceLight = Pebblegrove.Engine.Rendering.FaceLight;
using EngineMesh = Pebblegrove.Engine.Rendering.Mesh;

namespace Pebblegrove.Rendering;

/// <summary>
/// The world's meshes gathered into a few draws. Under software GL every draw that binds a texture
/// stores a copy of the whole fragment state until the frame is rasterized; one draw per mesh made that
/// megabytes a frame. Consecutive meshes with the same texture become one draw: their vertices are
/// moved to world space here and the face light is baked into their colours exactly as
/// <see cref="LitShader"/> computes it, so they are drawn untransformed with the light off (the shader's
/// alpha discard still applies). The order of the triangles is the order they were added in, so
/// coplanar pieces resolve as they did one draw each.
/// <para>
/// The vertices of a frame go into a few dynamic vertex arrays ("pages", 16-bit indices, so at most
/// 65536 vertices each), uploaded once before the first draw; each draw is a range of a page's indices.
/// Every array is reused frame to frame and only grows.
/// </para>
/// </summary>
public sealed unsafe class WorldBatch : IDisposable
{
    /// <summary>Bigger meshes keep a draw of their own: their vertices stay on the GPU instead of being moved every frame.</summary>
    public const int DefaultMaxVertices = 4096;
    private const int PageVertices = ushort.MaxValue + 1;

    private readonly List<Page> _pages = new(2);
    private Entry[] _items = new Entry[64];
    private int _itemCount;
    private int _page;
    private bool _open;

    public WorldBatch(int maxVertices = DefaultMaxVertices) => MaxVertices = Math.Clamp(maxVertices, 0, PageVertices);

    /// <summary>The most vertices a mesh may have to join a batch.</summary>
    public int MaxVertices { get; }

    public int Count => _itemCount;

    public ref readonly Entry this[int i] => ref _items[i];

    public void Begin()
    {
        for (int i = 0; i < _pages.Count; i++) _pages[i].Clear();
        _itemCount = 0;
        _page = 0;
        _open = false;
    }

    /// <summary>A renderer that keeps its own draw, in its place in the order.</summary>
    public void AddSingle(Engine.Rendering.MeshRenderer renderer, bool transparent)
    {
        _open = false;
        PushItem(new Entry { Single = renderer, Transparent = transparent });
    }

    /// <summary>Whether a mesh is small enough to be moved every frame.</summary>
    public bool Fits(EngineMesh mesh) => mesh.Vertices.Length <= MaxVertices;

    /// <summary>
    /// Adds a mesh that <see cref="Fits"/> at the given raylib-side model matrix
    /// (row vectors), lit or not, tinted by the material's colour, to the draw of its texture.
    /// </summary>
    public void Add(EngineMesh mesh, in Matrix4x4 model, uint texture, Raylib_cs.Color tint, bool lit, bool transparent)
    {
        var verts = mesh.Vertices;
        var idx = mesh.Indices;
        int vc = verts.Length;
        int tc = idx.Length > 0 ? idx.Length / 3 : vc / 3;
        // the same meshes the GPU upload refuses
        if (vc == 0 || tc == 0 || vc > MaxVertices) return;
        int ic = tc * 3;

        if (_page == _pages.Count) _pages.Add(new Page());
        var page = _pages[_page];
        if (page.VertexCount + vc > PageVertices)
        {
            _page++;
            if (_page == _pages.Count) _pages.Add(new Page());
            page = _pages[_page];
            _open = false;
        }
        if (!_open || _items[_itemCount - 1].Texture != texture || _items[_itemCount - 1].Transparent != transparent)
        {
            PushItem(new Entry { Page = _page, Texture = texture, Transparent = transparent, Start = page.IndexCount });
            _open = true;
        }
        _items[_itemCount - 1].Count += ic;

        int baseVertex = page.VertexCount;
        page.Reserve(vc, ic);
        Fill(mesh, model, tint, lit, page.Positions.AsSpan(baseVertex, vc), page.TexCoords.AsSpan(baseVertex, vc), page.Colors.AsSpan(baseVertex, vc));

        // our front faces wind clockwise and OpenGL's counter-clockwise: every triangle turned round, as on upload
        var dst = page.Indices.AsSpan(page.IndexCount, ic);
        for (int t = 0; t < ic; t += 3)
        {
            dst[t] = (ushort)(baseVertex + Index(idx, t, vc));
            dst[t + 1] = (ushort)(baseVertex + Index(idx, t + 2, vc));
            dst[t + 2] = (ushort)(baseVertex + Index(idx, t + 1, vc));
        }
        page.VertexCount += vc;
        page.IndexCount += ic;
    }

    /// <summary>Sends the frame's vertices to the GPU; call after the last <see cref="Add"/>, before the first draw.</summary>
    public void Upload()
    {
        for (int i = 0; i < _pages.Count; i++) _pages[i].Upload();
    }

    /// <summary>
    /// Draws a gathered range as raylib's DrawMesh would draw it untransformed: the same shader uniforms,
    /// the texture in the first slot, then everything unbound again.
    /// </summary>
    public void Draw(in Entry item, LitShader shader)
    {
        var page = _pages[item.Page];
        if (item.Count == 0 || page.VaoId == 0) return;
        var sh = shader.Shader;
        shader.SetLight(0f);
        Rlgl.EnableShader(sh.Id);
        int diffuse = sh.Locs[(int)ShaderLocationIndex.ColorDiffuse];
        if (diffuse != -1)
        {
            var white = Vector4.One;
            Rlgl.SetUniform(diffuse, &white, (int)ShaderUniformDataType.Vec4, 1);
        }
        var view = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        var model = Rlgl.GetMatrixTransform();
        SetMatrix(sh, ShaderLocationIndex.MatrixView, view);
        SetMatrix(sh, ShaderLocationIndex.MatrixProjection, projection);
        SetMatrix(sh, ShaderLocationIndex.MatrixModel, model);
        SetMatrix(sh, ShaderLocationIndex.MatrixMvp, Raymath.MatrixMultiply(Raymath.MatrixMultiply(model, view), projection));

        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(item.Texture);
        int slot = 0;
        int map = sh.Locs[(int)ShaderLocationIndex.MapAlbedo];
        if (map != -1) Rlgl.SetUniform(map, &slot, (int)ShaderUniformDataType.Int, 1);

        if (Rlgl.EnableVertexArray(page.VaoId)) Rlgl.DrawVertexArrayElements(item.Start, item.Count, null);

        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        Rlgl.DisableShader();
    }

    private static void SetMatrix(Shader sh, ShaderLocationIndex index, Matrix4x4 m)
    {
        int loc = sh.Locs[(int)index];
        if (loc != -1) Rlgl.SetUniformMatrix(loc, m);
    }

    /// <summary>
    /// World positions, raylib's texture rows, and the vertex colour times the face light times the tint:
    /// the light as the lit shader's vertex stage has it (normals through the cofactor matrix with the
    /// determinant's sign, straight up where a scale of 0 leaves none).
    /// </summary>
    private static void Fill(EngineMesh mesh, in Matrix4x4 m, Raylib_cs.Color tint, bool lit, Span<Vector3> pos, Span<Vector2> uv, Span<Raylib_cs.Color> col)
    {
        var verts = mesh.Vertices;
        var normals = mesh.Normals;
        var uvs = mesh.Uvs;
        var colors = mesh.Colors;
        var r0 = new Vector3(m.M11, m.M12, m.M13);
        var r1 = new Vector3(m.M21, m.M22, m.M23);
        var r2 = new Vector3(m.M31, m.M32, m.M33);
        var c0 = Vector3.Cross(r1, r2);
        var c1 = Vector3.Cross(r2, r0);
        var c2 = Vector3.Cross(r0, r1);
        float sign = Vector3.Dot(r0, c0) < 0f ? -1f : 1f;
        // the tint in 0..1, as the shader receives it, and a vertex colour's 0..255 scaled by it
        float tr = tint.R / 255f, tg = tint.G / 255f, tb = tint.B / 255f, ta = tint.A / 255f;
        var white = new Raylib_cs.Color(255, 255, 255, 255);
        for (int i = 0; i < pos.Length; i++)
        {
            pos[i] = Vector3.Transform(Mirror.Point(verts[i]), m);
            uv[i] = i < uvs.Length ? new Vector2(uvs[i].X, 1f - uvs[i].Y) : Vector2.Zero;
            var vc = colors != null && i < colors.Length ? RaylibColors.From(colors[i]) : white;
            float light = 1f;
            if (lit)
            {
                var n = i < normals.Length ? Mirror.Point(normals[i]) : Vector3.UnitY;
                var tn = (c0 * n.X + c1 * n.Y + c2 * n.Z) * sign;
                n = tn.LengthSquared() > 1e-20f ? Vector3.Normalize(tn) : Vector3.UnitY;
                light = FaceLight.Of(n);
            }
            col[i] = new Raylib_cs.Color(ToByte(vc.R * light * tr), ToByte(vc.G * light * tg), ToByte(vc.B * light * tb), ToByte(vc.A * ta));
        }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v + 0.5f), 0, 255);

    private static int Index(ushort[] indices, int i, int vertexCount)
    {
        if (indices.Length == 0) return i;
        int k = indices[i];
        return k < vertexCount ? k : 0;
    }

    private void PushItem(in Entry item)
    {
        if (_itemCount == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_itemCount++] = item;
    }

    public void Dispose()
    {
        foreach (var p in _pages) p.Dispose();
        _pages.Clear();
    }

    /// <summary>One draw: a range of a page's indices with one texture, or a renderer drawn on its own.</summary>
    public struct Entry
    {
        public Engine.Rendering.MeshRenderer? Single;
        public bool Transparent;
        public int Page;
        public uint Texture;
        public int Start;
        public int Count;
    }

    /// <summary>A frame's vertices on the CPU and their dynamic vertex array on the GPU; both only grow.</summary>
    private sealed class Page : IDisposable
    {
        public Vector3[] Positions = new Vector3[1024];
        public Vector2[] TexCoords = new Vector2[1024];
        public Raylib_cs.Color[] Colors = new Raylib_cs.Color[1024];
        public ushort[] Indices = new ushort[2048];
        public int VertexCount;
        public int IndexCount;
        private Mesh _gpu;
        private int _gpuVertices;
        private int _gpuIndices;

        public uint VaoId => _gpu.VaoId;

        public void Clear()
        {
            VertexCount = 0;
            IndexCount = 0;
        }

        public void Reserve(int vertices, int indices)
        {
            int v = VertexCount + vertices;
            if (v > Positions.Length)
            {
                int n = Math.Min(PageVertices, Math.Max(v, Positions.Length * 2));
                Array.Resize(ref Positions, n);
                Array.Resize(ref TexCoords, n);
                Array.Resize(ref Colors, n);
            }
            int i = IndexCount + indices;
            if (i > Indices.Length) Array.Resize(ref Indices, Math.Max(i, Indices.Length * 2));
        }

        public void Upload()
        {
            if (VertexCount == 0) return;
            if (_gpu.VaoId == 0 || VertexCount > _gpuVertices || IndexCount > _gpuIndices) Grow();
            if (_gpu.VaoId == 0) return;
            fixed (Vector3* p = Positions) Raylib.UpdateMeshBuffer(_gpu, Mesh.VboIdIndexVertices, p, VertexCount * sizeof(Vector3), 0);
            fixed (Vector2* t = TexCoords) Raylib.UpdateMeshBuffer(_gpu, Mesh.VboIdIndexTexCoords, t, VertexCount * sizeof(Vector2), 0);
            fixed (Raylib_cs.Color* c = Colors) Raylib.UpdateMeshBuffer(_gpu, Mesh.VboIdIndexColors, c, VertexCount * sizeof(Raylib_cs.Color), 0);
            fixed (ushort* i = Indices) Raylib.UpdateMeshBuffer(_gpu, Mesh.VboIdIndexIndices, i, IndexCount * sizeof(ushort), 0);
        }

        /// <summary>A new vertex array as big as the CPU side's arrays; the normals, which the light off ignores, point up.</summary>
        private void Grow()
        {
            ReleaseGpu();
            int vc = Positions.Length;
            int ic = Indices.Length - Indices.Length % 3;
            var m = new Mesh(vc, ic / 3);
            m.AllocVertices();
            m.AllocTexCoords();
            m.AllocNormals();
            m.AllocColors();
            m.AllocIndices();
            var normals = m.NormalsAs<Vector3>();
            for (int i = 0; i < vc; i++) normals[i] = Vector3.UnitY;
            Raylib.UploadMesh(&m, true);
            // the GPU holds them now; ours are the managed arrays
            Raylib.MemFree(m.Vertices); m.Vertices = null;
            Raylib.MemFree(m.TexCoords); m.TexCoords = null;
            Raylib.MemFree(m.Normals); m.Normals = null;
            Raylib.MemFree(m.Colors); m.Colors = null;
            Raylib.MemFree(m.Indices); m.Indices = null;
            _gpu = m;
            _gpuVertices = vc;
            _gpuIndices = ic;
        }

        private void ReleaseGpu()
        {
            if (_gpu.VaoId != 0 && Raylib.IsWindowReady()) Raylib.UnloadMesh(_gpu);
            _gpu = default;
            _gpuVertices = 0;
            _gpuIndices = 0;
        }

        public void Dispose() => ReleaseGpu();
    }
}

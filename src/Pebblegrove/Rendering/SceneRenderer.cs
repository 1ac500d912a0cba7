using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Rendering;
using Raylib_cs;
using Texture2D = Raylib_cs.Texture2D;
using EngineCamera = Pebblegrove.Engine.Rendering.Camera;

namespace Pebblegrove.Rendering;

/// <summary>The 3D pass: every active mesh renderer seen by a camera, opaque first, then the transparent ones back to front.</summary>
public sealed class SceneRenderer : IDisposable
{
    private LitShader? _litShader;
    private readonly List<MeshRenderer> _opaque = new(256);
    private readonly List<MeshRenderer> _transparent = new(64);
    private readonly List<float> _transparentDepth = new(64);
    private TransparentItem[] _sortBuffer = new TransparentItem[64];
    // a sort through an IComparer makes a delegate of it on every call
    private static readonly Comparison<TransparentItem> FarFirst = CompareFarFirst;
    private readonly Action<Node> _collect;
    private int _mask;
    private int _viewHeight = 1;
    private CameraMatrices _camera;
    private readonly WorldBatch? _batch;

    /// <param name="batched">False draws every mesh on its own, as the batch's reference.</param>
    /// <param name="maxBatchedVertices">Meshes with more vertices than this keep a draw of their own.</param>
    public SceneRenderer(bool batched = true, int maxBatchedVertices = WorldBatch.DefaultMaxVertices)
    {
        _collect = Collect;
        if (batched) _batch = new WorldBatch(maxBatchedVertices);
    }

    /// <summary>Compiled on first need (the host asks right after the first frame, so the splash shows without waiting for it).</summary>
    private LitShader Shader => _litShader ??= CompileShader();

    private static LitShader CompileShader()
    {
        var shader = new LitShader();
        if (!shader.IsValid) Log.Warning("The lit shader didn't compile; meshes are drawn without face light.");
        return shader;
    }

    /// <summary>Compiles the shader now, outside a frame that has to show quickly.</summary>
    public void Warm() => _ = Shader;

    /// <summary>Particle systems met while walking the scenes; drawn after the meshes.</summary>
    public List<Node> ParticleNodes { get; } = new(32);

    public CameraMatrices LastCamera => _camera;

    /// <summary>
    /// Draws the camera's view into the current target of the given size. True when it left the 3D
    /// projection on (call <see cref="End"/> after the particles).
    /// </summary>
    public bool Draw(Runtime runtime, EngineCamera? cam, int width, int height, bool clear)
    {
        if (!Collect(runtime, cam, width, height))
        {
            if (clear) ClearEmpty();
            return false;
        }
        return DrawCollected(cam!, clear);
    }

    /// <summary>What a frame without a camera shows.</summary>
    public static void ClearEmpty() => Raylib.ClearBackground(new Raylib_cs.Color(30, 34, 44, 255));

    /// <summary>The opaque meshes collected for this frame, in tree order.</summary>
    public List<MeshRenderer> Opaque => _opaque;

    /// <summary>The transparent meshes collected for this frame, in tree order.</summary>
    public List<MeshRenderer> Transparent => _transparent;

    /// <summary>Walks the scenes for what the camera sees; false when there is no camera to draw with.</summary>
    public bool Collect(Runtime runtime, EngineCamera? cam, int width, int height)
    {
        if (cam == null || cam.Node == null || cam.Node.IsDestroyed || !cam.IsActiveAndEnabled) return false;
        _camera = CameraMatrices.For(cam, width / (float)Math.Max(1, height));
        _viewHeight = Math.Max(1, height);
        _mask = cam.CullingMask;
        _opaque.Clear();
        _transparent.Clear();
        _transparentDepth.Clear();
        ParticleNodes.Clear();
        SceneWalker.Walk(runtime, _collect);
        return true;
    }

    /// <summary>Draws what <see cref="Collect(Runtime, EngineCamera, int, int)"/> found into the current target; call <see cref="End"/> after the particles.</summary>
    public bool DrawCollected(EngineCamera cam, bool clear)
    {
        if (clear) Raylib.ClearBackground(RaylibColors.From(cam.BackgroundColor));
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Mirror.ToRaylib(_camera.Projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Mirror.ToRaylib(_camera.View));
        Rlgl.EnableDepthTest();
        Shader.ResetCache();

        if (_batch != null && Shader.IsValid)
        {
            DrawBatched(_batch);
            return true;
        }

        for (int i = 0; i < _opaque.Count; i++) DrawRenderer(_opaque[i]);

        if (_transparent.Count > 0)
        {
            SortTransparent();
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            for (int i = 0; i < _transparent.Count; i++) DrawRenderer(_sortBuffer[i].Renderer);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        return true;
    }

    /// <summary>The same order as one draw each: the opaque in tree order, then the transparent far first with the depth mask off.</summary>
    private void DrawBatched(WorldBatch batch)
    {
        batch.Begin();
        for (int i = 0; i < _opaque.Count; i++) Gather(batch, _opaque[i], transparent: false);
        if (_transparent.Count > 0)
        {
            SortTransparent();
            for (int i = 0; i < _transparent.Count; i++) Gather(batch, _sortBuffer[i].Renderer, transparent: true);
        }
        batch.Upload();

        bool depthMaskOff = false;
        for (int i = 0; i < batch.Count; i++)
        {
            ref readonly var item = ref batch[i];
            if (item.Transparent && !depthMaskOff)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                depthMaskOff = true;
            }
            if (item.Single != null) DrawRenderer(item.Single);
            else batch.Draw(item, Shader);
        }
        if (depthMaskOff)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
    }

    private void Gather(WorldBatch batch, MeshRenderer mr, bool transparent)
    {
        var mesh = mr.Mesh!;
        if (!batch.Fits(mesh))
        {
            batch.AddSingle(mr, transparent);
            return;
        }
        var mat = mr.Material;
        var color = mat?.Color ?? Engine.Core.Color.White;
        if (color.A <= 0f) return;
        bool lit = !(mat?.Unlit ?? false) && mesh.Colors == null;
        batch.Add(mesh, Mirror.Matrix(mr.Transform.LocalToWorld), TextureId(mr, mat), RaylibColors.From(color), lit, transparent);
    }

    private uint TextureId(MeshRenderer mr, Engine.Rendering.Material? mat)
    {
        var tex = mat?.MainTexture;
        if (tex == null) return Shader.DefaultTextureId;
        var gt = WorldTexture(mr, tex);
        return gt.IsValid ? gt.Texture.Id : Shader.DefaultTextureId;
    }

    /// <summary>A mesh's picture at the size the mesh is seen at.</summary>
    private GpuTexture WorldTexture(MeshRenderer mr, Engine.Rendering.Texture2D tex) =>
        GpuTexture.For(tex, WorldTexelScale.For(mr.Mesh!, tex, mr.Transform.LocalToWorld, _camera, _viewHeight));

    /// <summary>Call after the particles: leaves the 3D projection.</summary>
    public static void End() => Raylib.EndMode3D();

    private void Collect(Node node)
    {
        if ((_mask & (1 << (node.Layer & 31))) == 0) return;
        var behaviours = node.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (b is MeshRenderer mr)
            {
                if (!mr.IsActiveAndEnabled || mr.Mesh == null) continue;
                if (mr.Material is { Transparent: true })
                {
                    _transparent.Add(mr);
                    var d = Mirror.Point(node.Transform.Position) - _camera.Position;
                    _transparentDepth.Add(Vector3.Dot(d, _camera.Forward));
                }
                else
                {
                    _opaque.Add(mr);
                }
            }
            else if (b is ParticleSystem && b.IsActiveAndEnabled)
            {
                if (ParticleNodes.Count == 0 || ParticleNodes[^1] != node) ParticleNodes.Add(node);
            }
        }
    }

    private void SortTransparent()
    {
        int n = _transparent.Count;
        if (_sortBuffer.Length < n) _sortBuffer = new TransparentItem[Math.Max(n, _sortBuffer.Length * 2)];
        for (int i = 0; i < n; i++) _sortBuffer[i] = new TransparentItem(_transparent[i], _transparentDepth[i], i);
        _sortBuffer.AsSpan(0, n).Sort(FarFirst);
    }

    private void DrawRenderer(MeshRenderer mr)
    {
        var gpu = GpuMesh.For(mr.Mesh!);
        if (gpu.IsEmpty) return;
        var mat = mr.Material;
        var color = mat?.Color ?? Engine.Core.Color.White;
        if (color.A <= 0f) return;
        bool lit = !(mat?.Unlit ?? false) && !gpu.HasBakedColors;
        Shader.SetLight(lit ? 1f : 0f);
        unsafe
        {
            var map = &Shader.Material.Maps[(int)MaterialMapIndex.Albedo];
            map->Color = RaylibColors.From(color);
            var tex = mat?.MainTexture;
            if (tex != null)
            {
                var gt = WorldTexture(mr, tex);
                map->Texture = gt.IsValid ? gt.Texture : DefaultTexture;
            }
            else
            {
                map->Texture = DefaultTexture;
            }
        }
        var model = Mirror.Matrix(mr.Transform.LocalToWorld);
        Raylib.DrawMesh(gpu.Mesh, Shader.Material, Mirror.ToRaylib(model));
    }

    private Texture2D DefaultTexture => new()
    {
        Id = Shader.DefaultTextureId,
        Width = 1,
        Height = 1,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    public void Dispose()
    {
        _batch?.Dispose();
        _litShader?.Dispose();
    }

    private readonly record struct TransparentItem(MeshRenderer Renderer, float Depth, int Order);

    /// <summary>Far first; equal depths keep the tree order.</summary>
    private static int CompareFarFirst(TransparentItem a, TransparentItem b)
    {
        int c = b.Depth.CompareTo(a.Depth);
        return c != 0 ? c : a.Order.CompareTo(b.Order);
    }
}

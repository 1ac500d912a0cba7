using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Rendering;
using Pebblegrove.Engine.UI;
using Raylib_cs;
using EngineColor = Pebblegrove.Engine.Core.Color;
using EngineTexture = Pebblegrove.Engine.Rendering.Texture2D;
using Mesh = Pebblegrove.Engine.Rendering.Mesh;
using Camera = Pebblegrove.Engine.Rendering.Camera;

namespace Pebblegrove.Rendering;

/// <summary>
/// The world as last drawn, kept in a texture while nothing of it that can be seen changes: behind a still
/// card the driver rasterizes it once instead of every frame. A mesh that moves, appears or goes counts only
/// where an opaque plate of the interface hides it, old place and new; the places it changed behind a plate
/// stay stale in the picture, so the picture is dropped as soon as one of them shows.
/// </summary>
public sealed class WorldCache : IDisposable
{
    /// <summary>More stale places than this merge into one box.</summary>
    private const int MaxStale = 32;

    private List<Snapshot> _prev = new(256);
    private List<Snapshot> _cur = new(256);
    private readonly List<UiRect> _stale = new(MaxStale + 1);
    private readonly List<UiRect> _plates = new(32);
    private bool _hasPrev;
    private Matrix4x4 _view;
    private Matrix4x4 _projection;
    private EngineColor _background;
    private int _width;
    private int _height;
    private RenderTexture2D _texture;
    private bool _held;

    /// <summary>Whether the texture holds the world as it shows now.</summary>
    public bool IsHeld => _held;

    /// <summary>Window frames whose world was drawn from the texture, and all window frames with a world.</summary>
    public long HeldFrames { get; private set; }
    public long Frames { get; private set; }

    public RenderTexture2D Texture => _texture;

    /// <summary>
    /// Compares what the scene collected this frame with the last frame's. True when nothing visible
    /// changed, so the held picture (if there is one) may be shown instead of drawing.
    /// </summary>
    public bool Compare(SceneRenderer scene, Camera cam, int width, int height, UiDrawList ui, int screenWidth, int screenHeight)
    {
        Frames++;
        var camera = scene.LastCamera;
        bool still = _hasPrev && camera.View == _view && camera.Projection == _projection && cam.BackgroundColor == _background
            && width == _width && height == _height && !HasVisibleParticles(scene.ParticleNodes);
        _view = camera.View;
        _projection = camera.Projection;
        _background = cam.BackgroundColor;
        _width = width;
        _height = height;

        _cur.Clear();
        Take(scene.Opaque);
        Take(scene.Transparent);
        if (still)
        {
            CollectPlates(ui);
            int n = Math.Max(_cur.Count, _prev.Count);
            for (int i = 0; i < n && still; i++)
            {
                bool hasCur = i < _cur.Count;
                bool hasPrev = i < _prev.Count;
                if (hasCur && hasPrev && _cur[i].Equals(_prev[i])) continue;
                if (hasPrev) still = Hide(_prev[i], camera, screenWidth, screenHeight);
                if (still && hasCur) still = Hide(_cur[i], camera, screenWidth, screenHeight);
            }
            for (int i = 0; i < _stale.Count && still; i++) still = IsHidden(_stale[i]);
        }
        (_prev, _cur) = (_cur, _prev);
        _hasPrev = true;
        if (!still) Drop();
        return still;
    }

    /// <summary>The texture to draw the world into once (the current picture is about to be held).</summary>
    public RenderTexture2D Begin(int width, int height)
    {
        if (_texture.Id != 0 && (_texture.Texture.Width != width || _texture.Texture.Height != height))
        {
            Raylib.UnloadRenderTexture(_texture);
            _texture = default;
        }
        if (_texture.Id == 0) _texture = Raylib.LoadRenderTexture(width, height);
        _stale.Clear();
        return _texture;
    }

    public void MarkHeld()
    {
        if (HeldFrames == 0) Log.Info("World held: a frame that showed nothing new of it is kept and shown until something visible changes.");
        _held = true;
        HeldFrames++;
    }

    public void CountHeldFrame() => HeldFrames++;

    /// <summary>The picture no longer shows the world (something moved, the world was not drawn, a screenshot).</summary>
    public void Drop()
    {
        _held = false;
        _stale.Clear();
    }

    /// <summary>Forgets the last frame too: the next one draws live whatever it holds.</summary>
    public void Reset()
    {
        Drop();
        _hasPrev = false;
    }

    private void Take(List<MeshRenderer> renderers)
    {
        for (int i = 0; i < renderers.Count; i++)
        {
            var mr = renderers[i];
            var mat = mr.Material;
            var tex = mat?.MainTexture;
            _cur.Add(new Snapshot(mr, mr.Transform.LocalToWorld, mr.Mesh!, mr.Mesh!.Vertices, mat?.Color ?? EngineColor.White,
                tex, tex?.Version ?? 0, mat?.Unlit ?? false, mat?.Transparent ?? false));
        }
    }

    private static bool HasVisibleParticles(List<Node> nodes)
    {
        for (int n = 0; n < nodes.Count; n++)
        {
            var behaviours = nodes[n].Behaviours;
            for (int b = 0; b < behaviours.Count; b++)
                if (behaviours[b] is ParticleSystem { IsActiveAndEnabled: true, ParticleCount: > 0 }) return true;
        }
        return false;
    }

    /// <summary>The opaque plain plates of the interface, each as the largest rectangle inside its rounded corners.</summary>
    private void CollectPlates(UiDrawList ui)
    {
        _plates.Clear();
        for (int i = 0; i < ui.Count; i++)
        {
            ref readonly var it = ref ui[i];
            if (it.Image is not { Sprite: null } image || image.IsFilled) continue;
            if (it.Color.A < 0.999f || MathF.Abs(it.Rotation) > 0.01f || it.HasClip) continue;
            var b = it.ScreenBounds;
            float r = MathF.Min(image.CornerRadius * it.PixelsPerUnit, MathF.Min(b.Width, b.Height) * 0.5f);
            // the cross inside the corners: one rectangle inset at the sides, one at top and bottom
            _plates.Add(new UiRect(b.X + r, b.Y, b.Width - 2f * r, b.Height));
            if (r > 0f) _plates.Add(new UiRect(b.X, b.Y + r, b.Width, b.Height - 2f * r));
        }
    }

    /// <summary>True when the mesh's place is hidden; it is then remembered as stale in the held picture.</summary>
    private bool Hide(in Snapshot s, in CameraMatrices camera, int screenWidth, int screenHeight)
    {
        if (!ScreenBounds(s, camera, screenWidth, screenHeight, out var rect) || !IsHidden(rect)) return false;
        if (_held) AddStale(rect);
        return true;
    }

    private void AddStale(UiRect rect)
    {
        _stale.Add(rect);
        if (_stale.Count <= MaxStale) return;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var r in _stale)
        {
            x0 = MathF.Min(x0, r.XMin);
            y0 = MathF.Min(y0, r.YMin);
            x1 = MathF.Max(x1, r.XMax);
            y1 = MathF.Max(y1, r.YMax);
        }
        _stale.Clear();
        _stale.Add(new UiRect(x0, y0, x1 - x0, y1 - y0));
    }

    public bool IsHidden(UiRect rect)
    {
        for (int i = 0; i < _plates.Count; i++)
        {
            var p = _plates[i];
            if (p.XMin <= rect.XMin && p.YMin <= rect.YMin && p.XMax >= rect.XMax && p.YMax >= rect.YMax) return true;
        }
        return false;
    }

    /// <summary>The mesh's box on the screen (pixels, origin bottom left); false when part of it is behind the camera.</summary>
    public static bool ScreenBounds(in Snapshot s, in CameraMatrices camera, int screenWidth, int screenHeight, out UiRect rect)
    {
        rect = default;
        var vertices = s.Vertices;
        if (vertices.Length == 0) return true;
        var min = vertices[0];
        var max = vertices[0];
        for (int i = 1; i < vertices.Length; i++)
        {
            min = Vector3.Min(min, vertices[i]);
            max = Vector3.Max(max, vertices[i]);
        }
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int c = 0; c < 8; c++)
        {
            var local = new Vector3((c & 1) == 0 ? min.X : max.X, (c & 2) == 0 ? min.Y : max.Y, (c & 4) == 0 ? min.Z : max.Z);
            if (!camera.Project(Vector3.Transform(local, s.Matrix), screenWidth, screenHeight, out var px)) return false;
            float yUp = screenHeight - px.Y;
            x0 = MathF.Min(x0, px.X);
            x1 = MathF.Max(x1, px.X);
            y0 = MathF.Min(y0, yUp);
            y1 = MathF.Max(y1, yUp);
        }
        // a pixel round the box for the edges' smoothing and rounding
        rect = new UiRect(x0 - 2f, y0 - 2f, x1 - x0 + 4f, y1 - y0 + 4f);
        return true;
    }

    public void Dispose()
    {
        if (_texture.Id != 0) Raylib.UnloadRenderTexture(_texture);
        _texture = default;
    }

    /// <summary>What a mesh's drawing depends on.</summary>
    public readonly record struct Snapshot(MeshRenderer Renderer, Matrix4x4 Matrix, Mesh Mesh, Vector3[] Vertices, EngineColor Color,
        EngineTexture? Texture, int TextureVersion, bool Unlit, bool Transparent);
}

using System.Numerics;
using Pebblegrove.Rendering;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Rendering;
using Pebblegrove.Engine.UI;
using Raylib_cs;
using EngineCamera = Pebblegrove.Engine.Rendering.Camera;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Pebblegrove.Bench;

/// <summary>
/// A bare raylib program drawing what the game drew in one frame: the same meshes with the same
/// shader, textures and matrices, the same panel rectangles and pictures, the same lines of text in
/// the same font, into the same window. No scene, no interface tree, no engine: plain lists and raylib
/// calls, the floor the game's own frame is measured against. The meshes go in batched draws as the game
/// sends them (consecutive meshes with one texture in one draw, moved to world space each frame): drawn one
/// by one they would cost the driver more than the game's, and hide the game's own overhead.
/// </summary>
public sealed unsafe class BareRaylibFrame : IDisposable
{
    private readonly record struct MeshDraw(Raylib_cs.Mesh Mesh, Engine.Rendering.Mesh Source, Matrix4x4 Model, Matrix4x4 MirroredModel, RlColor Tint, RlTexture Texture,
        float Light, bool Transparent);
    private readonly record struct QuadDraw(RlTexture Texture, Rectangle Source, Rectangle Target, RlColor Tint, float Roundness, bool Textured);
    private readonly record struct TextDraw(string Value, Vector2 Position, float Size, RlColor Tint);

    private readonly List<MeshDraw> _meshes = [];
    private readonly List<QuadDraw> _quads = [];
    private readonly List<TextDraw> _texts = [];
    private readonly LitShader _shader = new();
    private readonly WorldBatch _batch = new();
    private readonly UiDrawList _ui = new();
    private Matrix4x4 _projection;
    private Matrix4x4 _view;
    private RlColor _background;
    private int _screenWidth;
    private int _screenHeight;

    public int MeshCount => _meshes.Count;

    /// <summary>The draws the meshes took in the last frame.</summary>
    public int DrawCount { get; private set; }
    /// <summary>
    /// Counts drawn strings, so a line with a shadow counts twice.
    /// </summary>
    public int TextCount => _texts.Count;
    public int QuadCount => _quads.Count;

    /// <summary>Copies what the game shows now: meshes seen by the main camera, interface pictures and texts.</summary>
    public void Capture(Runtime runtime, int screenWidth, int screenHeight)
    {
        _screenWidth = screenWidth;
        _screenHeight = screenHeight;
        _meshes.Clear();
        _quads.Clear();
        _texts.Clear();
        var cam = EngineCamera.Main ?? throw new InvalidOperationException("no main camera");
        var m = CameraMatrices.For(cam, screenWidth / (float)screenHeight);
        _projection = Mirror.ToRaylib(m.Projection);
        _view = Mirror.ToRaylib(m.View);
        _background = RaylibColors.From(cam.BackgroundColor);
        int mask = cam.CullingMask;
        Walk(runtime, node =>
        {
            if ((mask & (1 << (node.Layer & 31))) == 0) return;
            foreach (var b in node.Behaviours)
            {
                if (b is not MeshRenderer mr || !mr.IsActiveAndEnabled || mr.Mesh == null) continue;
                var gpu = GpuMesh.For(mr.Mesh);
                if (gpu.IsEmpty) continue;
                var mat = mr.Material;
                var color = mat?.Color ?? Engine.Core.Color.White;
                if (color.A <= 0f) continue;
                var tex = mat?.MainTexture is { } t && GpuTexture.For(t) is { IsValid: true } gt ? gt.Texture : Blank();
                float light = !(mat?.Unlit ?? false) && !gpu.HasBakedColors ? 1f : 0f;
                var mirrored = Mirror.Matrix(mr.Transform.LocalToWorld);
                _meshes.Add(new MeshDraw(gpu.Mesh, mr.Mesh, Mirror.ToRaylib(mirrored), mirrored, RaylibColors.From(color), tex, light, mat?.Transparent ?? false));
            }
        });

        _ui.Build(runtime);
        for (int i = 0; i < _ui.Count; i++)
        {
            ref readonly var item = ref _ui[i];
            var lt = item.LocalToScreen;
            var scale = new Vector2(new Vector2(lt.M11, lt.M12).Length(), new Vector2(lt.M21, lt.M22).Length());
            var offset = new Vector2(item.PivotScreen.X, screenHeight - item.PivotScreen.Y);
            if (item.Text is { } text)
            {
                float size = text.FontSize * item.PixelsPerUnit;
                foreach (var line in text.Lines)
                {
                    if (line.Value.Length == 0) continue;
                    var at = new Vector2(offset.X + line.X * scale.X, offset.Y - line.Top * scale.Y);
                    if (text.Shadow)
                    {
                        var o = text.ShadowOffset * item.PixelsPerUnit;
                        _texts.Add(new TextDraw(line.Value, at + new Vector2(o.X, -o.Y), size, RaylibColors.From(text.ShadowColor, item.GroupAlpha)));
                    }
                    _texts.Add(new TextDraw(line.Value, at, size, RaylibColors.From(item.Color)));
                }
            }
            else if (item.Image is { } image)
            {
                var r = image.GetDrawRect();
                var target = new Rectangle(offset.X + r.X * scale.X, offset.Y - r.YMax * scale.Y, r.Width * scale.X, r.Height * scale.Y);
                var tint = RaylibColors.From(item.Color);
                var sprite = image.Sprite;
                // the picture as the game holds it (whole or at half size), without changing that
                if (sprite != null && GpuTexture.For(sprite.Texture, 0f) is { IsValid: true } gt)
                {
                    float top = sprite.Texture.Height - (sprite.Y + sprite.Height);
                    _quads.Add(new QuadDraw(gt.Texture, new Rectangle(sprite.X, top, sprite.Width, sprite.Height), target, tint, 0f, true));
                }
                else if (target.Width > 0f && target.Height > 0f)
                {
                    float radius = image.CornerRadiusPixels(new Vector2(target.Width, target.Height), item.PixelsPerUnit);
                    float roundness = radius >= 0.5f ? Math.Clamp(radius * 2f / MathF.Min(target.Width, target.Height), 0f, 1f) : 0f;
                    _quads.Add(new QuadDraw(default, default, target, tint, roundness, false));
                }
            }
        }
    }

    /// <summary>Draws the captured frame into the window, letterboxed as the game is, and shows it.</summary>
    public void Draw(FontAtlas font)
    {
        var view = Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), _screenWidth, _screenHeight);
        int x = (int)view.OffsetX, y = (int)view.OffsetY, w = (int)view.Width, h = (int)view.Height;
        int targetHeight = Raylib.GetRenderHeight();

        Raylib.BeginDrawing();
        Raylib.ClearBackground(new RlColor(18, 20, 26, 255));
        Raylib.BeginScissorMode(x, y, w, h);

        // the meshes
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, targetHeight - (y + h), w, h);
        // inside the scissor, as the game clears its screen to the sky
        Raylib.ClearBackground(_background);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(_projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(_view);
        Rlgl.EnableDepthTest();
        var map = &_shader.Material.Maps[(int)MaterialMapIndex.Albedo];
        // as the game orders them: the opaque, then the transparent with the depth mask off
        _batch.Begin();
        foreach (var d in _meshes)
        {
            if (d.Transparent) continue;
            if (_batch.Fits(d.Source)) _batch.Add(d.Source, d.MirroredModel, d.Texture.Id, d.Tint, d.Light > 0f, transparent: false);
        }
        foreach (var d in _meshes)
        {
            if (d.Transparent && _batch.Fits(d.Source)) _batch.Add(d.Source, d.MirroredModel, d.Texture.Id, d.Tint, d.Light > 0f, transparent: true);
        }
        _batch.Upload();
        // meshes too big for a batch are drawn alone, as the game draws them
        foreach (var d in _meshes)
        {
            if (_batch.Fits(d.Source)) continue;
            _shader.SetLight(d.Light);
            map->Color = d.Tint;
            map->Texture = d.Texture;
            Raylib.DrawMesh(d.Mesh, _shader.Material, d.Model);
        }
        bool maskOff = false;
        for (int i = 0; i < _batch.Count; i++)
        {
            ref readonly var item = ref _batch[i];
            if (item.Transparent && !maskOff)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                maskOff = true;
            }
            _batch.Draw(item, _shader);
        }
        if (maskOff)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        DrawCount = _batch.Count + _meshes.Count(d => !_batch.Fits(d.Source));
        Raylib.EndMode3D();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), targetHeight);

        // the interface
        Rlgl.PushMatrix();
        Rlgl.Translatef(view.OffsetX, view.OffsetY, 0f);
        Rlgl.Scalef(view.Scale, view.Scale, 1f);
        Rlgl.DisableBackfaceCulling();
        foreach (var q in _quads)
        {
            if (q.Textured) Raylib.DrawTexturePro(q.Texture, q.Source, q.Target, Vector2.Zero, 0f, q.Tint);
            else if (q.Roundness > 0f) Raylib.DrawRectangleRounded(q.Target, q.Roundness, 0, q.Tint);
            else Raylib.DrawRectanglePro(q.Target, Vector2.Zero, 0f, q.Tint);
        }
        foreach (var t in _texts) Raylib.DrawTextEx(font.Font, t.Value, t.Position, t.Size, 0f, t.Tint);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.PopMatrix();

        Raylib.EndScissorMode();
        Raylib.EndDrawing();
    }

    private RlTexture Blank() => new()
    {
        Id = _shader.DefaultTextureId,
        Width = 1,
        Height = 1,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    private static void Walk(Runtime runtime, Action<Node> visit)
    {
        foreach (var scene in runtime.Scenes)
        {
            foreach (var root in scene.Roots) Visit(root, visit);
        }
    }

    private static void Visit(Node node, Action<Node> visit)
    {
        // An inactive node ends the descent, so its whole subtree is left out.
        if (!node.ActiveInHierarchy) return;
        visit(node);
        foreach (var child in node.Children) Visit(child, visit);
    }

    public void Dispose()
    {
        _batch.Dispose();
        _shader.Dispose();
    }
}

using System.Numerics;
using Pebblegrove.Engine.Core;
using Raylib_cs;
using EngineCamera = Pebblegrove.Engine.Rendering.Camera;

namespace Pebblegrove.Rendering;

/// <summary>
/// Draws a whole frame (3D, particles, interface, host overlays) of the device screen. In the window
/// it goes to the back buffer, letterboxed, at the window's resolution (through a multisampled target where
/// the window's edge smoothing is on); screenshots draw the same frame again into a texture of the screen's
/// own size, always multisampled.
/// </summary>
public sealed unsafe class FrameRenderer : IDisposable
{
    private static readonly Raylib_cs.Color Bars = new(18, 20, 26, 255);
    /// <summary>Screenshots and shared pictures are smoothed as a hardware renderer's window is.</summary>
    private const int ShotSamples = WindowSmoothing.Samples;

    private readonly SceneRenderer _scene;
    private readonly ParticleRenderer _particles;
    private readonly UiRenderer _ui;
    private readonly WorldCache _cache = new();

    public FrameRenderer(int width, int height, FontAtlas font)
    {
        Width = width;
        Height = height;
        _scene = new SceneRenderer();
        _particles = new ParticleRenderer();
        _ui = new UiRenderer(font);
        Font = font;
    }

    /// <summary>The device screen's size in pixels.</summary>
    public int Width { get; }
    public int Height { get; }
    public FontAtlas Font { get; }

    /// <summary>Drawn over the interface by the host (service overlays), in screen pixels with rows top first.</summary>
    public Action<int, int>? Overlay { get; set; }

    /// <summary>
    /// Whether a world that shows nothing new is drawn once into a texture and shown from there (window frames
    /// drawn without multisampling only; screenshots always draw it). Off for the benchmark's reference.
    /// </summary>
    public bool HoldStillWorld { get; set; } = true;

    /// <summary>The held world picture (tests and the benchmark read its count).</summary>
    public WorldCache WorldCache => _cache;

    /// <summary>True while a frame is being drawn: a capture has to wait for its end.</summary>
    public bool IsDrawing { get; private set; }

    /// <summary>What the first frame could do without (the shader, the font's atlas), made ready now.</summary>
    public void Warm()
    {
        _scene.Warm();
        Font.EnsureTexture();
    }

    /// <summary>Draws the frame into the window and shows it.</summary>
    public void RenderToWindow(Runtime runtime, Letterbox view, WindowSmoothing? smoothing = null)
    {
        IsDrawing = true;
        try
        {
            int width = Raylib.GetRenderWidth();
            int height = Raylib.GetRenderHeight();
            Raylib.BeginDrawing();
            var samples = smoothing?.Begin(width, height);
            if (samples != null) Raylib.BeginTextureMode(samples.AsRenderTexture);
            Raylib.ClearBackground(Bars);
            Draw(runtime, RenderSurface.Window(view, width, height), hold: HoldStillWorld && samples == null);
            if (samples != null)
            {
                Raylib.EndTextureMode();
                samples.ResolveToWindow();
            }
            Present();
            GpuTexture.ReleaseIdle();
        }
        finally
        {
            IsDrawing = false;
        }
    }

    /// <summary>
    /// Ends a frame in the window as raylib's EndDrawing does (the batch drawn, the buffers swapped, the
    /// events read), less its own F12 key, which would write a screenshot of its own into the current
    /// folder beside ours. The host keeps the frame rate itself.
    /// </summary>
    public static void Present()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.SwapScreenBuffer();
        Raylib.PollInputEvents();
    }

    /// <summary>The frame at the screen's own size (rows top first), multisampled as the window is; unload it when done.</summary>
    public Raylib_cs.Image RenderToImage(Runtime runtime)
    {
        // made for each shot and let go after it, as its samples are: at a phone screen's own size the two
        // weigh 16 MB and 66 MB, kept in the process under software GL
        var shot = Raylib.LoadRenderTexture(Width, Height);
        using var samples = MultisampleTarget.TryCreate(Width, Height, ShotSamples);
        IsDrawing = true;
        try
        {
            Raylib.BeginTextureMode(samples?.AsRenderTexture ?? shot);
            Raylib.ClearBackground(Bars);
            Draw(runtime, RenderSurface.Texture(Width, Height), hold: false);
            Raylib.EndTextureMode();
            samples?.ResolveInto(shot);
        }
        finally
        {
            IsDrawing = false;
        }
        var img = Raylib.LoadImageFromTexture(shot.Texture);
        Raylib.UnloadRenderTexture(shot);
        Raylib.ImageFlipVertical(&img);
        return img;
    }

    private void Draw(Runtime runtime, RenderSurface surface, bool hold)
    {
        var (x, y, w, h) = surface.PixelRect(Width, Height);
        // the bars stay the bars: nothing of the game's picture is drawn outside its screen
        Raylib.BeginScissorMode(x, y, w, h);
        _ui.Prepare(runtime);
        if (_ui.DrawList.Cover >= 0)
        {
            if (hold) _cache.Reset();
        }
        else if (hold)
        {
            DrawWorldHeld(runtime, EngineCamera.Main, surface);
        }
        else
        {
            DrawWorld(runtime, EngineCamera.Main, surface);
        }

        Rlgl.PushMatrix();
        Rlgl.Translatef(surface.OffsetX, surface.OffsetY, 0f);
        Rlgl.Scalef(surface.Scale, surface.Scale, 1f);
        _ui.Draw(surface, Width, Height);
        Overlay?.Invoke(Width, Height);
        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
        Raylib.EndScissorMode();
    }

    /// <summary>The 3D part of a camera's view (meshes, then particles) on the surface.</summary>
    public void DrawWorld(Runtime runtime, EngineCamera? camera, RenderSurface surface)
    {
        var (x, y, w, h) = surface.PixelRect(Width, Height);
        DrawWorld(runtime, camera, x, y, w, h, surface.TargetWidth, surface.TargetHeight);
    }

    /// <summary>
    /// The world of a window frame: drawn as usual while anything visible of it changes; once a frame shows
    /// nothing new it is drawn into the held picture, and that is shown until something visible changes.
    /// </summary>
    private void DrawWorldHeld(Runtime runtime, EngineCamera? camera, RenderSurface surface)
    {
        var (x, y, w, h) = surface.PixelRect(Width, Height);
        if (!_scene.Collect(runtime, camera, w, h))
        {
            _cache.Reset();
            DrawWorld(runtime, camera, surface);
            return;
        }
        if (!_cache.Compare(_scene, camera!, w, h, _ui.DrawList, Width, Height))
        {
            DrawCollected(camera!, x, y, w, h, surface.TargetWidth, surface.TargetHeight);
            return;
        }
        if (!_cache.IsHeld)
        {
            Raylib.EndScissorMode();
            Raylib.BeginTextureMode(_cache.Begin(w, h));
            DrawCollected(camera!, 0, 0, w, h, w, h);
            Raylib.EndTextureMode();
            Raylib.BeginScissorMode(x, y, w, h);
            _cache.MarkHeld();
        }
        else
        {
            _cache.CountHeldFrame();
        }
        // copied as it is: the alpha that transparent meshes left in the picture is no see-through
        var t = _cache.Texture.Texture;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(t, new Raylib_cs.Rectangle(0, 0, t.Width, -t.Height), new Raylib_cs.Rectangle(x, y, w, h), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private void DrawCollected(EngineCamera camera, int x, int y, int w, int h, int targetWidth, int targetHeight)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, targetHeight - (y + h), w, h);
        if (_scene.DrawCollected(camera, clear: true))
        {
            _particles.Draw(_scene.ParticleNodes, _scene.LastCamera);
            SceneRenderer.End();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, targetWidth, targetHeight);
    }

    /// <summary>The 3D part alone, filling the current target of the given size (captures).</summary>
    public void DrawWorld(Runtime runtime, EngineCamera? camera, int width, int height) =>
        DrawWorld(runtime, camera, 0, 0, width, height, width, height);

    private void DrawWorld(Runtime runtime, EngineCamera? camera, int x, int y, int w, int h, int targetWidth, int targetHeight)
    {
        Rlgl.DrawRenderBatchActive();
        // OpenGL counts viewport rows from the bottom
        Rlgl.Viewport(x, targetHeight - (y + h), w, h);
        if (_scene.Draw(runtime, camera, w, h, clear: true))
        {
            _particles.Draw(_scene.ParticleNodes, _scene.LastCamera);
            SceneRenderer.End();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, targetWidth, targetHeight);
    }

    public void Dispose()
    {
        _cache.Dispose();
        _scene.Dispose();
        _particles.Dispose();
    }
}

using System.Numerics;
using Pebblegrove.Engine.Core;
using Raylib_cs;
using EngineCamera = Pebblegrove.Engine.Render.Camera;

namespace Pebblegrove.Desktop.Rendering;

/// <summary>
/// Draws a whole frame into a target of the device screen's size (3D, particles, interface, host
/// overlays) and shows it letterboxed in the window.
/// </summary>
public sealed unsafe class FrameRenderer : IDisposable
{
    private static readonly Raylib_cs.Color Bars = new(18, 20, 26, 255);

    private RenderTexture2D _target;
    private readonly SceneRenderer _scene;
    private readonly ParticleRenderer _particles;
    private readonly UiRenderer _ui;

    public FrameRenderer(int width, int height, FontAtlas font)
    {
        Width = width;
        Height = height;
        _target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        _scene = new SceneRenderer();
        _particles = new ParticleRenderer();
        _ui = new UiRenderer(font);
        Font = font;
    }

    public int Width { get; }
    public int Height { get; }
    public FontAtlas Font { get; }
    public RenderTexture2D Target => _target;

    /// <summary>The last frame's camera, for host checks (where things were drawn).</summary>
    public CameraMatrices LastCamera => _scene.LastCamera;

    /// <summary>Drawn over the interface by the host (service overlays).</summary>
    public Action<int, int>? Overlay { get; set; }

    /// <summary>True while a frame is being drawn: captures must wait for the end of it.</summary>
    public bool IsDrawing { get; private set; }

    public void Render(Runtime runtime)
    {
        IsDrawing = true;
        try
        {
            Raylib.BeginTextureMode(_target);
            DrawWorld(runtime, EngineCamera.Main, Width, Height);
            _ui.Draw(runtime, Width, Height);
            Overlay?.Invoke(Width, Height);
            Raylib.EndTextureMode();
        }
        finally
        {
            IsDrawing = false;
        }
    }

    /// <summary>The 3D part: meshes and particles of a camera's view, into the current target.</summary>
    public void DrawWorld(Runtime runtime, EngineCamera? camera, int width, int height)
    {
        if (_scene.Draw(runtime, camera, width, height, clear: true))
        {
            _particles.Draw(_scene.ParticleNodes, _scene.LastCamera);
            SceneRenderer.End();
        }
    }

    public void Present(Letterbox view)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Bars);
        var src = new Rectangle(0, 0, Width, -Height);
        var dst = new Rectangle(view.OffsetX, view.OffsetY, view.Width, view.Height);
        Raylib.DrawTexturePro(_target.Texture, src, dst, Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndDrawing();
    }

    /// <summary>Writes the last frame (device screen pixels) to a PNG file.</summary>
    public bool SaveScreenshot(string path)
    {
        var img = Raylib.LoadImageFromTexture(_target.Texture);
        Raylib.ImageFlipVertical(&img);
        bool ok = Raylib.ExportImage(img, path);
        Raylib.UnloadImage(img);
        return ok;
    }

    /// <summary>Reads the last frame's pixels (rows top first) for the self-test and captures.</summary>
    public Raylib_cs.Image ReadFrame()
    {
        var img = Raylib.LoadImageFromTexture(_target.Texture);
        Raylib.ImageFlipVertical(&img);
        return img;
    }

    public void Dispose()
    {
        _scene.Dispose();
        _particles.Dispose();
        if (Raylib.IsWindowReady()) Raylib.UnloadRenderTexture(_target);
    }
}

using Pebblegrove.Desktop.Rendering;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Platform;
using Raylib_cs;
using EngineCamera = Pebblegrove.Engine.Render.Camera;
using EngineTexture = Pebblegrove.Engine.Render.Texture2D;

namespace Pebblegrove.Desktop.Platform;

/// <summary>
/// Renders the main camera's view into a texture of the game (the run's screenshots). Each texture is
/// its own render target on the GPU, made once: a capture draws straight into it and allocates nothing.
/// </summary>
public sealed class DesktopFrameCapture : IFrameCapture
{
    private readonly FrameRenderer _frame;
    private readonly Runtime _runtime;

    public DesktopFrameCapture(FrameRenderer frame, Runtime runtime)
    {
        _frame = frame;
        _runtime = runtime;
    }

    public void Capture(EngineTexture destination)
    {
        if (_frame.IsDrawing || !Raylib.IsWindowReady())
        {
            Log.Warning("A capture was asked for in the middle of drawing; it is skipped.");
            return;
        }
        var target = GpuTexture.TargetFor(destination);
        Raylib.BeginTextureMode(target.RenderTarget);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        _frame.DrawWorld(_runtime, EngineCamera.Main, destination.Width, destination.Height);
        Raylib.EndTextureMode();
    }
}

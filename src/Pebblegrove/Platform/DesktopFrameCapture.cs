using Pebblegrove.Desktop.Rendering;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Platform;
using Raylib_cs;
using EngineCamera = Pebblegrove.Engine.Render.Camera;
using EngineTexture = Pebblegrove.Engine.Render.Texture2D;

namespace Pebblegrove.Desktop.Platform;

/// <summary>Renders the main camera's view into a picture of the asked size (the run's screenshots).</summary>
public sealed unsafe class DesktopFrameCapture : IFrameCapture
{
    private readonly FrameRenderer _frame;
    private readonly Runtime _runtime;

    public DesktopFrameCapture(FrameRenderer frame, Runtime runtime)
    {
        _frame = frame;
        _runtime = runtime;
    }

    public EngineTexture Capture(int width, int height)
    {
        width = Math.Clamp(width, 1, 4096);
        height = Math.Clamp(height, 1, 4096);
        var result = new EngineTexture(width, height) { Name = "capture" };
        var pixels = new Engine.Core.Color[width * height];
        result.Pixels = pixels;
        if (_frame.IsDrawing || !Raylib.IsWindowReady())
        {
            Log.Warning("A capture was asked for in the middle of drawing; it is blank.");
            return result;
        }
        var target = Raylib.LoadRenderTexture(width, height);
        try
        {
            Raylib.BeginTextureMode(target);
            _frame.DrawWorld(_runtime, EngineCamera.Main, width, height);
            Raylib.EndTextureMode();
            var img = Raylib.LoadImageFromTexture(target.Texture);
            Raylib.ImageFlipVertical(&img);
            Raylib.ImageFormat(&img, PixelFormat.UncompressedR8G8B8A8);
            var src = (byte*)img.Data;
            for (int i = 0; i < pixels.Length; i++)
                pixels[i] = Engine.Core.Color.FromBytes(src[i * 4], src[i * 4 + 1], src[i * 4 + 2], src[i * 4 + 3]);
            Raylib.UnloadImage(img);
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
        result.MarkChanged();
        return result;
    }
}

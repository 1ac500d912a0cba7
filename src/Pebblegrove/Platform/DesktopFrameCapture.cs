using Pebblegrove.Rendering;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Platform;
using Raylib_cs;
using EngineCamera = Pebblegrove.Engine.Rendering.Camera;
using EngineTexture = Pebblegrove.Engine.Rendering.Texture2D;

namespace Pebblegrove.Platform;

/// <summary>
/// Renders the main camera's view into a texture of the game (the run's screenshots). Each texture is
/// a plain colour texture on the GPU, made once; the textures of one size share one framebuffer, the
/// texture attached only while it is drawn into, and a depth buffer lives only as long as one capture.
/// Nothing managed is allocated; the framebuffers go with the window.
/// </summary>
public sealed class DesktopFrameCapture : IFrameCapture
{
    private readonly FrameRenderer _frame;
    private readonly Runtime _runtime;
    private readonly List<Surface> _surfaces = new(2);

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
        var texture = GpuTexture.CaptureTextureFor(destination);
        if (!texture.IsValid) return;
        var surface = SurfaceFor(texture.Texture.Width, texture.Texture.Height);
        if (surface == null) return;
        Rlgl.FramebufferAttach(surface.Framebuffer, texture.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var depth = AttachDepth(surface);
        var target = new RenderTexture2D { Id = surface.Framebuffer, Texture = texture.Texture, Depth = depth };
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        _frame.DrawWorld(_runtime, EngineCamera.Main, destination.Width, destination.Height);
        Raylib.EndTextureMode();
        DetachDepth(surface, depth);
        // and the picture: a texture still attached would outlive its release once the run's pictures are let go
        Rlgl.FramebufferAttach(surface.Framebuffer, 0, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
    }

    private Surface? SurfaceFor(int width, int height)
    {
        foreach (var s in _surfaces)
        {
            if (s.Width == width && s.Height == height) return s.Framebuffer == 0 ? null : s;
        }
        var made = new Surface { Framebuffer = Rlgl.LoadFramebuffer(), Width = width, Height = height };
        if (made.Framebuffer == 0) Log.Warning($"A framebuffer for {width}x{height} captures couldn't be made; those captures are skipped.");
        _surfaces.Add(made);
        return made.Framebuffer == 0 ? null : made;
    }

    /// <summary>
    /// A depth buffer for one capture, made before it and let go after: the run's death picture alone
    /// would keep 3 MB of depth for the rest of the session, and a capture clears it anyway.
    /// </summary>
    private static Texture2D AttachDepth(Surface surface)
    {
        var depth = new Texture2D
        {
            Id = Rlgl.LoadTextureDepth(surface.Width, surface.Height, false),
            Width = surface.Width,
            Height = surface.Height,
            Mipmaps = 1,
            // what raylib's own render targets call a 24-bit depth buffer
            Format = (PixelFormat)19,
        };
        if (depth.Id != 0) Rlgl.FramebufferAttach(surface.Framebuffer, depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        return depth;
    }

    private static void DetachDepth(Surface surface, Texture2D depth)
    {
        if (depth.Id == 0) return;
        // detached first: a texture deleted while attached to a framebuffer that isn't bound would live on
        Rlgl.FramebufferAttach(surface.Framebuffer, 0, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.UnloadTexture(depth.Id);
    }

    private sealed class Surface
    {
        public uint Framebuffer;
        public int Width;
        public int Height;
    }
}

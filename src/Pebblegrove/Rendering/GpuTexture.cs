using Raylib_cs;
using EngineTexture = Pebblegrove.Engine.Render.Texture2D;

namespace Pebblegrove.Desktop.Rendering;

/// <summary>An engine texture on the GPU, kept in its HostHandle; uploaded again when its Version moves.</summary>
public sealed unsafe class GpuTexture : IDisposable
{
    private static readonly GpuTexture NotCaptured = new(default, 0);

    /// <summary>A picture from a file not drawn for this long is let go; it is read again when next drawn.</summary>
    public const double IdleSeconds = 30;

    // the pictures loaded from files, which can be read again; their last use on the idle clock
    private static readonly List<GpuTexture> FromFiles = new(128);
    private static readonly System.Diagnostics.Stopwatch Clock = System.Diagnostics.Stopwatch.StartNew();
    private static double _nextSweep;

    private Texture2D _texture;
    private EngineTexture? _source;
    private double _lastUse;
    private bool _bottomUp;
    private int _version;
    private bool _disposed;

    private GpuTexture(Texture2D texture, int version)
    {
        _texture = texture;
        _version = version;
    }

    public Texture2D Texture => _texture;
    public bool IsValid => _texture.Id != 0;

    /// <summary>A capture's texture: drawn into on the GPU, its rows stored bottom first.</summary>
    public bool IsRenderTarget => _bottomUp;

    /// <summary>
    /// The texture as a plain colour texture of its own size, made on first use and kept: a capture
    /// attaches it to its drawing surface and the interface shows it as it is, without a trip through
    /// the engine's pixels. It has no framebuffer or depth buffer of its own; the surface lends them.
    /// </summary>
    public static GpuTexture CaptureTextureFor(EngineTexture tex)
    {
        if (tex.HostHandle is GpuTexture g && !g._disposed && g.IsRenderTarget) return g;
        (tex.HostHandle as GpuTexture)?.Dispose();
        int w = Math.Max(1, tex.Width), h = Math.Max(1, tex.Height);
        var t = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = w,
            Height = h,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        if (t.Id != 0)
        {
            Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(t, TextureWrap.Clamp);
        }
        g = new GpuTexture(t, tex.Version) { _bottomUp = true };
        tex.HostHandle = g;
        return g;
    }

    /// <summary>The texture's picture read back from the GPU, rows top first (null when it was never drawn); unload it when done.</summary>
    public static Image? ReadBack(EngineTexture tex)
    {
        if (tex.HostHandle is not GpuTexture g || g._disposed || !g.IsValid) return null;
        var img = Raylib.LoadImageFromTexture(g._texture);
        if (g.IsRenderTarget) Raylib.ImageFlipVertical(&img);
        Raylib.ImageFormat(&img, PixelFormat.UncompressedR8G8B8A8);
        return img;
    }

    public static GpuTexture For(EngineTexture tex)
    {
        if (tex.HostHandle is GpuTexture g && !g._disposed)
        {
            if (g._source != null) g._lastUse = Now;
            if (g._version == tex.Version || g.IsRenderTarget) return g;
            if (tex.IsRenderTarget) return g;
            if (tex.Pixels != null && g._texture.Width == tex.Width && g._texture.Height == tex.Height && g.IsValid)
            {
                g.UpdatePixels(tex);
                g._version = tex.Version;
                return g;
            }
            g.Dispose();
        }
        // a capture target not drawn into yet shows as a plain frame
        if (tex.IsRenderTarget) return NotCaptured;
        g = Load(tex);
        tex.HostHandle = g;
        return g;
    }

    private static GpuTexture Load(EngineTexture tex)
    {
        Texture2D t = default;
        if (tex.Pixels != null && tex.Pixels.Length >= tex.Width * tex.Height && tex.Width > 0 && tex.Height > 0)
        {
            var img = Raylib.GenImageColor(tex.Width, tex.Height, Color.Blank);
            var dst = (Color*)img.Data;
            var px = tex.Pixels;
            for (int i = 0; i < tex.Width * tex.Height; i++) dst[i] = RaylibColors.From(px[i]);
            t = Raylib.LoadTextureFromImage(img);
            Raylib.UnloadImage(img);
        }
        else if (tex.FilePath != null && File.Exists(tex.FilePath))
        {
            t = Raylib.LoadTexture(tex.FilePath);
            if (t.Id != 0)
            {
                Raylib.GenTextureMipmaps(&t);
                Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
                Raylib.SetTextureWrap(t, TextureWrap.Clamp);
                var loaded = new GpuTexture(t, tex.Version) { _source = tex, _lastUse = Now };
                FromFiles.Add(loaded);
                return loaded;
            }
        }
        if (t.Id == 0)
        {
            Engine.Core.Log.Warning($"Texture '{(tex.Name.Length > 0 ? tex.Name : tex.FilePath)}' couldn't be loaded; drawn plain.");
        }
        else
        {
            Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(t, TextureWrap.Clamp);
        }
        return new GpuTexture(t, tex.Version);
    }

    private void UpdatePixels(EngineTexture tex)
    {
        var px = tex.Pixels!;
        int n = tex.Width * tex.Height;
        var buf = System.Buffers.ArrayPool<Color>.Shared.Rent(n);
        for (int i = 0; i < n; i++) buf[i] = RaylibColors.From(px[i]);
        fixed (Color* p = buf) Raylib.UpdateTexture(_texture, p);
        System.Buffers.ArrayPool<Color>.Shared.Return(buf);
    }

    /// <summary>
    /// Lets go of the pictures from files not drawn for <see cref="IdleSeconds"/> (the splash's logo, the
    /// tutorial's, another screen's, an ad's): under software GL each keeps its pixels and their mipmaps
    /// in the process. Looks once a second; call after a frame is drawn.
    /// </summary>
    public static int ReleaseIdle()
    {
        double now = Now;
        if (now < _nextSweep) return 0;
        _nextSweep = now + 1;
        return ReleaseIdle(now, IdleSeconds);
    }

    /// <summary>The idle clock the last uses are kept on, in seconds.</summary>
    public static double Now => Clock.Elapsed.TotalSeconds;

    /// <summary>Lets go of the pictures from files not drawn since <paramref name="now"/> less <paramref name="idleSeconds"/>; how many.</summary>
    public static int ReleaseIdle(double now, double idleSeconds)
    {
        int released = 0;
        for (int i = FromFiles.Count - 1; i >= 0; i--)
        {
            var g = FromFiles[i];
            if (!g._disposed && now - g._lastUse < idleSeconds) continue;
            FromFiles.RemoveAt(i);
            if (g._disposed) continue;
            if (g._source is { } src && ReferenceEquals(src.HostHandle, g)) src.HostHandle = null;
            g.Dispose();
            released++;
        }
        return released;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_texture.Id != 0 && Raylib.IsWindowReady()) Raylib.UnloadTexture(_texture);
        _texture = default;
        _source = null;
    }
}

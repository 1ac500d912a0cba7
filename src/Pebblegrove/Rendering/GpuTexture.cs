using Raylib_cs;
using EngineTexture = Pebblegrove.Engine.Rendering.Texture2D;

namespace Pebblegrove.Rendering;

/// <summary>An engine texture on the GPU, kept in its HostHandle; uploaded again when its Version moves.</summary>
public sealed unsafe class GpuTexture : IDisposable
{
    private static readonly GpuTexture NotCaptured = new(default, 0);

    /// <summary>A picture from a file not drawn for this long is let go; it is read again when next drawn.</summary>
    public const double IdleSeconds = 30;

    /// <summary>
    /// Drawn at this many screen pixels per texel or fewer, trilinear filtering reads a picture's finest
    /// level little (a quarter at most): it is kept without it, a quarter of the memory. The phone
    /// window on a 1024- or 1080-line monitor draws the interface at 0.48-0.51 of its pictures' pixels.
    /// </summary>
    public const float HalfSizeScale = 0.6f;

    /// <summary>A picture read whole for a larger drawing goes back to half size after this many sweeps (seconds) drawn small.</summary>
    public const int ShrinkAfterSweeps = 5;

    // the pictures loaded from files, which can be read again; their last use on the idle clock
    private static readonly List<GpuTexture> FromFiles = new(128);
    // half-size pictures read whole during a frame, let go after it
    private static readonly List<GpuTexture> Replaced = new(4);
    private static readonly System.Diagnostics.Stopwatch Clock = System.Diagnostics.Stopwatch.StartNew();
    private static double _nextSweep;

    private Texture2D _texture;
    private EngineTexture? _source;
    private bool _halfSize;
    // the largest drawing since the last sweep, in screen pixels per texel, and the sweeps since it was large
    private float _peakScale;
    private int _smallSweeps;
    private double _lastUse;
    private bool _bottomUp;
    private int _version;
    private bool _disposed;

    private GpuTexture(Texture2D texture, int version)
    {
        _texture = texture;
        _version = version;
    }

    /// <summary>
    /// The texture as raylib draws it. Its size is the picture's own even when it is kept at half
    /// size: raylib reads source rectangles against it, so sprites and nine-slice borders stay in the
    /// picture's pixels.
    /// </summary>
    public Texture2D Texture => _texture;
    public bool IsValid => _texture.Id != 0;

    /// <summary>Kept without its finest level (see <see cref="HalfSizeScale"/>).</summary>
    public bool IsHalfSize => _halfSize;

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
        var real = g._texture;
        if (g._halfSize)
        {
            // what is on the GPU: the half-size level
            real.Width = Math.Max(1, real.Width / 2);
            real.Height = Math.Max(1, real.Height / 2);
            real.Mipmaps = 1;
        }
        var img = Raylib.LoadImageFromTexture(real);
        if (g.IsRenderTarget) Raylib.ImageFlipVertical(&img);
        Raylib.ImageFormat(&img, PixelFormat.UncompressedR8G8B8A8);
        return img;
    }

    /// <summary>The texture whole, for a drawing of any size (the world, the host's own pictures).</summary>
    public static GpuTexture For(EngineTexture tex) => For(tex, float.PositiveInfinity);

    /// <summary>
    /// The texture for a drawing at <paramref name="pixelsPerTexel"/> screen pixels per texel of the
    /// picture. A picture from a file first drawn small is read at half size; drawn larger, it is read
    /// again whole at once, and it goes back to half size once it has been drawn small for a while.
    /// 0 takes it as it is loaded.
    /// </summary>
    public static GpuTexture For(EngineTexture tex, float pixelsPerTexel)
    {
        if (tex.HostHandle is GpuTexture g && !g._disposed)
        {
            if (g._source != null)
            {
                g._lastUse = Now;
                if (pixelsPerTexel > g._peakScale) g._peakScale = pixelsPerTexel;
                if (g._halfSize && pixelsPerTexel > HalfSizeScale && g._version == tex.Version)
                {
                    // the half-size one goes once the frame is shown: draws gathered before this one still use it
                    FromFiles.Remove(g);
                    Replaced.Add(g);
                    g = Load(tex, pixelsPerTexel);
                    tex.HostHandle = g;
                    return g;
                }
            }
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
        g = Load(tex, pixelsPerTexel);
        tex.HostHandle = g;
        return g;
    }

    private static GpuTexture Load(EngineTexture tex, float pixelsPerTexel)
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
        else if (tex.FilePath != null && Pebblegrove.Engine.Storage.RegularFile.Exists(tex.FilePath, followLinks: true))
        {
            if (pixelsPerTexel <= HalfSizeScale && LoadHalfSize(tex.FilePath) is { Id: not 0 } half)
            {
                var kept = new GpuTexture(half, tex.Version) { _source = tex, _lastUse = Now, _halfSize = true, _peakScale = pixelsPerTexel };
                FromFiles.Add(kept);
                return kept;
            }
            t = Raylib.LoadTexture(tex.FilePath);
            if (t.Id != 0)
            {
                Raylib.GenTextureMipmaps(&t);
                Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
                Raylib.SetTextureWrap(t, TextureWrap.Clamp);
                var loaded = new GpuTexture(t, tex.Version) { _source = tex, _lastUse = Now, _peakScale = pixelsPerTexel };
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

    /// <summary>
    /// The picture without its finest level: its mipmaps from half size down, each the 2x2 box average of
    /// the one above (as the driver's own mipmaps are), uploaded in one go. The texture keeps the
    /// picture's own size for raylib; default when the file can't be read.
    /// </summary>
    private static Texture2D LoadHalfSize(string path)
    {
        var img = Raylib.LoadImage(path);
        if (img.Data == null) return default;
        try
        {
            if (img.Width < 2 || img.Height < 2) return default;
            Raylib.ImageFormat(&img, PixelFormat.UncompressedR8G8B8A8);
            int w = img.Width / 2, h = img.Height / 2;
            int levels = 0;
            long bytes = 0;
            for (int lw = w, lh = h; ; lw = Math.Max(1, lw / 2), lh = Math.Max(1, lh / 2))
            {
                levels++;
                bytes += (long)lw * lh * 4;
                if (lw == 1 && lh == 1) break;
            }
            var chain = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)bytes);
            try
            {
                var src = (byte*)img.Data;
                int sw = img.Width, sh = img.Height;
                var dst = chain;
                for (int lw = w, lh = h, i = 0; i < levels; i++)
                {
                    HalveBox(src, sw, sh, dst, lw, lh);
                    src = dst;
                    sw = lw;
                    sh = lh;
                    dst += (long)lw * lh * 4;
                    lw = Math.Max(1, lw / 2);
                    lh = Math.Max(1, lh / 2);
                }
                uint id = Rlgl.LoadTexture(chain, w, h, PixelFormat.UncompressedR8G8B8A8, levels);
                if (id == 0) return default;
                var t = new Texture2D { Id = id, Width = img.Width, Height = img.Height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
                Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
                Raylib.SetTextureWrap(t, TextureWrap.Clamp);
                return t;
            }
            finally
            {
                System.Runtime.InteropServices.NativeMemory.Free(chain);
            }
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    /// <summary>One mipmap step of RGBA rows: each pixel the rounded mean of the 2x2 it covers (edges clamped).</summary>
    private static void HalveBox(byte* src, int sw, int sh, byte* dst, int dw, int dh)
    {
        for (int y = 0; y < dh; y++)
        {
            byte* r0 = src + (long)Math.Min(2 * y, sh - 1) * sw * 4;
            byte* r1 = src + (long)Math.Min(2 * y + 1, sh - 1) * sw * 4;
            byte* o = dst + (long)y * dw * 4;
            for (int x = 0; x < dw; x++)
            {
                int x0 = Math.Min(2 * x, sw - 1) * 4;
                int x1 = Math.Min(2 * x + 1, sw - 1) * 4;
                for (int c = 0; c < 4; c++)
                    o[x * 4 + c] = (byte)((r0[x0 + c] + r0[x1 + c] + r1[x0 + c] + r1[x1 + c] + 2) >> 2);
            }
        }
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
        FrameShown();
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
        FrameShown();
        int released = 0;
        for (int i = FromFiles.Count - 1; i >= 0; i--)
        {
            var g = FromFiles[i];
            if (!g._disposed && now - g._lastUse < idleSeconds && !ShrinksNow(g)) continue;
            FromFiles.RemoveAt(i);
            if (g._disposed) continue;
            if (g._source is { } src && ReferenceEquals(src.HostHandle, g)) src.HostHandle = null;
            g.Dispose();
            released++;
        }
        return released;
    }

    /// <summary>Lets go of the half-size pictures read whole while the frame was drawn (<see cref="ReleaseIdle()"/> does it too).</summary>
    public static void FrameShown()
    {
        foreach (var g in Replaced) g.Dispose();
        Replaced.Clear();
    }

    /// <summary>
    /// A picture read whole, drawn only small for <see cref="ShrinkAfterSweeps"/> sweeps in a row (after
    /// a screenshot at the screen's own size, or once the window got smaller): let go now, it is read
    /// at half size when next drawn.
    /// </summary>
    private static bool ShrinksNow(GpuTexture g)
    {
        float peak = g._peakScale;
        g._peakScale = 0f;
        if (g._halfSize || peak <= 0f || peak > HalfSizeScale)
        {
            g._smallSweeps = 0;
            return false;
        }
        return ++g._smallSweeps >= ShrinkAfterSweeps;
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

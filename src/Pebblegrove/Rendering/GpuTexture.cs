using Raylib_cs;
using EngineTexture = Pebblegrove.Engine.Render.Texture2D;

namespace Pebblegrove.Desktop.Rendering;

/// <summary>An engine texture on the GPU, kept in its HostHandle; uploaded again when its Version moves.</summary>
public sealed unsafe class GpuTexture : IDisposable
{
    private static readonly GpuTexture NotCaptured = new(default, 0);

    private Texture2D _texture;
    private RenderTexture2D _target;
    private int _version;
    private bool _disposed;

    private GpuTexture(Texture2D texture, int version)
    {
        _texture = texture;
        _version = version;
    }

    public Texture2D Texture => _texture;
    public bool IsValid => _texture.Id != 0;

    /// <summary>A render target's texture: drawn into on the GPU, its rows stored bottom first.</summary>
    public bool IsRenderTarget => _target.Id != 0;

    public RenderTexture2D RenderTarget => _target;

    /// <summary>
    /// The texture as a render target of its own size, made on first use and kept: captures draw into it
    /// and the interface shows it as it is, without a trip through the engine's pixels.
    /// </summary>
    public static GpuTexture TargetFor(EngineTexture tex)
    {
        if (tex.HostHandle is GpuTexture g && !g._disposed && g.IsRenderTarget) return g;
        (tex.HostHandle as GpuTexture)?.Dispose();
        var rt = Raylib.LoadRenderTexture(Math.Max(1, tex.Width), Math.Max(1, tex.Height));
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        g = new GpuTexture(rt.Texture, tex.Version) { _target = rt };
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
                return new GpuTexture(t, tex.Version);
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

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_target.Id != 0)
        {
            if (Raylib.IsWindowReady()) Raylib.UnloadRenderTexture(_target);
        }
        else if (_texture.Id != 0 && Raylib.IsWindowReady())
        {
            Raylib.UnloadTexture(_texture);
        }
        _texture = default;
        _target = default;
    }
}

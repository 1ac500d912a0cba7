using Raylib_cs;

namespace Pebblegrove.AssetGen.Raster;

/// <summary>
/// 8-bit RGBA PNG bytes through raylib's image export (no window needed). It writes no timestamp or other
/// varying chunk, so the same pixels give the same file.
/// </summary>
public static unsafe class PngFile
{
    static PngFile() => RaylibQuiet.Ensure();

    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer size does not match", nameof(rgba));
        fixed (byte* pixels = rgba)
        {
            var image = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            int size = 0;
            byte* png;
            fixed (byte* type = ".png\0"u8) png = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            if (png == null || size <= 0) throw new InvalidOperationException($"raylib could not encode a {width}x{height} PNG");
            try
            {
                return new ReadOnlySpan<byte>(png, size).ToArray();
            }
            finally
            {
                Raylib.MemFree(png);
            }
        }
    }
}

/// <summary>raylib says every file it writes at its info level; the generator keeps the console to its own lines.</summary>
internal static class RaylibQuiet
{
    private static int _done;

    public static void Ensure()
    {
        if (Interlocked.Exchange(ref _done, 1) == 0) Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    }
}

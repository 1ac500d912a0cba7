using Raylib_cs;

namespace Pebblegrove.EndToEnd.Support;

/// <summary>A PNG's pixels (rows top first), read with raylib's image loader (no window needed).</summary>
public sealed unsafe class PngPixels
{
    private readonly Color[] _pixels;

    private PngPixels(int width, int height, Color[] pixels)
    {
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }

    public Color this[int x, int y] => _pixels[y * Width + x];

    public static PngPixels Load(string path)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var img = Raylib.LoadImage(path);
        if (img.Data == null || img.Width == 0) throw new InvalidDataException($"{path} is not a readable PNG");
        var colors = Raylib.LoadImageColors(img);
        var pixels = new Color[img.Width * img.Height];
        for (int i = 0; i < pixels.Length; i++) pixels[i] = colors[i];
        Raylib.UnloadImageColors(colors);
        var result = new PngPixels(img.Width, img.Height, pixels);
        Raylib.UnloadImage(img);
        return result;
    }

    /// <summary>The variance of the brightness: near zero for a blank frame.</summary>
    public double BrightnessVariance()
    {
        double sum = 0, sq = 0;
        foreach (var c in _pixels)
        {
            double l = 0.299 * c.R + 0.587 * c.G + 0.114 * c.B;
            sum += l;
            sq += l * l;
        }
        double mean = sum / _pixels.Length;
        return sq / _pixels.Length - mean * mean;
    }

    /// <summary>The share of pixels that differ by more than <paramref name="tolerance"/> in a channel from the other picture's (1 for another size).</summary>
    public double ChangedShare(PngPixels other, int tolerance = 48)
    {
        if (other.Width != Width || other.Height != Height) return 1;
        long changed = 0;
        for (int i = 0; i < _pixels.Length; i++)
        {
            Color a = _pixels[i], b = other._pixels[i];
            if (Math.Abs(a.R - b.R) > tolerance || Math.Abs(a.G - b.G) > tolerance || Math.Abs(a.B - b.B) > tolerance) changed++;
        }
        return changed / (double)_pixels.Length;
    }

    /// <summary>Count and centroid (pixels, y down) of the pixels that pass the test.</summary>
    public (int Count, Vector2 Centroid) Find(Func<Color, bool> test)
    {
        long n = 0;
        double sx = 0, sy = 0;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                if (!test(_pixels[y * Width + x])) continue;
                n++;
                sx += x;
                sy += y;
            }
        }
        return n == 0 ? (0, default) : ((int)n, new Vector2((float)(sx / n), (float)(sy / n)));
    }

    /// <summary>Pixels passing the test in the box of the given half sizes around a pixel (y down); the box may leave the picture.</summary>
    public int CountIn(int cx, int cy, int halfWidth, int halfHeight, Func<Color, bool> test)
    {
        int n = 0;
        for (int y = cy - halfHeight; y <= cy + halfHeight; y++)
        {
            for (int x = cx - halfWidth; x <= cx + halfWidth; x++)
            {
                if (x >= 0 && y >= 0 && x < Width && y < Height && test(_pixels[y * Width + x])) n++;
            }
        }
        return n;
    }
}

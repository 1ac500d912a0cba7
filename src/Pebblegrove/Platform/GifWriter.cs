using ImageMagick;

namespace Pebblegrove.Platform;

/// <summary>
/// Encodes frames as a looping animated GIF. The image library is only loaded when this runs, so it
/// costs the game's start nothing.
/// </summary>
public static class GifWriter
{
    /// <summary>Frames of 8-bit RGBA rows, top first, all of one size; each shown for the delay.</summary>
    public static byte[] Encode(IReadOnlyList<byte[]> rgbaFrames, int width, int height, TimeSpan delay)
    {
        using var frames = new MagickImageCollection();
        var settings = new PixelReadSettings((uint)width, (uint)height, StorageType.Char, PixelMapping.RGBA);
        uint centiseconds = (uint)Math.Max(1, Math.Round(delay.TotalMilliseconds / 10.0));
        foreach (var rgba in rgbaFrames)
        {
            var image = new MagickImage();
            image.ReadPixels(rgba, settings);
            image.HasAlpha = false;
            image.AnimationDelay = centiseconds;
            image.GifDisposeMethod = GifDisposeMethod.None;
            frames.Add(image);
        }
        frames[0].AnimationIterations = 0; // loop for ever
        frames.Quantize(new QuantizeSettings { Colors = 256, DitherMethod = DitherMethod.FloydSteinberg });
        return frames.ToByteArray(MagickFormat.Gif);
    }
}

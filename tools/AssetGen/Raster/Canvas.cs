/*
 * Holds an image as one float array, four premultiplied channels per pixel, row by row, and offers
 * drawing, filtering and export on it. Shapes are drawn by turning their signed distance at each
 * pixel centre into a coverage, which Blend uses to lay the paint over what is there. Colours
 * enter and leave as straight Rgba, so Get divides by alpha while Set and Blend multiply by it.
 * Some operations change the canvas in place, others return a new one, and ToPng ends the path by
 * way of ToRgba8.
 */
namespace Pebblegrove.AssetGen.Raster;

/// <summary>An RGBA float image (premultiplied alpha, row 0 at the top) that shapes are drawn onto.</summary>
public sealed class Canvas
{
    /// <summary>
    /// Index of a channel: (y * Width + x) * 4 + channel, with alpha at channel 3. Colour channels
    /// are already multiplied by alpha, so code that scales alpha must scale all four alike.
    /// </summary>
    private readonly float[] _px;

    public Canvas(int width, int height)
    {
        Width = width;
        Height = height;
        // A new array is all zeros, which here means fully transparent.
        _px = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>
    /// Undoes the premultiplication; the zero-alpha case returns early to avoid dividing by zero. x
    /// and y must lie inside the canvas, because x = Width would address the next row's first
    /// pixel.
    /// </summary>
    public Rgba Get(int x, int y)
    {
        int i = (y * Width + x) * 4;
        float a = _px[i + 3];
        return a <= 0 ? Rgba.Transparent : new Rgba(_px[i] / a, _px[i + 1] / a, _px[i + 2] / a, a);
    }

    /// <summary>
    /// Blends over the existing pixels instead of replacing them, so a translucent paint lets the
    /// old image show through. The paint is sampled at pixel centres, hence the 0.5.
    /// </summary>
    public void Fill(PaintFunc paint)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                Blend(x, y, paint(x + 0.5f, y + 0.5f), 1f);
    }

    public void Fill(Rgba c) => Fill(Paints.Solid(c));

    public void Draw(Shape shape, Rgba color, float feather = 1f, Shape? clip = null) =>
        Draw(shape, Paints.Solid(color), feather, clip);

    /// <summary>Fills a shape; feather is the width in pixels of its soft edge (1 = anti-aliased).</summary>
    public void Draw(Shape shape, PaintFunc paint, float feather = 1f, Shape? clip = null)
    {
        // Coverage falls to 0 at a distance of feather / 2, so the box to scan is widened by that
        // plus one pixel; a tighter box would cut off soft edges.
        float pad = feather / 2 + 1;
        int x0 = Math.Max(0, (int)MathF.Floor(shape.MinX - pad)), y0 = Math.Max(0, (int)MathF.Floor(shape.MinY - pad));
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(shape.MaxX + pad)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(shape.MaxY + pad));
        if (clip != null)
        {
            // The clip edge is one pixel wide whatever the feather, so a margin of 1 is enough
            // here.
            x0 = Math.Max(x0, (int)MathF.Floor(clip.MinX - 1)); y0 = Math.Max(y0, (int)MathF.Floor(clip.MinY - 1));
            x1 = Math.Min(x1, (int)MathF.Ceiling(clip.MaxX + 1)); y1 = Math.Min(y1, (int)MathF.Ceiling(clip.MaxY + 1));
        }
        var sdf = shape.Distance;
        var clipSdf = clip?.Distance;
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                float fx = x + 0.5f, fy = y + 0.5f;
                float cov = Coverage(sdf(fx, fy), feather);
                if (cov <= 0) continue;
                if (clipSdf != null)
                {
                    // Multiplying the coverages keeps only the overlap, soft on both edges: 0.5 of
                    // the shape under 0.5 of the clip gives 0.25.
                    cov *= Coverage(clipSdf(fx, fy), 1f);
                    if (cov <= 0) continue;
                }
                Blend(x, y, paint(fx, fy), cov);
            }
        }
    }

    /// <summary>Removes what lies under the shape (cuts holes).</summary>
    public void Erase(Shape shape, float feather = 1f)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(shape.MinX - feather)), y0 = Math.Max(0, (int)MathF.Floor(shape.MinY - feather));
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(shape.MaxX + feather)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(shape.MaxY + feather));
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                float cov = Coverage(shape.Distance(x + 0.5f, y + 0.5f), feather);
                if (cov <= 0) continue;
                int i = (y * Width + x) * 4;
                float k = 1 - cov;
                // Scaling all four channels lowers alpha without shifting the straight colour:
                // with coverage 0.25, red 0.4 at alpha 0.8 becomes 0.3 at 0.6, still 0.5 once
                // divided.
                _px[i] *= k; _px[i + 1] *= k; _px[i + 2] *= k; _px[i + 3] *= k;
            }
        }
    }

    /// <summary>Changes every pixel by a function of its straight colour and position.</summary>
    public void Map(Func<Rgba, int, int, Rgba> f)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                // Works in place, row by row, so if f reads this canvas itself it sees new values
                // for pixels already visited.
                var c = f(Get(x, y), x, y);
                Set(x, y, c);
            }
        }
    }

    /// <summary>
    /// Replaces the pixel without blending. Only alpha is clamped to 0..1; colour components are
    /// stored as given, times alpha.
    /// </summary>
    public void Set(int x, int y, Rgba c)
    {
        int i = (y * Width + x) * 4;
        float a = Math.Clamp(c.A, 0f, 1f);
        _px[i] = c.R * a; _px[i + 1] = c.G * a; _px[i + 2] = c.B * a; _px[i + 3] = a;
    }

    /// <summary>Draws another canvas over this one at an offset.</summary>
    public void Composite(Canvas src, int dx, int dy, float opacity = 1f)
    {
        for (int y = 0; y < src.Height; y++)
        {
            int ty = y + dy;
            // Source rows and columns that land outside are skipped, so negative or overhanging
            // offsets just crop the source.
            if (ty < 0 || ty >= Height) continue;
            for (int x = 0; x < src.Width; x++)
            {
                int tx = x + dx;
                if (tx < 0 || tx >= Width) continue;
                int s = (y * src.Width + x) * 4, d = (ty * Width + tx) * 4;
                // The source is already premultiplied, so opacity scales its four channels
                // directly and 1 - sa is the share of the old pixel that stays.
                float sa = src._px[s + 3] * opacity;
                if (sa <= 0) continue;
                float k = 1 - sa;
                _px[d] = src._px[s] * opacity + _px[d] * k;
                _px[d + 1] = src._px[s + 1] * opacity + _px[d + 1] * k;
                _px[d + 2] = src._px[s + 2] * opacity + _px[d + 2] * k;
                _px[d + 3] = sa + _px[d + 3] * k;
            }
        }
    }

    /// <summary>A box-filtered copy reduced by an integer factor (for supersampled drawing).</summary>
    public Canvas Downsample(int k)
    {
        // Integer division drops leftover columns and rows: width 10 with k = 4 gives 2, and the
        // last two columns are not read.
        var o = new Canvas(Width / k, Height / k);
        float inv = 1f / (k * k);
        for (int y = 0; y < o.Height; y++)
            for (int x = 0; x < o.Width; x++)
                for (int c = 0; c < 4; c++)
                {
                    float s = 0;
                    // Averaging premultiplied values weights each colour by its alpha, so
                    // transparent pixels do not darken the edges.
                    for (int j = 0; j < k; j++)
                        for (int i = 0; i < k; i++)
                            s += _px[((y * k + j) * Width + x * k + i) * 4 + c];
                    o._px[(y * o.Width + x) * 4 + c] = s * inv;
                }
        return o;
    }

    /// <summary>An area-averaged copy at another size (for reductions by non-integer factors).</summary>
    public Canvas Resize(int w, int h)
    {
        var o = new Canvas(w, h);
        float kx = Width / (float)w, ky = Height / (float)h;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Each target pixel averages whole source pixels, with no partial weights. Going
                // from width 10 to 4, kx is 2.5, so x = 0 takes columns 0-1 and x = 1 takes
                // columns 2-4. The Max guarantees at least one column when enlarging.
                int sx0 = (int)(x * kx), sx1 = Math.Max(sx0 + 1, (int)((x + 1) * kx));
                int sy0 = (int)(y * ky), sy1 = Math.Max(sy0 + 1, (int)((y + 1) * ky));
                for (int c = 0; c < 4; c++)
                {
                    float s = 0;
                    for (int sy = sy0; sy < sy1; sy++)
                        for (int sx = sx0; sx < sx1; sx++)
                            s += _px[(sy * Width + sx) * 4 + c];
                    o._px[(y * w + x) * 4 + c] = s / ((sx1 - sx0) * (sy1 - sy0));
                }
            }
        return o;
    }

    /// <summary>8-bit straight RGBA, with the colour of transparent pixels bled in from their
    /// neighbours so that filtered sampling shows no dark fringes.</summary>
    public byte[] ToRgba8()
    {
        int n = Width * Height;
        var rgb = new float[n * 3];
        var known = new bool[n];
        for (int i = 0; i < n; i++)
        {
            float a = _px[i * 4 + 3];
            // This limit sits near 0.5 / 255, about 0.00196, below which alpha rounds to byte 0.
            // Fainter pixels get their colour from their neighbours instead of from a division by
            // a tiny alpha.
            if (a > 0.002f)
            {
                rgb[i * 3] = _px[i * 4] / a; rgb[i * 3 + 1] = _px[i * 4 + 1] / a; rgb[i * 3 + 2] = _px[i * 4 + 2] / a;
                known[i] = true;
            }
        }
        BleedColour(rgb, known, 6);
        var o = new byte[n * 4];
        for (int i = 0; i < n; i++)
        {
            float a = Math.Clamp(_px[i * 4 + 3], 0f, 1f);
            o[i * 4] = ToByte(rgb[i * 3]);
            o[i * 4 + 1] = ToByte(rgb[i * 3 + 1]);
            o[i * 4 + 2] = ToByte(rgb[i * 3 + 2]);
            o[i * 4 + 3] = ToByte(a);
        }
        return o;
    }

    public byte[] ToPng() => PngFile.Encode(Width, Height, ToRgba8());

    /// <summary>
    /// Gives unknown pixels the mean colour of their known neighbours among the eight around them,
    /// one ring per pass, leaving alpha alone. With 6 passes, pixels further than six steps from a
    /// known one stay black.
    /// </summary>
    private void BleedColour(float[] rgb, bool[] known, int passes)
    {
        int w = Width, h = Height;
        for (int p = 0; p < passes; p++)
        {
            var add = new List<int>();
            for (int y = 0; y < h; y++)
            {
                for (int x = 0; x < w; x++)
                {
                    int i = y * w + x;
                    if (known[i]) continue;
                    float r = 0, g = 0, b = 0; int c = 0;
                    for (int dy = -1; dy <= 1; dy++)
                    {
                        int yy = y + dy;
                        if (yy < 0 || yy >= h) continue;
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int xx = x + dx;
                            if (xx < 0 || xx >= w) continue;
                            int j = yy * w + xx;
                            if (!known[j]) continue;
                            r += rgb[j * 3]; g += rgb[j * 3 + 1]; b += rgb[j * 3 + 2]; c++;
                        }
                    }
                    if (c == 0) continue;
                    rgb[i * 3] = r / c; rgb[i * 3 + 1] = g / c; rgb[i * 3 + 2] = b / c;
                    add.Add(i);
                }
            }
            if (add.Count == 0) break;
            // New pixels are marked only after the whole scan; marking them at once would let
            // colour run along the scan direction within a single pass.
            foreach (int i in add) known[i] = true;
        }
    }

    /// <summary>A box blur of the given radius, run three times (close to a Gaussian).</summary>
    public void Blur(int radius)
    {
        if (radius <= 0) return;
        var tmp = new float[_px.Length];
        for (int pass = 0; pass < 3; pass++)
        {
            // The horizontal half writes to tmp and the vertical half writes back, so each pass
            // ends with its result in _px.
            BlurLine(_px, tmp, Width, Height, radius, true);
            BlurLine(tmp, _px, Width, Height, radius, false);
        }
    }

    /// <summary>A copy where every pixel keeps its alpha but takes the colour c (times c's alpha).</summary>
    public Canvas Tinted(Rgba c)
    {
        var o = new Canvas(Width, Height);
        for (int i = 0; i < Width * Height; i++)
        {
            // The source colour is ignored: alpha 0.8 tinted with a colour of alpha 0.5 gives
            // alpha 0.4.
            float a = _px[i * 4 + 3] * c.A;
            o._px[i * 4] = c.R * a; o._px[i * 4 + 1] = c.G * a; o._px[i * 4 + 2] = c.B * a; o._px[i * 4 + 3] = a;
        }
        return o;
    }

    public Canvas Clone()
    {
        var o = new Canvas(Width, Height);
        Array.Copy(_px, o._px, _px.Length);
        return o;
    }

    /// <summary>Multiplies every pixel's alpha (and premultiplied colour) by mask(x, y).</summary>
    public void MaskBy(Func<float, float, float> mask)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float k = Math.Clamp(mask(x + 0.5f, y + 0.5f), 0f, 1f);
                int i = (y * Width + x) * 4;
                _px[i] *= k; _px[i + 1] *= k; _px[i + 2] *= k; _px[i + 3] *= k;
            }
    }

    /// <summary>
    /// Averages 2r + 1 pixels along each row or column with a running sum, so the cost per pixel
    /// does not grow with r. Positions past an end repeat the edge pixel. src and dst must differ,
    /// since old values are still read after their positions have been output.
    /// </summary>
    private static void BlurLine(float[] src, float[] dst, int w, int h, int r, bool horizontal)
    {
        int lines = horizontal ? h : w, len = horizontal ? w : h;
        float inv = 1f / (2 * r + 1);
        for (int l = 0; l < lines; l++)
        {
            for (int c = 0; c < 4; c++)
            {
                float acc = 0;
                for (int k = -r; k <= r; k++) acc += At(Math.Clamp(k, 0, len - 1));
                for (int i = 0; i < len; i++)
                {
                    int idx = horizontal ? (l * w + i) * 4 + c : (i * w + l) * 4 + c;
                    dst[idx] = acc * inv;
                    // Slides the window one step: the pixel entering on the far side is added and
                    // the one leaving is subtracted.
                    acc += At(Math.Min(i + r + 1, len - 1)) - At(Math.Max(i - r, 0));
                }

                float At(int i) => src[horizontal ? (l * w + i) * 4 + c : (i * w + l) * 4 + c];
            }
        }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>
    /// Distance is negative inside the shape. With feather 4, d = -2 gives 1, d = 0 gives 0.5, d =
    /// 1 gives 0.25 and d = 2 gives 0.
    /// </summary>
    private static float Coverage(float d, float feather) => Math.Clamp(0.5f - d / feather, 0f, 1f);

    /// <summary>
    /// Source-over in premultiplied form: paint alpha 0.5 at coverage 0.5 gives a = 0.25, so 0.75
    /// of the old pixel stays.
    /// </summary>
    private void Blend(int x, int y, Rgba c, float cov)
    {
        float a = c.A * cov;
        if (a <= 0) return;
        int i = (y * Width + x) * 4;
        float k = 1 - a;
        _px[i] = c.R * a + _px[i] * k;
        _px[i + 1] = c.G * a + _px[i + 1] * k;
        _px[i + 2] = c.B * a + _px[i + 2] * k;
        _px[i + 3] = a + _px[i + 3] * k;
    }
}

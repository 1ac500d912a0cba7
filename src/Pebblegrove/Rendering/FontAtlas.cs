using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Ui;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Pebblegrove.Desktop.Rendering;

/// <summary>
/// The interface font: DejaVu Sans Bold baked large with mipmaps (raylib's own font when it is missing),
/// with the letters of every language the game speaks. Also the text measurer the layouts use, so
/// what is measured is what is drawn.
/// </summary>
public sealed unsafe class FontAtlas : ITextMeasurer, IDisposable
{
    public const string DefaultFontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
    private const int BakeSize = 80;
    private const int LookupSize = 0x2200;

    private Font _font;
    private readonly bool _owned;
    private readonly short[] _lookup = new short[LookupSize];
    private readonly Dictionary<int, int> _extra = [];
    private float[] _advance = [];
    private int _fallbackGlyph;

    private FontAtlas(Font font, bool owned, string source)
    {
        _font = font;
        _owned = owned;
        Source = source;
        BuildLookup();
    }

    /// <summary>The file it was baked from, or "raylib default".</summary>
    public string Source { get; }

    public Font Font => _font;
    public float BaseSize => _font.BaseSize;

    /// <summary>Latin with Latin-1 and Extended-A, Greek, Cyrillic and the common punctuation and symbols.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>(1000);
        void Range(int from, int to) { for (int c = from; c <= to; c++) list.Add(c); }
        Range(0x20, 0x7E);
        Range(0xA0, 0x17F);
        Range(0x370, 0x3FF);
        Range(0x400, 0x4FF);
        Range(0x2010, 0x2027);
        Range(0x2030, 0x203A);
        list.AddRange([0x20AC, 0x2116, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x221E, 0x2605, 0x2606, 0x2665, 0x2713, 0x2715]);
        return list.ToArray();
    }

    public static FontAtlas Load(string? path = DefaultFontPath)
    {
        if (path != null && File.Exists(path))
        {
            var cps = Codepoints();
            // raylib warns about every glyph taller than the em box ('j', accents): expected, not news.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            var font = Raylib.LoadFontEx(path, BakeSize, cps, cps.Length);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (font.Texture.Id != 0 && font.GlyphCount > 0)
            {
                Raylib.GenTextureMipmaps(&font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                return new FontAtlas(font, true, path);
            }
            Log.Warning($"The font {path} couldn't be loaded; using raylib's own font.");
        }
        else
        {
            Log.Warning($"The font {path} is missing (Debian package fonts-dejavu-core); using raylib's own font.");
        }
        return new FontAtlas(Raylib.GetFontDefault(), false, "raylib default");
    }

    private void BuildLookup()
    {
        Array.Fill(_lookup, (short)-1);
        int n = _font.GlyphCount;
        _advance = new float[n];
        _fallbackGlyph = 0;
        for (int i = 0; i < n; i++)
        {
            var g = _font.Glyphs[i];
            _advance[i] = g.AdvanceX != 0 ? g.AdvanceX : _font.Recs[i].Width;
            if (g.Value >= 0 && g.Value < LookupSize) _lookup[g.Value] = (short)i;
            else _extra[g.Value] = i;
            if (g.Value == '?') _fallbackGlyph = i;
        }
    }

    /// <summary>The glyph drawn for a character: '?' when the font lacks it.</summary>
    public int GlyphIndex(int codepoint)
    {
        if ((uint)codepoint < LookupSize)
        {
            int i = _lookup[codepoint];
            return i >= 0 ? i : _fallbackGlyph;
        }
        return _extra.TryGetValue(codepoint, out int j) ? j : _fallbackGlyph;
    }

    public int CodepointOf(int glyph) => _font.Glyphs[glyph].Value;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        if (text.IsEmpty || _font.BaseSize <= 0) return 0f;
        float sum = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = NextCodepoint(text, ref i);
            sum += _advance[GlyphIndex(cp)];
        }
        return sum * fontSize / _font.BaseSize;
    }

    /// <summary>
    /// Draws one line with its top-left at <paramref name="topLeft"/> (target pixels, y down), glyphs
    /// <paramref name="size"/> pixels high, turned by <paramref name="rotation"/> degrees (clockwise on the target) about <paramref name="pivot"/>.
    /// </summary>
    public void DrawLine(ReadOnlySpan<char> text, Vector2 topLeft, float size, Color tint, float rotation, Vector2 pivot)
    {
        if (text.IsEmpty || size <= 0f) return;
        float scale = size / _font.BaseSize;
        bool turned = MathF.Abs(rotation) > 0.01f;
        if (turned)
        {
            Rlgl.PushMatrix();
            Rlgl.Translatef(pivot.X, pivot.Y, 0f);
            Rlgl.Rotatef(rotation, 0f, 0f, 1f);
            Rlgl.Translatef(-pivot.X, -pivot.Y, 0f);
        }
        float x = topLeft.X;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = NextCodepoint(text, ref i);
            int g = GlyphIndex(cp);
            if (cp != ' ' && cp != '\t' && cp != 0xA0)
                Raylib.DrawTextCodepoint(_font, _font.Glyphs[g].Value, new Vector2(x, topLeft.Y), size, tint);
            x += _advance[g] * scale;
        }
        if (turned) Rlgl.PopMatrix();
    }

    private static int NextCodepoint(ReadOnlySpan<char> s, ref int i)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            i++;
            return char.ConvertToUtf32(c, s[i]);
        }
        return c;
    }

    public void Dispose()
    {
        if (_owned && Raylib.IsWindowReady()) Raylib.UnloadFont(_font);
        _font = default;
    }
}

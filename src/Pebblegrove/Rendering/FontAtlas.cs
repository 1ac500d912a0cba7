using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Ui;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Image = Raylib_cs.Image;

namespace Pebblegrove.Desktop.Rendering;

/// <summary>
/// The interface font: DejaVu Sans Bold baked large with mipmaps (on a worker while the window opens) (raylib's own font when it is missing),
/// with the letters of every language the game speaks. Also the text measurer the layouts use, so
/// what is measured is what is drawn.
/// </summary>
public sealed unsafe class FontAtlas : ITextMeasurer, IDisposable
{
    public const string DefaultFontPath = FontCharacters.DefaultFontPath;
    /// <summary>Sharp at the window's sizes, with mipmaps for the small texts; a larger bake costs memory for little.</summary>
    private const int BakeSize = 64;
    private const int LookupSize = 0x2200;

    /// <summary>raylib's own padding round each glyph in the atlas, as LoadFontEx uses.</summary>
    private const int GlyphPadding = 4;

    private Font _font;
    private bool _owned;
    private readonly short[] _lookup = new short[LookupSize];
    private readonly Dictionary<int, int> _extra = [];
    private float[] _advance = [];
    private int _fallbackGlyph;
    private readonly string? _path;
    private Task<(nint Glyphs, nint Recs, int Count, Image Atlas)?>? _bake;
    private Image _atlas;
    private bool _hasMetrics;
    private bool _hasTexture;
    private string _source = "";

    private FontAtlas(string? path, Task<(nint Glyphs, nint Recs, int Count, Image Atlas)?>? bake)
    {
        _path = path;
        _bake = bake;
    }

    /// <summary>The file it was baked from, or "raylib default".</summary>
    public string Source
    {
        get { EnsureMetrics(); return _source; }
    }

    public Font Font
    {
        get { EnsureTexture(); return _font; }
    }

    public float BaseSize
    {
        get { EnsureMetrics(); return _font.BaseSize; }
    }

    /// <summary>The characters baked: <see cref="FontCharacters.Codepoints"/>.</summary>
    public static int[] Codepoints() => FontCharacters.Codepoints();

    /// <summary>The font baked and on the GPU at once (the window must be open).</summary>
    public static FontAtlas Load(string? path = DefaultFontPath)
    {
        var atlas = Begin(path);
        atlas.EnsureTexture();
        return atlas;
    }

    /// <summary>
    /// Starts baking the glyphs on a worker thread; may be called before the window opens (the bake
    /// takes about as long as opening it). Metrics and texture are taken on first use, on the window's thread.
    /// </summary>
    public static FontAtlas Begin(string? path = DefaultFontPath)
    {
        if (path == null || !Pebblegrove.Engine.Storage.RegularFile.Exists(path, followLinks: true))
        {
            Log.Warning($"The font {path} is missing (Debian package fonts-dejavu-core); using raylib's own font.");
            return new FontAtlas(path, null);
        }
        return new FontAtlas(path, Task.Run(() => Bake(path)));
    }

    /// <summary>CPU only (no GL): the glyph metrics and the atlas picture, without raylib's per-glyph copies.</summary>
    /// <summary>What comes back: raylib's glyph and rectangle arrays and the atlas picture.</summary>
    private static (nint Glyphs, nint Recs, int Count, Image Atlas)? Bake(string path)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        var cps = Codepoints();
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cp = cps)
        {
            glyphs = Raylib.LoadFontData(d, data.Length, BakeSize, cp, cps.Length, FontType.Default);
        }
        if (glyphs == null) return null;
        // the bake gives the spaces other than ' ' (no-break, narrow no-break) no advance: the file's own, rounded as the bake rounds
        TrueTypeTextMeasurer? file = null;
        for (int i = 0; i < cps.Length; i++)
        {
            if (glyphs[i].AdvanceX != 0 || glyphs[i].Value == ' ' || !IsSpace(glyphs[i].Value)) continue;
            try
            {
                file ??= TrueTypeTextMeasurer.Load(path, null, BakeSize);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or IndexOutOfRangeException or ArgumentException)
            {
                break;
            }
            glyphs[i].AdvanceX = file.AdvanceAtBakeSize(glyphs[i].Value);
        }
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, cps.Length, BakeSize, GlyphPadding, 0);
        // the atlas holds them now; nothing draws glyph pictures on the CPU
        for (int i = 0; i < cps.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        if (atlas.Data == null || recs == null)
        {
            Raylib.UnloadImage(atlas);
            Raylib.UnloadFontData(glyphs, cps.Length);
            if (recs != null) Raylib.MemFree(recs);
            return null;
        }
        return ((nint)glyphs, (nint)recs, cps.Length, atlas);
    }

    private void EnsureMetrics()
    {
        if (_hasMetrics) return;
        _hasMetrics = true;
        var result = _bake?.GetAwaiter().GetResult();
        _bake = null;
        if (result is { } baked)
        {
            _font = new Font
            {
                BaseSize = BakeSize,
                GlyphCount = baked.Count,
                GlyphPadding = GlyphPadding,
                Glyphs = (GlyphInfo*)baked.Glyphs,
                Recs = (Rectangle*)baked.Recs,
            };
            _atlas = baked.Atlas;
            _owned = true;
            _source = _path!;
        }
        else
        {
            if (_path != null && File.Exists(_path)) Log.Warning($"The font {_path} couldn't be loaded; using raylib's own font.");
            _font = Raylib.GetFontDefault();
            _owned = false;
            _hasTexture = true;
            _source = "raylib default";
        }
        BuildLookup();
    }

    /// <summary>Puts the atlas on the GPU (window thread): done right after the first frame, or when a text is first drawn.</summary>
    public void EnsureTexture()
    {
        EnsureMetrics();
        if (_hasTexture) return;
        _hasTexture = true;
        var tex = Raylib.LoadTextureFromImage(_atlas);
        Raylib.UnloadImage(_atlas);
        _atlas = default;
        if (tex.Id != 0)
        {
            Raylib.GenTextureMipmaps(&tex);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        }
        else
        {
            Log.Warning($"The font atlas of {_path} couldn't be uploaded; texts are not drawn.");
        }
        _font.Texture = tex;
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
        // without the file's advance the no-break space is as wide as a space
        int nbsp = _lookup[0xA0], space = _lookup[' '];
        if (nbsp >= 0 && space >= 0 && _advance[nbsp] == 0) _advance[nbsp] = _advance[space];
    }

    private static bool IsSpace(int codepoint) => codepoint is 0xA0 or (>= 0x2000 and <= 0x200A) or 0x202F or 0x205F;

    /// <summary>The glyph drawn for a character: '?' when the font lacks it.</summary>
    public int GlyphIndex(int codepoint)
    {
        EnsureMetrics();
        if ((uint)codepoint < LookupSize)
        {
            int i = _lookup[codepoint];
            return i >= 0 ? i : _fallbackGlyph;
        }
        return _extra.TryGetValue(codepoint, out int j) ? j : _fallbackGlyph;
    }

    public int CodepointOf(int glyph)
    {
        EnsureMetrics();
        return _font.Glyphs[glyph].Value;
    }

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        if (text.IsEmpty) return 0f;
        EnsureMetrics();
        if (_font.BaseSize <= 0) return 0f;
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
        EnsureTexture();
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
            if (cp != ' ' && cp != '\t' && !IsSpace(cp))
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
        if (_bake != null) EnsureMetrics();
        if (_atlas.Data != null) Raylib.UnloadImage(_atlas);
        _atlas = default;
        if (_owned && Raylib.IsWindowReady()) Raylib.UnloadFont(_font);
        _font = default;
        _owned = false;
    }

}

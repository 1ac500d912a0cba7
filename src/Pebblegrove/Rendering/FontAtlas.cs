using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.UI;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Image = Raylib_cs.Image;

namespace Pebblegrove.Rendering;

/// <summary>
/// The interface font: DejaVu Sans Bold baked large with mipmaps (on a worker while the window opens) (raylib's own font when it is missing),
/// with the letters of every language the game speaks. Any other letter the font has (a player's name in
/// Hebrew, Arabic, Armenian, Georgian...) is baked when a text first needs it, onto a small page of its own;
/// one the font lacks is drawn as the replacement glyph. Right-to-left text is drawn in its own order.
/// Also the text measurer the layouts use, so what is measured is what is drawn.
/// </summary>
public sealed unsafe class FontAtlas : ITextMeasurer, IDisposable
{
    public const string DefaultFontPath = FontCharacters.DefaultFontPath;
    /// <summary>Sharp at the window's sizes, with mipmaps for the small texts; a larger bake costs memory for little.</summary>
    private const int BakeSize = 64;
    private const int LookupSize = 0x2200;

    /// <summary>raylib's own padding round each glyph in the atlas, as LoadFontEx uses.</summary>
    private const int GlyphPadding = 4;

    /// <summary>Letters baked on demand at most: names from a shared board must not fill the memory.</summary>
    public const int MaxPagedGlyphs = 1024;
    private const int ReplacementCharacter = 0xFFFD;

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

    // letters baked when a text first needs them: codepoint -> page << 16 | glyph
    private sealed class Page
    {
        public Font Font;
        public Image Atlas;
        public float[] Advance = [];
        public bool HasTexture;
    }
    private readonly List<Page> _pages = [];
    private readonly Dictionary<int, int> _paged = [];
    private readonly List<int> _pending = [];
    private int _pagedCount;
    private bool _budgetLogged;
    private TrueTypeTextMeasurer? _file;
    private bool _fileTried;
    private byte[]? _fileData;
    // right-to-left lines as drawn, kept so a name drawn every frame is turned round once
    private readonly Dictionary<string, string> _visual = new(StringComparer.Ordinal);
    private Func<int, bool>? _canDraw;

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
                file ??= TrueTypeTextMeasurer.Load(path, BakeSize);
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
            // a character of the set the font lacks (a gap in a block) bakes empty: the replacement glyph draws it
            if (_owned && _advance[i] == 0 && !IsSpace(g.Value)) continue;
            if (g.Value >= 0 && g.Value < LookupSize) _lookup[g.Value] = (short)i;
            else _extra[g.Value] = i;
            if (g.Value == '?' && _font.Glyphs[_fallbackGlyph].Value != ReplacementCharacter) _fallbackGlyph = i;
            if (g.Value == ReplacementCharacter) _fallbackGlyph = i;
        }
        // without the file's advance the no-break space is as wide as a space
        int nbsp = _lookup[0xA0], space = _lookup[' '];
        if (nbsp >= 0 && space >= 0 && _advance[nbsp] == 0) _advance[nbsp] = _advance[space];
    }

    private static bool IsSpace(int codepoint) => codepoint is 0xA0 or (>= 0x2000 and <= 0x200A) or 0x202F or 0x205F;

    /// <summary>The glyph of the main atlas drawn for a character: the replacement glyph when it has none there.</summary>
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

    /// <summary>Letters baked on demand so far.</summary>
    public int PagedGlyphs => _pagedCount;

    /// <summary>Every glyph baked on demand has a place of its own on its page (none outside it, none overlapping).</summary>
    public bool PagesFit()
    {
        foreach (var page in _pages)
        {
            int w = page.HasTexture ? page.Font.Texture.Width : page.Atlas.Width;
            int h = page.HasTexture ? page.Font.Texture.Height : page.Atlas.Height;
            for (int i = 0; i < page.Font.GlyphCount; i++)
            {
                var r = page.Font.Recs[i];
                if (r.X < 0 || r.Y < 0 || r.Width < 0 || r.Height < 0 || r.X + r.Width > w || r.Y + r.Height > h) return false;
                for (int j = 0; j < i; j++)
                {
                    var o = page.Font.Recs[j];
                    if (r.Width > 0 && o.Width > 0 && r.X < o.X + o.Width && o.X < r.X + r.Width && r.Y < o.Y + o.Height && o.Y < r.Y + r.Height) return false;
                }
            }
        }
        return true;
    }

    /// <summary>True when the character is drawn as itself (baked, or in the font and baked when first needed).</summary>
    public bool CanDraw(int codepoint)
    {
        EnsureMetrics();
        if (InMain(codepoint) || _paged.ContainsKey(codepoint)) return true;
        return FontFile()?.HasGlyph(codepoint) == true;
    }

    private bool InMain(int codepoint) => (uint)codepoint < LookupSize ? _lookup[codepoint] >= 0 : _extra.ContainsKey(codepoint);

    /// <summary>The font file's character map, read once when a letter outside the main atlas is first met.</summary>
    private TrueTypeTextMeasurer? FontFile()
    {
        if (_fileTried) return _file;
        _fileTried = true;
        if (!_owned || _path == null) return null;
        try
        {
            _fileData = System.IO.File.ReadAllBytes(_path);
            _file = TrueTypeTextMeasurer.Load(_path, BakeSize);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or IndexOutOfRangeException or ArgumentException)
        {
            Log.Warning($"The font {_path} couldn't be read again ({ex.Message}); letters outside the main set are drawn as replacement glyphs.");
            _fileData = null;
        }
        return _file;
    }

    /// <summary>Where a character's glyph is: (page, glyph), page -1 for the main atlas.</summary>
    private (int Page, int Glyph) Resolve(int codepoint)
    {
        if ((uint)codepoint < LookupSize)
        {
            int i = _lookup[codepoint];
            if (i >= 0) return (-1, i);
        }
        else if (_extra.TryGetValue(codepoint, out int j)) return (-1, j);
        if (_paged.Count > 0 && _paged.TryGetValue(codepoint, out int r)) return (r >> 16, r & 0xFFFF);
        return (-1, _fallbackGlyph);
    }

    private float AdvanceOf((int Page, int Glyph) g) => g.Page < 0 ? _advance[g.Glyph] : _pages[g.Page].Advance[g.Glyph];

    /// <summary>Bakes, on a page of their own, the letters of the text the font has and no atlas holds yet (CPU only).</summary>
    private void EnsureGlyphs(ReadOnlySpan<char> text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            int cp = NextCodepoint(text, ref i);
            if (InMain(cp) || _paged.ContainsKey(cp) || _pending.Contains(cp)) continue;
            if (FontFile()?.HasGlyph(cp) != true) continue;
            _pending.Add(cp);
        }
        if (_pending.Count == 0) return;
        if (_pagedCount + _pending.Count > MaxPagedGlyphs)
        {
            if (!_budgetLogged) Log.Warning($"Font: {MaxPagedGlyphs} letters beyond the main set baked; further ones are drawn as replacement glyphs.");
            _budgetLogged = true;
            _pending.RemoveRange(Math.Max(0, MaxPagedGlyphs - _pagedCount), _pending.Count - Math.Max(0, MaxPagedGlyphs - _pagedCount));
        }
        if (_pending.Count > 0 && _fileData != null) BakePage([.. _pending]);
        _pending.Clear();
    }

    private void BakePage(int[] cps)
    {
        GlyphInfo* glyphs;
        fixed (byte* d = _fileData)
        fixed (int* cp = cps)
        {
            glyphs = Raylib.LoadFontData(d, _fileData!.Length, BakeSize, cp, cps.Length, FontType.Default);
        }
        if (glyphs == null) return;
        var atlas = Pack(glyphs, cps.Length, out var recs);
        for (int i = 0; i < cps.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        if (atlas.Data == null)
        {
            Raylib.UnloadFontData(glyphs, cps.Length);
            return;
        }
        var page = new Page
        {
            Font = new Font { BaseSize = BakeSize, GlyphCount = cps.Length, GlyphPadding = GlyphPadding, Glyphs = glyphs, Recs = recs },
            Atlas = atlas,
            Advance = new float[cps.Length],
        };
        int index = _pages.Count;
        _pages.Add(page);
        for (int i = 0; i < cps.Length; i++)
        {
            // marks take no room of their own, as in the file
            page.Advance[i] = glyphs[i].AdvanceX;
            _paged[glyphs[i].Value] = index << 16 | i;
        }
        _pagedCount += cps.Length;
    }

    /// <summary>
    /// A page's glyphs side by side in rows on a picture just big enough (raylib's own packing sizes the
    /// picture for a whole alphabet and leaves a few tall glyphs without a place).
    /// </summary>
    private static Image Pack(GlyphInfo* glyphs, int count, out Rectangle* recs)
    {
        const int pad = GlyphPadding;
        const int width = 512;
        recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        int x = pad, y = pad, rowH = 0;
        for (int i = 0; i < count; i++)
        {
            var img = glyphs[i].Image;
            if (img.Format != PixelFormat.UncompressedGrayscale && img.Data != null)
            {
                Raylib.MemFree(recs);
                recs = null;
                return default;
            }
            int w = Math.Min(img.Width, width - 2 * pad), h = img.Height;
            if (x + w + pad > width)
            {
                x = pad;
                y += rowH + 2 * pad;
                rowH = 0;
            }
            recs[i] = new Rectangle(x, y, w, h);
            x += w + 2 * pad;
            rowH = Math.Max(rowH, h);
        }
        int height = 16;
        while (height < y + rowH + pad) height *= 2;
        byte* data = (byte*)Raylib.MemAlloc((uint)(width * height * 2));
        for (int i = 0; i < count; i++)
        {
            var img = glyphs[i].Image;
            if (img.Data == null) continue;
            var src = (byte*)img.Data;
            int rx = (int)recs[i].X, ry = (int)recs[i].Y, w = (int)recs[i].Width;
            for (int yy = 0; yy < img.Height; yy++)
                for (int xx = 0; xx < w; xx++)
                {
                    int at = ((ry + yy) * width + rx + xx) * 2;
                    data[at] = 255;
                    data[at + 1] = src[yy * img.Width + xx];
                }
        }
        return new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
    }

    private void EnsurePageTexture(Page page)
    {
        if (page.HasTexture) return;
        page.HasTexture = true;
        var tex = Raylib.LoadTextureFromImage(page.Atlas);
        Raylib.UnloadImage(page.Atlas);
        page.Atlas = default;
        if (tex.Id != 0)
        {
            Raylib.GenTextureMipmaps(&tex);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        }
        page.Font.Texture = tex;
    }

    /// <summary>A line with right-to-left letters as drawn, left to right; any other line as it stands.</summary>
    private ReadOnlySpan<char> Visual(ReadOnlySpan<char> text)
    {
        if (!BidiText.NeedsReorder(text)) return text;
        var lookup = _visual.GetAlternateLookup<ReadOnlySpan<char>>();
        if (lookup.TryGetValue(text, out var drawn)) return drawn;
        if (_visual.Count >= 256) _visual.Clear();
        var logical = text.ToString();
        // the joined forms of Arabic letters are in the font file: they count as drawable
        drawn = BidiText.Visual(logical, _canDraw ??= CanDraw);
        _visual[logical] = drawn;
        return drawn;
    }

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        if (text.IsEmpty) return 0f;
        EnsureMetrics();
        if (_font.BaseSize <= 0) return 0f;
        text = Visual(text);
        EnsureGlyphs(text);
        float sum = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = NextCodepoint(text, ref i);
            sum += AdvanceOf(Resolve(cp));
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
        text = Visual(text);
        EnsureGlyphs(text);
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
            var g = Resolve(cp);
            if (cp != ' ' && cp != '\t' && !IsSpace(cp))
            {
                if (g.Page < 0)
                {
                    Raylib.DrawTextCodepoint(_font, _font.Glyphs[g.Glyph].Value, new Vector2(x, topLeft.Y), size, tint);
                }
                else
                {
                    var page = _pages[g.Page];
                    EnsurePageTexture(page);
                    Raylib.DrawTextCodepoint(page.Font, cp, new Vector2(x, topLeft.Y), size, tint);
                }
            }
            x += AdvanceOf(g) * scale;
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
        foreach (var page in _pages)
        {
            if (page.HasTexture)
            {
                if (Raylib.IsWindowReady()) Raylib.UnloadFont(page.Font);
                continue;
            }
            Raylib.UnloadImage(page.Atlas);
            Raylib.UnloadFontData(page.Font.Glyphs, page.Font.GlyphCount);
            Raylib.MemFree(page.Font.Recs);
        }
        _pages.Clear();
        _paged.Clear();
    }

}

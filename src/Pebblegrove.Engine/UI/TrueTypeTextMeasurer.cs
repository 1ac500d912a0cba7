using System.Buffers.Binary;

namespace Pebblegrove.Engine.UI;

/// <summary>
/// Measures text with a TrueType font's own advance widths, read straight from the file (no window, no
/// graphics library). It rounds the way the window's font bake does: each glyph's advance is taken in
/// whole pixels at the bake size (the font scaled so ascent minus descent fills it), then scaled to the
/// text's size. Like the window it draws every character the font has, a missing one as the replacement
/// glyph, and right-to-left lines in the order they are drawn. So a layout measured here is the layout
/// the window draws.
/// </summary>
public sealed class TrueTypeTextMeasurer : ITextMeasurer
{
    /// <summary>The window's bake size; advances are whole pixels at this size.</summary>
    public const int DefaultBakeSize = 64;

    private readonly Dictionary<int, ushort> _glyphOf = [];
    private readonly int[] _advanceAtBake;
    private readonly int _bakeSize;
    private readonly int _fallbackGlyph;
    private readonly Func<int, bool> _hasGlyph;

    private TrueTypeTextMeasurer(byte[] data, int bakeSize)
    {
        _bakeSize = bakeSize;
        var tables = ReadTables(data);
        var head = Table(tables, "head");
        var hhea = Table(tables, "hhea");
        var maxp = Table(tables, "maxp");
        var hmtx = Table(tables, "hmtx");
        var cmap = Table(tables, "cmap");

        int ascent = I16(data, hhea + 4);
        int descent = I16(data, hhea + 6);
        int metricCount = U16(data, hhea + 34);
        int glyphCount = U16(data, maxp + 4);
        if (U16(data, head + 18) == 0 || ascent - descent <= 0 || metricCount == 0) throw new InvalidDataException("the font has no usable metrics");
        float scale = bakeSize / (float)(ascent - descent);

        _advanceAtBake = new int[glyphCount];
        int last = 0;
        for (int g = 0; g < glyphCount; g++)
        {
            // glyphs past the last full metric share its advance
            int units = g < metricCount ? U16(data, hmtx + g * 4) : last;
            last = units;
            _advanceAtBake[g] = (int)(units * scale);
        }
        ReadCmap(data, cmap);
        _fallbackGlyph = _glyphOf.TryGetValue(0xFFFD, out var r) ? r : _glyphOf.GetValueOrDefault('?');
        _hasGlyph = HasGlyph;
    }

    /// <summary>Reads a font file (a regular file only: a FIFO or device in its place is refused, not waited on).</summary>
    public static TrueTypeTextMeasurer Load(string path, int bakeSize = DefaultBakeSize) =>
        new(Storage.RegularFile.Exists(path, followLinks: true) ? File.ReadAllBytes(path) : throw new IOException($"{path} is not a regular file"), bakeSize);

    /// <summary>A glyph's advance in whole pixels at the bake size (what the window's bake gives it).</summary>
    public int AdvanceAtBakeSize(int codepoint) => Advance(GlyphFor(codepoint));

    private int Advance(int glyph) => glyph > 0 ? _advanceAtBake[glyph] : 0;

    public bool HasGlyph(int codepoint) => _glyphOf.TryGetValue(codepoint, out var g) && g != 0;

    public bool CanDraw(int codepoint) => HasGlyph(codepoint);

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        if (text.IsEmpty) return 0f;
        if (BidiText.NeedsReorder(text)) text = BidiText.Visual(text.ToString(), _hasGlyph);
        long sum = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            sum += Advance(GlyphFor(cp));
        }
        return sum * fontSize / _bakeSize;
    }

    private int GlyphFor(int codepoint) => _glyphOf.TryGetValue(codepoint, out var g) ? g : _fallbackGlyph;

    // ---------------------------------------------------------------- the file

    private static Dictionary<string, int> ReadTables(byte[] d)
    {
        int count = U16(d, 4);
        var tables = new Dictionary<string, int>(count);
        for (int i = 0; i < count; i++)
        {
            int rec = 12 + i * 16;
            string tag = System.Text.Encoding.ASCII.GetString(d, rec, 4);
            tables[tag] = checked((int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(rec + 8)));
        }
        return tables;
    }

    private static int Table(Dictionary<string, int> tables, string tag) =>
        tables.TryGetValue(tag, out int offset) ? offset : throw new InvalidDataException($"the font has no '{tag}' table");

    private void ReadCmap(byte[] d, int cmap)
    {
        int count = U16(d, cmap + 2);
        int best = -1, bestRank = -1;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(d, rec), encoding = U16(d, rec + 2);
            int sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(rec + 4));
            int format = U16(d, sub);
            // the full Unicode table when there is one, else the basic plane's
            int rank = format == 12 && (platform == 0 || (platform == 3 && encoding == 10)) ? 2
                : format == 4 && (platform == 0 || (platform == 3 && encoding == 1)) ? 1 : -1;
            if (rank > bestRank) { best = sub; bestRank = rank; }
        }
        if (best < 0) throw new InvalidDataException("the font has no Unicode character map");
        if (U16(d, best) == 12) ReadFormat12(d, best);
        else ReadFormat4(d, best);
    }

    private void ReadFormat4(byte[] d, int sub)
    {
        int segs = U16(d, sub + 6) / 2;
        int ends = sub + 14, starts = ends + segs * 2 + 2, deltas = starts + segs * 2, ranges = deltas + segs * 2;
        for (int s = 0; s < segs; s++)
        {
            int end = U16(d, ends + s * 2), start = U16(d, starts + s * 2);
            int delta = I16(d, deltas + s * 2), rangeOffset = U16(d, ranges + s * 2);
            if (start == 0xFFFF) continue;
            for (int c = start; c <= end; c++)
            {
                int g;
                if (rangeOffset == 0) g = (c + delta) & 0xFFFF;
                else
                {
                    int at = ranges + s * 2 + rangeOffset + (c - start) * 2;
                    g = U16(d, at);
                    if (g != 0) g = (g + delta) & 0xFFFF;
                }
                if (g != 0 && g < _advanceAtBake.Length) _glyphOf[c] = (ushort)g;
            }
        }
    }

    private void ReadFormat12(byte[] d, int sub)
    {
        uint groups = BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(sub + 12));
        for (uint i = 0; i < groups; i++)
        {
            int rec = sub + 16 + (int)i * 12;
            uint start = BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(rec));
            uint end = BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(rec + 4));
            uint glyph = BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(rec + 8));
            for (uint c = start; c <= end && c < 0x110000; c++)
            {
                uint g = glyph + (c - start);
                if (g != 0 && g < _advanceAtBake.Length) _glyphOf[(int)c] = (ushort)g;
            }
        }
    }

    private static int U16(byte[] d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at));
    private static int I16(byte[] d, int at) => BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(at));
}

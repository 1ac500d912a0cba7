using System.Numerics;
using Pebblegrove.Engine.Core;

namespace Pebblegrove.Engine.UI;

/// <summary>
/// A text in its rectangle: size in canvas units, 9-way alignment, optional shadow and outline, and
/// optional wrapping at the rectangle's width. <see cref="Lines"/> is the laid-out result the host
/// draws; it is recomputed only when something it depends on changes.
/// </summary>
public sealed class Text : Graphic
{
    private string _value = "";
    private readonly List<TextLine> _lines = [];
    // the lines of a layout before they are placed, kept between layouts
    private readonly List<(string Text, float Width)> _broken = [];

    // layout cache key
    private string? _layValue;
    private float _layFont = -1f;
    private float _layMin = -1f;
    private float _drawnFont;
    private bool _layBold;
    private bool _layWrap;
    private bool _layEllipsis;
    private float _laySpacing;
    private TextAnchor _layAlign;
    private UiRect _layRect;
    private ITextMeasurer? _layMeasurer;
    private float _preferredWidth;
    private float _blockHeight;

    public Text() => RaycastTarget = false;

    public string Value
    {
        get => _value;
        set => _value = value ?? "";
    }

    /// <summary>Height of a line's glyphs in canvas units.</summary>
    public float FontSize { get; set; } = 48f;

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    public bool Bold { get; set; } = true;

    /// <summary>
    /// When above 0, a text too big for its rectangle is drawn smaller, down to this size (long words of
    /// some languages on a button). 0 keeps <see cref="FontSize"/> whatever the length.
    /// </summary>
    public float MinFontSize { get; set; }

    /// <summary>The size the laid-out lines are drawn at: <see cref="FontSize"/>, or less when shrunk to fit.</summary>
    public float DrawnFontSize
    {
        get { EnsureLayout(); return _drawnFont; }
    }

    /// <summary>Distance between line tops as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.15f;

    /// <summary>
    /// A single-line text still too wide at its smallest size is cut and ends in "…" (names from outside),
    /// rather than run out of its box.
    /// </summary>
    public bool Ellipsis { get; set; }

    /// <summary>Breaks lines at spaces (or inside a word too long for a line) to fit the rectangle's width.</summary>
    public bool Wrap { get; set; }

    public bool Shadow { get; set; }
    public Color ShadowColor { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>Offset of the shadow in canvas units (y up).</summary>
    public Vector2 ShadowOffset { get; set; } = new(3f, -3f);

    /// <summary>
    /// How many copies make the shadow, spread evenly from the text out to the offset: more than one draws
    /// it as a solid block under the letters, which a long offset needs so it does not read as a second text.
    /// </summary>
    public int ShadowSteps { get; set; } = 1;

    public bool Outline { get; set; }
    public Color OutlineColor { get; set; } = new(0f, 0f, 0f, 0.6f);

    /// <summary>Outline thickness in canvas units.</summary>
    public float OutlineWidth { get; set; } = 2f;

    /// <summary>The measurer of this run: the host's when it registered one, else the headless approximation.</summary>
    public static ITextMeasurer Measurer =>
        Runtime.CurrentOrNull?.Services.Get<ITextMeasurer>() ?? HeadlessTextMeasurer.Instance;

    public IReadOnlyList<TextLine> Lines
    {
        get { EnsureLayout(); return _lines; }
    }

    /// <summary>Width of the widest laid-out line, in canvas units.</summary>
    public float PreferredWidth
    {
        get { EnsureLayout(); return _preferredWidth; }
    }

    /// <summary>Height of the laid-out block, in canvas units.</summary>
    public float PreferredHeight
    {
        get { EnsureLayout(); return _blockHeight; }
    }

    private void EnsureLayout()
    {
        var rect = RectTransform.Rect;
        var measurer = Measurer;
        if (ReferenceEquals(_layValue, _value) && _layFont == FontSize && _layMin == MinFontSize && _layBold == Bold && _layWrap == Wrap && _layEllipsis == Ellipsis
            && _laySpacing == LineSpacing && _layAlign == Alignment && _layRect == rect && ReferenceEquals(_layMeasurer, measurer))
        {
            return;
        }
        _layValue = _value;
        _layFont = FontSize;
        _layMin = MinFontSize;
        _layBold = Bold;
        _layWrap = Wrap;
        _layEllipsis = Ellipsis;
        _laySpacing = LineSpacing;
        _layAlign = Alignment;
        _layRect = rect;
        _layMeasurer = measurer;
        float size = FontSize;
        Layout(rect, measurer, size);
        if (MinFontSize > 0f && MinFontSize < FontSize)
        {
            // shrink in small steps until it fits (or the smallest size is reached)
            while (!Fits(rect) && size > MinFontSize)
            {
                size = MathF.Max(MinFontSize, size * 0.94f);
                Layout(rect, measurer, size);
            }
        }
        if (Ellipsis && !Wrap && _lines.Count == 1 && _preferredWidth > rect.Width + 0.5f) CutWithEllipsis(rect, measurer, size);
    }

    private void CutWithEllipsis(UiRect rect, ITextMeasurer measurer, float size)
    {
        const string dots = "\u2026";
        string full = _lines[0].Value;
        int keep = full.Length;
        string cut = dots;
        while (keep > 0)
        {
            keep--;
            if (keep > 0 && char.IsLowSurrogate(full[keep])) keep--;
            cut = full[..keep].TrimEnd() + dots;
            if (measurer.MeasureWidth(cut, size, Bold) <= rect.Width + 0.5f) break;
        }
        float w = measurer.MeasureWidth(cut, size, Bold);
        var line = _lines[0];
        float x = Alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => rect.XMin,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => rect.XMax - w,
            _ => rect.Center.X - w * 0.5f,
        };
        _lines[0] = new TextLine(cut, x, line.Top, w);
        _preferredWidth = w;
    }

    private bool Fits(UiRect rect)
    {
        return _blockHeight <= rect.Height + 0.5f && _preferredWidth <= rect.Width + 0.5f;
    }

    private void Layout(UiRect rect, ITextMeasurer measurer, float fontSize)
    {
        _drawnFont = fontSize;
        _lines.Clear();
        _preferredWidth = 0f;
        _blockHeight = 0f;
        if (_value.Length == 0) return;

        var broken = _broken;
        broken.Clear();
        float maxWidth = Wrap ? MathF.Max(0f, rect.Width) : float.PositiveInfinity;
        int start = 0;
        while (start <= _value.Length)
        {
            int nl = _value.IndexOf('\n', start);
            int end = nl < 0 ? _value.Length : nl;
            BreakParagraph(_value.AsSpan(start, end - start).TrimEnd('\r'), maxWidth, measurer, fontSize, broken);
            if (nl < 0) break;
            start = nl + 1;
        }

        float lineStep = fontSize * LineSpacing;
        _blockHeight = fontSize + (broken.Count - 1) * lineStep;
        float top = Alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => rect.YMax,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => rect.YMin + _blockHeight,
            _ => rect.Center.Y + _blockHeight * 0.5f,
        };
        for (int i = 0; i < broken.Count; i++)
        {
            var (text, w) = broken[i];
            if (w > _preferredWidth) _preferredWidth = w;
            float x = Alignment switch
            {
                TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => rect.XMin,
                TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => rect.XMax - w,
                _ => rect.Center.X - w * 0.5f,
            };
            _lines.Add(new TextLine(text, x, top - i * lineStep, w));
        }
        broken.Clear();
    }

    /// <summary>The value itself when the part is all of it (a one-line text makes no copy), else a copy.</summary>
    private string Whole(ReadOnlySpan<char> part) =>
        part.Length == _value.Length && part.Overlaps(_value.AsSpan()) ? _value : part.ToString();

    private void BreakParagraph(ReadOnlySpan<char> para, float maxWidth, ITextMeasurer m, float fontSize, List<(string, float)> into)
    {
        float Measure(ReadOnlySpan<char> s) => m.MeasureWidth(s, fontSize, Bold);

        if (float.IsPositiveInfinity(maxWidth) || Measure(para) <= maxWidth)
        {
            into.Add((Whole(para), Measure(para)));
            return;
        }
        int before = into.Count;
        int lineStart = 0;
        while (lineStart < para.Length)
        {
            while (lineStart < para.Length && para[lineStart] == ' ') lineStart++;
            if (lineStart >= para.Length) break;
            var rest = para[lineStart..];
            if (Measure(rest) <= maxWidth)
            {
                into.Add((Whole(rest), Measure(rest)));
                break;
            }
            // the longest run of whole words that fits
            int fit = -1;
            for (int i = 1; i < rest.Length; i++)
            {
                if (rest[i] == ' ' && rest[i - 1] != ' ')
                {
                    if (Measure(rest[..i]) <= maxWidth) fit = i;
                    else break;
                }
            }
            if (fit < 0)
            {
                // a word longer than the line: cut it where it stops fitting (at least one character)
                fit = 1;
                while (fit < rest.Length && rest[fit] != ' ' && Measure(rest[..(fit + 1)]) <= maxWidth) fit++;
            }
            var line = rest[..fit].TrimEnd(' ');
            into.Add((line.ToString(), Measure(line)));
            lineStart += fit;
        }
        if (into.Count == before) into.Add(("", 0f));
    }
}

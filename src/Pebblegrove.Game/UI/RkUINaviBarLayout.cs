using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.UI;

namespace Pebblegrove.Game.UI;

/// <summary>
/// Lays out the bar's middle: the best score (crown over number) and the coins (icon beside number) each as
/// one group between the rank and the shop button. When the numbers are too long for the room (seven-digit
/// coins, a best score up to the record's limit, a language with wide separators) both numbers shrink alike
/// before anything meets; the icons keep their size and stay beside their numbers.
/// </summary>
public sealed class RkUINaviBarLayout : Behaviour
{
    /// <summary>Air kept between two groups.</summary>
    public const float GroupGap = 24f;
    /// <summary>Between the coin icon and its number.</summary>
    public const float IconGap = 12f;
    /// <summary>Where the coins' number ends, from the bar's right edge (the shop button beyond it).</summary>
    public const float CoinsRight = 150f;

    public Text? rankText;
    public Text? addRankText;
    public Text? bestText;
    public RectTransform? bestBox;
    public RectTransform? crown;
    public Text? coinText;
    public RectTransform? coinIcon;

    public float bestFontSize = 50f;
    public float coinFontSize = 52f;

    /// <summary>The factor both numbers are drawn at now (1: their own size).</summary>
    public float currScale { get; private set; } = 1f;

    private string? _coin, _best, _rank;
    private bool _addRank;
    private float _width = -1f;
    private ITextMeasurer? _measurer;
    // the boxes as built: the numbers are aligned in them and only ever widen them
    private float _coinBoxWidth, _bestBoxWidth;

    protected override void LateUpdate() => Layout(false);

    public void Layout(bool force)
    {
        var bar = RectTransform.Of(Node);
        if (bar == null || coinText == null || bestText == null || coinIcon == null || bestBox == null) return;
        float w = bar.Rect.Width;
        var m = Text.Measurer;
        bool addRank = addRankText is { Enabled: true };
        if (!force && ReferenceEquals(_coin, coinText.Value) && ReferenceEquals(_best, bestText.Value) && ReferenceEquals(_rank, rankText?.Value)
            && _addRank == addRank && _width == w && ReferenceEquals(_measurer, m)) return;
        (_coin, _best, _rank, _addRank, _width, _measurer) = (coinText.Value, bestText.Value, rankText?.Value, addRank, w, m);

        // the rank's group: its container's left edge, to the end of the number or the change beside the glyph
        float rankRight = 0f;
        if (rankText != null)
        {
            var rankBox = RectTransform.Of(rankText.Node.Parent!);
            float left = rankBox != null ? rankBox.AnchoredPosition.X : 190f;
            float ownRight = m.MeasureWidth(rankText.Value, rankText.FontSize, rankText.Bold);
            if (addRank && addRankText != null)
                ownRight = Math.Max(ownRight, addRankText.RectTransform.AnchoredPosition.X + m.MeasureWidth(addRankText.Value, addRankText.FontSize, addRankText.Bold));
            rankRight = left + ownRight;
        }

        float coinsRight = w - CoinsRight;
        float iconW = coinIcon.SizeDelta.X;
        float crownW = crown?.SizeDelta.X ?? 0f;
        float cw = m.MeasureWidth(coinText.Value, coinFontSize, coinText.Bold);
        float bw = m.MeasureWidth(bestText.Value, bestFontSize, bestText.Bold);
        float room = coinsRight - rankRight - 2f * GroupGap;
        float s = 1f;
        if (Math.Max(crownW, bw) + iconW + IconGap + cw > room && bw + cw > 0f)
            s = Math.Clamp((room - iconW - IconGap) / (bw + cw), 0.2f, 1f);
        currScale = s;

        coinText.FontSize = coinFontSize * s;
        coinText.MinFontSize = 0f;
        float cws = cw * s;
        _coinBoxWidth = _coinBoxWidth > 0f ? _coinBoxWidth : coinText.RectTransform.SizeDelta.X;
        coinText.RectTransform.SizeDelta = new Vector2(Math.Max(_coinBoxWidth, cws + 2f), coinText.RectTransform.SizeDelta.Y);
        coinIcon.AnchoredPosition = new Vector2(-(cws + IconGap), coinIcon.AnchoredPosition.Y);
        float coinsLeft = coinsRight - cws - IconGap - iconW;

        bestText.FontSize = bestFontSize * s;
        bestText.MinFontSize = 0f;
        float bws = bw * s;
        float half = Math.Max(crownW, bws) * 0.5f;
        _bestBoxWidth = _bestBoxWidth > 0f ? _bestBoxWidth : bestText.RectTransform.SizeDelta.X;
        bestText.RectTransform.SizeDelta = new Vector2(Math.Max(_bestBoxWidth, bws + 2f), bestText.RectTransform.SizeDelta.Y);
        float lo = rankRight + GroupGap + half;
        float hi = coinsLeft - GroupGap - half;
        // the middle of the bar when there is room, else the middle of what is left
        float centre = lo <= hi ? Math.Clamp(w * 0.5f, lo, hi) : (lo + hi) * 0.5f;
        bestBox.AnchoredPosition = new Vector2(centre - w * 0.5f, bestBox.AnchoredPosition.Y);
    }
}

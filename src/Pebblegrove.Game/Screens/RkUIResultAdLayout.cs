using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.Ads;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.UI;

namespace Pebblegrove.Game.Screens;

/// <summary>
/// Keeps the result screen's buttons clear of the ads. With the MRec lure the card takes the lower part
/// of the screen: the lure area (empty then) gives its place to the rows beneath it, and the column
/// shrinks until its last button ends above the card. Otherwise the column shrinks, when it must, to end
/// above the banner.
/// </summary>
public sealed class RkUIResultAdLayout : Behaviour
{
    public const string ContentName = "Content";
    public const string LureDecorName = "Lure Decor";
    public const string LureContainerName = "Lure Container";

    /// <summary>Rows beneath the lure area, moved up into it for the MRec.</summary>
    public static readonly string[] RowNames = ["Best Score Container", "Curr Score Container", "Small Share Btn", "Continue Container"];

    /// <summary>Air kept between the last button and the ad below it.</summary>
    public const float Margin = 24f;

    /// <summary>The white card ends this far above the panel's bottom (which rises over a banner): the column ends with it.</summary>
    public const float CardBottomSpace = 60f;

    private RectTransform? _column;
    private Node? _decor;
    private readonly List<(RectTransform Rect, Vector2 Base)> _rows = [];
    private float _shift;
    private float _contentBottom;
    private bool _found;
    private bool _laidOut;

    /// <summary>The column's scale and whether the rows sit in the lure area now (tests read them).</summary>
    public float currScale { get; private set; } = 1f;
    public bool isMRecLayout { get; private set; }

    public void Create()
    {
        if (_found) return;
        _found = true;
        var column = Node.Find(ContentName);
        _column = column != null ? RectTransform.Of(column) : null;
        if (column == null || _column == null) return;
        _decor = column.Find(LureDecorName);
        float rowsTop = float.NegativeInfinity;
        _contentBottom = 0f;
        foreach (var name in RowNames)
        {
            var rect = column.Find(name) is Node n ? RectTransform.Of(n) : null;
            if (rect == null) continue;
            _rows.Add((rect, rect.AnchoredPosition));
            // the rows hang from the column's top: y of their edges below it
            rowsTop = Math.Max(rowsTop, Top(rect));
            _contentBottom = Math.Min(_contentBottom, Bottom(rect));
        }
        var lure = column.Find(LureContainerName) is Node l ? RectTransform.Of(l) : null;
        _shift = lure != null && rowsTop > float.NegativeInfinity ? Math.Max(0f, Top(lure) - rowsTop) : 0f;
    }

    private static float Top(RectTransform r) => r.AnchoredPosition.Y + (1f - r.Pivot.Y) * r.SizeDelta.Y;

    private static float Bottom(RectTransform r) => r.AnchoredPosition.Y - r.Pivot.Y * r.SizeDelta.Y;

    protected override void OnEnable() => Apply();

    protected override void LateUpdate() => Apply();

    /// <summary>Lays the column out for the ad the result screen has now.</summary>
    public void Apply()
    {
        if (_column == null) return;
        bool mrec = RkGameManager.instance?.lureType == RkResultLureType.MRec && RkADMRecManager.instance != null;
        if (mrec != isMRecLayout || !_laidOut)
        {
            _laidOut = true;
            isMRecLayout = mrec;
            foreach (var (rect, pos) in _rows) rect.AnchoredPosition = pos + new Vector2(0f, mrec ? _shift : 0f);
            _decor?.SetActive(!mrec);
        }

        // where the column starts and where it must end, in canvas units from the screen's top
        float columnTop = -ColumnTopY();
        float limit = mrec
            ? RkADMRecManager.instance!.GetCanvasTop() - Margin
            : RkConst.CanvasHeight - Math.Max(RkUIBannerSafeArea.GetTargetInset(), 0f) - CardBottomSpace;
        float height = -(_contentBottom + (mrec ? _shift : 0f));
        float scale = height > 0f ? Math.Clamp((limit - columnTop) / height, 0.5f, 1f) : 1f;
        if (scale != currScale)
        {
            currScale = scale;
            _column.Node.Transform.LocalScale = new Vector3(scale, scale, 1f);
        }
    }

    /// <summary>The column's top edge relative to the screen's top (negative, below it).</summary>
    private float ColumnTopY()
    {
        var c = _column!;
        // anchored at the panel's top, and the panel's top is the screen's
        return c.AnchoredPosition.Y + (1f - c.Pivot.Y) * c.SizeDelta.Y;
    }
}

using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.Ads;
using Pebblegrove.Game.GameFlow;

namespace Pebblegrove.Game.UI;

/// <summary>
/// Keeps a full-screen panel clear of the banner: while a banner is on screen the panel's bottom edge
/// rises by the banner's height, so whatever sits at the bottom (buttons, the menu row) stays above it.
/// The panel's full-screen veil "Bg" keeps covering the whole screen.
/// </summary>
public sealed class RkUIBannerSafeArea : Behaviour
{
    /// <summary>Canvas units per second the edge moves by: a banner's height in about a fifth of a second.</summary>
    public const float MoveSpeed = 900f;

    /// <summary>A little air between the banner and what sits above it.</summary>
    public const float Margin = 12f;

    private RectTransform? _rect;
    private RectTransform? _veil;
    private float _baseBottom;
    private float _veilBaseBottom;
    private bool _found;

    /// <summary>The rise now applied, in canvas units.</summary>
    public float currInset { get; private set; }

    /// <summary>How far the bottom edge must rise now.</summary>
    public static float GetTargetInset()
    {
        float h = RkADBannerManager.instance?.GetCanvasHeight() ?? 0f;
        return h > 0f ? h + Margin : 0f;
    }

    private void Find()
    {
        if (_found) return;
        _found = true;
        _rect = RectTransform.Of(Node);
        if (_rect != null) _baseBottom = _rect.OffsetMin.Y;
        var veil = Node.Find(RkNodeNames.Bg);
        _veil = veil != null ? RectTransform.Of(veil) : null;
        if (_veil != null) _veilBaseBottom = _veil.OffsetMin.Y;
    }

    // a panel that comes into view is laid out at once; one in view moves smoothly
    protected override void OnEnable()
    {
        Find();
        Apply(GetTargetInset());
    }

    protected override void LateUpdate()
    {
        float target = GetTargetInset();
        if (target == currInset) return;
        float step = MoveSpeed * Runtime.Current.Time.UnscaledDeltaTime;
        Apply(Math.Abs(target - currInset) <= step ? target : currInset + Math.Sign(target - currInset) * step);
    }

    private void Apply(float inset)
    {
        currInset = inset;
        if (_rect != null) _rect.OffsetMin = new(_rect.OffsetMin.X, _baseBottom + inset);
        if (_veil != null) _veil.OffsetMin = new(_veil.OffsetMin.X, _veilBaseBottom - inset);
    }
}

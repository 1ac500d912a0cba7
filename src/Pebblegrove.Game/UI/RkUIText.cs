/*
 * Drives one Text component's value, colour and scale, keeping a working colour in a field that
 * Apply copies to the component. Init reads the component and its starting colour once, and the
 * members that need them call it first, so they work before Awake has run. Fades and colour
 * animations share one tween id and scaling has its own, so a fade replaces a colour animation but
 * can run alongside a scale.
 */
using System.Globalization;
using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Localization;
using Pebblegrove.Engine.Tweens;
using Pebblegrove.Engine.UI;

namespace Pebblegrove.Game.UI;

/// <summary>
/// One UI text with a number setter, fades that respect its designed opacity, and cancellable colour
/// and scale animations (a new one of a kind replaces the running one of that kind).
/// </summary>
public sealed class RkUIText : Behaviour
{
    public const float FadeDuration = 0.3f;

    private Text? _text;
    private Color color;
    /// <summary>
    /// Alpha of the colour found by Init, or 1 without a Text. SetColor leaves it alone, so a later
    /// Show returns to this opacity, not to the alpha passed there.
    /// </summary>
    private float maxAlpha = 1f;
    /// <summary>
    /// -1 means there is no tween to cancel.
    /// </summary>
    private int uniqueIdColor = -1;
    private int uniqueIdScale = -1;
    private bool _init;

    public Text? text { get { Init(); return _text; } }

    /// <summary>The colour last applied (or about to be).</summary>
    public Color StoredColor { get { Init(); return color; } }

    protected override void Awake() => Init();

    // A text may be set before its object first wakes (created hidden); take the designed colour then.
    private void Init()
    {
        // Reading the colour a second time could take a half-faded alpha as the full one.
        if (_init) return;
        _init = true;
        _text = GetComponent<Text>();
        color = _text?.Color ?? Color.White;
        maxAlpha = color.A;
    }

    public void SetValue(string value)
    {
        Init();
        if (_text != null) _text.Value = value;
    }

    public void SetValue(long value) => SetValue(FormatNumber(value));

    /// <summary>Below 1000 (negatives included) plain digits; from 1000 on grouped in the game's language.</summary>
    public static string FormatNumber(long value) =>
        value < 1000
            ? value.ToString(CultureInfo.InvariantCulture)
            : value.ToString("0,0", Loc.Culture);

    /// <summary>
    /// The running tween is cancelled first, or its next step would overwrite the new colour.
    /// </summary>
    public void SetColor(Color c)
    {
        Init();
        CancelAniColor();
        color = c;
        Apply();
    }

    public void CancelAniColor()
    {
        if (uniqueIdColor != -1) Tween.Cancel(uniqueIdColor);
        uniqueIdColor = -1;
    }

    public void CancelAniScale()
    {
        if (uniqueIdScale != -1) Tween.Cancel(uniqueIdScale);
        uniqueIdScale = -1;
    }

    public void CancelAniAll()
    {
        CancelAniColor();
        CancelAniScale();
    }

    public void Show(bool isAni)
    {
        Init();
        CancelAniColor();
        if (isAni)
        {
            color = color.WithAlpha(0f);
            Apply();
            uniqueIdColor = Tween.Value(Node, 0f, 1f, FadeDuration, v =>
            {
                // The tween runs from 0 to 1 and is scaled by maxAlpha: with 0.8, halfway gives
                // 0.4.
                color = color.WithAlpha(maxAlpha * v);
                Apply();
            }).Id;
        }
        else
        {
            color = color.WithAlpha(maxAlpha);
            Apply();
        }
    }

    public void Hide(bool isAni)
    {
        Init();
        CancelAniColor();
        // Read from the component because AniColor writes its first and final colours only there,
        // not to the field.
        var current = _text?.Color ?? color;
        if (isAni)
        {
            color = new Color(current.R, current.G, current.B, maxAlpha);
            uniqueIdColor = Tween.Value(Node, 1f, 0f, FadeDuration, v =>
            {
                color = color.WithAlpha(maxAlpha * v);
                Apply();
            }).Id;
        }
        else
        {
            color = new Color(color.R, color.G, color.B, 0f);
            Apply();
        }
    }

    public void AniColor(Color fromColor, Color toColor, Color completeColor, float duration, Ease tweenType)
    {
        Init();
        if (_text != null) _text.Color = fromColor;
        CancelAniColor();
        uniqueIdColor = Tween.Value(Node, 0f, 1f, duration, v =>
            {
                // Alpha is blended from the two given colours too; maxAlpha plays no part here.
                color = Color.Lerp(fromColor, toColor, v);
                Apply();
            })
            .SetEase(tweenType)
            .OnComplete(() =>
            {
                if (_text != null) _text.Color = completeColor;
            }).Id;
    }

    public void AniScale(Vector3 vec3FromScale, Vector3 vec3ToScale, Vector3 vec3CompleteScale, float duration, Ease tweenType)
    {
        Init();
        // Tween.Scale is given only a target, so the starting scale must be set beforehand.
        Transform.LocalScale = vec3FromScale;
        CancelAniScale();
        uniqueIdScale = Tween.Scale(Transform, vec3ToScale, duration)
            .SetEase(tweenType)
            .OnComplete(() => Transform.LocalScale = vec3CompleteScale).Id;
    }

    private void Apply()
    {
        // Without a Text component nothing is drawn, but the colour field still changes.
        if (_text != null) _text.Color = color;
    }
}

/*
 * Plays one corner's tap as a chain of tweens, each started by the completion of the one before:
 * Selected brings the hand down, HandDown lights the arrow, BlinkTapFX flashes the tap picture and
 * Release lifts the hand away. The lesson container calls Create once, then Unselected on the old
 * corner and Selected on the next. One pass takes 0.3 + 0.2 + 0.1 + 1.0 = 1.6 s, which fits within
 * the container's 2.5 s per corner.
 */
using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Rendering;
using Pebblegrove.Engine.Tweens;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.GameFlow;

namespace Pebblegrove.Game.PlayScreen;

/// <summary>One corner of the change-direction lesson: the hand comes down, taps, the arrow lights up, the hand lifts away.</summary>
public sealed class RkUIPlayTutoChangeDirObj : Behaviour
{
    /// <summary>
    /// The lesson container also delays its junction arrow by this time, so that arrow turns about
    /// when the hand lands.
    /// </summary>
    public const float AniTapDuration = 0.3f;
    public const float AniBlinkTapFXDuration = 0.1f;
    public const float AniBlinkTapFXDelay = 0.2f;
    public const float AniReleaseDuration = 1.0f;
    public const int TapBlinkCount = 1;

    public static readonly Color ArrowSelectedColor = new(0f, 128f / 255f, 1f, 1f);

    public Image? arrowImg { get; private set; }
    public Image? handImg { get; private set; }
    public Image? tapFXImg { get; private set; }
    public Vector3 vec3HandShowScale { get; private set; }
    public Vector3 vec3HandHideScale { get; private set; }
    public Color handColor { get; private set; } = Color.White;
    public Color tapFXColor { get; private set; } = Color.White;

    private Sprite? _selectedSprite;
    private Action<float>? _onHandAlpha;
    private Action<float>? _onTapAlpha;
    private Action? _onHandDown;

    public void Create()
    {
        arrowImg = Node.Find(RkNodeNames.TutoArrow)?.GetComponent<Image>();
        handImg = Node.Find(RkNodeNames.TutoHand)?.GetComponent<Image>();
        tapFXImg = Node.Find(RkNodeNames.TutoTapEffect)?.GetComponent<Image>();
        // Read before any animation, because Release leaves the hand at twice this size and a
        // later read would take that as the normal one.
        vec3HandShowScale = handImg?.Transform.LocalScale ?? Vector3.One;
        vec3HandHideScale = vec3HandShowScale * 2f;
    }

    /// <summary>Everything on real time: the game is paused while the tutorial shows.</summary>
    public void Selected(Sprite? arrowSprite)
    {
        // Kept for HandDown, since the arrow must stay unlit until the hand has landed.
        _selectedSprite = arrowSprite;
        if (handImg == null) return;
        SetHandAlpha(0f);
        Tween.Value(handImg.Node, 0f, 1f, AniTapDuration, _onHandAlpha ??= SetHandAlpha)
            .SetEase(Ease.InCirc)
            .SetIgnoreTimeScale(true)
            .OnComplete(_onHandDown ??= HandDown);
        handImg.Transform.LocalScale = vec3HandHideScale;
        Tween.Scale(handImg.Transform, vec3HandShowScale, AniTapDuration)
            .SetEase(Ease.OutBack)
            .SetIgnoreTimeScale(true);
    }

    public void Unselected(Sprite? arrowSprite)
    {
        // Cancelling on both nodes breaks the chain wherever it stands; otherwise a pending
        // HandDown could light the arrow after the corner was left.
        if (handImg != null) Tween.CancelAll(handImg.Node);
        if (tapFXImg != null) Tween.CancelAll(tapFXImg.Node);
        if (arrowImg != null)
        {
            arrowImg.Sprite = arrowSprite;
            arrowImg.Color = Color.White;
        }
        SetHandAlpha(0f);
        SetTapAlpha(0f);
    }

    private void HandDown()
    {
        if (arrowImg != null)
        {
            arrowImg.Sprite = _selectedSprite;
            arrowImg.Color = ArrowSelectedColor;
        }
        BlinkTapFX(TapBlinkCount);
    }

    private void BlinkTapFX(int count)
    {
        if (tapFXImg == null)
        {
            // Without a tap picture there is no tween to wait for, so the hand lifts at once.
            Release();
            return;
        }
        SetTapAlpha(1f);
        // Full alpha holds for the 0.2 s delay, then fades in 0.1 s, so each blink takes 0.3 s.
        Tween.Value(tapFXImg.Node, 1f, 0f, AniBlinkTapFXDuration, _onTapAlpha ??= SetTapAlpha)
            .SetDelay(AniBlinkTapFXDelay)
            .SetEase(Ease.InCirc)
            .SetIgnoreTimeScale(true)
            .OnComplete(() =>
            {
                // With a count of 1, 1 - 1 = 0 leads straight to Release; a count of 2 would blink
                // once more first.
                if (count - 1 > 0) BlinkTapFX(count - 1);
                else Release();
            });
    }

    private void Release()
    {
        if (handImg == null) return;
        Tween.Value(handImg.Node, 1f, 0f, AniReleaseDuration, _onHandAlpha ??= SetHandAlpha)
            .SetEase(Ease.OutCirc)
            .SetIgnoreTimeScale(true);
        Tween.Scale(handImg.Transform, vec3HandHideScale, AniReleaseDuration)
            .SetIgnoreTimeScale(true);
    }

    private void SetHandAlpha(float alpha)
    {
        handColor = handColor with { A = alpha };
        if (handImg != null) handImg.Color = handColor;
    }

    private void SetTapAlpha(float alpha)
    {
        tapFXColor = tapFXColor with { A = alpha };
        if (tapFXImg != null) tapFXImg.Color = tapFXColor;
    }
}

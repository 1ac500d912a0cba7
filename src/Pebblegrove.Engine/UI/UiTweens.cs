using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Tweens;

namespace Pebblegrove.Engine.UI;

/// <summary>
/// Tweens of the 2D interface, built on the value tweens. Each belongs to the element's node, so
/// Tween.CancelAll(node) stops it; the forms without a start value start from the value at creation.
/// </summary>
public static class UiTweens
{
    public static TweenHandle Alpha(CanvasGroup group, float to, float duration) => Alpha(group, group.Alpha, to, duration);

    public static TweenHandle Alpha(CanvasGroup group, float from, float to, float duration) =>
        Tween.Value(group.Node, from, to, duration, v => group.Alpha = v);

    public static TweenHandle Color(Graphic graphic, Color to, float duration) => Color(graphic, graphic.Color, to, duration);

    public static TweenHandle Color(Graphic graphic, Color from, Color to, float duration) =>
        Tween.Value(graphic.Node, from, to, duration, v => graphic.Color = v);

    /// <summary>The graphic's own colour alpha (not a canvas group's).</summary>
    public static TweenHandle Fade(Graphic graphic, float to, float duration) =>
        Tween.Value(graphic.Node, graphic.Color.A, to, duration, v => graphic.Color = graphic.Color with { A = v });

    public static TweenHandle AnchoredPosition(RectTransform rect, Vector2 to, float duration) =>
        Tween.Value(rect.Node, rect.AnchoredPosition, to, duration, v => rect.AnchoredPosition = v);

    public static TweenHandle AnchoredPositionX(RectTransform rect, float to, float duration) =>
        Tween.Value(rect.Node, rect.AnchoredPosition.X, to, duration, v => rect.AnchoredPosition = rect.AnchoredPosition with { X = v });

    public static TweenHandle AnchoredPositionY(RectTransform rect, float to, float duration) =>
        Tween.Value(rect.Node, rect.AnchoredPosition.Y, to, duration, v => rect.AnchoredPosition = rect.AnchoredPosition with { Y = v });

    public static TweenHandle SizeDelta(RectTransform rect, Vector2 to, float duration) =>
        Tween.Value(rect.Node, rect.SizeDelta, to, duration, v => rect.SizeDelta = v);

    public static TweenHandle FillAmount(Image image, float to, float duration) =>
        Tween.Value(image.Node, image.FillAmount, to, duration, v => image.FillAmount = v);

    /// <summary>The shadow offset of a text (the wave banner's shadow slides as it enters).</summary>
    public static TweenHandle ShadowOffset(Text text, Vector2 to, float duration) =>
        Tween.Value(text.Node, text.ShadowOffset, to, duration, v => text.ShadowOffset = v);
}

/*
 * Static front door to the tween engine: each method passes its arguments on unchanged and returns
 * the engine's answer, with no state kept here. Methods that start a tween go through
 * Runtime.Current and return its TweenHandle. Those that cancel or query go through
 * Runtime.CurrentOrNull, so without a runtime they answer false or 0.
 */
using System.Numerics;
using Pebblegrove.Engine.Core;

namespace Pebblegrove.Engine.Tweens;

/// <summary>Creates and cancels tweens on the running runtime's <see cref="TweenEngine"/>.</summary>
public static class Tween
{
    /// <summary>
    /// Looked up on every call, not cached, so a new tween goes to the engine of whichever runtime
    /// is current at that moment.
    /// </summary>
    private static TweenEngine Engine => Runtime.Current.Tweens;

    /// <summary>
    /// The types of from and to pick the overload. The owner may be null here; CancelAll and
    /// HasTweens take an owner too, so passing one is what lets a tween be addressed without its
    /// id.
    /// </summary>
    public static TweenHandle Value(object? owner, float from, float to, float duration, Action<float> onUpdate) =>
        Engine.Value(owner, from, to, duration, onUpdate);

    public static TweenHandle Value(object? owner, Vector2 from, Vector2 to, float duration, Action<Vector2> onUpdate) =>
        Engine.Value(owner, from, to, duration, onUpdate);

    public static TweenHandle Value(object? owner, Vector3 from, Vector3 to, float duration, Action<Vector3> onUpdate) =>
        Engine.Value(owner, from, to, duration, onUpdate);

    public static TweenHandle Value(object? owner, Color from, Color to, float duration, Action<Color> onUpdate) =>
        Engine.Value(owner, from, to, duration, onUpdate);

    public static TweenHandle DelayedCall(object? owner, float seconds, Action action) => Engine.DelayedCall(owner, seconds, action);

    public static TweenHandle Move(Transform target, Vector3 to, float duration) => Engine.Move(target, to, duration);
    public static TweenHandle MoveX(Transform target, float to, float duration) => Engine.MoveX(target, to, duration);
    public static TweenHandle MoveY(Transform target, float to, float duration) => Engine.MoveY(target, to, duration);
    public static TweenHandle MoveZ(Transform target, float to, float duration) => Engine.MoveZ(target, to, duration);
    public static TweenHandle MoveLocal(Transform target, Vector3 to, float duration) => Engine.MoveLocal(target, to, duration);
    public static TweenHandle MoveLocalX(Transform target, float to, float duration) => Engine.MoveLocalX(target, to, duration);
    public static TweenHandle MoveLocalY(Transform target, float to, float duration) => Engine.MoveLocalY(target, to, duration);
    public static TweenHandle MoveLocalZ(Transform target, float to, float duration) => Engine.MoveLocalZ(target, to, duration);
    public static TweenHandle Scale(Transform target, Vector3 to, float duration) => Engine.Scale(target, to, duration);
    public static TweenHandle Rotate(Transform target, Vector3 eulerDegrees, float duration) => Engine.Rotate(target, eulerDegrees, duration);
    public static TweenHandle RotateLocal(Transform target, Vector3 eulerDegrees, float duration) => Engine.RotateLocal(target, eulerDegrees, duration);

    /// <summary>
    /// The angle is forwarded as given, with no wrapping: 720 reaches the engine as 720, not 0.
    /// </summary>
    public static TweenHandle RotateAround(Transform target, Vector3 axis, float degrees, float duration) =>
        Engine.RotateAround(target, axis, degrees, duration);

    public static TweenHandle RotateAroundLocal(Transform target, Vector3 axis, float degrees, float duration) =>
        Engine.RotateAroundLocal(target, axis, degrees, duration);

    /// <summary>
    /// Unlike Scale and Move, the punch and shake calls take an amount rather than an end value.
    /// </summary>
    public static TweenHandle PunchScale(Transform target, Vector3 amount, float duration) => Engine.PunchScale(target, amount, duration);
    public static TweenHandle PunchPosition(Transform target, Vector3 amount, float duration) => Engine.PunchPosition(target, amount, duration);
    public static TweenHandle ShakePosition(Transform target, Vector3 amount, float duration) => Engine.ShakePosition(target, amount, duration);

    /// <summary>
    /// Without a runtime, ?. skips the whole chain, Tweens included, and yields null, which ??
    /// turns into false. The id is looked up only in the current runtime's engine.
    /// </summary>
    public static bool Cancel(int id) => Runtime.CurrentOrNull?.Tweens.Cancel(id) ?? false;

    /// <summary>Every tween on the object ("the object" being a node; a behaviour or transform means its node).</summary>
    public static int CancelAll(object? owner) => Runtime.CurrentOrNull?.Tweens.CancelAll(owner) ?? 0;

    /// <summary>
    /// False can mean either that there is no runtime or that the engine answered no; a caller
    /// can't tell them apart.
    /// </summary>
    public static bool IsTweening(int id) => Runtime.CurrentOrNull?.Tweens.IsTweening(id) ?? false;

    public static bool HasTweens(object? owner) => Runtime.CurrentOrNull?.Tweens.HasTweens(owner) ?? false;
}

using System.Numerics;
using Pebblegrove.Engine.Core;

namespace Pebblegrove.Engine.Tweens;

/// <summary>
/// A running tween's options, set fluently. Once the tween has ended (or been cancelled) every
/// call is ignored, so a stale handle never touches a later tween.
/// </summary>
public readonly struct TweenHandle
{
    private readonly TweenItem? _item;

    internal TweenHandle(TweenItem item)
    {
        _item = item;
        Id = item.Id;
    }

    /// <summary>Unique for the life of the runtime; 0 for no tween.</summary>
    public int Id { get; }

    public bool IsTweening => Live != null;

    private TweenItem? Live => _item != null && _item.Alive && _item.Id == Id ? _item : null;

    public TweenHandle SetEase(Ease ease)
    {
        if (Live is { } it) it.Ease = ease;
        return this;
    }

    /// <summary>Seconds before the tween begins; a transform tween reads its start value when it begins.</summary>
    public TweenHandle SetDelay(float seconds)
    {
        if (Live is { } it) it.Delay = seconds > 0f ? seconds : 0f;
        return this;
    }

    /// <summary>
    /// Clamp: plays <paramref name="count"/> times in all, restarting from the start value.
    /// PingPong: <paramref name="count"/> round trips there and back (three are six legs), ending at the start value.
    /// A negative count (-1) loops forever and never completes.
    /// </summary>
    public TweenHandle SetLoops(int count, LoopType type = LoopType.Clamp)
    {
        if (Live is { } it)
        {
            it.LoopType = type;
            if (count < 0) it.Legs = -1;
            else
            {
                int n = Math.Max(count, 1);
                it.Legs = type == LoopType.PingPong ? (n > int.MaxValue / 2 ? -1 : n * 2) : n;
            }
        }
        return this;
    }

    /// <summary>True: runs on real time and keeps going while the time scale is 0.</summary>
    public TweenHandle SetIgnoreTimeScale(bool ignore = true)
    {
        if (Live is { } it) it.IgnoreTimeScale = ignore;
        return this;
    }

    /// <summary>Runs once after the last loop; never for an endless or cancelled tween.</summary>
    public TweenHandle OnComplete(Action action)
    {
        if (Live is { } it) it.OnComplete = action;
        return this;
    }

    /// <summary>Called after each step with the tween's current value (its first component for vector values).</summary>
    public TweenHandle OnUpdate(Action<float> action)
    {
        if (Live is { } it) it.OnFloat = action;
        return this;
    }

    public TweenHandle OnUpdate(Action<Vector2> action)
    {
        if (Live is { } it) it.OnVector2 = action;
        return this;
    }

    public TweenHandle OnUpdate(Action<Vector3> action)
    {
        if (Live is { } it) it.OnVector3 = action;
        return this;
    }

    public TweenHandle OnUpdate(Action<Color> action)
    {
        if (Live is { } it) it.OnColor = action;
        return this;
    }

    /// <summary>Overrides the start value a transform tween would read when it begins.</summary>
    public TweenHandle SetFrom(float value) => SetFrom(new Vector4(value, 0f, 0f, 0f));
    public TweenHandle SetFrom(Vector2 value) => SetFrom(new Vector4(value, 0f, 0f));
    public TweenHandle SetFrom(Vector3 value) => SetFrom(new Vector4(value, 0f));
    public TweenHandle SetFrom(Color value) => SetFrom(value.ToVector4());

    /// <summary>
    /// Changes the end value, also while running. For the punch and shake helpers it is the swing's size;
    /// for a rotation about an axis it is the axis times the degrees.
    /// </summary>
    public TweenHandle SetTo(float value) => SetTo(new Vector4(value, 0f, 0f, 0f));
    public TweenHandle SetTo(Vector2 value) => SetTo(new Vector4(value, 0f, 0f));
    public TweenHandle SetTo(Vector3 value) => SetTo(new Vector4(value, 0f));
    public TweenHandle SetTo(Color value) => SetTo(value.ToVector4());

    public void Cancel()
    {
        if (Live is { } it) it.Engine.Cancel(it.Id);
    }

    private TweenHandle SetFrom(Vector4 v)
    {
        if (Live is { } it && it.Kind is not (TweenKind.RotateAround or TweenKind.RotateAroundLocal))
        {
            it.From = v;
            it.HasFrom = true;
            if (it.Relative && it.Started) it.To = v + it.Offset;
        }
        return this;
    }

    private TweenHandle SetTo(Vector4 v)
    {
        if (Live is { } it)
        {
            if (!it.Relative) it.To = v;
            else
            {
                it.Offset = v;
                if (it.Started) it.To = it.From + v;
            }
        }
        return this;
    }

    public override string ToString() => $"Tween {Id}";
}

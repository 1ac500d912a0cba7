using System.Numerics;
using System.Runtime.InteropServices;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Time;

namespace Pebblegrove.Engine.Tweens;

/// <summary>
/// Runs every tween of the runtime in frame step 6. Tweens are pooled and the tick allocates nothing;
/// a tween created during the tick (from an action) begins on the next one.
/// </summary>
public sealed class TweenEngine
{
    private readonly GameTime _time;
    private readonly List<TweenItem> _items = new(256);
    private readonly Stack<TweenItem> _pool = new(256);
    private readonly Dictionary<int, TweenItem> _byId = new(256);
    private int _nextId;
    private int _dead;
    private bool _ticking;

    internal TweenEngine(GameTime time) => _time = time;

    /// <summary>Tweens running or waiting out their delay.</summary>
    public int Count => _byId.Count;

    // ---- value tweens ----

    public TweenHandle Value(object? owner, float from, float to, float duration, Action<float> onUpdate)
    {
        var it = CreateValue(TweenKind.Float, owner, new Vector4(from, 0f, 0f, 0f), new Vector4(to, 0f, 0f, 0f), duration);
        it.OnFloat = onUpdate;
        return new TweenHandle(it);
    }

    public TweenHandle Value(object? owner, Vector2 from, Vector2 to, float duration, Action<Vector2> onUpdate)
    {
        var it = CreateValue(TweenKind.Vector2, owner, new Vector4(from, 0f, 0f), new Vector4(to, 0f, 0f), duration);
        it.OnVector2 = onUpdate;
        return new TweenHandle(it);
    }

    public TweenHandle Value(object? owner, Vector3 from, Vector3 to, float duration, Action<Vector3> onUpdate)
    {
        var it = CreateValue(TweenKind.Vector3, owner, new Vector4(from, 0f), new Vector4(to, 0f), duration);
        it.OnVector3 = onUpdate;
        return new TweenHandle(it);
    }

    public TweenHandle Value(object? owner, Color from, Color to, float duration, Action<Color> onUpdate)
    {
        var it = CreateValue(TweenKind.Color, owner, from.ToVector4(), to.ToVector4(), duration);
        it.OnColor = onUpdate;
        return new TweenHandle(it);
    }

    /// <summary>Calls the action once after a delay (game time unless set to ignore the time scale).</summary>
    public TweenHandle DelayedCall(object? owner, float seconds, Action action)
    {
        var it = CreateValue(TweenKind.Float, owner, default, default, seconds);
        it.OnComplete = action;
        return new TweenHandle(it);
    }

    // ---- transform tweens: the owner is the transform's node; start values are read when the tween begins ----

    public TweenHandle Move(Transform target, Vector3 to, float duration) => Start(TweenKind.Move, target, new Vector4(to, 0f), duration);
    public TweenHandle MoveX(Transform target, float to, float duration) => Start(TweenKind.MoveX, target, new Vector4(to, 0f, 0f, 0f), duration);
    public TweenHandle MoveY(Transform target, float to, float duration) => Start(TweenKind.MoveY, target, new Vector4(to, 0f, 0f, 0f), duration);
    public TweenHandle MoveZ(Transform target, float to, float duration) => Start(TweenKind.MoveZ, target, new Vector4(to, 0f, 0f, 0f), duration);
    public TweenHandle MoveLocal(Transform target, Vector3 to, float duration) => Start(TweenKind.MoveLocal, target, new Vector4(to, 0f), duration);
    public TweenHandle MoveLocalX(Transform target, float to, float duration) => Start(TweenKind.MoveLocalX, target, new Vector4(to, 0f, 0f, 0f), duration);
    public TweenHandle MoveLocalY(Transform target, float to, float duration) => Start(TweenKind.MoveLocalY, target, new Vector4(to, 0f, 0f, 0f), duration);
    public TweenHandle MoveLocalZ(Transform target, float to, float duration) => Start(TweenKind.MoveLocalZ, target, new Vector4(to, 0f, 0f, 0f), duration);
    public TweenHandle Scale(Transform target, Vector3 to, float duration) => Start(TweenKind.Scale, target, new Vector4(to, 0f), duration);

    /// <summary>World rotation to Euler degrees, each angle the short way round (a start given by SetFrom is kept as it is).</summary>
    public TweenHandle Rotate(Transform target, Vector3 eulerDegrees, float duration) => Start(TweenKind.Rotate, target, new Vector4(eulerDegrees, 0f), duration);

    /// <summary>Local rotation to Euler degrees, each angle the short way round (a start given by SetFrom is kept as it is).</summary>
    public TweenHandle RotateLocal(Transform target, Vector3 eulerDegrees, float duration) => Start(TweenKind.RotateLocal, target, new Vector4(eulerDegrees, 0f), duration);

    /// <summary>Turns by a number of degrees about a world axis through the node's own position.</summary>
    public TweenHandle RotateAround(Transform target, Vector3 axis, float degrees, float duration) =>
        Start(TweenKind.RotateAround, target, new Vector4(AxisTimes(axis, degrees), 0f), duration);

    /// <summary>Turns by a number of degrees about one of the node's own (local) axes.</summary>
    public TweenHandle RotateAroundLocal(Transform target, Vector3 axis, float degrees, float duration) =>
        Start(TweenKind.RotateAroundLocal, target, new Vector4(AxisTimes(axis, degrees), 0f), duration);

    /// <summary>The local scale kicks out by <paramref name="amount"/> and rings back to where it was.</summary>
    public TweenHandle PunchScale(Transform target, Vector3 amount, float duration) =>
        StartRelative(TweenKind.Scale, target, amount, duration, Ease.Punch);

    /// <summary>The local position kicks out by <paramref name="amount"/> and rings back to where it was.</summary>
    public TweenHandle PunchPosition(Transform target, Vector3 amount, float duration) =>
        StartRelative(TweenKind.MoveLocal, target, amount, duration, Ease.Punch);

    /// <summary>The local position swings by <paramref name="amount"/> each way and back; loop it for a longer shake.</summary>
    public TweenHandle ShakePosition(Transform target, Vector3 amount, float duration) =>
        StartRelative(TweenKind.MoveLocal, target, amount, duration, Ease.Shake);

    // ---- cancelling ----

    /// <summary>Stops a tween: no more updates, no completion. False when it was not running.</summary>
    public bool Cancel(int id)
    {
        if (!_byId.TryGetValue(id, out var it)) return false;
        Retire(it);
        return true;
    }

    /// <summary>Stops every tween on an object (a node, or a behaviour or transform meaning its node).</summary>
    public int CancelAll(object? owner)
    {
        var key = OwnerKey(owner);
        if (key == null || _byId.Count == 0) return 0;
        int n = 0;
        for (int i = 0; i < _items.Count; i++)
        {
            var it = _items[i];
            if (it.Alive && ReferenceEquals(it.Owner, key))
            {
                Retire(it);
                n++;
            }
        }
        return n;
    }

    public bool IsTweening(int id) => _byId.ContainsKey(id);

    public bool HasTweens(object? owner)
    {
        var key = OwnerKey(owner);
        if (key == null) return false;
        for (int i = 0; i < _items.Count; i++)
        {
            var it = _items[i];
            if (it.Alive && ReferenceEquals(it.Owner, key)) return true;
        }
        return false;
    }

    // ---- the tick ----

    /// <summary>Frame step 6.</summary>
    internal void Tick()
    {
        if (_ticking || _items.Count == 0) return;
        _ticking = true;
        try
        {
            float scaled = _time.DeltaTime;
            float real = _time.UnscaledDeltaTime;
            // Tweens added by actions during this loop lie past its end and begin next tick.
            // The span keeps the current array even if an action grows the list.
            var items = CollectionsMarshal.AsSpan(_items);
            for (int i = 0; i < items.Length; i++)
            {
                var it = items[i];
                if (!it.Alive) continue;
                // A transform tween's owner is its transform's node.
                if (it.OwnerNode is { IsDestroyed: true })
                {
                    Retire(it);
                    continue;
                }
                Advance(it, it.IgnoreTimeScale ? real : scaled);
            }
        }
        finally
        {
            _ticking = false;
        }
        if (_dead > 0) Compact();
    }

    private void Advance(TweenItem it, float dt)
    {
        if (it.Delay > 0f)
        {
            it.Delay -= dt;
            if (it.Delay > 0f) return;
            dt = -it.Delay;
            it.Delay = 0f;
        }
        if (!it.Started)
        {
            if (!Begin(it)) return;
        }
        else if (!(dt > 0f))
        {
            return; // time stands still: the value is where it was
        }

        float dur = it.Duration;
        if (!(dur > 0f))
        {
            if (it.Legs < 0) ApplyAt(it, 1f);
            else Finish(it);
            return;
        }
        it.Elapsed += dt;
        while (it.Elapsed >= dur)
        {
            if (it.Legs >= 0 && it.Leg + 1 >= it.Legs)
            {
                Finish(it);
                return;
            }
            it.Elapsed -= dur;
            // Endless tweens only need the leg's parity (the direction of a ping-pong).
            it.Leg = it.Legs < 0 ? (it.Leg + 1) & 1 : it.Leg + 1;
        }
        ApplyAt(it, it.Elapsed / dur);
    }

    private bool Begin(TweenItem it)
    {
        it.Started = true;
        var t = it.Target;
        if (t == null) return true;
        try
        {
            switch (it.Kind)
            {
                case TweenKind.RotateAround: it.StartRotation = t.Rotation; break;
                case TweenKind.RotateAroundLocal: it.StartRotation = t.LocalRotation; break;
                default:
                    if (!it.HasFrom)
                    {
                        it.From = Read(it.Kind, t);
                        if (it.Kind is TweenKind.Rotate or TweenKind.RotateLocal && !it.Relative)
                            it.From = ShortWayFrom(it.From, it.To);
                        it.HasFrom = true;
                    }
                    break;
            }
            if (it.Relative) it.To = it.From + it.Offset;
            return true;
        }
        catch (Exception ex)
        {
            Fail(it, ex);
            return false;
        }
    }

    private void ApplyAt(TweenItem it, float ratio)
    {
        // A ping-pong's way back runs the curve backwards, so it mirrors the way out.
        bool back = it.LoopType == LoopType.PingPong && (it.Leg & 1) == 1;
        float t = back ? 1f - ratio : ratio;
        Apply(it, it.Ease == Ease.Linear ? t : Easing.Evaluate(it.Ease, t));
    }

    private void Finish(TweenItem it)
    {
        bool back = it.LoopType == LoopType.PingPong && (it.Leg & 1) == 1;
        // Land exactly on the end value, however far the last frame overshot.
        if (!Apply(it, back ? 0f : Easing.Evaluate(it.Ease, 1f))) return;
        var done = it.OnComplete;
        Retire(it);
        if (done == null) return;
        try { done(); }
        catch (Exception ex) { LogFailure(it, ex); }
    }

    /// <summary>Writes the value at eased progress e; false if the tween ended meanwhile.</summary>
    private bool Apply(TweenItem it, float e)
    {
        // At the ends the value is exactly from or to, never a rounded blend.
        Vector4 v = e == 0f ? it.From : e == 1f ? it.To : it.From + (it.To - it.From) * e;
        try
        {
            if (it.Target is { } t) Write(it, t, v);
            if (it.OnFloat is { } f) f(v.X);
            if (it.OnVector2 is { } f2 && it.Alive) f2(new Vector2(v.X, v.Y));
            if (it.OnVector3 is { } f3 && it.Alive) f3(new Vector3(v.X, v.Y, v.Z));
            if (it.OnColor is { } fc && it.Alive) fc(new Color(v.X, v.Y, v.Z, v.W));
        }
        catch (Exception ex)
        {
            Fail(it, ex);
            return false;
        }
        return it.Alive;
    }

    private static Vector4 Read(TweenKind kind, Transform t) => kind switch
    {
        TweenKind.Move => new Vector4(t.Position, 0f),
        TweenKind.MoveX => new Vector4(t.Position.X, 0f, 0f, 0f),
        TweenKind.MoveY => new Vector4(t.Position.Y, 0f, 0f, 0f),
        TweenKind.MoveZ => new Vector4(t.Position.Z, 0f, 0f, 0f),
        TweenKind.MoveLocal => new Vector4(t.LocalPosition, 0f),
        TweenKind.MoveLocalX => new Vector4(t.LocalPosition.X, 0f, 0f, 0f),
        TweenKind.MoveLocalY => new Vector4(t.LocalPosition.Y, 0f, 0f, 0f),
        TweenKind.MoveLocalZ => new Vector4(t.LocalPosition.Z, 0f, 0f, 0f),
        TweenKind.Scale => new Vector4(t.LocalScale, 0f),
        TweenKind.Rotate => new Vector4(t.EulerAngles, 0f),
        TweenKind.RotateLocal => new Vector4(t.LocalEulerAngles, 0f),
        _ => default,
    };

    private static void Write(TweenItem it, Transform t, Vector4 v)
    {
        switch (it.Kind)
        {
            case TweenKind.Move: t.Position = new Vector3(v.X, v.Y, v.Z); break;
            case TweenKind.MoveX: { var p = t.Position; p.X = v.X; t.Position = p; break; }
            case TweenKind.MoveY: { var p = t.Position; p.Y = v.X; t.Position = p; break; }
            case TweenKind.MoveZ: { var p = t.Position; p.Z = v.X; t.Position = p; break; }
            case TweenKind.MoveLocal: t.LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
            case TweenKind.MoveLocalX: { var p = t.LocalPosition; p.X = v.X; t.LocalPosition = p; break; }
            case TweenKind.MoveLocalY: { var p = t.LocalPosition; p.Y = v.X; t.LocalPosition = p; break; }
            case TweenKind.MoveLocalZ: { var p = t.LocalPosition; p.Z = v.X; t.LocalPosition = p; break; }
            case TweenKind.Scale: t.LocalScale = new Vector3(v.X, v.Y, v.Z); break;
            case TweenKind.Rotate: t.EulerAngles = new Vector3(v.X, v.Y, v.Z); break;
            case TweenKind.RotateLocal: t.LocalEulerAngles = new Vector3(v.X, v.Y, v.Z); break;
            case TweenKind.RotateAround: t.Rotation = AxisAngle(v) * it.StartRotation; break;
            case TweenKind.RotateAroundLocal: t.LocalRotation = it.StartRotation * AxisAngle(v); break;
        }
    }

    /// <summary>The rotation of a vector whose direction is the axis and whose length is the degrees.</summary>
    private static Quaternion AxisAngle(Vector4 v)
    {
        var r = new Vector3(v.X, v.Y, v.Z);
        float deg = r.Length();
        if (!(deg > 1e-9f)) return Quaternion.Identity;
        var (sin, cos) = MathF.SinCos(deg * (MathF.PI / 360f));
        return new Quaternion(r * (sin / deg), cos);
    }

    private static Vector3 AxisTimes(Vector3 axis, float degrees)
    {
        float len = axis.Length();
        return len > 1e-9f ? axis / len * degrees : Vector3.Zero;
    }

    private static Vector4 ShortWayFrom(Vector4 from, Vector4 to) =>
        new(to.X - Wrap180(to.X - from.X), to.Y - Wrap180(to.Y - from.Y), to.Z - Wrap180(to.Z - from.Z), 0f);

    private static float Wrap180(float d)
    {
        d %= 360f;
        if (d > 180f) d -= 360f;
        else if (d <= -180f) d += 360f;
        return d;
    }

    // ---- creation and the pool ----

    private TweenItem Create(TweenKind kind, object? owner, float duration)
    {
        var it = _pool.Count > 0 ? _pool.Pop() : new TweenItem(this);
        it.Id = ++_nextId;
        it.Alive = true;
        it.Kind = kind;
        it.Owner = OwnerKey(owner);
        it.OwnerNode = it.Owner as Node;
        it.Duration = duration > 0f ? duration : 0f;
        _items.Add(it);
        _byId.Add(it.Id, it);
        return it;
    }

    private TweenItem CreateValue(TweenKind kind, object? owner, Vector4 from, Vector4 to, float duration)
    {
        var it = Create(kind, owner, duration);
        it.From = from;
        it.To = to;
        it.HasFrom = true;
        return it;
    }

    private TweenHandle Start(TweenKind kind, Transform target, Vector4 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var it = Create(kind, target.Node, duration);
        it.Target = target;
        it.To = to;
        return new TweenHandle(it);
    }

    private TweenHandle StartRelative(TweenKind kind, Transform target, Vector3 amount, float duration, Ease ease)
    {
        ArgumentNullException.ThrowIfNull(target);
        var it = Create(kind, target.Node, duration);
        it.Target = target;
        it.Relative = true;
        it.Offset = new Vector4(amount, 0f);
        it.Ease = ease;
        return new TweenHandle(it);
    }

    /// <summary>Tweens belong to nodes: a behaviour or a transform stands for its node.</summary>
    private static object? OwnerKey(object? owner) => owner switch
    {
        Behaviour b => (object?)b.Node ?? b,
        Transform t => t.Node,
        _ => owner,
    };

    private void Retire(TweenItem it)
    {
        if (!it.Alive) return;
        it.Alive = false;
        _byId.Remove(it.Id);
        _dead++;
    }

    private void Fail(TweenItem it, Exception ex)
    {
        LogFailure(it, ex);
        Retire(it);
    }

    private static void LogFailure(TweenItem it, Exception ex)
    {
        string on = it.OwnerNode?.Name ?? it.Owner?.ToString() ?? "no object";
        Log.Error($"Tween {it.Id} on '{on}' failed: {ex}");
    }

    private void Compact()
    {
        int w = 0;
        int count = _items.Count;
        for (int r = 0; r < count; r++)
        {
            var it = _items[r];
            if (it.Alive)
            {
                _items[w++] = it;
                continue;
            }
            it.Reset();
            _pool.Push(it);
        }
        _items.RemoveRange(w, count - w);
        _dead = 0;
    }
}

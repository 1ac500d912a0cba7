using System.Numerics;
using Pebblegrove.Engine.Core;

namespace Pebblegrove.Engine.Tweens;

/// <summary>The state of one tween; pooled by the engine and reused under a new id.</summary>
internal sealed class TweenItem
{
    public readonly TweenEngine Engine;
    public int Id;
    public bool Alive;
    public TweenKind Kind;
    public object? Owner;
    public Node? OwnerNode;
    public Transform? Target;

    // Every kind keeps its values in a Vector4: float in X, vectors in XY/XYZ, colours in XYZW.
    public Vector4 From;
    public Vector4 To;
    public Vector4 Offset;
    public bool HasFrom;
    public bool Relative;
    public Quaternion StartRotation;

    public float Duration;
    public float Delay;
    public float Elapsed;
    public int Leg;
    public int Legs = 1;
    public LoopType LoopType;
    public Ease Ease;
    public bool IgnoreTimeScale;
    public bool Started;

    public Action<float>? OnFloat;
    public Action<Vector2>? OnVector2;
    public Action<Vector3>? OnVector3;
    public Action<Color>? OnColor;
    public Action? OnComplete;

    public TweenItem(TweenEngine engine) => Engine = engine;

    public void Reset()
    {
        Id = 0;
        Alive = false;
        Owner = null;
        OwnerNode = null;
        Target = null;
        From = To = Offset = default;
        HasFrom = Relative = false;
        StartRotation = Quaternion.Identity;
        Duration = Delay = Elapsed = 0f;
        Leg = 0;
        Legs = 1;
        LoopType = LoopType.Clamp;
        Ease = Ease.Linear;
        IgnoreTimeScale = false;
        Started = false;
        OnFloat = null;
        OnVector2 = null;
        OnVector3 = null;
        OnColor = null;
        OnComplete = null;
    }
}

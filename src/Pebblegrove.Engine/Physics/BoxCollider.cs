using System.Numerics;
using Pebblegrove.Engine.Core;

namespace Pebblegrove.Engine.Physics;

/// <summary>
/// An oriented box that follows its node's world transform (scale included). It takes part in ray casts
/// and contacts while it is enabled and its node is active in a loaded scene.
/// </summary>
public sealed class BoxCollider : Behaviour
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;
    private PhysicsWorld? _world;
    private int _boxVersion = -1;
    private bool _shapeChanged = true;

    internal int Slot = -1;
    internal OrientedBox Box;

    /// <summary>Centre of the box in the node's local units.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; _shapeChanged = true; }
    }

    /// <summary>Edge lengths of the box in the node's local units.</summary>
    public Vector3 Size
    {
        get => _size;
        set { _size = value; _shapeChanged = true; }
    }

    /// <summary>A trigger reports contacts; at least one collider of a pair must be one.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The box in world space as of now.</summary>
    public OrientedBox WorldBox
    {
        get { Refresh(); return Box; }
    }

    protected override void OnEnable()
    {
        _world = Runtime.CurrentOrNull?.Physics;
        _world?.Add(this);
    }

    protected override void OnDisable()
    {
        _world?.Remove(this);
        _world = null;
    }

    /// <summary>Recomputes the world box when the transform (or a parent's) or the shape changed.</summary>
    internal void Refresh()
    {
        var t = Node.Transform;
        int v = t.Version;
        if (v == _boxVersion && !_shapeChanged) return;
        _boxVersion = v;
        _shapeChanged = false;
        Box = OrientedBox.FromTransform(t, _center, _size);
    }
}

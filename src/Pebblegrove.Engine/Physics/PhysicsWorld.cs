namespace Pebblegrove.Engine.Physics;

/// <summary>Placeholder: colliders, ray casts and trigger contacts.</summary>
public sealed class PhysicsWorld
{
    internal void Step() { }
}

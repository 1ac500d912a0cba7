using System.Numerics;
using Pebblegrove.Engine.Core;

namespace Pebblegrove.Engine.Physics;

/// <summary>Where a ray met a collider: the collider, its node, the world point, the distance along the ray and the face normal.</summary>
public readonly record struct RaycastHit(BoxCollider Collider, Vector3 Point, float Distance, Vector3 Normal)
{
    public Node Node => Collider.Node;
    public Transform Transform => Collider.Node.Transform;
}

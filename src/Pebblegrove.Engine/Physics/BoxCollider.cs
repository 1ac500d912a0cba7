using Pebblegrove.Engine.Core;

namespace Pebblegrove.Engine.Physics;

/// <summary>Placeholder: an oriented box collider.</summary>
public sealed class BoxCollider : Behaviour
{
}

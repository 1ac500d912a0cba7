using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Physics;

namespace Pebblegrove.Game.PlayBoard;

/// <summary>The island's ground: its collider stays off except for the camera's one look-at ray at home.</summary>
public sealed class RkTDGround : SingletonBehaviour<RkTDGround>
{
    public BoxCollider? collider { get; private set; }

    public void Create()
    {
        collider = GetComponent<BoxCollider>();
        DisableCollider();
    }

    public void EnableCollider()
    {
        if (collider != null) collider.Enabled = true;
    }

    public void DisableCollider()
    {
        if (collider != null) collider.Enabled = false;
    }
}

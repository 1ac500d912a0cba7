using System.Numerics;
using Pebblegrove.Engine.Core;
using GameTime = Pebblegrove.Engine.Time.Time;

namespace Pebblegrove.Game.PlayBoard;

/// <summary>A cloud drifting slowly beneath the island, coming round again when it has passed.</summary>
public sealed class RkTDCloud : Behaviour
{
    /// <summary>World units per second along x.</summary>
    public float speed { get; set; } = 0.4f;
    /// <summary>Half the span of x it drifts through before it comes round.</summary>
    public float range { get; set; } = 30f;

    protected override void Update()
    {
        var p = Transform.LocalPosition;
        p.X += speed * GameTime.DeltaTime;
        if (p.X > range) p.X -= 2f * range;
        Transform.LocalPosition = p;
    }
}

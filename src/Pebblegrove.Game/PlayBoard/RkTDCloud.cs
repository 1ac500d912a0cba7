using Pebblegrove.Engine.Core;
using Pebblegrove.Game.GameFlow;

namespace Pebblegrove.Game.PlayBoard;

/// <summary>
/// A cloud drifting slowly beneath the island, coming round again when it has passed. It holds still while
/// the item or result card covers the board, so the window can keep the world behind the card as one picture.
/// </summary>
public sealed class RkTDCloud : Behaviour
{
    /// <summary>World units per second along x.</summary>
    public float speed { get; set; } = 0.4f;
    /// <summary>Half the span of x it drifts through before it comes round.</summary>
    public float range { get; set; } = 30f;

    protected override void Update()
    {
        if (RkGameManager.instance?.currGameState is RkGameState.Item or RkGameState.Result) return;
        var p = Transform.LocalPosition;
        p.X += speed * Runtime.Current.Time.DeltaTime;
        if (p.X > range) p.X -= 2f * range;
        Transform.LocalPosition = p;
    }
}

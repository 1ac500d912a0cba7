using System.Numerics;
using Pebblegrove.Engine.Core;

namespace Pebblegrove.Game.PlayBoard;

/// <summary>A pooled particle effect. Skeleton: the monster container plays crash and goal bursts.</summary>
public class RkTDPS : Behaviour
{
    /// <summary>Plays the effect once at a world position.</summary>
    public void Play(Vector3 vec3Pos)
    {
    }
}

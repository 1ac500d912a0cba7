namespace Pebblegrove.Engine.Tweens;

/// <summary>How a looped tween repeats: Clamp restarts from the start, PingPong runs there and back.</summary>
public enum LoopType
{
    Clamp,
    PingPong,
}

using Pebblegrove.Engine.Time;

namespace Pebblegrove.Engine.Tweens;

/// <summary>Placeholder: the tween engine.</summary>
public sealed class TweenEngine
{
    private readonly GameTime _time;
    internal TweenEngine(GameTime time) => _time = time;
    internal void Tick() { _ = _time; }
    public void CancelAll(object owner) { _ = owner; }
    public bool Cancel(int id) => id < 0;
}

using Pebblegrove.Engine.Core;

namespace Pebblegrove.Game.UI;

/// <summary>
/// A scene panel that exists once, by the rule of <see cref="Singleton{T}"/>. Subclasses that override
/// Awake call the base first.
/// </summary>
public abstract class RkUISingletonPanel<T> : RkUIScenePanel where T : RkUISingletonPanel<T>
{
    public static T? instance => Singleton<T>.Instance;

    protected override void Awake() => Singleton<T>.Claim((T)this);

    protected override void OnApplicationQuit() => Singleton<T>.Release((T)this);

    protected override void OnDestroy() => Singleton<T>.Release((T)this);
}

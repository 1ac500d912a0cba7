namespace Pebblegrove.Game.UI;

/// <summary>
/// A scene panel that exists once: instance set when it wakes, a second copy destroys its own object,
/// cleared at quit. Subclasses that override Awake call the base first.
/// </summary>
public abstract class RkUISingletonPanel<T> : RkUIScenePanel where T : RkUISingletonPanel<T>
{
    public static T? instance { get; private set; }

    protected override void Awake()
    {
        if (instance != null && instance != this && !instance.Node.IsDestroyed)
        {
            Node.Destroy();
            return;
        }
        instance = (T)this;
    }

    protected override void OnApplicationQuit()
    {
        if (instance == this) instance = null;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}

namespace Pebblegrove.Engine.Core;

/// <summary>
/// The once-only rule every manager, scene panel and ad network follows: the copy that wakes first is the
/// instance, a second copy destroys its own node as it wakes, and the instance is cleared when it goes or
/// the game quits. Kept here once, whatever the behaviour's own base class.
/// </summary>
public static class Singleton<T> where T : Behaviour
{
    public static T? Instance { get; private set; }

    /// <summary>Called as <paramref name="self"/> wakes. False for a second copy, whose node is then destroyed.</summary>
    public static bool Claim(T self)
    {
        if (Instance != null && Instance != self && !Instance.Destroyed)
        {
            self.Node.Destroy();
            return false;
        }
        Instance = self;
        return true;
    }

    /// <summary>Called as <paramref name="self"/> is destroyed or the game quits. True when it was the instance.</summary>
    public static bool Release(T self)
    {
        if (Instance != self) return false;
        Instance = null;
        return true;
    }
}

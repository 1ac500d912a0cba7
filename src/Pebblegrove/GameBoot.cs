using Pebblegrove.Engine.Core;

namespace Pebblegrove.Desktop;

/// <summary>The one place where the game's scenes join the desktop host.</summary>
public static class GameBoot
{
    public const string FirstScene = "Splash";

    /// <summary>Registers the game's scenes and loads the first one; false when the game has none to show.</summary>
    public static bool Boot(Runtime runtime)
    {
        var names = RegisterGameScenes(runtime);
        if (!names.Contains(FirstScene)) return false;
        runtime.LoadScene(FirstScene);
        return true;
    }

    /// <summary>The game's scene builders (Pebblegrove.Game, Scenes/) register here and say which names they added.</summary>
    private static IReadOnlyCollection<string> RegisterGameScenes(Runtime runtime)
    {
        _ = runtime;
        return [];
    }
}

using Pebblegrove.Engine.Core;
using Pebblegrove.Game.GameFlow;

namespace Pebblegrove.Game.Scenes;

/// <summary>The game's entry point for the executable and the test harness: registers the scenes.</summary>
public static class GameScenes
{
    public const string StartSceneName = RkUISplashPanel.SplashSceneName;

    /// <summary>Registers "Splash" and "Main"; then load <see cref="StartSceneName"/> to start the game.</summary>
    public static void Register(Runtime runtime)
    {
        RkConst.ResetCaches();
        runtime.RegisterScene(RkUISplashPanel.SplashSceneName, SplashScene.Build);
        runtime.RegisterScene(RkUISplashPanel.MainSceneName, MainScene.Build);
    }

    /// <summary>Registers the scenes and loads the splash: the whole start of the game.</summary>
    public static void Start(Runtime runtime)
    {
        Register(runtime);
        runtime.LoadScene(StartSceneName);
    }
}

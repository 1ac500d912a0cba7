using Pebblegrove.Engine.Core;

namespace Pebblegrove;

/// <summary>The one place where the game's scenes join the desktop host.</summary>
public static class GameBoot
{
    /// <summary>Registers the game's scenes and loads the first one.</summary>
    public static void Boot(Runtime runtime) => Pebblegrove.Game.Scenes.GameScenes.Start(runtime);
}

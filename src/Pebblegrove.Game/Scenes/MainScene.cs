using Pebblegrove.Engine.Core;
using Pebblegrove.Game.Ads;
using Pebblegrove.Game.Audio;
using Pebblegrove.Game.Daily;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayBoard;
using Pebblegrove.Game.PlayerData;
using Pebblegrove.Game.Services;

namespace Pebblegrove.Game.Scenes;

/// <summary>
/// The "Main" scene, loaded on top of the splash. It is made of three roots, each built in its own file:
///   "Managers"      here: one child node per manager singleton (game, data, sound, services, play...);
///                   a new manager adds one line to <see cref="BuildManagers"/>.
///   "UI Root"       <see cref="UiSceneBuilder.Build"/>: the screen canvas, scene panels, navigation bar,
///                   overlays and the screen block.
///   "TD Container"  <see cref="WorldSceneBuilder.Build(Scene)"/>: the 3D world root with RkTDContainer, camera, board.
/// Everything is built active, so every behaviour wakes (and every singleton registers) when the scene
/// loads; each class's own Create hides what it must when the game manager's start-up reaches it.
/// </summary>
public static class MainScene
{
    public static void Build(Scene scene)
    {
        BuildManagers(scene);
        UiSceneBuilder.Build(scene);
        WorldSceneBuilder.Build(scene);
    }

    public static Node BuildManagers(Scene scene)
    {
        var root = scene.CreateRoot("Managers");
        Add<RkGameManager>(root, "Game Manager");
        Add<Replays.RkReplayManager>(root, "Replay Manager");
        Add<RkDataManager>(root, "Data Manager");
        Add<RkAnalyticsManager>(root, "Analytics Manager");
        Add<RkBGMManager>(root, "BGM Manager");
        Add<RkSoundFXManager>(root, "Sound FX Manager");
        Add<RkGameServiceManager>(root, "Game Service Manager");
        Add<RkDailyChallengeManager>(root, "Daily Challenge Manager");
        Add<RkCrossPromoManager>(root, "Cross Promo Manager");
        Add<RkPlayManager>(root, "Play Manager");
        Add<Daily.RkNotificationManager>(root, "Notification Manager");
        Add<RkADManager>(root, "AD Manager").Node.AddComponent<RkADRewardVideoManager>();
        Add<RkADAppWallManager>(root, "AD App Wall Manager");
        return root;
    }

    private static T Add<T>(Node root, string name) where T : Behaviour, new() => new Node(name, root).AddComponent<T>();
}

using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Game.PlayBoard;
using Pebblegrove.Game.GameFlow;

namespace Pebblegrove.Game.Scenes;

/// <summary>
/// The play area of the world: "Play Container" under the world root, with
///   "Goal Container"   "Goal 0", "Goal 1", ... each an RkTDPlayGoal of its type, at its place on the board;
///   "Spawn Container"  "Spawn 0" and "Spawn 1", at a monster's centre height;
///   "Mon Container"    the monster pool, at the world origin (its 16 monsters are made when it is created).
/// The board's builder calls <see cref="Build"/> with the goals and spawn points of the board file; the
/// pads and portals that show them are the board's look, hung on these nodes or beside them.
/// </summary>
public static class PlaySceneParts
{
    public const string PlayContainerName = RkNodeNames.PlayContainer;
    public const string GoalContainerName = "Goal Container";
    public const string SpawnContainerName = RkNodeNames.SpawnContainer;
    public const string MonContainerName = RkNodeNames.MonContainer;

    public static Node Build(Node world, IReadOnlyList<(Vector3 Position, int MonsterTypeIndex)> goals, IReadOnlyList<Vector3> spawnPoints)
    {
        RkTDPlayMonsterTemplate.Register();

        var play = new Node(PlayContainerName, world);
        play.AddComponent<RkTDPlayContainer>();

        var goalContainer = new Node(GoalContainerName, play);
        goalContainer.AddComponent<RkTDPlayGoalContainer>();
        for (int i = 0; i < goals.Count; i++)
        {
            var goal = new Node(RkTDPlayGoalContainer.GoalNamePrefix + i, goalContainer);
            goal.Transform.Position = goals[i].Position;
            goal.AddComponent<RkTDPlayGoal>().MonsterTypeIndex = goals[i].MonsterTypeIndex;
        }

        var spawnContainer = new Node(SpawnContainerName, play);
        spawnContainer.AddComponent<RkTDPlaySpawnContainer>();
        for (int i = 0; i < spawnPoints.Count; i++)
        {
            var spawn = new Node(RkTDPlaySpawnContainer.SpawnNamePrefix + i, spawnContainer);
            spawn.Transform.Position = spawnPoints[i];
        }

        // the monsters roll in world coordinates: the container stays at the origin
        var monContainer = new Node(MonContainerName, play);
        monContainer.AddComponent<RkTDPlayMonContainer>();
        return play;
    }
}

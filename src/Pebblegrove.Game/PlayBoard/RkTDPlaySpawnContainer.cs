/*
 * Looks up the spawn nodes by name and holds their transforms for the monster container, which
 * picks one at random for each monster.
 */
using Pebblegrove.Engine.Core;

namespace Pebblegrove.Game.PlayBoard;

/// <summary>The two spawn points, "Spawn 0" and "Spawn 1", where the monsters drop onto the board.</summary>
public sealed class RkTDPlaySpawnContainer : SingletonBehaviour<RkTDPlaySpawnContainer>
{
    public const string SpawnNamePrefix = "Spawn ";
    public const int SpawnCount = 2;

    /// <summary>
    /// Empty until Create has run; ShowMonster then logs an error and spawns nothing.
    /// </summary>
    public Transform[] arrSpawnTrans { get; private set; } = [];

    public void Create()
    {
        var spawns = new List<Transform>(SpawnCount);
        for (int i = 0; i < SpawnCount; i++)
        {
            var node = Node.Find(SpawnNamePrefix + i);
            if (node == null)
            {
                Log.Error("The spawn container has no \"" + SpawnNamePrefix + i + "\".");
                // A missing node leaves no gap: if only "Spawn 1" exists, it sits at index 0.
                continue;
            }
            spawns.Add(node.Transform);
        }
        arrSpawnTrans = [.. spawns];
    }
}

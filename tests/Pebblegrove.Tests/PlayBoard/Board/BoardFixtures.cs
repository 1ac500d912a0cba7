using Pebblegrove.Engine.Core;
using Pebblegrove.Game.PlayBoard;
using Pebblegrove.Game.Scenes;
using Pebblegrove.Tests.Harness;

namespace Pebblegrove.Tests.PlayBoard.Board;

/// <summary>Small boards in the board file's format, and the junction network built from one without the game around it.</summary>
internal static class BoardFixtures
{
    /// <summary>
    /// Two fixable junctions side by side (P, Q), every other junction beside a goal.
    /// <code>
    ///   z  4   S -- A -- G0        S: both spawn points
    ///   z  0   B -- P -- Q
    ///   z -2   G1        |
    ///   z -4             R -- G2
    ///   z -6             G3
    ///        x -4   0    4    6
    /// </code>
    /// </summary>
    public const string TwoFixableJson = """
        {
          "name": "Two Fixable",
          "junctions": [
            { "x": 0, "z": 4, "signs": ["East", "South"] },
            { "x": -4, "z": 0, "signs": ["East", "South"] },
            { "x": 0, "z": 0, "signs": ["West", "North", "East"] },
            { "x": 4, "z": 0, "signs": ["West", "South"] },
            { "x": 4, "z": -4, "signs": ["East", "South"] }
          ],
          "goals": [
            { "x": 2, "z": 4, "type": 0 },
            { "x": -4, "z": -2, "type": 1 },
            { "x": 6, "z": -4, "type": 2 },
            { "x": 4, "z": -6, "type": 3 }
          ],
          "spawns": [ { "x": -4, "z": 4 }, { "x": -4, "z": 4 } ],
          "coins": [ { "x": 2, "z": 0 } ]
        }
        """;

    /// <summary>Both junctions have goals beside them: nothing can be fixed or warned.</summary>
    public const string NoFixableJson = """
        {
          "name": "No Fixable",
          "junctions": [
            { "x": 0, "z": 4, "signs": ["North", "East"] },
            { "x": -4, "z": 0, "signs": ["East", "South"] }
          ],
          "goals": [
            { "x": 0, "z": 6, "type": 0 },
            { "x": 2, "z": 4, "type": 1 },
            { "x": -2, "z": 0, "type": 2 },
            { "x": -4, "z": -2, "type": 3 }
          ],
          "spawns": [ { "x": -4, "z": 4 }, { "x": -4, "z": 4 } ]
        }
        """;

    public static RkTDBoardData Parse(string json)
    {
        var errors = new List<string>();
        var board = RkTDBoardData.Parse(json, "fixture", errors);
        Assert.True(board != null, string.Join("; ", errors));
        return board!;
    }

    public static RkTDBoardData MainBoard()
    {
        Pebblegrove.Engine.Resources.Resources.Root = RepoPaths.Assets;
        var errors = new List<string>();
        var board = RkTDBoardData.Load(RkTDBoardData.MainBoardPath, errors);
        Assert.True(board != null, string.Join("; ", errors));
        return board!;
    }

    /// <summary>Boots the game on a board of the file format (checked by the game's own rules).</summary>
    public static GameHarness Boot(RkTDBoardData board, int seed = 12345) => Touch.BoardScreen.Boot(new HarnessOptions
    {
        Seed = seed,
        Configure = rt => rt.Services.Register(board),
    });

    public static RkTDPlatformCross Cross(float x, float z) => Touch.BoardScreen.Cross(x, z);
}

/// <summary>
/// A junction network built from a board as the world builder builds it, with the board's goals, in a
/// runtime of its own: for linking cases a board file may not pass (a goal West, junctions off the grid).
/// </summary>
internal sealed class BareNetwork : IDisposable
{
    private const string SceneName = "Bare Network";

    public BareNetwork(RkTDBoardData board, int seed = 7)
    {
        Pebblegrove.Engine.Resources.Resources.Root = RepoPaths.Assets;
        Runtime = new Runtime(seed);
        Runtime.RegisterScene(SceneName, scene =>
        {
            var world = scene.CreateRoot("World");
            PlaySceneParts.Build(world, board.GoalList, board.SpawnPoints);
            var bg = new Node("Bg", world);
            Network = WorldSceneBuilder.BuildNetwork(bg, board);
        });
        Runtime.LoadScene(SceneName);
        Runtime.Step(1f / 60f);
        RkTDPlayGoalContainer.instance!.Create();
        Network.Create();
    }

    public Runtime Runtime { get; }
    public RkTDPlatformCrossContainer Network { get; private set; } = null!;

    public RkTDPlatformCross this[int index] => Network.arrAllPlatformCross[index];

    public RkTDPlayGoal Goal(int index) => RkTDPlayGoalContainer.instance!.arrGoal[index];

    public void Dispose()
    {
        Runtime.Quit();
        Runtime.UnloadScene(SceneName);
    }
}

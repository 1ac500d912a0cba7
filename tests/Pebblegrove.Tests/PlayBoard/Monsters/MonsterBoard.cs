using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Storage;
using Pebblegrove.Game.PlayBoard;
using Pebblegrove.Game.PlayerData;
using Pebblegrove.Tests.Harness;
using static Pebblegrove.Tests.GameFlow.Cycle;

namespace Pebblegrove.Tests.PlayBoard.Monsters;

/// <summary>
/// A small board for the monsters' roads, and a hand on the pool so a case decides which monster rolls where.
/// <code>
///   z 10            G0 (type 0)
///   z  8      S1 -- J2
///   z  4  S0 -- J0 -- J3 -- G1 (type 1)      J0 also has a West sign: a dead end
///   z  0  J1 -- J4 -- J5 -- G2 (type 2)
///   z -2              G3 (type 3)
///        x -8   -4    0     2
/// </code>
/// </summary>
internal static class MonsterBoard
{
    public const string RoutesJson = """
        {
          "name": "Monster Roads",
          "junctions": [
            { "x": -4, "z": 4, "signs": ["West", "East", "South"] },
            { "x": -8, "z": 0, "signs": ["East"] },
            { "x": 0, "z": 8, "signs": ["North", "South"] },
            { "x": 0, "z": 4, "signs": ["North", "East", "South"] },
            { "x": -4, "z": 0, "signs": ["East"] },
            { "x": 0, "z": 0, "signs": ["East", "South"] }
          ],
          "goals": [
            { "x": 0, "z": 10, "type": 0 },
            { "x": 2, "z": 4, "type": 1 },
            { "x": 2, "z": 0, "type": 2 },
            { "x": 0, "z": -2, "type": 3 }
          ],
          "spawns": [ { "x": -8, "z": 4 }, { "x": -4, "z": 8 } ],
          "coins": []
        }
        """;

    public static readonly Vector3 Spawn0 = new(-8f, 0.5f, 4f);
    public static readonly Vector3 Spawn1 = new(-4f, 0.5f, 8f);
    public static readonly Vector3 J0 = new(-4f, 0f, 4f);
    public static readonly Vector3 J2 = new(0f, 0f, 8f);
    public static readonly Vector3 J3 = new(0f, 0f, 4f);
    public static readonly Vector3 J5 = new(0f, 0f, 0f);

    public static RkTDPlayMonContainer Mc => RkTDPlayMonContainer.instance ?? throw new InvalidOperationException("no monster container");

    /// <summary>Monsters the wave spawner can't take: every case shows its own.</summary>
    private static readonly LinkedList<RkTDPlayMonster> Pen = new();

    public static RkTDBoardData Routes()
    {
        var errors = new List<string>();
        var board = RkTDBoardData.Parse(RoutesJson, "Monster Roads", errors) ?? throw new InvalidOperationException(string.Join("; ", errors));
        return board;
    }

    /// <summary>
    /// Boots on the board (the road board by default), by default as a player who has played before: the first
    /// run of a player's life has its lesson and a smaller first wave.
    /// </summary>
    public static GameHarness Boot(RkTDBoardData? board = null, bool firstRun = false)
    {
        board ??= Routes();
        var h = GameHarness.Boot(new HarnessOptions
        {
            Configure = rt =>
            {
                rt.Services.Register(board);
                if (!firstRun)
                {
                    var folder = rt.Services.Get<LaunchOptions>()!.DataDir!;
                    SaveFile.InFolder(folder).SetInt(RkDataManager.KeyPlayCountAllTime, 1);
                }
            },
        });
        Assert.Empty(h.Errors);
        return h;
    }

    /// <summary>Boots and starts a run; unless asked, the waves are kept off the board and the pool held back from them.</summary>
    public static GameHarness BootToPlay(RkTDBoardData? board = null, bool holdPool = true)
    {
        var h = Boot(board);
        HomeToPlay(h);
        if (holdPool)
        {
            BlockWaves(h);
            HoldPool();
            // past the moment the wave banner begins the run's first wave (3 s after PlayBegin), which finds nothing to spawn
            h.Advance(2.5f);
        }
        return h;
    }

    public static void BlockWaves(GameHarness h)
    {
        var main = h.Runtime.GetScene("Main") ?? throw new InvalidOperationException("Main is not loaded");
        main.CreateRoot("Wave Blocker").AddComponent<WaveBlocker>();
    }

    /// <summary>Takes every pooled monster out of the spawner's reach; <see cref="Show"/> takes them from here.</summary>
    public static void HoldPool()
    {
        Pen.Clear();
        while (Mc.llUnusedMonster.First is { } node)
        {
            Mc.llUnusedMonster.Remove(node);
            Pen.AddLast(node);
        }
    }

    public static RkTDPlatformCross Cross(Vector3 at) =>
        RkTDPlatformCrossContainer.instance!.GetNextCross(at) ?? throw new InvalidOperationException("no junction at " + at);

    /// <summary>Turns a junction's arrow at once, as a tap on its sign would.</summary>
    public static void Arrow(Vector3 at, RkPlayMoveDirection direction)
    {
        var cross = Cross(at);
        var sign = direction switch
        {
            RkPlayMoveDirection.West => cross.signWest,
            RkPlayMoveDirection.North => cross.signNorth,
            RkPlayMoveDirection.East => cross.signEast,
            RkPlayMoveDirection.South => cross.signSouth,
            _ => null,
        };
        Assert.True(sign != null && sign.IsActivated(), "junction at " + at + " has no active " + direction + " sign");
        cross.SignSelected(sign!, false);
    }

    /// <summary>Drops a monster of a type at a point, heading South or East, as the spawner does (a ghost while no-crash runs).</summary>
    public static RkTDPlayMonster Show(GameHarness h, Vector3 start, int type, RkPlayMoveDirection heading)
    {
        var node = Pen.First ?? Mc.llUnusedMonster.First ?? throw new InvalidOperationException("the pool is empty");
        node.List!.Remove(node);
        Mc.llUsingMonster.AddLast(node);
        // the monster draws its heading: 0 South, 1 East
        ForceNextDraw(h, heading == RkPlayMoveDirection.South ? 0 : 1, 2);
        node.Value.Show(start, type);
        if (Mc.isItemNoCrashBeingUsed) node.Value.DisableCollision();
        Assert.Equal(heading, node.Value.rollDirection);
        return node.Value;
    }

    /// <summary>Reseeds the board's random source so that its next integer draw below <paramref name="max"/> is <paramref name="value"/>.</summary>
    public static void ForceNextDraw(GameHarness h, int value, int max)
    {
        for (int seed = 1; seed < 100_000; seed++)
        {
            if (new RandomSource(seed).Range(0, max) != value) continue;
            h.Runtime.RunRandom.Reseed(seed);
            return;
        }
        throw new InvalidOperationException("no seed draws " + value);
    }

    /// <summary>Steps until the monster is back in the pool.</summary>
    public static void UntilPooled(GameHarness h, RkTDPlayMonster m, float maxSeconds = 20f, float dt = GameHarness.FrameTime) =>
        h.StepUntil(() => !m.Node.ActiveSelf, maxSeconds, dt);

    /// <summary>How often a sound effect was started, by its resource path.</summary>
    public static int Played(string clipPath) =>
        HeadlessHost.Audio.OneShots.Count(o => o.Clip.Name.EndsWith(clipPath, StringComparison.Ordinal))
        + HeadlessHost.Audio.Voices.Count(v => v.Clip.Name.EndsWith(clipPath, StringComparison.Ordinal));

    public static int Life => Data.GetCurrLife();

    public static long Score => Data.GetCurrentScore();
}

using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Resources;
using EngineResources = Pebblegrove.Engine.Resources.Resources;

namespace Pebblegrove.Game.PlayBoard;

/// <summary>
/// A board as data (assets/Boards/*.json): junctions with their active signs, goals with their monster
/// type, the two spawn points and the coin places, all in world units (x East, z North, ground at y 0).
/// <code>
/// {
///   "name": "Pebble Meadow",
///   "junctions": [ { "x": -4, "z": 4, "signs": ["East", "South"] }, ... ],
///   "goals":     [ { "x": 0, "z": 10, "type": 0 }, ... ],
///   "spawns":    [ { "x": -8, "z": 4 }, { "x": -4, "z": 8 } ],
///   "coins":     [ { "x": -2, "z": 4 }, ... ]
/// }
/// </code>
/// The order of "junctions" is the order of the junction objects, that of "goals" gives "Goal 0", "Goal 1"...,
/// that of "spawns" "Spawn 0" and "Spawn 1". A spawn point may give its "y" (a monster's centre height, 0.5
/// by default). <see cref="RkTDBoardValidator"/> checks the board's rules; <see cref="LoadForScene"/> is what
/// the Main scene's builder uses.
/// </summary>
public sealed class RkTDBoardData
{
    public const string MainBoardPath = "Boards/main";
    /// <summary>A monster's centre stands half a cube above the ground.</summary>
    public const float SpawnHeight = 0.5f;

    public RkTDBoardData(string name, IReadOnlyList<RkTDBoardJunction> junctions, IReadOnlyList<RkTDBoardGoal> goals,
        IReadOnlyList<Vector3> spawnPoints, IReadOnlyList<Vector3> coinPlaces)
    {
        Name = name;
        Junctions = junctions;
        Goals = goals;
        SpawnPoints = spawnPoints;
        CoinPlaces = coinPlaces;
    }

    public string Name { get; }
    public IReadOnlyList<RkTDBoardJunction> Junctions { get; }
    public IReadOnlyList<RkTDBoardGoal> Goals { get; }
    public IReadOnlyList<Vector3> SpawnPoints { get; }
    public IReadOnlyList<Vector3> CoinPlaces { get; }

    /// <summary>A board with nothing on it (what a refused board leaves).</summary>
    public static RkTDBoardData Empty { get; } = new("empty", [], [], [], []);

    /// <summary>The goals as the play container's builder takes them.</summary>
    public IReadOnlyList<(Vector3 Position, int MonsterTypeIndex)> GoalList => Goals.Select(g => (g.Position, g.MonsterTypeIndex)).ToArray();

    /// <summary>One step of <paramref name="distance"/> units in a compass direction.</summary>
    public static Vector3 Offset(RkPlayMoveDirection direction, float distance) => direction switch
    {
        RkPlayMoveDirection.West => new Vector3(-distance, 0f, 0f),
        RkPlayMoveDirection.North => new Vector3(0f, 0f, distance),
        RkPlayMoveDirection.East => new Vector3(distance, 0f, 0f),
        RkPlayMoveDirection.South => new Vector3(0f, 0f, -distance),
        _ => Vector3.Zero,
    };

    /// <summary>Same place on the ground: x and z each less than 0.1 apart (the height is ignored).</summary>
    public static bool IsSamePosition(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) < 0.1f && MathF.Abs(a.Z - b.Z) < 0.1f;

    /// <summary>The first junction at the same place as the point, or -1.</summary>
    public int FindJunction(Vector3 position)
    {
        for (int i = 0; i < Junctions.Count; i++)
        {
            if (IsSamePosition(Junctions[i].Position, position)) return i;
        }
        return -1;
    }

    /// <summary>The neighbouring junction one block away in a direction, or -1.</summary>
    public int FindNeighbour(int junction, RkPlayMoveDirection direction) =>
        FindJunction(Junctions[junction].Position + Offset(direction, RkTDBgContainer.BlockDistance));

    /// <summary>
    /// The goal the junction network links beside a junction in a direction, or -1: the first goal exactly on
    /// the junction's line and less than a block beyond it, North, East or South (never West).
    /// </summary>
    public int FindGoal(int junction, RkPlayMoveDirection direction)
    {
        var j = Junctions[junction].Position;
        const float d = RkTDBgContainer.BlockDistance;
        for (int g = 0; g < Goals.Count; g++)
        {
            var p = Goals[g].Position;
            bool hit = direction switch
            {
                RkPlayMoveDirection.North => p.X == j.X && p.Z > j.Z && p.Z < j.Z + d,
                RkPlayMoveDirection.East => p.Z == j.Z && p.X > j.X && p.X < j.X + d,
                RkPlayMoveDirection.South => p.X == j.X && p.Z > j.Z - d && p.Z < j.Z,
                _ => false,
            };
            if (hit) return g;
        }
        return -1;
    }

    /// <summary>
    /// Every road step of the board (not the junction, goal or spawn cells themselves): the three steps
    /// between neighbours when a sign of either points along it, the step before a goal, two steps of a
    /// dead end, and the three steps from each spawn point to its two junctions. No cell twice.
    /// </summary>
    public List<Vector3> GetRoadCells()
    {
        var cells = new List<Vector3>();
        void Add(Vector3 p)
        {
            p.Y = 0f;
            foreach (var c in cells)
            {
                if (IsSamePosition(c, p)) return;
            }
            cells.Add(p);
        }
        for (int i = 0; i < Junctions.Count; i++)
        {
            var j = Junctions[i];
            foreach (var dir in j.ActiveSigns)
            {
                int steps;
                if (FindNeighbour(i, dir) >= 0) steps = RkTDBgContainer.BlockDistStepCount - 1;
                else if (FindGoal(i, dir) >= 0) steps = RkTDPlayGoalContainer.GoalDistStepCount - 1;
                else steps = RkTDPlayGoalContainer.GoalDistStepCount;
                for (int s = 1; s <= steps; s++) Add(j.Position + Offset(dir, s * RkTDBgContainer.BlockSize));
            }
        }
        foreach (var sp in SpawnPoints)
        {
            foreach (var dir in new[] { RkPlayMoveDirection.East, RkPlayMoveDirection.South })
            {
                if (FindJunction(sp + Offset(dir, RkTDBgContainer.BlockDistance)) < 0) continue;
                for (int s = 1; s < RkTDBgContainer.BlockDistStepCount; s++) Add(sp + Offset(dir, s * RkTDBgContainer.BlockSize));
            }
        }
        return cells;
    }

    /// <summary>
    /// The board the Main scene builds: a board registered in the runtime's services (tests bring their
    /// own), else the main board file. A board that breaks the rules is refused: every fault is logged as
    /// an error and the world is built without a board.
    /// </summary>
    public static RkTDBoardData LoadForScene()
    {
        var registered = Runtime.CurrentOrNull?.Services.Get<RkTDBoardData>();
        var errors = new List<string>();
        var board = registered ?? Load(MainBoardPath, errors);
        if (board != null) errors.AddRange(RkTDBoardValidator.Validate(board));
        if (errors.Count == 0) return board!;
        string name = board?.Name ?? MainBoardPath;
        foreach (var e in errors) Log.Error("Board '" + name + "': " + e);
        Log.Error("Board '" + name + "' is refused.");
        return Empty;
    }

    /// <summary>Reads a board file by resource path ("Boards/main"); null with the reasons when it can't be read.</summary>
    public static RkTDBoardData? Load(string resourcePath, List<string> errors)
    {
        var text = EngineResources.Load<TextAsset>(resourcePath);
        if (text == null)
        {
            errors.Add("there is no board file '" + resourcePath + "'");
            return null;
        }
        return Parse(text.Text, resourcePath, errors);
    }

    /// <summary>Reads a board from its JSON text; null with the reasons when the text is not a board.</summary>
    public static RkTDBoardData? Parse(string json, string fallbackName, List<string> errors)
    {
        int before = errors.Count;
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                errors.Add("the board file is not a JSON object");
                return null;
            }
            string name = root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : fallbackName;

            var junctions = new List<RkTDBoardJunction>();
            int i = 0;
            foreach (var j in Items(root, "junctions", errors, required: true))
            {
                string what = "junction " + i++;
                var pos = ReadPoint(j, what, 0f, errors);
                var signs = new List<RkPlayMoveDirection>();
                if (j.TryGetProperty("signs", out var s) && s.ValueKind == JsonValueKind.Array)
                {
                    foreach (var sign in s.EnumerateArray())
                    {
                        if (sign.ValueKind == JsonValueKind.String && TryDirection(sign.GetString()!, out var d)) signs.Add(d);
                        else errors.Add(what + " has a sign " + sign.GetRawText() + " that is not West, North, East or South");
                    }
                }
                else
                {
                    errors.Add(what + " has no \"signs\" list");
                }
                junctions.Add(new RkTDBoardJunction(pos, signs));
            }

            var goals = new List<RkTDBoardGoal>();
            i = 0;
            foreach (var g in Items(root, "goals", errors, required: true))
            {
                string what = "goal " + i++;
                var pos = ReadPoint(g, what, 0f, errors);
                int type = -1;
                if (g.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.Number && t.TryGetInt32(out int tv)) type = tv;
                else errors.Add(what + " has no whole-number \"type\"");
                goals.Add(new RkTDBoardGoal(pos, type));
            }

            var spawns = new List<Vector3>();
            i = 0;
            foreach (var sp in Items(root, "spawns", errors, required: true)) spawns.Add(ReadPoint(sp, "spawn " + i++, SpawnHeight, errors));

            var coins = new List<Vector3>();
            i = 0;
            foreach (var c in Items(root, "coins", errors, required: false)) coins.Add(ReadPoint(c, "coin place " + i++, 0f, errors));

            return errors.Count > before ? null : new RkTDBoardData(name, junctions, goals, spawns, coins);
        }
        catch (JsonException ex)
        {
            errors.Add("the board file is not valid JSON: " + ex.Message);
            return null;
        }
    }

    public static bool TryDirection(string text, out RkPlayMoveDirection direction)
    {
        foreach (var d in new[] { RkPlayMoveDirection.West, RkPlayMoveDirection.North, RkPlayMoveDirection.East, RkPlayMoveDirection.South })
        {
            if (string.Equals(text, d.ToString(), StringComparison.OrdinalIgnoreCase))
            {
                direction = d;
                return true;
            }
        }
        direction = RkPlayMoveDirection.None;
        return false;
    }

    /// <summary>"(-4, 0.5)" for messages: x and z.</summary>
    public static string Format(Vector3 p) =>
        "(" + p.X.ToString("0.##", CultureInfo.InvariantCulture) + ", " + p.Z.ToString("0.##", CultureInfo.InvariantCulture) + ")";

    private static IEnumerable<JsonElement> Items(JsonElement root, string key, List<string> errors, bool required)
    {
        if (!root.TryGetProperty(key, out var list))
        {
            if (required) errors.Add("the board file has no \"" + key + "\" list");
            return [];
        }
        if (list.ValueKind != JsonValueKind.Array)
        {
            errors.Add("\"" + key + "\" is not a list");
            return [];
        }
        return list.EnumerateArray().ToArray();
    }

    private static Vector3 ReadPoint(JsonElement e, string what, float defaultY, List<string> errors)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            errors.Add(what + " is not an object");
            return Vector3.Zero;
        }
        float x = ReadNumber(e, "x", what, null, errors);
        float z = ReadNumber(e, "z", what, null, errors);
        float y = ReadNumber(e, "y", what, defaultY, errors);
        return new Vector3(x, y, z);
    }

    private static float ReadNumber(JsonElement e, string key, string what, float? fallback, List<string> errors)
    {
        if (e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f)) return f;
        if (fallback is float d && !e.TryGetProperty(key, out _)) return d;
        errors.Add(what + " has no number \"" + key + "\"");
        return 0f;
    }
}

/*
 * Turns a loaded board into a list of readable faults without changing the board or throwing on a
 * bad layout. Validate runs six checks in a fixed order over one shared list, and each check adds
 * its messages and leaves the others to run. Positions are resolved through the board's own
 * lookups, where a negative index means nothing was found. The reachability check walks the
 * junctions along their signs, much as a route would be followed, and the view check projects
 * points through the board camera's maths. The class keeps no state between calls.
 */
using System.Numerics;

namespace Pebblegrove.Game.PlayBoard;

/// <summary>
/// The rules a board must keep for the game to play it: junctions on the 4-unit grid, each with a sign;
/// goals North, East or South of a junction, 2 units beyond it, at the end of a sign; two spawn points,
/// each with a junction 4 units East and 4 South; every monster type's goal reachable from the spawn
/// points; coins on the roads; and everything inside the play view on the phone, tall and tablet screens.
/// Each fault is one message that names the junction, goal, spawn point or coin place at fault.
/// </summary>
public static class RkTDBoardValidator
{
    public const int SpawnPointCount = 2;
    /// <summary>
    /// Valid types run from 0 to 3. The count also sizes the array from ReachableGoalTypes, so a
    /// goal's type must be range-checked before it is used as an index there.
    /// </summary>
    public const int MonsterTypeCount = 4;

    // What must show around each point: how far it reaches along the axes and to its square's corners
    // (a junction's signs stand out on the axes past its platform's corners).
    private const float JunctionAxisReach = 1.4f;
    /// <summary>
    /// A corner point at (0.8, 0.8) is about 1.13 from the centre, inside the 1.4 reached along the
    /// axes, so neither reach can stand in for the other.
    /// </summary>
    private const float JunctionCornerReach = 0.8f;
    private const float PadReach = 0.7f;
    private const float CoinReach = 0.4f;

    private static readonly RkPlayMoveDirection[] Directions =
        [RkPlayMoveDirection.West, RkPlayMoveDirection.North, RkPlayMoveDirection.East, RkPlayMoveDirection.South];

    /// <summary>Every fault of the board; none means the board is good.</summary>
    public static List<string> Validate(RkTDBoardData board)
    {
        var errors = new List<string>();
        // The order here is only the order of the messages. No check relies on an earlier one
        // having passed, so each must cope with empty lists and bad types itself.
        CheckJunctions(board, errors);
        CheckGoals(board, errors);
        CheckSpawnPoints(board, errors);
        CheckReachable(board, errors);
        CheckCoins(board, errors);
        CheckPlayView(board, errors);
        return errors;
    }

    private static string J(RkTDBoardData b, int i) => "junction " + i + " at " + RkTDBoardData.Format(b.Junctions[i].Position);
    private static string G(RkTDBoardData b, int i) => "goal " + i + " at " + RkTDBoardData.Format(b.Goals[i].Position);
    private static string S(RkTDBoardData b, int i) => "spawn " + i + " at " + RkTDBoardData.Format(b.SpawnPoints[i]);

    private static void CheckJunctions(RkTDBoardData b, List<string> errors)
    {
        // First() below throws on an empty sequence, so an empty board has to leave here.
        if (b.Junctions.Count == 0)
        {
            errors.Add("the board has no junction");
            return;
        }
        // the grid most junctions share: the odd one out is the one at fault
        var origin = b.Junctions.Select(a => a.Position)
            .OrderByDescending(a => b.Junctions.Count(o => OnGrid(o.Position.X - a.X) && OnGrid(o.Position.Z - a.Z))).First();
        // The sort is stable, so on a tie the earliest junction sets the grid. With X at 0, 4 and
        // 9 on one line, the first two each count 2 and the last counts 1, so 9 is reported. With
        // only two junctions that disagree, the second is reported.
        for (int i = 0; i < b.Junctions.Count; i++)
        {
            var p = b.Junctions[i].Position;
            if (!OnGrid(p.X - origin.X) || !OnGrid(p.Z - origin.Z)) errors.Add(J(b, i) + " is off the 4-unit grid of the other junctions");
            // Looking only at earlier junctions reports a clashing pair once, on the later one,
            // and the break keeps it to one message even in a pile of three.
            for (int k = 0; k < i; k++)
            {
                if (RkTDBoardData.IsSamePosition(p, b.Junctions[k].Position))
                {
                    errors.Add(J(b, i) + " stands where junction " + k + " stands");
                    break;
                }
            }
            if (b.Junctions[i].ActiveSignCount == 0) errors.Add(J(b, i) + " has no active sign");
        }
    }

    private static bool OnGrid(float d)
    {
        // Measures the distance to the nearest grid line in world units, for either sign of d.
        // With blocks of 4, 7.95 gives 1.9875 steps, 0.05 units off, and passes; 2 gives half a
        // step, 2 units off, and fails.
        float steps = d / RkTDBgContainer.BlockDistance;
        return MathF.Abs(steps - MathF.Round(steps)) * RkTDBgContainer.BlockDistance < 0.1f;
    }

    private static void CheckGoals(RkTDBoardData b, List<string> errors)
    {
        for (int g = 0; g < b.Goals.Count; g++)
        {
            var goal = b.Goals[g];
            if (goal.MonsterTypeIndex < 0 || goal.MonsterTypeIndex >= MonsterTypeCount)
                errors.Add(G(b, g) + " has type " + goal.MonsterTypeIndex + "; the types are 0 to " + (MonsterTypeCount - 1));
            for (int k = 0; k < g; k++)
            {
                if (RkTDBoardData.IsSamePosition(goal.Position, b.Goals[k].Position))
                {
                    errors.Add(G(b, g) + " lies where goal " + k + " lies");
                    break;
                }
            }

            // A goal may be found from several junctions, and each such link is checked on its
            // own. Only a goal found from none falls through to the messages after the loop.
            bool linked = false;
            for (int j = 0; j < b.Junctions.Count; j++)
            {
                foreach (var dir in Directions)
                {
                    if (b.FindGoal(j, dir) != g) continue;
                    linked = true;
                    CheckGoalLink(b, g, j, dir, errors);
                }
            }
            if (linked) continue;

            int west = FindWestJunction(b, goal.Position);
            if (west >= 0) errors.Add(G(b, g) + " lies West of " + J(b, west) + "; a goal is found only North, East or South of its junction");
            else errors.Add(G(b, g) + " lies on no junction's line 2 units North, East or South of it");
        }
    }

    private static void CheckGoalLink(RkTDBoardData b, int g, int j, RkPlayMoveDirection dir, List<string> errors)
    {
        var jp = b.Junctions[j].Position;
        var gp = b.Goals[g].Position;
        // The goal lies straight along one axis from the junction, so one of the two differences
        // is about zero and the sum is the plain distance.
        float dist = MathF.Abs(gp.X - jp.X) + MathF.Abs(gp.Z - jp.Z);
        float beyond = RkTDPlayGoalContainer.GoalDistStepCount * RkTDBgContainer.BlockSize;
        if (MathF.Abs(dist - beyond) >= 0.1f)
            errors.Add(G(b, g) + " is " + dist.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture) + " units " + dir + " of " + J(b, j) + "; a goal lies " + beyond + " units beyond its junction");
        // A neighbour in this direction takes precedence over the goal, as it does in
        // ReachableGoalTypes, so the missing sign is mentioned only when there is no such road.
        int next = b.FindNeighbour(j, dir);
        if (next >= 0) errors.Add(G(b, g) + " lies on the road from " + J(b, j) + " to junction " + next);
        else if (!b.Junctions[j].HasSign(dir)) errors.Add(J(b, j) + " has no active sign " + dir + " towards goal " + g);
        for (int k = 0; k < g; k++)
        {
            if (b.FindGoal(j, dir) == k) errors.Add(G(b, g) + " lies " + dir + " of " + J(b, j) + " behind goal " + k);
        }
    }

    /// <summary>A junction that has the goal on its West side within a block, or -1.</summary>
    private static int FindWestJunction(RkTDBoardData b, Vector3 p)
    {
        // This only picks the clearer message for an unlinked goal. Both X bounds are strict: with
        // blocks of 4, a junction at X 8 matches goals between 4 and 8, not at either end. The
        // first match wins.
        for (int j = 0; j < b.Junctions.Count; j++)
        {
            var jp = b.Junctions[j].Position;
            if (p.Z == jp.Z && p.X < jp.X && p.X > jp.X - RkTDBgContainer.BlockDistance) return j;
        }
        return -1;
    }

    private static void CheckSpawnPoints(RkTDBoardData b, List<string> errors)
    {
        if (b.SpawnPoints.Count != SpawnPointCount)
            errors.Add("the board has " + b.SpawnPoints.Count + " spawn points; it needs " + SpawnPointCount + " (\"Spawn 0\" and \"Spawn 1\")");
        // Runs even when the count is wrong, so the points that do exist are still checked.
        for (int s = 0; s < b.SpawnPoints.Count; s++)
        {
            var p = b.SpawnPoints[s];
            int on = b.FindJunction(p);
            if (on >= 0) errors.Add(S(b, s) + " stands on junction " + on);
            if (b.FindJunction(p + RkTDBoardData.Offset(RkPlayMoveDirection.East, RkTDBgContainer.BlockDistance)) < 0)
                errors.Add(S(b, s) + " has no junction 4 units East of it");
            if (b.FindJunction(p + RkTDBoardData.Offset(RkPlayMoveDirection.South, RkTDBgContainer.BlockDistance)) < 0)
                errors.Add(S(b, s) + " has no junction 4 units South of it");
        }
    }

    /// <summary>Follows every sign from the spawn points' first junctions and collects the goal types it meets.</summary>
    private static void CheckReachable(RkTDBoardData b, List<string> errors)
    {
        var reached = ReachableGoalTypes(b);
        for (int t = 0; t < MonsterTypeCount; t++)
        {
            // A missing type and an unreachable one are told apart, so a type gets at most one of
            // the two messages.
            if (!b.Goals.Any(g => g.MonsterTypeIndex == t)) errors.Add("the board has no goal of type " + t);
            else if (!reached[t]) errors.Add("no goal of type " + t + " can be reached from the spawn points");
        }
    }

    public static bool[] ReachableGoalTypes(RkTDBoardData b)
    {
        // A breadth-first walk that starts from the same East and South junctions CheckSpawnPoints
        // asks for. A start that is missing is skipped.
        var reached = new bool[MonsterTypeCount];
        var seen = new bool[b.Junctions.Count];
        var open = new Queue<int>();
        foreach (var sp in b.SpawnPoints)
        {
            foreach (var dir in new[] { RkPlayMoveDirection.East, RkPlayMoveDirection.South })
            {
                int j = b.FindJunction(sp + RkTDBoardData.Offset(dir, RkTDBgContainer.BlockDistance));
                if (j >= 0 && !seen[j])
                {
                    // Marked when queued, not when taken out, so a junction enters the queue once
                    // and roads that form a loop still let the walk end.
                    seen[j] = true;
                    open.Enqueue(j);
                }
            }
        }
        while (open.Count > 0)
        {
            int j = open.Dequeue();
            foreach (var dir in b.Junctions[j].ActiveSigns)
            {
                int next = b.FindNeighbour(j, dir);
                if (next >= 0)
                {
                    if (!seen[next])
                    {
                        seen[next] = true;
                        open.Enqueue(next);
                    }
                    // Skips the goal lookup even if the neighbour was already seen: a sign that
                    // leads to a junction never counts as leading to a goal.
                    continue;
                }
                int g = b.FindGoal(j, dir);
                // Without the range test a goal of type 7 would index past the array; CheckGoals
                // reports such a type.
                if (g >= 0 && b.Goals[g].MonsterTypeIndex is >= 0 and < MonsterTypeCount) reached[b.Goals[g].MonsterTypeIndex] = true;
            }
        }
        return reached;
    }

    private static void CheckCoins(RkTDBoardData b, List<string> errors)
    {
        // Collected once for all coins. Height and road are tested separately, so one coin can get
        // both messages.
        var roads = b.GetRoadCells();
        for (int c = 0; c < b.CoinPlaces.Count; c++)
        {
            var p = b.CoinPlaces[c];
            string what = "coin place " + c + " at " + RkTDBoardData.Format(p);
            if (MathF.Abs(p.Y) >= 0.1f) errors.Add(what + " is not at ground height");
            if (!roads.Any(r => RkTDBoardData.IsSamePosition(r, p))) errors.Add(what + " is not on a road");
        }
    }

    private static void CheckPlayView(RkTDBoardData b, List<string> errors)
    {
        foreach (var (name, w, h) in RkTDBoardView.Profiles)
        {
            // The same point can be reported once per screen, since each profile has its own
            // aspect and tall-screen factor.
            for (int i = 0; i < b.Junctions.Count; i++)
            {
                if (!Shows(b.Junctions[i].Position, JunctionAxisReach, JunctionCornerReach, w, h)) errors.Add(J(b, i) + " is outside the play view on the " + name + " screen");
            }
            for (int i = 0; i < b.Goals.Count; i++)
            {
                if (!Shows(b.Goals[i].Position, PadReach, PadReach, w, h)) errors.Add(G(b, i) + " is outside the play view on the " + name + " screen");
            }
            for (int i = 0; i < b.SpawnPoints.Count; i++)
            {
                var p = b.SpawnPoints[i];
                if (!Shows(new Vector3(p.X, 0f, p.Z), PadReach, PadReach, w, h)) errors.Add(S(b, i) + " is outside the play view on the " + name + " screen");
            }
            for (int i = 0; i < b.CoinPlaces.Count; i++)
            {
                if (!Shows(b.CoinPlaces[i], CoinReach, CoinReach, w, h))
                    errors.Add("coin place " + i + " at " + RkTDBoardData.Format(b.CoinPlaces[i]) + " is outside the play view on the " + name + " screen");
            }
        }
    }

    /// <summary>The points at <paramref name="axis"/> along both axes and the corners at <paramref name="corner"/> all fall in the safe area.</summary>
    private static bool Shows(Vector3 p, float axis, float corner, int w, int h)
    {
        // The second component is an offset along world Z, not height. For a junction at (4, 0, 4)
        // the points include (5.4, 0, 4) and (4.8, 0, 4.8).
        Span<Vector2> around =
        [
            new(axis, 0f), new(-axis, 0f), new(0f, axis), new(0f, -axis),
            new(corner, corner), new(corner, -corner), new(-corner, corner), new(-corner, -corner),
        ];
        foreach (var d in around)
        {
            // Points are projected at ground height whatever p.Y is, so the test covers the
            // footprint and not anything that rises above it.
            var v = RkTDBoardView.ToViewport(new Vector3(p.X + d.X, 0f, p.Z + d.Y), w, h);
            if (!RkTDBoardView.IsInSafeArea(v)) return false;
        }
        return true;
    }
}

using Pebblegrove.Game.PlayBoard;

namespace Pebblegrove.EndToEnd.Support;

/// <summary>
/// Reads which monster came onto the board and flicks the junctions on its way so that every way
/// from its spawn point leads to the goal of its type; it keeps to one monster until it is home (or
/// surely lost) before it steers for the next.
/// </summary>
public sealed class Steering(RkTDBoardData board, GameWindow window, Action<string> takeShot)
{
    private const float MonsterLostAfterSeconds = 12f;
    private const float SteerEverySeconds = 1.5f;
    public int Flicks { get; private set; }

    /// <summary>While a board coin is out, the ways lead over its road instead of home (until a monster takes it).</summary>
    public bool CollectCoins { get; set; }

    public int CoinsPicked { get; private set; }

    /// <summary>Steers until the last life of the run is gone; after one monster is home it only watches.</summary>
    public void Run(GameProcess game, string shotName)
    {
        int seen = game.Lines.Count;
        bool shot = false, home = false;
        (int Type, int Spawn, DateTime At)? target = null;
        int? coin = null;
        var steeredAt = DateTime.MinValue;
        var started = DateTime.UtcNow;
        while (DateTime.UtcNow - started < TimeSpan.FromMinutes(4))
        {
            var lines = game.Lines;
            for (; seen < lines.Count; seen++)
            {
                var l = lines[seen];
                if (l.EndsWith("state: PlayDeadBegin", StringComparison.Ordinal)) return;
                int place = l.IndexOf("coin: out at place ", StringComparison.Ordinal);
                if (place >= 0 && CollectCoins)
                {
                    coin = int.Parse(l[(place + "coin: out at place ".Length)..].Trim(), System.Globalization.CultureInfo.InvariantCulture);
                    steeredAt = DateTime.MinValue;
                }
                if (l.EndsWith("coin: picked up", StringComparison.Ordinal))
                {
                    CoinsPicked++;
                    coin = null;
                    steeredAt = DateTime.MinValue;
                }
                if (l.EndsWith("monster: home", StringComparison.Ordinal))
                {
                    home = true;
                    target = null;
                }
                int at = l.IndexOf("monster: type ", StringComparison.Ordinal);
                if (!home && at >= 0 && (target == null || (DateTime.UtcNow - target.Value.At).TotalSeconds > MonsterLostAfterSeconds))
                {
                    var rest = l[(at + "monster: type ".Length)..].Trim();
                    target = (rest[0] - '0', rest[^1] - '0', DateTime.UtcNow);
                    steeredAt = DateTime.MinValue;
                }
            }
            if (coin is { } c && (DateTime.UtcNow - steeredAt).TotalSeconds > SteerEverySeconds)
            {
                Flick(RouteOver(c), target?.Spawn ?? 0);
                steeredAt = DateTime.UtcNow;
            }
            else if (target is { } t && (DateTime.UtcNow - steeredAt).TotalSeconds > SteerEverySeconds)
            {
                // again and again: a flick the player's hand missed, or a junction the board turned, is set right
                Steer(t.Type, t.Spawn);
                steeredAt = DateTime.UtcNow;
            }
            if (!shot && target is { } s && (DateTime.UtcNow - s.At).TotalSeconds > 2.5)
            {
                takeShot(shotName);
                shot = true;
            }
            // the hand's own pace: it looks at the board about 25 times a second
            Thread.Sleep(40);
        }
    }

    /// <summary>Flicks the junctions from the spawn point's two first junctions to the goal, nearest first.</summary>
    private void Steer(int type, int spawn) => Flick(RouteTo(type), spawn);

    /// <summary>Flicks the junctions of the route from the spawn point's two first junctions on, nearest first.</summary>
    private void Flick(Dictionary<int, RkPlayMoveDirection> next, int spawn)
    {
        var spawnPos = board.SpawnPoints[spawn];
        var order = new List<int>();
        foreach (var first in new[] { spawnPos + new Vector3(4f, 0f, 0f), spawnPos + new Vector3(0f, 0f, -4f) })
        {
            int j = board.FindJunction(first);
            for (int guard = 0; j >= 0 && guard < 20 && next.TryGetValue(j, out var dir); guard++)
            {
                if (!order.Contains(j)) order.Add(j);
                j = board.FindNeighbour(j, dir);
            }
        }
        // the first junctions of both ways come first, then the rest in the order the monster meets them
        var args = new List<string>();
        foreach (var j in order.OrderBy(j => IsFirst(j, spawnPos) ? 0 : 1))
        {
            var centre = board.Junctions[j].Position;
            var from = PlayView.ToScreen(centre);
            var sign = PlayView.ToScreen(centre + RkTDBoardData.Offset(next[j], 1f));
            // the flick ends on the sign itself: one the game sees as slow (a busy machine) still counts as a
            // slide from the stone onto its own sign
            var by = sign - from;
            if (by.Length() < 40f) by = Vector2.Normalize(by) * 220f;
            args.AddRange(window.FlickArgs(from, by));
            args.AddRange(["sleep", "0.05"]);
            Flicks++;
        }
        if (args.Count > 0) window.Tool([.. args]);
    }

    private bool IsFirst(int j, Vector3 spawnPos) =>
        board.FindJunction(spawnPos + new Vector3(4f, 0f, 0f)) == j || board.FindJunction(spawnPos + new Vector3(0f, 0f, -4f)) == j;

    /// <summary>For every junction from which the goal of the type can be reached, the way to leave it.</summary>
    private Dictionary<int, RkPlayMoveDirection> RouteTo(int type)
    {
        var route = new Dictionary<int, RkPlayMoveDirection>();
        for (int j = 0; j < board.Junctions.Count; j++)
        {
            foreach (var d in board.Junctions[j].ActiveSigns)
            {
                int g = board.FindGoal(j, d);
                if (g >= 0 && board.Goals[g].MonsterTypeIndex == type) route.TryAdd(j, d);
            }
        }
        return Spread(route);
    }

    /// <summary>For every junction from which the road of a coin place can be reached, the way to leave it (both ends roll onto the road).</summary>
    private Dictionary<int, RkPlayMoveDirection> RouteOver(int coinPlace)
    {
        var route = new Dictionary<int, RkPlayMoveDirection>();
        var p = board.CoinPlaces[coinPlace];
        for (int j = 0; j < board.Junctions.Count; j++)
        {
            foreach (var d in board.Junctions[j].ActiveSigns)
            {
                // the coin lies half a road from the junction, on the road the sign points along
                if (Vector3.Distance(board.Junctions[j].Position + RkTDBoardData.Offset(d, 2f), new Vector3(p.X, board.Junctions[j].Position.Y, p.Z)) < 0.5f)
                    route.TryAdd(j, d);
            }
        }
        return Spread(route);
    }

    /// <summary>Grows a route backwards from the junctions that already have their way, over the roads that lead into them.</summary>
    private Dictionary<int, RkPlayMoveDirection> Spread(Dictionary<int, RkPlayMoveDirection> route)
    {
        var queue = new Queue<int>(route.Keys);
        while (queue.Count > 0)
        {
            int reached = queue.Dequeue();
            for (int j = 0; j < board.Junctions.Count; j++)
            {
                if (route.ContainsKey(j)) continue;
                foreach (var d in board.Junctions[j].ActiveSigns)
                {
                    if (board.FindNeighbour(j, d) != reached) continue;
                    route[j] = d;
                    queue.Enqueue(j);
                    break;
                }
            }
        }
        return route;
    }
}

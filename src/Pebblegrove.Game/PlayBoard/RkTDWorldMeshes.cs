using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Rendering;

namespace Pebblegrove.Game.PlayBoard;

/// <summary>
/// The low-poly meshes of the board's world, built in code with their light baked into the vertex colours
/// the same way the renderer lights the monsters (tops bright, East/West faces a little darker, North/South
/// darker still): the floating island, the sand roads, stone junctions, sign plates, the chunky arrow, goal
/// pads, spawn portals, trees and rocks, clouds and the sky.
/// </summary>
public static class RkTDWorldMeshes
{
    public const float GrassHeight = -0.08f;
    public const float JunctionTop = 0.05f;
    public const float JunctionHalfSize = 0.85f;
    /// <summary>Half the side of a sign plate before the sign's own scale.</summary>
    public const float SignHalfSize = 0.45f;
    /// <summary>The arrow stands this high above its junction, so a flattening pulse never sinks it into the stone.</summary>
    public const float ArrowHeight = 0.07f;
    public const float ArrowSize = 1.45f;
    public const float ArrowThickness = 0.16f;

    private static readonly (float Top, float Bottom)[] IslandLayers = [(GrassHeight, -1.3f), (-1.3f, -2.7f), (-2.7f, -4.2f), (-4.2f, -5.9f), (-5.9f, -7.8f)];

    private static Mesh? _junction;
    private static Mesh? _sign;
    private static Mesh? _arrow;
    private static Mesh? _portalRing;
    private static Mesh? _portalSwirl;
    private static Mesh? _cloud;
    private static Mesh? _sky;
    private static Mesh? _pine;
    private static Mesh? _bush;
    private static Mesh? _rock;
    private static readonly Mesh?[] Goals = new Mesh?[4];

    public static Mesh JunctionPlatform => _junction ??= BuildJunction();
    public static Mesh SignPlate => _sign ??= BuildSign();
    public static Mesh DirArrow => _arrow ??= BuildArrow();
    public static Mesh PortalRing => _portalRing ??= BuildPortalRing();
    public static Mesh PortalSwirl => _portalSwirl ??= Flat("Portal Swirl", 0.78f, 0.78f);
    public static Mesh Cloud => _cloud ??= Flat("Cloud", 1f, 0.5f);
    public static Mesh Pine => _pine ??= BuildPine();
    public static Mesh Bush => _bush ??= BuildBush();
    public static Mesh Rock => _rock ??= BuildRock();

    /// <summary>A quad far in front of the camera that fills the view behind everything.</summary>
    public static Mesh Sky => _sky ??= BuildSky();

    public static Mesh GoalPad(int type) => Goals[Math.Clamp(type, 0, 3)] ??= BuildGoalPad(Math.Clamp(type, 0, 3));

    /// <summary>The renderer's face light for a normal, so baked colours match the lit monsters.</summary>
    public static float Shade(Vector3 n) => FaceLight.Of(Vector3.Normalize(n));

    public static Color Lit(Color c, Vector3 normal, float extra = 1f)
    {
        float k = Shade(normal) * extra;
        return new Color(c.R * k, c.G * k, c.B * k, c.A);
    }

    private static readonly Color White = Color.White;

    // ---------------------------------------------------------------- board pieces

    private static Mesh BuildJunction()
    {
        var b = new RkTDMeshBuilder();
        var min = new Vector3(-JunctionHalfSize, -0.14f, -JunctionHalfSize);
        var max = new Vector3(JunctionHalfSize, JunctionTop, JunctionHalfSize);
        b.Box(min, max, White, Lit(White, Vector3.UnitX, 0.8f), Lit(White, Vector3.UnitZ, 0.8f), new Vector2(0.5f, 0.5f));
        return b.ToMesh("Junction Platform");
    }

    /// <summary>A plate with its arrow pointing South at no rotation (the picture's top lies South).</summary>
    private static Mesh BuildSign()
    {
        var b = new RkTDMeshBuilder();
        b.Box(new Vector3(-SignHalfSize, 0f, -SignHalfSize), new Vector3(SignHalfSize, 0.1f, SignHalfSize), White,
            Lit(White, Vector3.UnitX, 0.85f), Lit(White, Vector3.UnitZ, 0.85f), new Vector2(0.03f, 0.03f), pictureTopSouth: true);
        return b.ToMesh("Sign Plate");
    }

    /// <summary>
    /// A raised arrow pointing South at no rotation, wearing the arrow picture on its top: the material's
    /// texture (free orange, or grey and crossed) gives both its top and, from the shaft, its sides.
    /// </summary>
    private static Mesh BuildArrow()
    {
        const float px = 256f;
        // the picture's arrow (its top at the picture's top), a little inside its drawn rim
        Vector2[] head = [new(128f, 22f), new(229f, 124f), new(27f, 124f)];
        Vector2[] shaft = [new(80f, 122f), new(176f, 122f), new(176f, 232f), new(80f, 232f)];
        Vector2 Local(Vector2 p) => new((0.5f - p.X / px) * ArrowSize, (p.Y / px - 0.5f) * ArrowSize);
        Vector2 UvOfLocal(Vector2 l) => new(0.5f - l.X / ArrowSize, 1f - (l.Y / ArrowSize + 0.5f));
        var sideUv = new Vector2(0.5f, 1f - 215f / px);

        var b = new RkTDMeshBuilder();
        foreach (var piece in new[] { head, shaft })
        {
            var outline = piece.Select(Local).ToList();
            if (SignedArea(outline) > 0f) outline.Reverse();
            b.Extrude(outline, 0f, ArrowThickness, UvOfLocal, sideUv, White, new Color(0.74f, 0.74f, 0.74f, 1f));
        }
        b.Face(new Vector3(0f, ArrowThickness + 0.004f, 0f), Vector3.UnitY, -Vector3.UnitZ, ArrowSize * 0.5f, ArrowSize * 0.5f, Vector2.Zero, Vector2.One, White);
        return b.ToMesh("Direction Arrow");
    }

    /// <summary>Positive for points going counter-clockwise with x to the right and z up.</summary>
    private static float SignedArea(IReadOnlyList<Vector2> p)
    {
        float a = 0f;
        for (int i = 0; i < p.Count; i++)
        {
            var u = p[i];
            var v = p[(i + 1) % p.Count];
            a += u.X * v.Y - v.X * u.Y;
        }
        return a * 0.5f;
    }

    private static Mesh BuildGoalPad(int type)
    {
        var b = new RkTDMeshBuilder();
        b.Box(new Vector3(-0.78f, -0.14f, -0.78f), new Vector3(0.78f, 0.07f, 0.78f), White,
            Lit(White, Vector3.UnitX, 0.95f), Lit(White, Vector3.UnitZ, 0.95f), new Vector2(0.02f, 0.02f));
        return b.ToMesh("Goal Pad " + type);
    }

    /// <summary>An eight-sided stone ring around the portal's swirl.</summary>
    private static Mesh BuildPortalRing()
    {
        var b = new RkTDMeshBuilder();
        const int n = 8;
        const float outer = 0.98f, inner = 0.74f, top = 0.16f, bottom = -0.1f;
        var stone = new Color(0.78f, 0.74f, 0.9f, 1f);
        var uv = new Vector2(0.5f, 0.5f);
        for (int i = 0; i < n; i++)
        {
            float a0 = (i + 0.5f) * MathF.Tau / n, a1 = (i + 1.5f) * MathF.Tau / n;
            var o0 = new Vector3(MathF.Cos(a0) * outer, 0f, MathF.Sin(a0) * outer);
            var o1 = new Vector3(MathF.Cos(a1) * outer, 0f, MathF.Sin(a1) * outer);
            var i0 = new Vector3(MathF.Cos(a0) * inner, 0f, MathF.Sin(a0) * inner);
            var i1 = new Vector3(MathF.Cos(a1) * inner, 0f, MathF.Sin(a1) * inner);
            var up = new Vector3(0f, top, 0f);
            var down = new Vector3(0f, bottom, 0f);
            // angles grow counter-clockwise seen from above (x East, z North), so o1 lies to the left of o0
            b.Quad(i1 + up, o1 + up, o0 + up, i0 + up, uv, uv, uv, uv, Lit(stone, Vector3.UnitY));
            var outN = (o0 + o1) * 0.5f;
            b.Quad(o0 + down, o0 + up, o1 + up, o1 + down, uv, uv, uv, uv, Lit(stone, outN, 0.95f));
            b.Quad(i1 + down, i1 + up, i0 + up, i0 + down, uv, uv, uv, uv, Lit(stone, -outN, 0.7f));
        }
        return b.ToMesh("Portal Ring");
    }

    /// <summary>A flat picture lying face up, its top North.</summary>
    private static Mesh Flat(string name, float halfWidth, float halfDepth)
    {
        var b = new RkTDMeshBuilder();
        b.Face(Vector3.Zero, Vector3.UnitY, Vector3.UnitZ, halfWidth, halfDepth, Vector2.Zero, Vector2.One, White);
        return b.ToMesh(name);
    }

    private static Mesh BuildSky()
    {
        var b = new RkTDMeshBuilder();
        // faces the camera (which looks along +z), the picture's top at the top of the view
        b.Face(new Vector3(0f, 0f, 600f), -Vector3.UnitZ, Vector3.UnitY, 900f, 800f, Vector2.Zero, Vector2.One, White);
        return b.ToMesh("Sky");
    }

    // ---------------------------------------------------------------- scenery

    private static Mesh BuildPine()
    {
        var b = new RkTDMeshBuilder();
        var bark = new Color(0.55f, 0.36f, 0.22f, 1f);
        b.Box(new Vector3(-0.1f, -0.05f, -0.1f), new Vector3(0.1f, 0.35f, 0.1f), Lit(bark, Vector3.UnitY),
            Lit(bark, Vector3.UnitX), Lit(bark, Vector3.UnitZ), Vector2.Zero);
        Cone(b, 0.25f, 1.0f, 0.5f, 6, new Color(0.26f, 0.62f, 0.34f, 1f), 0.3f);
        Cone(b, 0.62f, 1.45f, 0.38f, 6, new Color(0.32f, 0.72f, 0.38f, 1f), 0.1f);
        return b.ToMesh("Pine");
    }

    private static void Cone(RkTDMeshBuilder b, float baseY, float apexY, float radius, int sides, Color color, float turn)
    {
        var apex = new Vector3(0f, apexY, 0f);
        var uv = Vector2.Zero;
        for (int i = 0; i < sides; i++)
        {
            float a0 = (i + turn) * MathF.Tau / sides, a1 = (i + 1 + turn) * MathF.Tau / sides;
            var p0 = new Vector3(MathF.Cos(a0) * radius, baseY, MathF.Sin(a0) * radius);
            var p1 = new Vector3(MathF.Cos(a1) * radius, baseY, MathF.Sin(a1) * radius);
            var n = Vector3.Cross(p0 - apex, p1 - apex);
            if (n.Y < 0f) n = -n;
            // seen from outside, p1 lies to the right of p0 (angles grow counter-clockwise from above)
            b.Triangle(p0, apex, p1, uv, uv, uv, Lit(color, n));
            b.Triangle(p0, p1, new Vector3(0f, baseY, 0f), uv, uv, uv, Lit(color, -Vector3.UnitY));
        }
    }

    /// <summary>A round low-poly bush: two stacked eight-sided rings of faces.</summary>
    private static Mesh BuildBush()
    {
        var b = new RkTDMeshBuilder();
        Blob(b, new Vector3(0f, 0.28f, 0f), new Vector3(0.42f, 0.34f, 0.42f), new Color(0.36f, 0.7f, 0.3f, 1f));
        Blob(b, new Vector3(0.22f, 0.2f, -0.18f), new Vector3(0.26f, 0.22f, 0.26f), new Color(0.42f, 0.76f, 0.34f, 1f));
        return b.ToMesh("Bush");
    }

    private static Mesh BuildRock()
    {
        var b = new RkTDMeshBuilder();
        Blob(b, new Vector3(0f, 0.1f, 0f), new Vector3(0.36f, 0.26f, 0.3f), new Color(0.72f, 0.72f, 0.76f, 1f));
        Blob(b, new Vector3(0.26f, 0.04f, 0.2f), new Vector3(0.18f, 0.14f, 0.16f), new Color(0.66f, 0.66f, 0.7f, 1f));
        return b.ToMesh("Rock");
    }

    /// <summary>A squashed octagonal gem: eight faces up, eight down, lit per face.</summary>
    private static void Blob(RkTDMeshBuilder b, Vector3 c, Vector3 r, Color color)
    {
        const int n = 8;
        var top = c + new Vector3(0f, r.Y, 0f);
        var bottom = c - new Vector3(0f, r.Y * 0.6f, 0f);
        var uv = Vector2.Zero;
        for (int i = 0; i < n; i++)
        {
            float a0 = i * MathF.Tau / n, a1 = (i + 1) * MathF.Tau / n;
            var p0 = c + new Vector3(MathF.Cos(a0) * r.X, 0f, MathF.Sin(a0) * r.Z);
            var p1 = c + new Vector3(MathF.Cos(a1) * r.X, 0f, MathF.Sin(a1) * r.Z);
            var nu = Vector3.Cross(p0 - top, p1 - top);
            if (nu.Y < 0f) nu = -nu;
            b.Triangle(p0, top, p1, uv, uv, uv, Lit(color, nu));
            var nd = Vector3.Cross(p1 - bottom, p0 - bottom);
            if (nd.Y > 0f) nd = -nd;
            b.Triangle(p0, p1, bottom, uv, uv, uv, Lit(color, nd));
        }
    }

    // ---------------------------------------------------------------- the island and its roads

    /// <summary>The island of a board: its grass tops, the grassy rim of its top layer, and the earth beneath in shrinking layers.</summary>
    public static (Mesh Grass, Mesh Rim, Mesh Earth, Vector3 Min, Vector3 Max) Island(RkTDBoardData board)
    {
        var footprint = IslandFootprint(board);
        var grass = new RkTDMeshBuilder();
        var rim = new RkTDMeshBuilder();
        var earth = new RkTDMeshBuilder();

        int minX = int.MaxValue, maxX = int.MinValue, minZ = int.MaxValue, maxZ = int.MinValue;
        foreach (var (x, z) in footprint)
        {
            minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
            minZ = Math.Min(minZ, z); maxZ = Math.Max(maxZ, z);
            float tint = ((x + z) & 1) == 0 ? 1f : 0.95f;
            tint *= 0.97f + 0.06f * Hash(x, z, 3);
            // the shore's cells a shade darker, so the island's outline reads from above
            if (IsEdge(footprint, (x, z))) tint *= 0.86f;
            var c = new Color(tint, tint, tint, 1f);
            grass.Face(new Vector3(x, GrassHeight, z), Vector3.UnitY, Vector3.UnitZ, 0.5f, 0.5f, Vector2.Zero, Vector2.One, c);
        }

        var layer = footprint;
        for (int k = 0; k < IslandLayers.Length; k++)
        {
            var (top, bottom) = IslandLayers[k];
            if (k > 0)
            {
                layer = Erode(layer, k);
                if (layer.Count == 0) break;
            }
            float depth = 1f - 0.09f * k;
            foreach (var (x, z) in layer)
            {
                foreach (var (dx, dz) in Neighbours4)
                {
                    if (layer.Contains((x + dx, z + dz))) continue;
                    var n = new Vector3(dx, 0f, dz);
                    var centre = new Vector3(x + dx * 0.5f, (top + bottom) * 0.5f, z + dz * 0.5f);
                    var colour = Lit(White, n, depth);
                    (k == 0 ? rim : earth).Face(centre, n, Vector3.UnitY, 0.5f, (top - bottom) * 0.5f, Vector2.Zero, Vector2.One, colour);
                }
            }
        }
        var min = footprint.Count == 0 ? Vector3.Zero : new Vector3(minX - 0.5f, GrassHeight, minZ - 0.5f);
        var max = footprint.Count == 0 ? Vector3.Zero : new Vector3(maxX + 0.5f, GrassHeight, maxZ + 0.5f);
        return (grass.ToMesh("Island Grass"), rim.ToMesh("Island Rim"), earth.ToMesh("Island Earth"), min, max);
    }

    /// <summary>The sand road cells, one cube wide and a little above the grass, with the spawn points' cells.</summary>
    public static Mesh Roads(RkTDBoardData board)
    {
        var cells = new HashSet<(int, int)>();
        foreach (var p in board.GetRoadCells()) cells.Add(Cell(p));
        foreach (var p in board.SpawnPoints) cells.Add(Cell(p));
        var covered = new HashSet<(int, int)>(cells);
        foreach (var j in board.Junctions) covered.Add(Cell(j.Position));
        foreach (var g in board.Goals) covered.Add(Cell(g.Position));

        var b = new RkTDMeshBuilder();
        var sideUv = new Vector2(0.5f, 0.5f);
        foreach (var (x, z) in cells)
        {
            float tint = 0.96f + 0.04f * Hash(x, z, 7);
            b.Face(new Vector3(x, 0f, z), Vector3.UnitY, Vector3.UnitZ, 0.5f, 0.5f, Vector2.Zero, Vector2.One, new Color(tint, tint, tint, 1f));
            foreach (var (dx, dz) in Neighbours4)
            {
                if (covered.Contains((x + dx, z + dz))) continue;
                var n = new Vector3(dx, 0f, dz);
                b.Face(new Vector3(x + dx * 0.5f, -0.05f, z + dz * 0.5f), n, Vector3.UnitY, 0.5f, 0.05f,
                    sideUv, sideUv, Lit(White, n, 0.85f));
            }
        }
        return b.ToMesh("Roads");
    }

    /// <summary>Island cells where scenery may stand: at least <paramref name="margin"/> cells clear of every board piece.</summary>
    public static List<(int X, int Z)> SceneryCells(RkTDBoardData board, int margin)
    {
        var distance = FeatureDistance(board, margin + 1);
        var island = IslandFootprint(board);
        var list = new List<(int, int)>();
        foreach (var c in island)
        {
            if (!distance.TryGetValue(c, out int d) || d >= margin) list.Add(c);
        }
        list.Sort();
        return list;
    }

    /// <summary>Whether a cell on the island's edge faces South or East, where the camera sees it.</summary>
    public static bool IsEdge(HashSet<(int, int)> island, (int X, int Z) c) =>
        Neighbours4.Any(d => !island.Contains((c.X + d.Item1, c.Z + d.Item2)));

    private static readonly (int, int)[] Neighbours4 = [(1, 0), (-1, 0), (0, 1), (0, -1)];

    public static (int, int) Cell(Vector3 p) => ((int)MathF.Round(p.X), (int)MathF.Round(p.Z));

    /// <summary>The cells the board itself takes: junction blocks, roads, goal pads and portals.</summary>
    private static HashSet<(int, int)> FeatureCells(RkTDBoardData board)
    {
        var set = new HashSet<(int, int)>();
        void Block((int X, int Z) c)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                for (int dz = -1; dz <= 1; dz++) set.Add((c.X + dx, c.Z + dz));
            }
        }
        foreach (var j in board.Junctions) Block(Cell(j.Position));
        foreach (var g in board.Goals) Block(Cell(g.Position));
        foreach (var s in board.SpawnPoints) Block(Cell(s));
        foreach (var r in board.GetRoadCells()) set.Add(Cell(r));
        return set;
    }

    /// <summary>Chebyshev distance in cells to the nearest board cell, up to <paramref name="limit"/>.</summary>
    private static Dictionary<(int, int), int> FeatureDistance(RkTDBoardData board, int limit)
    {
        var dist = new Dictionary<(int, int), int>();
        var open = new Queue<(int, int)>();
        foreach (var c in FeatureCells(board))
        {
            dist[c] = 0;
            open.Enqueue(c);
        }
        while (open.Count > 0)
        {
            var (x, z) = open.Dequeue();
            int d = dist[(x, z)];
            if (d >= limit) continue;
            for (int dx = -1; dx <= 1; dx++)
            {
                for (int dz = -1; dz <= 1; dz++)
                {
                    var n = (x + dx, z + dz);
                    if (dist.ContainsKey(n)) continue;
                    dist[n] = d + 1;
                    open.Enqueue(n);
                }
            }
        }
        return dist;
    }

    /// <summary>
    /// Every cell next to the board, and about half of those two away, for a ragged natural shore; then
    /// lone spurs are cut and notches filled so the outline stays calm.
    /// </summary>
    public static HashSet<(int, int)> IslandFootprint(RkTDBoardData board)
    {
        var set = new HashSet<(int, int)>();
        foreach (var (cell, d) in FeatureDistance(board, 2))
        {
            if (d <= 1 || Hash(cell.Item1, cell.Item2, 1) < 0.5f) set.Add(cell);
        }
        for (int pass = 0; pass < 2; pass++)
        {
            var spurs = set.Where(c => NeighbourCount(set, c) < 2).ToList();
            foreach (var c in spurs) set.Remove(c);
            var notches = new List<(int, int)>();
            foreach (var (x, z) in set)
            {
                foreach (var (dx, dz) in Neighbours4)
                {
                    var n = (x + dx, z + dz);
                    if (!set.Contains(n) && NeighbourCount(set, n) >= 3) notches.Add(n);
                }
            }
            foreach (var c in notches) set.Add(c);
        }
        return set;
    }

    private static int NeighbourCount(HashSet<(int, int)> set, (int X, int Z) c) =>
        Neighbours4.Count(d => set.Contains((c.X + d.Item1, c.Z + d.Item2)));

    /// <summary>Each layer down keeps only inner cells, and loses a few more of its edge at random.</summary>
    private static HashSet<(int, int)> Erode(HashSet<(int, int)> layer, int salt)
    {
        var inner = new HashSet<(int, int)>();
        foreach (var (x, z) in layer)
        {
            if (Neighbours4.All(d => layer.Contains((x + d.Item1, z + d.Item2)))) inner.Add((x, z));
        }
        var kept = new HashSet<(int, int)>();
        foreach (var c in inner)
        {
            bool edge = Neighbours4.Any(d => !inner.Contains((c.Item1 + d.Item1, c.Item2 + d.Item2)));
            if (!edge || Hash(c.Item1, c.Item2, 10 + salt) > 0.3f) kept.Add(c);
        }
        return kept;
    }

    /// <summary>A fixed pseudo-random number in [0, 1) for a cell: the same island on every run.</summary>
    public static float Hash(int x, int z, int salt)
    {
        unchecked
        {
            uint h = (uint)(x * 73856093) ^ (uint)(z * 19349663) ^ (uint)(salt * 83492791);
            h ^= h >> 13;
            h *= 0x5bd1e995;
            h ^= h >> 15;
            return (h & 0xFFFFFF) / 16777216f;
        }
    }
}

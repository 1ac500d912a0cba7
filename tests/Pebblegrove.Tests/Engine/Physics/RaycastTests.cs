/*
 * Casts rays into small scenes of box colliders and checks which box is hit, at what distance, and
 * what makes a box hittable at all. The constructor prepares a runtime with one empty, loaded
 * scene, and xUnit builds a new instance per test, so colliders do not carry over. Tests place
 * boxes through Box, aim mostly with Down, and query the runtime's Physics directly. No test steps
 * a frame, so a change to a node or collider has to show in the very next cast.
 */
using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Physics;
using Pebblegrove.Engine.Rendering;

namespace Pebblegrove.Tests.Engine.Physics;

public sealed class RaycastTests
{
    /// <summary>
    /// A layer index, not a mask: casts take a set of bits, so it is passed as 1 &lt;&lt; Platform,
    /// while -1 has all bits set and lets every layer through.
    /// </summary>
    private const int Platform = 11;
    private const int Monster = 12;
    private readonly Runtime _rt;
    private readonly Scene _scene;

    public RaycastTests()
    {
        _rt = new Runtime(1);
        _rt.RegisterScene("S", _ => { });
        _scene = _rt.LoadScene("S");
    }

    /// <summary>
    /// The node is attached first and pos is then written as its local position, so under a parent
    /// it is relative to that parent. The size stays at its default, which the expected distances
    /// show to be a unit cube centred on the node.
    /// </summary>
    private BoxCollider Box(string name, Vector3 pos, int layer, Node? parent = null)
    {
        var n = new Node(name);
        if (parent != null) n.SetParent(parent, false);
        else _scene.AddRoot(n);
        n.Layer = layer;
        n.Transform.LocalPosition = pos;
        return n.AddComponent<BoxCollider>();
    }

    /// <summary>
    /// Starts at height 10 and points straight down, so a box whose top is at height t is hit at
    /// distance 10 - t.
    /// </summary>
    private static Ray Down(float x, float z) => new(new Vector3(x, 10f, z), -Vector3.UnitY);

    [Fact]
    public void Nearest_hit_on_the_masked_layers_with_point_distance_and_normal()
    {
        Box("low platform", new Vector3(0f, 0f, 0f), Platform);
        Box("monster", new Vector3(0f, 2f, 0f), Monster);
        Box("high platform", new Vector3(0f, 4f, 0f), Platform);
        var ray = Down(0.2f, -0.1f);

        Assert.True(_rt.Physics.Raycast(ray, float.MaxValue, 1 << Platform, out var hit));
        Assert.Equal("high platform", hit.Node.Name);
        // The top face lies at 4 + 0.5 = 4.5, and 10 - 4.5 = 5.5.
        Assert.Equal(5.5f, hit.Distance, 4);
        Assert.True(Vector3.Distance(new Vector3(0.2f, 4.5f, -0.1f), hit.Point) < 1e-4f);
        Assert.True(Vector3.Distance(Vector3.UnitY, hit.Normal) < 1e-5f);

        Assert.True(_rt.Physics.Raycast(ray, float.MaxValue, 1 << Monster, out hit));
        Assert.Equal("monster", hit.Node.Name);
        Assert.False(_rt.Physics.Raycast(ray, float.MaxValue, 1 << 3, out _));
        // The nearest platform is 5.5 away, so a length of 5 stops half a unit short of it.
        Assert.False(_rt.Physics.Raycast(ray, 5f, 1 << Platform, out _), "beyond the length");

        var all = _rt.Physics.RaycastAll(ray, float.MaxValue, -1);
        Assert.Equal(["high platform", "monster", "low platform"], all.Select(h => h.Node.Name));
        // The buffer is smaller than the three hits on the ray: it must receive the nearest two in
        // order, and the return value counts the entries written.
        var two = new RaycastHit[2];
        Assert.Equal(2, _rt.Physics.RaycastNonAlloc(ray, float.MaxValue, -1, two));
        Assert.Equal(["high platform", "monster"], two.Select(h => h.Node.Name));
    }

    [Fact]
    public void Disabled_colliders_and_inactive_or_destroyed_nodes_are_not_hit()
    {
        var parent = new Node("group");
        _scene.AddRoot(parent);
        var top = Box("top", new Vector3(0f, 4f, 0f), Platform, parent);
        var mid = Box("mid", new Vector3(0f, 2f, 0f), Platform);
        var low = Box("low", Vector3.Zero, Platform);
        var ray = Down(0f, 0f);

        // Switching off the group hides "top" although neither its own node nor its collider was
        // touched.
        parent.SetActive(false);
        mid.Enabled = false;
        Assert.True(_rt.Physics.Raycast(ray, float.MaxValue, -1, out var hit));
        Assert.Equal("low", hit.Node.Name);

        // switched on and cast at once, with no frame between (the ground's look-at ray)
        mid.Enabled = true;
        Assert.True(_rt.Physics.Raycast(ray, float.MaxValue, -1, out hit));
        Assert.Equal("mid", hit.Node.Name);

        parent.SetActive(true);
        Assert.True(_rt.Physics.Raycast(ray, float.MaxValue, -1, out hit));
        Assert.Equal("top", hit.Node.Name);

        top.Node.Destroy();
        mid.Node.SetActive(false);
        Assert.True(_rt.Physics.Raycast(ray, float.MaxValue, -1, out hit));
        Assert.Equal("low", hit.Node.Name);
        low.Enabled = false;
        Assert.False(_rt.Physics.Raycast(ray, float.MaxValue, -1, out _));
        // The three colliders left in three ways: one node destroyed, one deactivated, one
        // collider disabled. The count must drop for all of them without a frame.
        Assert.Equal(0, _rt.Physics.ColliderCount);
    }

    [Theory]
    [InlineData(0f, 0.6f, false)]   // past an upright unit box's edge
    [InlineData(45f, 0.6f, true)]   // inside the same box turned 45 degrees
    [InlineData(45f, 0.75f, false)]
    public void Boxes_are_oriented_with_their_node(float yaw, float x, bool hits)
    {
        var box = Box("b", Vector3.Zero, Platform);
        box.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        // Turned 45 degrees, the unit box reaches half its diagonal along x, about 0.707, so 0.6
        // hits and 0.75 misses; upright it ends at 0.5.
        Assert.Equal(hits, _rt.Physics.Raycast(Down(x, 0f), float.MaxValue, -1, out _));
    }

    [Fact]
    public void Scale_centre_and_size_and_the_parents_transform_all_place_the_box()
    {
        var parent = new Node("board");
        _scene.AddRoot(parent);
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        parent.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        var box = Box("wide", Vector3.Zero, Platform, parent);
        // The centre is in local units, so the parent's scale stretches it too: 10 + 2 * 1 = 12.
        box.Center = new Vector3(1f, 0f, 0f);
        box.Size = new Vector3(1f, 1f, 1f);
        // centre at world x 12, half width 1
        Assert.True(_rt.Physics.Raycast(Down(12.9f, 0f), float.MaxValue, -1, out _));
        Assert.False(_rt.Physics.Raycast(Down(10.9f, 0f), float.MaxValue, -1, out _));

        // follows its parent at once
        parent.Transform.Position = new Vector3(0f, 0f, 5f);
        // With the parent at x 0 and z 5 the box centre moves to x 2, z 5.
        Assert.True(_rt.Physics.Raycast(Down(2f, 5f), float.MaxValue, -1, out var hit));
        Assert.Equal(9.5f, hit.Distance, 4);
    }

    [Fact]
    public void A_ray_starting_inside_a_box_passes_through_it()
    {
        Box("around", Vector3.Zero, Platform).Size = new Vector3(4f, 4f, 4f);
        Box("beyond", new Vector3(0f, 0f, 5f), Platform);
        // The direction has length 3, yet the distance expected below is 4.5, the near face at 5 -
        // 0.5: distances are in world units, not multiples of the direction.
        Assert.True(_rt.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ * 3f), float.MaxValue, -1, out var hit));
        Assert.Equal("beyond", hit.Node.Name);
        Assert.Equal(4.5f, hit.Distance, 4);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, hit.Normal) < 1e-5f);
    }

    [Fact]
    public void A_touch_through_the_board_camera_hits_the_junction_under_it()
    {
        _rt.Screen.Width = 1080;
        _rt.Screen.Height = 1920;
        var camNode = _scene.CreateRoot("Main Camera");
        camNode.Transform.Position = new Vector3(7f, 18f, -7f);
        camNode.Transform.EulerAngles = new Vector3(65f, -45f, 0f);
        var cam = camNode.AddComponent<Camera>();
        var near = Box("junction a", new Vector3(0f, 0f, 0f), Platform);
        near.Size = new Vector3(0.9f, 0.2f, 0.9f);
        Box("junction b", new Vector3(4f, 0f, 0f), Platform).Size = new Vector3(0.9f, 0.2f, 0.9f);

        // The second target is on the top face of its box (half height 0.1) and off centre by 0.3
        // of the 0.45 half width, so the round trip through the screen has to be accurate.
        foreach (var (target, name) in new[] { (Vector3.Zero, "junction a"), (new Vector3(4f, 0.1f, 0.3f), "junction b") })
        {
            var px = cam.WorldToScreenPoint(target);
            var ray = cam.ScreenPointToRay(new Vector2(px.X, px.Y));
            Assert.True(_rt.Physics.Raycast(ray, float.MaxValue, 1 << Platform, out var hit));
            Assert.Equal(name, hit.Node.Name);
        }
        // This point lies between the boxes, beyond the 0.45 half width of both, so a ray through
        // it must miss.
        var off = cam.WorldToScreenPoint(new Vector3(2f, 0f, 2f));
        Assert.False(_rt.Physics.Raycast(cam.ScreenPointToRay(new Vector2(off.X, off.Y)), float.MaxValue, 1 << Platform, out _));
    }
}

/*
 * Pins down the conventions of the node transform: angles in degrees applied z, x, then y, forward
 * along +Z, and positive pitch looking down. The first tests check the static conversions between
 * Euler angles and quaternions; the rest build loose nodes, with no runtime or scene, and read
 * world values back through parents. Comparisons go through two tolerant helpers, since float
 * results are not exact. Expected values are worked out by hand or by applying single-axis turns
 * one at a time.
 */
using System.Numerics;
using Pebblegrove.Engine.Core;

namespace Pebblegrove.Tests.Engine.Core;

public sealed class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute dot product. The
    /// limit 0.99999 allows about half a degree of difference.
    /// </summary>
    private static void SameRotation(Quaternion a, Quaternion b) =>
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))) > 0.99999f, $"{a} is not {b}");

    /// <summary>
    /// Each row gives three angles, the vector to turn and the expected vector. In the last row,
    /// turning about y first would leave up unchanged and end at +Z instead of +X.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)]    // a quarter turn about up takes North to East
    [InlineData(0f, -90f, 0f, 0f, 0f, 1f, -1f, 0f, 0f)]
    [InlineData(90f, 0f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)]   // positive pitch looks down
    [InlineData(0f, 0f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(90f, 90f, 0f, 0f, 1f, 0f, 1f, 0f, 0f)]   // x applies before y: up tips North, then turns East
    public void Euler_angles_map_axes(float ex, float ey, float ez, float vx, float vy, float vz, float wx, float wy, float wz)
    {
        var q = Transform.FromEuler(ex, ey, ez);
        Near(new Vector3(wx, wy, wz), Vector3.Transform(new Vector3(vx, vy, vz), q));
    }

    [Fact]
    public void Euler_order_is_z_then_x_then_y()
    {
        const float k = MathF.PI / 180f;
        var z = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 50f * k);
        var x = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 30f * k);
        var y = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 40f * k);
        var v = new Vector3(0.3f, -0.7f, 0.2f);
        // The innermost call acts first, so the vector turns about z, then x, then y; its three
        // unequal components make a wrong order show.
        var stepwise = Vector3.Transform(Vector3.Transform(Vector3.Transform(v, z), x), y);
        Near(stepwise, Vector3.Transform(v, Transform.FromEuler(30f, 40f, 50f)));
    }

    [Fact]
    public void Board_camera_looks_down_toward_the_board_origin()
    {
        var node = new Node("Main Camera");
        node.Transform.Position = new Vector3(7f, 18f, -7f);
        node.Transform.EulerAngles = new Vector3(65f, -45f, 0f);
        var f = node.Transform.Forward;
        // Pitch 65 gives Y = -sin 65°, about -0.906, and leaves cos 65°, about 0.423, which yaw
        // -45 splits into X -0.299 and Z +0.299.
        Assert.True(f.Y < -0.85f, "looks mostly down");
        Assert.True(f.X < 0f && f.Z > 0f && MathF.Abs(f.X + f.Z) < 1e-4f, "looks North-West, toward the origin");
        // Stretches the view ray until its height reaches 0: 18 / 0.906 is about 19.9, which lands
        // near (1.07, 0, -1.07).
        var ground = node.Transform.Position + f * (-node.Transform.Position.Y / f.Y);
        Assert.InRange(ground.X, -0.5f, 2.5f);
        Assert.InRange(ground.Z, -2.5f, 0.5f);
        // screen right is North-East, so North is up and to the right
        Near(Vector3.Normalize(new Vector3(1f, 0f, 1f)), node.Transform.Right);
    }

    /// <summary>
    /// Every pitch here is below 90 or above 270, and every angle is in 0 to 360, so the same three
    /// numbers can come back. Other pitches have a second equal form.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(65f, 315f, 0f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(330f, 120f, 315f)]
    [InlineData(45f, 270f, 90f)]
    [InlineData(0f, 180f, 0f)]
    [InlineData(89f, 10f, 0f)]
    [InlineData(271f, 200f, 359f)]
    [InlineData(0f, 0f, 180f)]
    public void ToEuler_round_trips_FromEuler(float x, float y, float z)
    {
        var angles = new Vector3(x, y, z);
        var back = Transform.ToEuler(Transform.FromEuler(angles));
        // Angles are compared as plain numbers, so 360 in place of 0 would fail. The tolerance is
        // 0.02 degrees, as rounding grows near pitch 89 and 271.
        Near(angles, back, 2e-2f);
    }

    /// <summary>
    /// These angles lie outside the range or at a pitch of 90 or more, so other numbers may come
    /// back: (120, 30, 0) is the same turn as (60, 210, 180). Hence the rotations are compared, not
    /// the angles.
    /// </summary>
    [Theory]
    [InlineData(-45f, 0f, 0f)]
    [InlineData(120f, 30f, 0f)]
    [InlineData(90f, 30f, 0f)]
    [InlineData(-90f, 0f, 60f)]
    [InlineData(720f, -30f, 400f)]
    public void ToEuler_of_any_angles_gives_the_same_rotation_in_0_to_360(float x, float y, float z)
    {
        var q = Transform.FromEuler(x, y, z);
        var back = Transform.ToEuler(q);
        foreach (var a in new[] { back.X, back.Y, back.Z }) Assert.InRange(a, 0f, 360f);
        SameRotation(q, Transform.FromEuler(back));
    }

    [Fact]
    public void Children_follow_parent_position_rotation_and_scale()
    {
        var parent = new Node("p");
        var child = new Node("c", parent);
        parent.Transform.Position = new Vector3(1f, 0f, 0f);
        parent.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        parent.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        child.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        // The local offset (0, 0, 1) is scaled to (0, 0, 2), turned by yaw 90 to (2, 0, 0), then
        // moved by the parent's (1, 0, 0).
        Near(new Vector3(3f, 0f, 0f), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);

        // moving the parent after the child's world position was read still moves the child
        parent.Transform.Position = new Vector3(0f, 5f, 0f);
        Near(new Vector3(2f, 5f, 0f), child.Transform.Position);

        // a world position written on the child lands in its parent's local space
        child.Transform.Position = new Vector3(0f, 5f, -4f);
        // Undoes the parent in reverse: (0, 5, -4) less (0, 5, 0) is (0, 0, -4), turned back to
        // (4, 0, 0), then halved by the scale.
        Near(new Vector3(2f, 0f, 0f), child.Transform.LocalPosition);

        // a world rotation written on the child is kept in world terms
        child.Transform.Rotation = Quaternion.Identity;
        SameRotation(Transform.FromEuler(0f, -90f, 0f), child.Transform.LocalRotation);
        Near(Vector3.UnitZ, child.Transform.Forward);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_when_asked()
    {
        var a = new Node("a");
        a.Transform.Position = new Vector3(4f, 0f, 4f);
        a.Transform.EulerAngles = new Vector3(0f, 45f, 0f);
        var n = new Node("n");
        n.Transform.Position = new Vector3(1f, 2f, 3f);
        a.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        n.Transform.LocalScale = new Vector3(0.5f, 1f, 1f);
        // The parent's scale is uniform, so the world scale can be kept exactly, with a local
        // scale of (0.25, 0.5, 0.5).
        n.SetParent(a, worldPositionStays: true);
        Near(new Vector3(1f, 2f, 3f), n.Transform.Position);
        Near(Vector3.UnitZ, n.Transform.Forward);
        Near(new Vector3(0.5f, 1f, 1f), n.Transform.LossyScale);
        n.SetParent(null, worldPositionStays: true);
        // Without a parent, local and world scale are the same, so detaching must write the world
        // scale back.
        Near(new Vector3(0.5f, 1f, 1f), n.Transform.LocalScale);

        var m = new Node("m");
        m.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        m.SetParent(a, worldPositionStays: false);
        // Local values are kept here, so one unit forward becomes two along the parent's 45 degree
        // heading, adding about 1.414 to both X and Z.
        Near(new Vector3(4f + 2f * MathF.Sqrt(0.5f), 0f, 4f + 2f * MathF.Sqrt(0.5f)), m.Transform.Position);
        Near(new Vector3(2f, 2f, 2f), m.Transform.LossyScale);
    }

    [Fact]
    public void RotateAround_turns_position_and_facing_about_a_world_axis()
    {
        var n = new Node("n");
        n.Transform.Position = new Vector3(3f, 1f, 2f);
        // The offset from the pivot, (1, 1, 0), turns to (0, 1, -1), which gives (2, 1, 1); the
        // height along the axis does not change.
        n.Transform.RotateAround(new Vector3(2f, 0f, 2f), Vector3.UnitY, 90f);
        Near(new Vector3(2f, 1f, 1f), n.Transform.Position);
        Near(Vector3.UnitX, n.Transform.Forward);
        n.Transform.RotateAround(new Vector3(2f, 0f, 2f), Vector3.UnitY, -90f);
        Near(new Vector3(3f, 1f, 2f), n.Transform.Position);
        Near(Vector3.UnitZ, n.Transform.Forward);
    }

    [Fact]
    public void LookAt_points_forward_at_the_target_and_keeps_up()
    {
        var n = new Node("n");
        n.Transform.Position = new Vector3(7f, 18f, -7f);
        var target = new Vector3(1f, 0f, -1f);
        n.Transform.LookAt(target);
        Near(Vector3.Normalize(target - n.Transform.Position), n.Transform.Forward);
        Assert.True(n.Transform.Up.Y > 0f);
        // A level right vector means the node is not tilted sideways, and the check above rules
        // out being upside down.
        Assert.True(MathF.Abs(n.Transform.Right.Y) < 1e-4f, "no roll");
        Assert.Equal(0f, Transform.ToEuler(n.Transform.Rotation).Z, 2);

        // straight down is a valid target too (up and forward parallel)
        n.Transform.LookAt(n.Transform.Position - Vector3.UnitY);
        // Nothing is asked of the roll here, since looking straight down leaves it open.
        Near(-Vector3.UnitY, n.Transform.Forward);
    }

    [Fact]
    public void Version_changes_for_children_when_a_parent_moves()
    {
        var p = new Node("p");
        var c = new Node("c", p);
        // The child's world position is read before its version is taken. The parent's move must
        // then change the version without another position read.
        _ = c.Transform.Position;
        int v = c.Transform.Version;
        p.Transform.LocalPosition = Vector3.One;
        Assert.NotEqual(v, c.Transform.Version);
    }
}

/*
 * Runs tweens on the transforms of real nodes and checks where they stand partway and at the end.
 * A test sets up a node, starts a tween through Tween, advances the runtime with Step and then
 * reads the transform back. With the default frame of 1/8 s, a tween of 1 s is halfway after
 * Step(4) and done after Step(8), and most expected values follow from that. Near allows for
 * rounding in blended or world values, while Assert.Equal is used where the result must be exact.
 */
using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Tweens;
using Transform = Pebblegrove.Engine.Core.Transform;

namespace Pebblegrove.Tests.Engine.Tweens;

public sealed class TransformTweenTests : TweenTestBase
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negation are the same rotation, so the size of the dot product is
    /// compared and its sign is ignored.
    /// </summary>
    private static void Near(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Builds a node under a moved and scaled parent. With no parent rotation its world position is
    /// parent position + scale * local position, so (10, 0, -4), 2 and (1, 2, 3) give (12, 4, 2).
    /// </summary>
    private Node Child(Vector3 parentPosition, Vector3 parentScale, Vector3 localPosition)
    {
        var parent = NewNode("parent");
        parent.Transform.LocalPosition = parentPosition;
        parent.Transform.LocalScale = parentScale;
        var child = new Node("child", parent);
        child.Transform.LocalPosition = localPosition;
        return child;
    }

    public enum Helper { Move, MoveLocal, Scale, MoveX, MoveY, MoveZ, MoveLocalX, MoveLocalY, MoveLocalZ }

    [Theory]
    [InlineData(Helper.Move)]
    [InlineData(Helper.MoveLocal)]
    [InlineData(Helper.Scale)]
    [InlineData(Helper.MoveX)]
    [InlineData(Helper.MoveY)]
    [InlineData(Helper.MoveZ)]
    [InlineData(Helper.MoveLocalX)]
    [InlineData(Helper.MoveLocalY)]
    [InlineData(Helper.MoveLocalZ)]
    public void Transform_helpers_move_their_part_halfway_then_onto_the_target(Helper helper)
    {
        // A parent off the origin and scaled, so that world and local differ.
        var node = Child(new Vector3(10, 0, -4), new Vector3(2, 2, 2), new Vector3(1, 2, 3));
        var t = node.Transform;
        t.LocalScale = new Vector3(1, 1, 1);
        var target = new Vector3(5, 6, 7);
        // Reads the property the helper drives: world position for Move and MoveX to MoveZ, local
        // scale or local position for the rest. It is a function because the value is needed again
        // after the steps.
        Func<Vector3> read = helper is Helper.Move or Helper.MoveX or Helper.MoveY or Helper.MoveZ
            ? () => t.Position
            : helper == Helper.Scale ? () => t.LocalScale : () => t.LocalPosition;
        var start = read();
        // The one-axis helpers must leave the other two axes alone. MoveX starts at (12, 4, 2),
        // passes (8.5, 4, 2) halfway and ends at (5, 4, 2).
        var end = helper switch
        {
            Helper.MoveX or Helper.MoveLocalX => start with { X = target.X },
            Helper.MoveY or Helper.MoveLocalY => start with { Y = target.Y },
            Helper.MoveZ or Helper.MoveLocalZ => start with { Z = target.Z },
            _ => target,
        };
        _ = helper switch
        {
            Helper.Move => Tween.Move(t, target, 1f),
            Helper.MoveLocal => Tween.MoveLocal(t, target, 1f),
            Helper.Scale => Tween.Scale(t, target, 1f),
            Helper.MoveX => Tween.MoveX(t, target.X, 1f),
            Helper.MoveY => Tween.MoveY(t, target.Y, 1f),
            Helper.MoveZ => Tween.MoveZ(t, target.Z, 1f),
            Helper.MoveLocalX => Tween.MoveLocalX(t, target.X, 1f),
            Helper.MoveLocalY => Tween.MoveLocalY(t, target.Y, 1f),
            _ => Tween.MoveLocalZ(t, target.Z, 1f),
        };

        Step(4);
        Near((start + end) / 2f, read());
        Step(4);
        Near(end, read());
        // A finished tween must also be gone from its node, not just stand still at the end.
        Assert.False(Tween.HasTweens(node));
    }

    [Fact]
    public void Local_tweens_land_exactly_on_the_target()
    {
        var t = NewNode("n").Transform;
        t.LocalPosition = new Vector3(1.1f, 0.15f, 0.3f);
        var target = new Vector3(-3.7f, 0.7f, 0.1f); // none of these is start + (target - start) in floats
        Tween.MoveLocal(t, target, 0.3f).SetEase(Ease.OutElastic);
        Tween.Scale(t, new Vector3(1.5f, 1.5f, 1f), 0.3f).SetEase(Ease.InOutQuad);
        // Two frames of 0.25 s run past the 0.3 s duration, so the last update has to set the
        // target itself; the comparisons below have no tolerance.
        Step(2, 0.25f);
        Assert.Equal(target, t.LocalPosition);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1f), t.LocalScale);
    }

    [Fact]
    public void Start_values_are_read_when_the_tween_begins_after_its_delay()
    {
        var t = NewNode("n").Transform;
        Tween.MoveLocalX(t, 10f, 1f).SetDelay(0.5f);
        Step(2);
        t.LocalPosition = new Vector3(4, 1, 0); // moved during the delay
        // Two more frames finish the delay and four run half the tween, so X is midway from 4 to
        // 10, which is 7. A start read at creation would give 5, and Y keeps the 1 it was given
        // during the delay.
        Step(2 + 4);
        Assert.Equal(new Vector3(7, 1, 0), t.LocalPosition);
    }

    [Fact]
    public void Set_from_replaces_the_start_value()
    {
        var t = NewNode("n").Transform;
        t.LocalScale = new Vector3(3, 3, 3);
        // From zero the halfway scale is 0.5; from the node's own scale of 3 it would be 2.
        Tween.Scale(t, Vector3.One, 1f).SetFrom(Vector3.Zero);
        Step(4);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), t.LocalScale);
    }

    [Fact]
    public void Ping_pong_scale_goes_there_and_back_to_where_it_began()
    {
        var t = NewNode("button").Transform;
        // One ping-pong loop is two legs of 0.25 s, so the first two frames end on the turn and
        // the next two end back at the start.
        Tween.Scale(t, new Vector3(1.5f, 1.5f, 1f), 0.25f).SetEase(Ease.InOutQuad).SetLoops(1, LoopType.PingPong);
        Step(2);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1f), t.LocalScale);
        Step(2);
        Assert.Equal(Vector3.One, t.LocalScale);
    }

    [Fact]
    public void Euler_rotation_turns_the_short_way_round()
    {
        var t = NewNode("arrow").Transform;
        t.LocalEulerAngles = new Vector3(0, 350, 0);
        // From 350 to 10 degrees the short way is 20 degrees through 0, so halfway is no rotation
        // at all. Blending the angles as plain numbers would pass through 180 instead.
        Tween.RotateLocal(t, new Vector3(0, 10, 0), 1f);
        Step(4);
        Near(Quaternion.Identity, t.LocalRotation);
        Step(4);
        Near(Transform.FromEuler(0, 10, 0), t.LocalRotation);
    }

    [Fact]
    public void World_euler_rotation_ends_on_the_world_angles_under_a_turned_parent()
    {
        var parent = NewNode("rig");
        // The turned parent makes local and world angles differ, so a tween that wrote the target
        // as local angles would end 90 degrees off.
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        var cam = new Node("camera", parent).Transform;
        var target = new Vector3(65, 315, 0);
        Tween.Rotate(cam, target, 1f).SetEase(Ease.InOutQuad);
        Step(8);
        Near(Transform.FromEuler(target), cam.Rotation);
    }

    [Fact]
    public void Rotate_around_a_world_axis_turns_in_place()
    {
        var t = Child(new Vector3(3, 0, 0), Vector3.One, new Vector3(0, 1, 0)).Transform;
        var pos = t.Position;
        Tween.RotateAround(t, Vector3.UnitY, 90f, 1f);
        Step(4);
        // After 45 of the 90 degrees about Y, forward has turned from +Z halfway towards +X.
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), t.Forward);
        Step(4);
        Near(Vector3.UnitX, t.Forward);
        Near(pos, t.Position);
    }

    [Fact]
    public void Rotate_around_a_local_axis_uses_the_nodes_own_axes()
    {
        var t = NewNode("n").Transform;
        t.LocalEulerAngles = new Vector3(0, 90, 0); // local +z now points along world +x
        Tween.RotateAroundLocal(t, Vector3.UnitX, 90f, 1f);
        Step(8);
        // pitching about its own x (world -z) by 90 degrees points its forward straight down
        Near(-Vector3.UnitY, t.Forward);
    }

    [Fact]
    public void A_looped_shake_about_an_axis_dies_down_when_its_size_is_lowered()
    {
        var cam = NewNode("camera").Transform;
        cam.LocalEulerAngles = new Vector3(65, 315, 0);
        var rest = cam.Rotation;
        // Nine loops of 0.125 s take nine frames, one frame longer than the decay, so the size has
        // reached 0 before the shake ends.
        var shake = Tween.RotateAround(cam, cam.Forward, 2.5f, 0.125f).SetEase(Ease.Shake).SetLoops(9);
        // The target of a rotation about an axis is a vector along that axis whose length is the
        // angle in degrees, so scaling cam.Forward by v lowers the roll from 2.5 to 0.
        var decay = Tween.Value(null, 2.5f, 0f, 1f, v => shake.SetTo(cam.Forward * v));

        // The forward axis stays put while rolling about it; a quarter into a swing the roll is full size.
        Step(1);
        // Both sides are rebuilt from the forward direction alone, which leaves the roll out of
        // the comparison.
        Near(Transform.LookRotation(Vector3.Transform(Vector3.UnitZ, rest), Vector3.UnitY), Transform.LookRotation(cam.Forward, Vector3.UnitY));
        Step(8);
        Assert.False(shake.IsTweening);
        Assert.False(decay.IsTweening);
        Near(rest, cam.Rotation);
    }

    [Fact]
    public void Set_to_changes_a_running_rotation_about_an_axis()
    {
        var t = NewNode("n").Transform;
        var h = Tween.RotateAround(t, Vector3.UnitZ, 10f, 1f).SetEase(Ease.Shake).SetLoops(-1);
        Step(2); // a quarter: full swing
        Near(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 10f * MathF.PI / 180f), t.Rotation);
        // The new size must take effect without restarting the loop: eight frames later the swing
        // is again at its quarter point, now 20 degrees instead of 10.
        h.SetTo(Vector3.UnitZ * 20f);
        Step(8); // one whole swing later, again a quarter in
        Near(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 20f * MathF.PI / 180f), t.Rotation);
        h.SetTo(Vector3.Zero);
        Step(1);
        Near(Quaternion.Identity, t.Rotation);
        // The loops are endless, so the tween has to be stopped by hand.
        h.Cancel();
    }

    [Fact]
    public void Punch_scale_kicks_out_and_settles_exactly_where_it_was()
    {
        var t = NewNode("coin").Transform;
        t.LocalScale = new Vector3(2, 2, 2);
        float peak = 0f;
        // OnUpdate is given the scale itself, not the offset from the start, so the peak is near 2
        // + 1 = 3.
        Tween.PunchScale(t, new Vector3(1, 1, 0), 1f).OnUpdate((Vector3 s) => peak = Math.Max(peak, s.X));
        Step(1, 0.1f);
        Assert.True(t.LocalScale.X > 2.8f);
        Assert.Equal(2f, t.LocalScale.Z);
        Step(9, 0.1f);
        Assert.Equal(new Vector3(2, 2, 2), t.LocalScale);
        Assert.True(peak > 2.9f);
    }

    [Fact]
    public void Shake_and_punch_position_swing_about_the_start_and_end_on_it()
    {
        var a = NewNode("a").Transform;
        var b = NewNode("b").Transform;
        a.LocalPosition = b.LocalPosition = new Vector3(1, 2, 3);
        Tween.ShakePosition(a, new Vector3(0.5f, 0, 0), 1f);
        Tween.PunchPosition(b, new Vector3(0, 1, 0), 1f);
        // The shake is at its full swing one way after a quarter, at 1 + 0.5, and the other way
        // after three quarters, at 1 - 0.5.
        Step(2);
        Near(new Vector3(1.5f, 2, 3), a.LocalPosition);
        Step(4);
        Near(new Vector3(0.5f, 2, 3), a.LocalPosition);
        Step(2);
        Assert.Equal(new Vector3(1, 2, 3), a.LocalPosition);
        Assert.Equal(new Vector3(1, 2, 3), b.LocalPosition);
    }

    [Fact]
    public void Frozen_game_time_leaves_transforms_untouched()
    {
        var t = NewNode("n").Transform;
        Tween.MoveLocalY(t, 5f, 1f);
        Step(2);
        // Two frames bring Y to a quarter of 5, which is 1.25. Ten frames at time scale 0 must
        // then change neither that value nor the transform's version.
        int version = t.Version;
        Runtime.Time.TimeScale = 0f;
        Step(10);
        Assert.Equal(version, t.Version);
        Assert.Equal(1.25f, t.LocalPosition.Y);
    }
}

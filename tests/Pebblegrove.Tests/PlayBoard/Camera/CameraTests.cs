/*
 * Checks the board camera in the real game: its fit to the screen shape, its drift at home, its
 * flight to the play view and its damage shake. Each test boots a harness, moves the game through
 * its states with the shared cycle helpers or the two private ones here, and compares the
 * transform with the camera's own fields and constants. Angles are compared in degrees through
 * small helpers, with tolerances for rounding and frame steps. The play view is the common
 * reference: the flight ends in it, and a shake starts and ends in it.
 */
using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Physics;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayBoard;
using Pebblegrove.Tests.Harness;
using Pebblegrove.Tests.PlayBoard.Touch;
using static Pebblegrove.Tests.GameFlow.Cycle;

namespace Pebblegrove.Tests.PlayBoard.Camera;

public sealed class CameraTests
{
    private static RkTDCamera Cam => BoardScreen.TDCamera;
    private static Transform T => Cam.Transform;

    /// <summary>
    /// The harness runs Configure after applying the device profile and before the start scene
    /// loads, so this size replaces the phone's and is already in place when the camera is created.
    /// </summary>
    private static GameHarness BootScreen(int width, int height) =>
        BoardScreen.Boot(new HarnessOptions { Configure = rt => (rt.Screen.Width, rt.Screen.Height) = (width, height) });

    /// <summary>Degrees between two rotations.</summary>
    private static float AngleBetween(Quaternion a, Quaternion b)
    {
        // A rotation and its negated quaternion are the same turn, hence the absolute value. The
        // cap at 1 keeps rounding from pushing Acos out of its domain, which would give NaN. A dot
        // of 0.7071 is a half angle of 45, so the result is 90 degrees.
        float d = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))));
        return 2f * MathF.Acos(d) * 180f / MathF.PI;
    }

    /// <summary>
    /// Measured from +Z towards +X, ignoring height: (1, 0, 0) gives 90 and (0, 0, 1) gives 0.
    /// </summary>
    private static float Heading(Vector3 v) => MathF.Atan2(v.X, v.Z) * 180f / MathF.PI;

    /// <summary>
    /// Brings a difference of two headings into -180 to 180. Going from 179 to -179 subtracts to
    /// -358, which becomes the real turn of 2 degrees.
    /// </summary>
    private static float WrapDegrees(float d)
    {
        while (d > 180f) d -= 360f;
        while (d < -180f) d += 360f;
        return d;
    }

    /// <summary>
    /// In the third row the same fraction drives both values: 1 - 0.1 * 0.4444 = 0.95556 for the
    /// width scale and 18 + 0.4444 = 18.4444 for the height.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1f, 18f)]        // a = 1.78: nothing changes
    [InlineData(1080, 2160, 0.9f, 19f)]      // a = 2.0: the full rule
    [InlineData(1080, 2040, 0.95556f, 18.4444f)] // a = 1.89: h = 0.44
    [InlineData(1080, 2340, 0.9f, 19f)]      // the tall profile, beyond 2.0
    [InlineData(1536, 2048, 1f, 18f)]        // tablet
    public void Tall_screens_narrow_the_projection_and_raise_the_play_view(int width, int height, float scaleX, float playY)
    {
        using var h = BootScreen(width, height);
        var cam = Pebblegrove.Engine.Rendering.Camera.Main!;
        Assert.Equal(scaleX, cam.ProjectionScale.X, 3);
        Assert.Equal(1f, cam.ProjectionScale.Y);
        // The pattern is false for a missing adjuster as well as a disabled one, so either passes
        // on screens that need no narrowing.
        Assert.Equal(scaleX < 1f, Cam.projectionAdjuster is { Enabled: true });
        Assert.Equal(playY, Cam.vec3PlayDefaultPos.Y, 3);

        // the flight ends there, in the scene's rotation
        HomeToItem(h);
        BoardScreen.WaitForPlayView(h);
        Assert.True(Vector3.Distance(new Vector3(7f, playY, -7f), T.Position) < 1e-3f);
        Assert.True(AngleBetween(Transform.FromEuler(new Vector3(65f, -45f, 0f)), T.Rotation) < 0.05f);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1080, 2040)]
    [InlineData(1080, 2340)]
    [InlineData(1536, 2048)]
    public void The_camera_in_its_play_view_shows_the_board_where_the_board_check_expects_it(int width, int height)
    {
        using var h = BootScreen(width, height);
        HomeToItem(h);
        BoardScreen.WaitForPlayView(h);
        var cam = Pebblegrove.Engine.Rendering.Camera.Main!;
        foreach (var p in new[] { Vector3.Zero, new Vector3(8f, 0f, 8f), new Vector3(-12f, 0f, 4f), new Vector3(4f, 0f, -12f) })
        {
            var s = cam.WorldToScreenPoint(p);
            // The expected point is computed from the screen size alone, without the live camera,
            // so a change to the camera's play view or projection that the board check does not
            // share shows up here.
            var v = RkTDBoardView.ToViewport(p, width, height);
            Assert.Equal(v.X, s.X / width, 3);
            Assert.Equal(v.Y, s.Y / height, 3);
        }
    }

    [Fact]
    public void The_tall_profile_shows_the_rule()
    {
        using var h = BoardScreen.Boot(new HarnessOptions { Device = "tall" });
        Assert.Equal(new Vector2(0.9f, 1f), Pebblegrove.Engine.Rendering.Camera.Main!.ProjectionScale);
        Assert.Equal(19f, Cam.vec3PlayDefaultPos.Y, 4);
    }

    [Fact]
    public void At_home_the_camera_circles_its_look_at_point_at_5_degrees_a_second_at_a_wandering_height()
    {
        using var h = BoardScreen.Boot();
        Assert.True(Cam.isAutoMoving);
        float sense = Cam.rotAngleDir;
        Assert.True(sense is 1f or -1f);

        float minY = float.MaxValue, maxY = float.MinValue;
        var before = T.Position;
        // One minute of frames. At 5 degrees a second that is about 300 degrees of turning, or
        // 0.083 a frame.
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            h.Step();
            var look = Cam.vec3AutoMoveLookAt;
            var after = T.Position;
            // each frame turns the camera about the vertical through this frame's look-at point
            float turned = WrapDegrees(Heading(after - look) - Heading(before - look));
            Assert.Equal(sense * RkTDCamera.RotateAngleSpeed * GameHarness.FrameTime, turned, 3);
            Assert.Equal(Cam.autoMovePosY, after.Y, 4);
            // and keeps facing it (the height step of this frame tilts it by a hair)
            float off = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(look - after), T.Forward), -1f, 1f)) * 180f / MathF.PI;
            Assert.True(off < 1f, $"looks {off} degrees away from its look-at point");
            // the look-at point wanders in its box
            Assert.InRange(look.X, -2.001f, 2.001f);
            Assert.InRange(look.Z, -2.001f, 2.001f);
            // The first 20 seconds are left out of the height range, because the camera is still
            // coming down from the play view then.
            if (frame > 60 * 20)
            {
                minY = MathF.Min(minY, after.Y);
                maxY = MathF.Max(maxY, after.Y);
            }
            before = after;
        }
        // from the play view's 18 it comes down into 10..16 and wanders there
        Assert.InRange(minY, RkTDCamera.MinHomePosY - 1e-3f, RkTDCamera.MaxHomePosY);
        Assert.InRange(maxY, RkTDCamera.MinHomePosY, RkTDCamera.MaxHomePosY + 1e-3f);
        Assert.True(maxY - minY > 1f, "the height does not wander");
    }

    [Fact]
    public void Home_begins_looking_where_the_view_meets_the_ground_or_at_the_old_point_when_it_meets_nothing()
    {
        using var h = BoardScreen.Boot();
        PlayRunTo(h, RkGameState.Result);
        var ground = RkTDGround.instance!;

        // from the play view the ground ray, taken the way the camera takes it
        ground.EnableCollider();
        // Mask -1 takes in every layer, and the ground's collider is off outside such casts, so
        // the test switches it on just for this ray.
        Assert.True(h.Runtime.Physics.Raycast(new Ray(T.Position, T.Forward), float.MaxValue, -1, out var hit));
        ground.DisableCollider();
        ResultToHomeBegin(h);
        Assert.True(Vector3.Distance(hit.Point, Cam.vec3AutoMoveLookAt) < 0.02f, $"looks at {Cam.vec3AutoMoveLookAt}, the ground is at {hit.Point}");
        Assert.False(ground.collider!.Enabled);

        // looking at the sky, the ray meets nothing: the old point stays
        PlayRunTo(h, RkGameState.Result);
        // A negative pitch looks up, where the play view's 65 looks down, so the ray leaves the
        // board without meeting the ground.
        T.EulerAngles = new Vector3(-40f, 0f, 0f);
        var old = Cam.vec3AutoMoveLookAt;
        ResultToHomeBegin(h);
        Assert.True(Vector3.Distance(old, Cam.vec3AutoMoveLookAt) < 0.02f);
        Assert.False(ground.collider.Enabled);
    }

    /// <summary>
    /// Plays from home, or from an Item state already under way, into a run that is ended at once,
    /// then waits for the given state. Starting from HomeBegin it first waits for Home, as after
    /// ResultToHomeBegin. The flight must be over before play starts, so that callers find the
    /// camera at rest in the play view.
    /// </summary>
    private static void PlayRunTo(GameHarness h, RkGameState state)
    {
        if (Gm.currGameState is RkGameState.HomeBegin or RkGameState.Home)
        {
            WaitFor(h, RkGameState.Home);
            HomeToItem(h);
        }
        BoardScreen.WaitForPlayView(h);
        ItemToPlay(h);
        Gm.StartPlayDeadBeginState();
        WaitFor(h, state);
    }

    /// <summary>
    /// The next state is set before the result ends, so that ResultEnd leads to HomeBegin. It stops
    /// there rather than at Home, because the look-at point soon starts to wander and callers
    /// compare it within 0.02.
    /// </summary>
    private static void ResultToHomeBegin(GameHarness h)
    {
        Gm.SetNextGameState(RkGameState.HomeBegin);
        Gm.StartResultEndState();
        WaitFor(h, RkGameState.HomeBegin);
    }

    [Fact]
    public void The_flight_to_the_play_view_runs_at_5_units_a_second_and_ends_the_automatic_move()
    {
        using var h = BoardScreen.Boot();
        // Lets the drift carry the camera away from the play view, so that the flight is long
        // enough to time.
        h.Advance(7f);
        Gm.StartHomeEndState();
        WaitFor(h, RkGameState.HomeEnd);
        // the drift goes on through HomeEnd, and stops when the flight begins
        h.StepUntil(() => Gm.currGameState == RkGameState.ItemBegin, 2f, GameHarness.FrameTime);
        var start = T.Position;
        float t0 = h.Runtime.Time.Elapsed;
        // Distance over speed: 10 units at 5 a second would take 2 seconds. The measured time may
        // differ by two and a half frames, about 0.04 s, as start and end are only seen on frame
        // boundaries.
        float expected = Vector3.Distance(start, Cam.vec3PlayDefaultPos) / RkTDCamera.FlySpeed;
        Assert.True(expected > 0.5f, "the drift should leave the camera well away from the play view");
        Assert.True(Cam.isAutoMoving);

        h.StepUntil(() => !Cam.isAutoMoving, expected + 2f);
        float took = h.Runtime.Time.Elapsed - t0;
        Assert.InRange(took, expected - 2.5f * GameHarness.FrameTime, expected + 2.5f * GameHarness.FrameTime);
        Assert.True(Vector3.Distance(Cam.vec3PlayDefaultPos, T.Position) < 1e-3f);
        Assert.True(AngleBetween(Transform.FromEuler(Cam.vec3PlayDefaultEulerAngel), T.Rotation) < 0.05f);

        // it then stays still through Item and Play
        var rest = T.Position;
        ItemToPlay(h);
        h.Advance(2f);
        Assert.Equal(rest, T.Position);
        Assert.False(Cam.isAutoMoving);
    }

    [Fact]
    public void Two_damage_shakes_in_quick_succession_restart_from_the_play_view_die_down_and_end_there()
    {
        using var h = BoardScreen.Boot();
        BoardScreen.EnterPlayAtRest(h);
        var rest = Transform.FromEuler(Cam.vec3PlayDefaultEulerAngel);

        Cam.PlayDamageEffect();
        h.Advance(0.35f);
        // a second life lost mid-shake: back to the play view at once, then a new shake
        T.Position += new Vector3(0.3f, 0f, 0f);
        Cam.PlayDamageEffect();
        // Checked before any step, so the second call itself must undo both the unfinished roll
        // and the shifted position.
        Assert.Equal(Cam.vec3PlayDefaultPos, T.Position);
        Assert.True(AngleBetween(rest, T.Rotation) < 0.01f);

        float early = 0f, late = 0f;
        Vector3 axis = T.Forward;
        // 66 frames are 1.1 seconds, long enough for the shake to be over when the rest pose is
        // checked after the loop.
        for (int frame = 1; frame <= 66; frame++)
        {
            h.Step();
            float a = AngleBetween(rest, T.Rotation);
            Assert.True(a <= RkTDCamera.ShakeAngle + 0.01f, $"rolled {a} degrees");
            // only a roll about the view axis: the camera keeps looking the same way
            Assert.True(Vector3.Distance(axis, T.Forward) < 1e-3f);
            Assert.Equal(Cam.vec3PlayDefaultPos, T.Position);
            float t = frame * GameHarness.FrameTime;
            // Keeps the largest roll of the first 0.3 s and of the stretch from 0.6 to 0.9 s.
            // Peaks are compared because a swinging roll passes through zero, where a single
            // sample would say nothing about its strength. With an early peak of 2 degrees, the
            // late one must stay under 1.2.
            if (t <= 0.3f) early = MathF.Max(early, a);
            else if (t >= 0.6f && t <= 0.9f) late = MathF.Max(late, a);
        }
        Assert.True(early > 0.5f, $"the shake only reached {early} degrees");
        Assert.True(late < early * 0.6f, $"the shake does not die down: {early} then {late}");
        Assert.True(AngleBetween(rest, T.Rotation) < 0.01f);
        Assert.Equal(Cam.vec3PlayDefaultPos, T.Position);
    }
}

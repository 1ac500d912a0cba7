/*
 * Checks the board's world root, ground and particle effects against a fully booted game instead
 * of isolated objects. Each test boots its own harness, then reaches the parts through static
 * instances such as RkTDContainer.instance, so those lookups mean something only while that
 * harness is alive. The state test walks one run from home to result and back, and its steps
 * depend on that order. The effect tests play pooled bursts and move time with Step and Advance,
 * which count real seconds while the effects follow scaled game time.
 */
using System.Numerics;
using Pebblegrove.Engine.Physics;
using Pebblegrove.Engine.Rendering;
using EngineCamera = Pebblegrove.Engine.Rendering.Camera;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayBoard;
using Pebblegrove.Tests.PlayBoard.Touch;
using static Pebblegrove.Tests.GameFlow.Cycle;
using EngineResources = Pebblegrove.Engine.Resources.Resources;

namespace Pebblegrove.Tests.PlayBoard.BoardWorld;

/// <summary>The world root's parts and hooks, the ground's collider and the pooled particle effects, in the real Main scene.</summary>
public sealed class WorldRootTests
{
    /// <summary>
    /// Looks the instance up again on each use, so a test reads the world of its own boot, and a
    /// missing world fails with a clear message instead of a null reference.
    /// </summary>
    private static RkTDContainer World => RkTDContainer.instance ?? throw new InvalidOperationException("no world");

    [Fact]
    public void The_world_root_finds_its_parts_by_name_and_creates_them_in_order()
    {
        using var h = BoardScreen.Boot();
        Assert.Empty(h.Errors);
        var root = World.Node;
        Assert.Equal("TD Container", root.Name);
        Assert.True(World.isCreated);
        Assert.Same(root.Find("Main Camera")!.GetComponent<RkTDCamera>(), World.tdCamera);
        Assert.Same(root.Find("Home Container")!.GetComponent<RkTDHomeContainer>(), World.homeContainer);
        Assert.Same(root.Find("Play Container")!.GetComponent<RkTDPlayContainer>(), World.playContainer);
        Assert.NotNull(RkTDBgContainer.instance);
        Assert.NotNull(RkTDCanvas.instance?.currScore);
        // the network was built after the goals: its goal links are set
        Assert.Contains(RkTDPlatformCrossContainer.instance!.arrAllPlatformCross, c => c.IsConnectedGoal());
        Assert.True(EngineCamera.Main!.IsActiveAndEnabled);
        Assert.Same(root.Find("Main Camera")!.GetComponent<EngineCamera>(), EngineCamera.Main);
    }

    [Fact]
    public void The_ground_takes_a_ray_only_while_its_collider_is_switched_on()
    {
        using var h = BoardScreen.Boot();
        var ground = RkTDGround.instance!;
        Assert.False(ground.collider!.Enabled);
        // Points straight down from height 30 at x 1, z 1. The casts below pass a mask with only
        // the ground's layer bit set, so a collider on another layer can't produce the hit.
        var ray = new Ray(new Vector3(1f, 30f, 1f), -Vector3.UnitY);
        Assert.False(h.Runtime.Physics.Raycast(ray, float.MaxValue, 1 << ground.Node.Layer, out _));
        ground.EnableCollider();
        Assert.True(h.Runtime.Physics.Raycast(ray, float.MaxValue, 1 << ground.Node.Layer, out var hit));
        Assert.Same(ground.Node, hit.Node);
        Assert.Equal(RkTDWorldMeshes.GrassHeight, hit.Point.Y, 0.05f);
        ground.DisableCollider();
        Assert.False(h.Runtime.Physics.Raycast(ray, float.MaxValue, 1 << ground.Node.Layer, out _));
    }

    [Fact]
    public void Every_state_and_wave_hook_reaches_the_parts_that_take_part()
    {
        using var h = BoardScreen.Boot();
        var mc = RkTDPlayMonContainer.instance!;
        var coins = RkTDPlayCoinContainer.instance!;
        // HomeBegin: the camera drifts at home
        Assert.True(World.tdCamera!.isAutoMoving);
        Assert.Equal(RkTDPlayMonContainer.InitShowMonsterDelay, mc.showMonsterDelay);

        // ItemBegin: the flight to the play view
        HomeToItem(h);
        BoardScreen.WaitForPlayView(h);
        Assert.Equal(World.tdCamera.vec3PlayDefaultPos, World.tdCamera.Transform.Position);

        // PlayBegin: the coins start; the wave banner begins the first wave
        ItemToPlay(h);
        Assert.True(coins.IsRoutineRunning("EnuShowCoins"));
        // The first monster comes only after the banner and the spawn routine have run, so this
        // waits on the list, for up to 10 real seconds, before looking at the routine.
        h.StepUntil(() => mc.llUsingMonster.Count > 0, 10f);
        Assert.True(mc.IsRoutineRunning("EnuShowNewMonster"));

        // a wave end: spawning stops, the next wave is bigger, and a junction is fixed
        int size = mc.waveMonsterCount;
        // No frame is stepped between this call and the checks below, so the wave-end hooks must
        // have reached the monster and junction containers by the time it returns.
        RkPlayManager.instance!.StartPlayWaveEndMode();
        Assert.False(mc.IsRoutineRunning("EnuShowNewMonster"));
        Assert.Equal(size + 1, mc.waveMonsterCount);
        Assert.NotEmpty(RkTDPlatformCrossContainer.instance!.llFixedSignCross);

        // PlayDeadBegin stops the coins; ResultBegin empties the board
        Gm.StartPlayDeadBeginState();
        // Read straight after the state call, without a step: the coin routine has to stop inside
        // the call, not on a later frame.
        Assert.False(coins.IsRoutineRunning("EnuShowCoins"));
        WaitFor(h, RkGameState.Result);
        Assert.Empty(mc.llUsingMonster);

        // ResultEnd frees the fixed junctions
        ResultToHome(h);
        Assert.Empty(RkTDPlatformCrossContainer.instance.llFixedSignCross);
        Assert.True(World.tdCamera.isAutoMoving);
    }

    [Theory]
    [InlineData(RkTDPSTemplates.CollisionPath)]
    [InlineData(RkTDPSTemplates.GoalPath)]
    [InlineData(RkTDPSTemplates.CoinPath)]
    public void Each_effect_template_builds_an_inactive_pooled_burst(string path)
    {
        using var h = BoardScreen.Boot();
        Assert.True(EngineResources.HasTemplate(path));
        var node = EngineResources.Instantiate(path, World.Node)!;
        var ps = node.GetComponent<RkTDPS>()!;
        // A fresh instance must be inactive, since it waits in the pool until Play switches it on.
        Assert.False(node.ActiveSelf);
        ps.Play(new Vector3(1f, 0.5f, 2f));
        h.Step();
        Assert.True(node.ActiveSelf);
        Assert.NotNull(ps.ps);
        Assert.Same(ps.ps!.Main, ps.mainModule);
        Assert.True(ps.ps.ParticleCount > 0);
        // a particle never outlives the effect, so putting it away cuts nothing
        foreach (var layer in node.GetComponentsInChildren<ParticleSystem>(true)) Assert.True(layer.Main.LifetimeMax <= ps.mainModule!.Duration);
    }

    [Fact]
    public void An_effect_played_again_restarts_at_the_new_place_and_ends_one_full_duration_later()
    {
        using var h = BoardScreen.Boot();
        var fx = RkTDPlayMonContainer.instance!.arrCollisionPS[0]!;
        // Falls back to the template's constant when the effect has no main module yet, because
        // the duration is needed here before the first Play.
        float duration = fx.mainModule?.Duration ?? RkTDPSTemplates.CollisionDuration;
        fx.Play(new Vector3(0f, 0.5f, 0f));
        h.Advance(duration * 0.6f);
        fx.Play(new Vector3(4f, 0.5f, 4f));
        Assert.Equal(new Vector3(4f, 0.5f, 4f), fx.Transform.Position);
        // Every live particle must be within half a unit of the new place. The first burst was
        // about 5.7 units away, so a particle left over from it would fail here.
        Assert.All(fx.ps!.Particles.ToArray(), p => Assert.True(Vector3.Distance(p.Position, new Vector3(4f, 0.5f, 4f)) < 0.5f));
        // This makes 1.5 durations since the first Play but only 0.9 since the second. An end
        // still timed from the first Play would already have switched the node off; the next 0.2
        // takes the second burst to 1.1, past its end.
        h.Advance(duration * 0.9f);
        Assert.True(fx.Node.ActiveSelf);
        h.Advance(duration * 0.2f);
        Assert.False(fx.Node.ActiveSelf);
        Assert.Equal(0, fx.ps.ParticleCount);

        // taken from the pool again after its end, it plays and ends as the first time
        fx.Play(new Vector3(2f, 0.5f, 2f));
        h.Step();
        Assert.True(fx.Node.ActiveSelf);
        Assert.True(fx.ps.ParticleCount > 0);
        h.Advance(duration * 1.1f);
        Assert.False(fx.Node.ActiveSelf);
    }

    [Fact]
    public void A_pause_postpones_an_effect_s_end()
    {
        using var h = BoardScreen.Boot();
        var fx = RkTDPlayCoinContainer.instance!.arrCoinPS[0]!;
        fx.Play(new Vector3(2f, 0f, 0f));
        h.Runtime.Time.TimeScale = 0f;
        // Three real seconds are 180 frames, but at time scale 0 no game time passes, so the
        // effect must still be active.
        h.Advance(3f);
        Assert.True(fx.Node.ActiveSelf);
        h.Runtime.Time.TimeScale = 1f;
        // The whole duration still has to pass after the pause; the extra 0.05 s is three frames
        // of margin for the end to be noticed.
        h.Advance(RkTDPSTemplates.CoinDuration + 0.05f);
        Assert.False(fx.Node.ActiveSelf);
    }
}

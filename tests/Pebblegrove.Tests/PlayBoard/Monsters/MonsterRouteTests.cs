using System.Numerics;
using Pebblegrove.Game.Audio;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayBoard;
using Pebblegrove.Tests.Harness;
using static Pebblegrove.Tests.PlayBoard.Monsters.MonsterBoard;

namespace Pebblegrove.Tests.PlayBoard.Monsters;

/// <summary>A monster's road from its spawn point: +1 per junction, +10 in its own goal, a life anywhere else.</summary>
public sealed class MonsterRouteTests
{
    private static readonly Dictionary<string, Vector3> Junctions = new()
    {
        ["J0"] = J0,
        ["J2"] = J2,
        ["J3"] = J3,
        ["J5"] = J5,
    };

    [Theory]
    // own goal after three junctions
    [InlineData(0, "J0:East J3:North J2:North", 13, 3, 0f, 10f)]
    // own goal after two junctions
    [InlineData(1, "J0:East J3:East", 12, 3, 2f, 4f)]
    // a goal of another type, two steps beyond J3
    [InlineData(0, "J0:East J3:East", 2, 2, 2f, 4f)]
    // a dead end: two steps West of J0 and off the road
    [InlineData(2, "J0:West", 1, 2, -6f, 4f)]
    // over J4, whose one sign leads on, and J5 into the type 3 goal; J3 off its road has no say
    [InlineData(3, "J0:South J3:North", 3 + 10, 3, 0f, -2f)]
    public void A_monster_follows_the_arrows_it_meets_and_ends_in_a_goal_or_a_dead_end(int type, string arrows, long score, int life, float endX, float endZ)
    {
        using var h = BootToPlay();
        // J0 South leads over J4 and J5 (arrow South) into the type 3 goal
        Arrow(J5, RkPlayMoveDirection.South);
        foreach (var a in arrows.Split(' '))
        {
            var parts = a.Split(':');
            Arrow(Junctions[parts[0]], Enum.Parse<RkPlayMoveDirection>(parts[1]));
        }

        var m = Show(h, Spawn0, type, RkPlayMoveDirection.East);
        UntilPooled(h, m);
        // a pooled monster stays where its last roll put it
        var last = m.Transform.Position;

        Assert.Equal(score, Score);
        Assert.Equal(life, Life);
        Assert.Equal(new Vector2(endX, endZ), new Vector2(last.X, last.Z));
        // the goal effect and the score sound, or the crash effect and the crash sound, where it ended
        bool scored = life == 3;
        var effect = scored ? Mc.arrGoalPS[0] : Mc.arrCollisionPS[0];
        Assert.Equal(scored ? (0, 1) : (1, 0), (Mc.collisionPSIndex, Mc.goalPSIndex));
        Assert.True(effect!.Node.ActiveSelf);
        Assert.Equal(last, effect.Transform.Position);
        Assert.Equal(scored ? 1 : 0, Played(RkSoundFXManager.ScorePath));
        Assert.Equal(scored ? 0 : 1, Played(RkSoundFXManager.TDMonsterCollisionPath));
        // the world HUD follows: the score, and the icon of the life lost
        var hud = RkTDCanvas.instance!;
        Assert.Equal(score.ToString(System.Globalization.CultureInfo.InvariantCulture), hud.currScore!.scoreText!.Value);
        Assert.Equal(scored ? hud.lifeContainer!.lifeActiveSprite : hud.lifeContainer!.lifeInactiveSprite, hud.lifeContainer.arrLifeImg[2].Sprite);
        Assert.Contains(m, Mc.llUnusedMonster);
        Assert.DoesNotContain(m, Mc.llUsingMonster);
        Assert.Equal(RkGameState.Play, Cycle().currGameState);
        Assert.Empty(h.Errors);
    }

    private static RkGameManager Cycle() => RkGameManager.instance!;

    [Fact]
    public void A_monster_whose_first_junction_is_missing_rolls_four_steps_and_costs_a_life()
    {
        using var h = BootToPlay();
        var start = new Vector3(20f, 0.5f, 20f);
        var m = Show(h, start, 0, RkPlayMoveDirection.South);
        h.Advance(RkTDPlayMonster.FallDuration + Frame());
        Assert.True(m.canMove);
        Assert.Null(m.targetCross);
        UntilPooled(h, m, 5f);
        Assert.Equal(new Vector3(20f, 0.5f, 16f), m.Transform.Position);
        Assert.Equal(0, Score);
        Assert.Equal(2, Life);
    }

    private static float Frame() => GameHarness.FrameTime;

    [Fact]
    public void A_monster_falls_from_height_7_for_1_s_easing_in_then_rolls_towards_its_first_junction()
    {
        using var h = BootToPlay();
        var m = Show(h, Spawn0, 0, RkPlayMoveDirection.South);
        Assert.Equal(new Vector3(-8f, RkTDPlayMonster.FallHeight, 4f), m.Transform.Position);
        Assert.False(m.canMove);
        Assert.True(m.collider!.Enabled);

        h.Advance(0.5f);
        // ease-in circular: 1 - sqrt(1 - t^2) of the drop at t = 0.5
        float expected = 7f - 6.5f * (1f - MathF.Sqrt(1f - 0.25f));
        Assert.InRange(m.Transform.Position.Y, expected - 0.15f, expected + 0.05f);
        Assert.False(m.canMove);

        h.StepUntil(() => m.canMove, 1f);
        Assert.Equal(Spawn0, m.Transform.Position);
        Assert.Same(Cross(new Vector3(-8f, 0f, 0f)), m.targetCross);
        Assert.Equal(RkPlayMoveDirection.South, m.rollDirection);
        Assert.Equal(4, m.remnantStepCount);
        Assert.Equal(new Vector3(-8f, 0f, 3.5f), m.vec3PivotPoint);
        Assert.Equal(new Vector3(-1f, 0f, 0f), m.vec3PivotAxis);
        Assert.Equal(new Vector3(-8f, 0.5f, 3f), m.vec3NextStepPos);
    }

    [Theory]
    [InlineData(0, 1.2f, 0.29f)]
    [InlineData(3, 1.2f, 0.435f)]
    public void A_roll_starts_slowly_and_takes_its_type_and_speed_time(int type, float speed, float rollSeconds)
    {
        using var h = BootToPlay();
        Assert.Equal(speed, RkPlayManager.instance!.playSpeed);
        Arrow(J0, RkPlayMoveDirection.East);
        var m = Show(h, Spawn0, type, RkPlayMoveDirection.East);
        h.StepUntil(() => m.canMove, 2f);
        float landed = h.Runtime.Time.Elapsed;

        // the first frame turns by speed x rotInitSpeed x dt, the circular factor still 1
        h.Step();
        Assert.Equal(speed * RkTDPlayMonster.GetRotInitSpeed(type) * Frame(), m.rollAngle, 3);

        h.StepUntil(() => m.remnantStepCount == 3, 2f);
        float oneRoll = h.Runtime.Time.Elapsed - landed;
        Assert.InRange(oneRoll, rollSeconds - 0.01f, rollSeconds + Frame() + 0.01f);
        Assert.Equal(new Vector3(-7f, 0.5f, 4f), m.Transform.Position);

        // four rolls from junction to junction
        h.StepUntil(() => m.targetCross == Cross(J3), 3f);
        float atJ0 = h.Runtime.Time.Elapsed;
        h.StepUntil(() => m.targetCross != Cross(J3), 3f);
        Assert.InRange(h.Runtime.Time.Elapsed - atJ0, 4 * rollSeconds - 0.02f, 4 * (rollSeconds + Frame()) + 0.02f);
    }

    [Fact]
    public void A_slow_type_3_monster_at_speed_0_75_takes_about_0_7_s_a_roll()
    {
        using var h = BootToPlay();
        RkPlayManager.instance!.StartItemSlow();
        var m = Show(h, Spawn0, 3, RkPlayMoveDirection.East);
        h.StepUntil(() => m.canMove, 2f);
        float landed = h.Runtime.Time.Elapsed;
        h.StepUntil(() => m.remnantStepCount == 3, 2f);
        Assert.InRange(h.Runtime.Time.Elapsed - landed, 0.69f, 0.72f + Frame());
    }

    [Fact]
    public void Long_frames_never_carry_an_angle_over_every_roll_ends_exactly_on_the_grid()
    {
        using var h = BootToPlay();
        Arrow(J0, RkPlayMoveDirection.East);
        Arrow(J3, RkPlayMoveDirection.North);
        Arrow(J2, RkPlayMoveDirection.North);
        var m = Show(h, Spawn0, 0, RkPlayMoveDirection.East);
        const float longFrame = 1f / 3f;
        int rollsEnded = 0;
        int lastRemnant = m.remnantStepCount;
        while (m.Node.ActiveSelf)
        {
            h.Step(1, longFrame);
            if (!m.Node.ActiveSelf || !m.canMove) continue;
            if (m.rollAngle == 0f || m.remnantStepCount != lastRemnant)
            {
                // between rolls: on a cell centre with the rotation reset
                var p = m.Transform.Position;
                Assert.Equal(MathF.Round(p.X), p.X);
                Assert.Equal(0.5f, p.Y);
                Assert.Equal(MathF.Round(p.Z), p.Z);
                Assert.Equal(System.Numerics.Quaternion.Identity, m.Transform.LocalRotation);
                if (m.remnantStepCount != lastRemnant) rollsEnded++;
                lastRemnant = m.remnantStepCount;
            }
            Assert.InRange(m.rollAngle, 0f, 90f);
            Assert.InRange(h.Runtime.Time.Elapsed, 0f, 60f);
        }
        Assert.True(rollsEnded >= 12, "rolls seen: " + rollsEnded);
        Assert.Equal(13, Score);
        Assert.Equal(3, Life);
    }

    [Fact]
    public void The_arrow_decides_when_the_monster_arrives_turning_it_afterwards_changes_nothing()
    {
        using var h = BootToPlay();
        Arrow(J0, RkPlayMoveDirection.West);
        var m = Show(h, Spawn0, 0, RkPlayMoveDirection.East);
        // turned before arrival: the turn counts
        h.Advance(1.5f);
        Arrow(J0, RkPlayMoveDirection.East);
        h.StepUntil(() => m.targetCross == Cross(J3), 3f);
        Assert.Equal(RkPlayMoveDirection.East, m.rollDirection);
        // turned after it left: it still rolls on East
        Arrow(J0, RkPlayMoveDirection.South);
        Arrow(J3, RkPlayMoveDirection.East);
        h.Advance(0.5f);
        Assert.Equal(RkPlayMoveDirection.East, m.rollDirection);
        Assert.Same(Cross(J3), m.targetCross);
        UntilPooled(h, m);
        Assert.Equal(2, Score);
        Assert.Equal(2, Life);
    }

    [Fact]
    public void After_the_last_life_a_monster_rolling_on_through_the_slow_down_scores_nothing()
    {
        using var h = BootToPlay();
        Arrow(J0, RkPlayMoveDirection.East);
        Arrow(J3, RkPlayMoveDirection.North);
        Arrow(J2, RkPlayMoveDirection.North);
        var m = Show(h, Spawn0, 0, RkPlayMoveDirection.East);
        h.Advance(1.2f);
        long before = Score;
        RkGameManager.instance!.StartPlayDeadBeginState();
        UntilPooled(h, m);
        Assert.Equal(before, Score);
        Assert.True(Pebblegrove.Game.PlayerData.RkDataManager.instance!.GetBestScore() >= Score);
    }
}

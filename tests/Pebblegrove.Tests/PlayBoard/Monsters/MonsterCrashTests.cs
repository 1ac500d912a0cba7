using System.Numerics;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayBoard;
using Pebblegrove.Tests.Harness;
using static Pebblegrove.Tests.GameFlow.Cycle;
using static Pebblegrove.Tests.PlayBoard.Monsters.MonsterBoard;

namespace Pebblegrove.Tests.PlayBoard.Monsters;

/// <summary>Monsters that touch both fail, each for itself; monsters on other roads or at a safe distance never do.</summary>
public sealed class MonsterCrashTests
{
    /// <summary>Steps until both are pooled and returns the game time each went.</summary>
    private static (float A, float B) UntilBothPooled(GameHarness h, RkTDPlayMonster a, RkTDPlayMonster b, float maxSeconds = 20f)
    {
        float ta = -1f, tb = -1f;
        h.StepUntil(() =>
        {
            if (ta < 0f && !a.Node.ActiveSelf) ta = h.Runtime.Time.Elapsed;
            if (tb < 0f && !b.Node.ActiveSelf) tb = h.Runtime.Time.Elapsed;
            return ta >= 0f && tb >= 0f;
        }, maxSeconds);
        return (ta, tb);
    }

    [Fact]
    public void Two_monsters_meeting_at_a_junction_crash_and_each_costs_a_life()
    {
        using var h = BootToPlay();
        Arrow(J0, RkPlayMoveDirection.East);
        var a = Show(h, Spawn0, 0, RkPlayMoveDirection.East);
        var b = Show(h, Spawn1, 0, RkPlayMoveDirection.South);
        var (ta, tb) = UntilBothPooled(h, a, b);

        Assert.Equal(ta, tb);
        Assert.Equal(1, Life);
        // one crash effect for each of them, one crash sound for the pair
        Assert.Equal(2, Mc.collisionPSIndex);
        Assert.True(Mc.arrCollisionPS[0]!.Node.ActiveSelf && Mc.arrCollisionPS[1]!.Node.ActiveSelf);
        Assert.Equal(1, Played(Pebblegrove.Game.Audio.RkSoundFXManager.TDMonsterCollisionPath));
        // the red flash over the screen
        Assert.True(Pebblegrove.Game.PlayScreen.RkUIPlayPanel.instance!.damageFXImg!.Enabled);
        // they crash rolling onto the junction: neither reached it
        Assert.Equal(0, Score);
        Assert.Equal(RkGameState.Play, Gm.currGameState);
        Assert.Equal(RkTDPlayMonContainer.MaxMonsterCount, Mc.allMonsters.Count);
        Assert.Empty(Mc.llUsingMonster);
    }

    [Fact]
    public void A_crash_on_the_last_life_ends_the_run_once_and_the_lives_never_go_below_0()
    {
        using var h = BootToPlay();
        Data.AddLife(-2);
        Arrow(J0, RkPlayMoveDirection.East);
        var a = Show(h, Spawn0, 1, RkPlayMoveDirection.East);
        var b = Show(h, Spawn1, 2, RkPlayMoveDirection.South);
        UntilBothPooled(h, a, b);

        Assert.Equal(0, Life);
        Assert.Equal(RkGameState.PlayDeadBegin, Gm.currGameState);
        WaitFor(h, RkGameState.Result);
        Assert.Equal(1, h.StateLines.Count(s => s == "PlayDeadBegin"));
        Assert.Equal(0, Life);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void A_fast_monster_catching_a_slow_one_on_the_same_road_crashes_into_it()
    {
        using var h = BootToPlay();
        Arrow(J0, RkPlayMoveDirection.East);
        Arrow(J3, RkPlayMoveDirection.East);
        var slow = Show(h, Spawn0, 3, RkPlayMoveDirection.East);
        // late enough that the fast one catches up only after both have passed J0
        h.Advance(1.2f);
        var fast = Show(h, Spawn0, 0, RkPlayMoveDirection.East);
        Vector3 slowAt = default;
        h.StepUntil(() =>
        {
            if (slow.Node.ActiveSelf) slowAt = slow.Transform.Position;
            return !slow.Node.ActiveSelf;
        }, 10f);

        Assert.False(fast.Node.ActiveSelf);
        // between J0 and J3, both having passed J0
        Assert.InRange(slowAt.X, J0.X, J3.X);
        Assert.Equal(4f, slowAt.Z, 3);
        Assert.Equal(2, Score);
        Assert.Equal(1, Life);
    }

    [Theory]
    // side by side on parallel roads, four units apart
    [InlineData(false)]
    // one behind the other on the same road at the same speed
    [InlineData(true)]
    public void Monsters_a_road_apart_never_crash(bool sameRoad)
    {
        using var h = BootToPlay();
        Arrow(J0, RkPlayMoveDirection.East);
        Arrow(J3, RkPlayMoveDirection.East);
        Arrow(J2, RkPlayMoveDirection.North);
        var a = Show(h, Spawn0, 1, RkPlayMoveDirection.East);
        RkTDPlayMonster b;
        if (sameRoad)
        {
            h.Advance(1.0f);
            b = Show(h, Spawn0, 1, RkPlayMoveDirection.East);
        }
        else
        {
            b = Show(h, Spawn1, 0, RkPlayMoveDirection.East);
        }
        UntilBothPooled(h, a, b);

        Assert.Equal(3, Life);
        // both scored: J0, J3 and goal 1 for a; J0, J3 and goal 1, or J2 and goal 0, for b
        Assert.Equal(sameRoad ? 24 : 23, Score);
    }
}

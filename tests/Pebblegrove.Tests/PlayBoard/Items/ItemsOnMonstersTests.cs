/*
 * Plays out item effects on the small road board, with waves blocked and the pool held so that
 * only monsters dropped by Show are rolling. Each test turns arrows, drops monsters, starts an
 * item through the play manager and then judges the outcome by lives and score. A junction passed
 * is worth 1 point and the matching goal 10, so a full trip over J0 and J3 into goal 1 gives 12.
 * Show and ForceNextDraw both reseed the run's random source, so a forced colour draw has to come
 * after the last Show and directly before StartItemColor.
 */
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Rendering;
using Pebblegrove.Game.PlayBoard;
using static Pebblegrove.Tests.PlayBoard.Monsters.MonsterBoard;

namespace Pebblegrove.Tests.PlayBoard.Items;

/// <summary>The no-crash and same-colour items as the monsters on the board meet them.</summary>
public sealed class ItemsOnMonstersTests
{
    private static RkPlayManager Pm => RkPlayManager.instance!;

    [Fact]
    public void No_crash_lets_monsters_pass_through_each_other_in_their_ghostly_look_and_the_end_restores_both()
    {
        using var h = BootToPlay();
        var mats = Mc.arrMonsterTypeMaterial;
        for (int i = 0; i < 4; i++)
        {
            Assert.NotNull(Mc.arrMonsterTypeTexDefault[i]);
            Assert.NotNull(Mc.arrMonsterTypeTexNoCrash[i]);
            // The two textures must differ, or the later checks for a swap and its undoing would
            // pass without any change.
            Assert.NotSame(Mc.arrMonsterTypeTexDefault[i], Mc.arrMonsterTypeTexNoCrash[i]);
            Assert.Same(Mc.arrMonsterTypeTexDefault[i], mats[i].GetTexture(Material.MainTex));
        }
        Arrow(J0, RkPlayMoveDirection.East);
        Arrow(J3, RkPlayMoveDirection.East);
        var a = Show(h, Spawn0, 1, RkPlayMoveDirection.East);

        Pm.StartItemNoCrash();
        Assert.True(Mc.isItemNoCrashBeingUsed);
        Assert.False(a.collider!.Enabled);
        // The look changes through the texture of each type's material, while the material objects
        // stay the same.
        for (int i = 0; i < 4; i++) Assert.Same(Mc.arrMonsterTypeTexNoCrash[i], mats[i].GetTexture(Material.MainTex));
        // Both spawn points are 4 units from J0 and no step runs between the two Show calls, so a
        // and b reach the junction together.
        var b = Show(h, Spawn1, 1, RkPlayMoveDirection.South);
        Assert.False(b.collider!.Enabled);

        // they meet on J0 and roll on together, through each other, into their goal
        h.StepUntil(() => !a.Node.ActiveSelf && !b.Node.ActiveSelf, 10f);
        Assert.Equal(3, Life);
        // Two type 1 monsters each earn 1 + 1 + 10, which makes 24, and no life is lost.
        Assert.Equal(24, Score);

        Pm.FinishItemNoCrash();
        Assert.False(Mc.isItemNoCrashBeingUsed);
        for (int i = 0; i < 4; i++) Assert.Same(Mc.arrMonsterTypeTexDefault[i], mats[i].GetTexture(Material.MainTex));
        var c = Show(h, Spawn0, 0, RkPlayMoveDirection.East);
        Assert.True(c.collider!.Enabled);
    }

    [Fact]
    public void Monsters_on_the_board_when_no_crash_ends_are_solid_again()
    {
        using var h = BootToPlay();
        Arrow(J0, RkPlayMoveDirection.East);
        Pm.StartItemNoCrash();
        var a = Show(h, Spawn0, 0, RkPlayMoveDirection.East);
        var b = Show(h, Spawn1, 0, RkPlayMoveDirection.South);
        Assert.False(a.collider!.Enabled || b.collider!.Enabled);
        h.Advance(1.5f);
        Pm.FinishItemNoCrash();
        Assert.True(a.collider.Enabled && b.collider!.Enabled);
        // now they meet on J0 as solid monsters
        h.StepUntil(() => !a.Node.ActiveSelf && !b.Node.ActiveSelf, 10f);
        // The crash costs a life for each of the two monsters: 3 - 2 = 1.
        Assert.Equal(1, Life);
    }

    [Fact]
    public void Same_colour_retypes_rolling_monsters_but_one_on_its_last_steps_into_a_wrong_goal_only_changes_its_look()
    {
        using var h = BootToPlay();
        Arrow(J0, RkPlayMoveDirection.East);
        Arrow(J3, RkPlayMoveDirection.East);
        // heading into goal 1 as a type 0: it will fail
        var doomed = Show(h, Spawn0, 0, RkPlayMoveDirection.East);
        // The 1.5 s head start lets doomed pass J3 while rolling still has a junction ahead, so
        // one draw of the item meets both cases.
        h.Advance(1.5f);
        var rolling = Show(h, Spawn0, 2, RkPlayMoveDirection.East);
        h.StepUntil(() => doomed.targetCross == null && doomed.canMove, 5f);
        // With no junction left it is bound for goal 1, and the flag stays false because type 0
        // doesn't match that goal.
        Assert.False(doomed.isStepToGoal);
        Assert.NotNull(rolling.targetCross);

        // Type 1 is goal 1's type, so rolling will score only if it is really retyped.
        ForceNextDraw(h, 1, RkTDPlayMonContainer.MonsterTypeCount);
        Pm.StartItemColor();
        Assert.Equal(1, Pm.itemColoronsterTypeIndex);

        var mat1 = Mc.arrMonsterTypeMaterial[1];
        Assert.Same(mat1, doomed.renderer!.Material);
        // Its material now looks right for goal 1, but the kept type 0 still makes it fail there
        // and cost a life.
        Assert.Equal(0, doomed.monTypeIndex);
        Assert.Same(mat1, rolling.renderer!.Material);
        Assert.Equal(1, rolling.monTypeIndex);

        // the chosen type flashes from red back to white over 1 s
        h.Step();
        Assert.Equal(1f, mat1.Color.R);
        Assert.InRange(mat1.Color.G, 0f, 0.05f);
        h.Advance(0.5f);
        Assert.InRange(mat1.Color.G, 0.45f, 0.58f);
        // With the single step and the 0.5 s before it, this passes the 1 s mark, so the colour
        // must have settled at exactly white.
        h.Advance(0.6f);
        Assert.Equal(Color.White, mat1.Color);

        h.StepUntil(() => !doomed.Node.ActiveSelf, 5f);
        Assert.Equal(2, Life);
        h.StepUntil(() => !rolling.Node.ActiveSelf, 10f);
        Assert.Equal(2, Life);
        // doomed: J0 and J3; rolling, now a type 1: J0, J3 and its goal
        Assert.Equal(2 + 12, Score);
    }

    [Fact]
    public void Same_colour_leaves_a_monster_on_its_last_steps_into_its_own_goal_alone()
    {
        using var h = BootToPlay();
        Arrow(J0, RkPlayMoveDirection.East);
        Arrow(J3, RkPlayMoveDirection.East);
        var scoring = Show(h, Spawn0, 1, RkPlayMoveDirection.East);
        h.StepUntil(() => scoring.targetCross == null && scoring.canMove, 5f);
        Assert.True(scoring.isStepToGoal);
        var before = scoring.renderer!.Material;

        // A draw of 3 differs from the monster's type 1, so a wrongly applied change would show in
        // both its type and its material.
        ForceNextDraw(h, 3, RkTDPlayMonContainer.MonsterTypeCount);
        Pm.StartItemColor();
        Assert.Equal(1, scoring.monTypeIndex);
        Assert.Same(before, scoring.renderer.Material);
        UntilPooled(h, scoring);
        Assert.Equal(12, Score);
        Assert.Equal(3, Life);
    }

    [Fact]
    public void A_monster_still_falling_takes_the_colour_items_type_with_its_look()
    {
        using var h = BootToPlay();
        Arrow(J0, RkPlayMoveDirection.East);
        Arrow(J3, RkPlayMoveDirection.East);
        var m = Show(h, Spawn0, 0, RkPlayMoveDirection.East);
        // Half a second after the drop the monster is still in the air, before its first junction.
        h.Advance(0.5f);
        ForceNextDraw(h, 1, RkTDPlayMonContainer.MonsterTypeCount);
        Pm.StartItemColor();
        Assert.Equal(1, m.monTypeIndex);
        Assert.Same(Mc.arrMonsterTypeMaterial[1], m.renderer!.Material);
        UntilPooled(h, m);
        // Type 0 would have failed in goal 1, so 12 points and three lives prove that the new type
        // counts at the goal.
        Assert.Equal(12, Score);
        Assert.Equal(3, Life);
    }
}

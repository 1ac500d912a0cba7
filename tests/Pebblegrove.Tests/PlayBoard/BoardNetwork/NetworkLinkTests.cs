using System.Numerics;
using Pebblegrove.Game.PlayBoard;
using Pebblegrove.Tests.PlayBoard.Board;

namespace Pebblegrove.Tests.PlayBoard.BoardNetwork;

/// <summary>How the network links junctions to their neighbours and goals by position, on small boards built as the world builds them.</summary>
public sealed class NetworkLinkTests
{
    /// <summary>
    /// <code>
    ///   z  6                 G2 (North of J3)
    ///   z  4  G1 (West)  J2 -- J3
    ///   z  0  J4 ------- J0 -- J1 -- G3 (East)
    ///   z -2             G0   G4 (x 4.05: not on J1's line)
    ///   z -4             J5 (x 0.1: not J0's neighbour)
    ///      x -4   -2     0     4    6
    /// </code>
    /// </summary>
    private const string LinkJson = """
        {
          "junctions": [
            { "x": 0, "z": 0, "signs": ["West", "North", "East", "South"] },
            { "x": 4, "z": 0, "signs": ["West", "North", "East", "South"] },
            { "x": 0, "z": 4, "signs": ["West", "East", "South"] },
            { "x": 4, "z": 4, "signs": ["West", "North", "South"] },
            { "x": -4.05, "z": 0.05, "signs": ["East"] },
            { "x": 0.1, "z": -4, "signs": ["North"] }
          ],
          "goals": [
            { "x": 0, "z": -2, "type": 0 },
            { "x": -2, "z": 4, "type": 1 },
            { "x": 4, "z": 6, "type": 2 },
            { "x": 6, "z": 0, "type": 3 },
            { "x": 4.05, "z": -2, "type": 1 }
          ],
          "spawns": []
        }
        """;

    [Fact]
    public void Neighbours_link_both_ways_within_the_tolerance_and_diagonals_never()
    {
        using var n = new BareNetwork(BoardFixtures.Parse(LinkJson));
        var (j0, j1, j2, j3, j4, j5) = (n[0], n[1], n[2], n[3], n[4], n[5]);
        Assert.Same(j1, j0.crossEast);
        Assert.Same(j0, j1.crossWest);
        Assert.Same(j2, j0.crossNorth);
        Assert.Same(j0, j2.crossSouth);
        // 0.05 off on both axes is the same place
        Assert.Same(j4, j0.crossWest);
        Assert.Same(j0, j4.crossEast);
        // 0.1 off is not
        Assert.Null(j0.crossSouth);
        Assert.Null(j5.crossNorth);
        // the diagonal J0-J3 is no road; J3 links to its own neighbours
        Assert.DoesNotContain(j3, new[] { j0.crossWest, j0.crossNorth, j0.crossEast, j0.crossSouth });
        Assert.Same(j1, j3.crossSouth);
        Assert.Same(j2, j3.crossWest);
        Assert.Same(j3, j2.crossEast);
    }

    [Fact]
    public void Goals_are_found_North_East_and_South_on_the_junction_s_exact_line_but_never_West()
    {
        using var n = new BareNetwork(BoardFixtures.Parse(LinkJson));
        Assert.Same(n.Goal(0), n[0].goalSouth);
        Assert.Same(n.Goal(2), n[3].goalNorth);
        Assert.Same(n.Goal(3), n[1].goalEast);
        // West of J2, and 0.05 off J1's line: neither is linked anywhere
        foreach (var c in n.Network.arrAllPlatformCross)
        {
            Assert.Null(c.goalWest);
            Assert.NotSame(n.Goal(1), c.goalNorth);
            Assert.NotSame(n.Goal(4), c.goalSouth);
        }
        Assert.Null(n[1].goalSouth);
        Assert.True(n[0].IsConnectedGoal());
        Assert.False(n[2].IsConnectedGoal());
    }

    [Fact]
    public void A_point_0_05_from_a_junction_finds_it_and_0_1_away_does_not()
    {
        using var n = new BareNetwork(BoardFixtures.Parse(LinkJson));
        Assert.Same(n[0], n.Network.GetNextCross(new Vector3(0.05f, 0f, 0.05f)));
        Assert.Same(n[0], n.Network.GetNextCross(new Vector3(-0.05f, 7f, 0.05f)));
        Assert.Null(n.Network.GetNextCross(new Vector3(0.1f, 0f, 0f)));
        Assert.Null(n.Network.GetNextCross(new Vector3(0f, 0f, -0.1f)));
        Assert.Null(n.Network.GetNextCross((RkTDPlatformCross?)null));
    }

    [Fact]
    public void The_next_step_follows_the_selected_sign_to_a_neighbour_or_to_a_goal_of_the_right_type()
    {
        using var n = new BareNetwork(BoardFixtures.Parse(LinkJson));
        var j0 = n[0];
        j0.SignSelected(j0.signEast!, false);
        Assert.Same(n[1], n.Network.GetNextCross(j0));
        Assert.False(j0.IsNextStepGoalCorrect(0));

        j0.SignSelected(j0.signSouth!, false);
        Assert.Null(j0.GetNextCross());
        Assert.True(j0.IsNextStepGoalCorrect(0));
        Assert.False(j0.IsNextStepGoalCorrect(1));

        // West of J2 lies a goal the network never found: a dead end
        var j2 = n[2];
        j2.SignSelected(j2.signWest!, false);
        Assert.Null(j2.GetNextCross());
        Assert.False(j2.IsNextStepGoalCorrect(1));
    }

    [Fact]
    public void Only_junctions_without_a_goal_and_with_a_choice_of_signs_are_fixable_in_array_order()
    {
        using (var n = new BareNetwork(BoardFixtures.Parse(LinkJson)))
        {
            // J0, J1 and J3 have goals; J4 and J5 one sign each
            Assert.Equal([n[2]], n.Network.lFixablePlatformCross);
        }

        var main = BoardFixtures.MainBoard();
        using var m = new BareNetwork(main);
        var expected = m.Network.arrAllPlatformCross.Where((c, i) =>
            main.Junctions[i].ActiveSignCount > 1 && !new[] { RkPlayMoveDirection.North, RkPlayMoveDirection.East, RkPlayMoveDirection.South }.Any(d => main.FindGoal(i, d) >= 0));
        Assert.Equal(expected, m.Network.lFixablePlatformCross);
        Assert.Equal(6, m.Network.lFixablePlatformCross.Count);
    }

    [Fact]
    public void Every_junction_starts_free_with_an_active_sign_selected_and_nothing_fixed_or_warned()
    {
        using var n = new BareNetwork(BoardFixtures.MainBoard());
        foreach (var c in n.Network.arrAllPlatformCross)
        {
            Assert.False(c.isFixed);
            Assert.True(c.selectedSign!.IsActivated());
            Assert.True(c.selectedSign.isSelected);
            Assert.False(c.selectedSign.renderer!.Enabled);
            Assert.Equal(RkTDPlatformDirArrow.YawOf(c.selectedSign.direction), c.dirArrow!.Transform.LocalEulerAngles.Y, 0.01f);
        }
        Assert.Empty(n.Network.llFixedSignCross);
        Assert.Empty(n.Network.llRandRotateSignCross);
    }
}

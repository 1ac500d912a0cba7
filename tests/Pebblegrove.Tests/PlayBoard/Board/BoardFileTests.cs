/*
 * Tests the board format in three stages: RkTDBoardData.Parse turns JSON into a board or reports
 * why it can't, RkTDBoardValidator.Validate lists the rules a parsed board breaks, and the main
 * scene builds the board or refuses it. The first tests need only the data classes; the last two
 * boot the game through BoardFixtures and read the static container instances, so the harness must
 * stay alive until their assertions are done. Messages name junctions, goals and spawns by their
 * index in the file, which makes list order part of the format.
 */
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayBoard;
using static Pebblegrove.Tests.GameFlow.Cycle;

namespace Pebblegrove.Tests.PlayBoard.Board;

/// <summary>The board format and its rules: the main board passes; a board that breaks a rule is refused, naming what is at fault.</summary>
public sealed class BoardFileTests
{
    [Fact]
    public void The_main_board_keeps_every_rule_and_is_worth_playing()
    {
        var board = BoardFixtures.MainBoard();
        // Validate returns one message per broken rule found, so an empty list means the board
        // passes.
        Assert.Empty(RkTDBoardValidator.Validate(board));
        Assert.Equal(2, board.SpawnPoints.Count);
        // One flag per goal type, true when a goal of that type can be reached from the spawn
        // points.
        Assert.All(RkTDBoardValidator.ReachableGoalTypes(board), Assert.True);

        // several junctions the waves can fix: no goal beside them and a choice of signs
        int fixable = 0;
        for (int j = 0; j < board.Junctions.Count; j++)
        {
            // FindGoal gives a negative index when no goal lies that way. West is not asked
            // because a goal there is never found.
            bool goal = new[] { RkPlayMoveDirection.North, RkPlayMoveDirection.East, RkPlayMoveDirection.South }.Any(d => board.FindGoal(j, d) >= 0);
            if (!goal && board.Junctions[j].ActiveSignCount > 1) fixable++;
        }
        // Only the lower bound can fail, as the count can't exceed the number of junctions.
        Assert.InRange(fixable, 4, board.Junctions.Count);
        Assert.NotEmpty(board.CoinPlaces);
    }

    [Fact]
    public void The_fixture_boards_keep_every_rule()
    {
        Assert.Empty(RkTDBoardValidator.Validate(BoardFixtures.Parse(BoardFixtures.TwoFixableJson)));
        // This board has no "coins" list, so it also shows that the list may be left out.
        Assert.Empty(RkTDBoardValidator.Validate(BoardFixtures.Parse(BoardFixtures.NoFixableJson)));
    }

    /// <summary>Each case changes the valid two-fixable board in one place and names the message that must come out.</summary>
    [Theory]
    // a goal West of its junction is never found
    [InlineData("{ \"x\": 2, \"z\": 4, \"type\": 0 }", "{ \"x\": -6, \"z\": 0, \"type\": 0 }", "goal 0 at (-6, 0) lies West of junction 1 at (-4, 0)")]
    [InlineData("{ \"x\": 2, \"z\": 4, \"type\": 0 }", "{ \"x\": 3, \"z\": 4, \"type\": 0 }", "goal 0 at (3, 4) is 3 units East of junction 0 at (0, 4)")]
    [InlineData("{ \"x\": 2, \"z\": 4, \"type\": 0 }", "{ \"x\": 2, \"z\": 0, \"type\": 0 }", "goal 0 at (2, 0) lies on the road from junction 2 at (0, 0) to junction 3")]
    [InlineData("{ \"x\": 2, \"z\": 4, \"type\": 0 }", "{ \"x\": 1, \"z\": 5, \"type\": 0 }", "goal 0 at (1, 5) lies on no junction's line")]
    [InlineData("{ \"x\": 2, \"z\": 4, \"type\": 0 }", "{ \"x\": 2, \"z\": 4, \"type\": 4 }", "goal 0 at (2, 4) has type 4")]
    [InlineData("{ \"x\": 0, \"z\": 4, \"signs\": [\"East\", \"South\"] }", "{ \"x\": 0, \"z\": 4, \"signs\": [\"South\"] }", "junction 0 at (0, 4) has no active sign East towards goal 0")]
    [InlineData("{ \"x\": 0, \"z\": 4, \"signs\": [\"East\", \"South\"] }", "{ \"x\": 0, \"z\": 4, \"signs\": [] }", "junction 0 at (0, 4) has no active sign")]
    [InlineData("{ \"x\": 0, \"z\": 4, \"signs\": [\"East\", \"South\"] }", "{ \"x\": 0.5, \"z\": 4, \"signs\": [\"East\", \"South\"] }", "junction 0 at (0.5, 4) is off the 4-unit grid")]
    [InlineData("{ \"x\": 0, \"z\": 4, \"signs\": [\"East\", \"South\"] }", "{ \"x\": 4, \"z\": 0, \"signs\": [\"East\", \"South\"] }", "junction 3 at (4, 0) stands where junction 0 stands")]
    [InlineData("{ \"x\": 0, \"z\": 4, \"signs\": [\"East\", \"South\"] }", "{ \"x\": 0, \"z\": 4, \"signs\": [\"East\", \"Up\"] }", "junction 0 has a sign \"Up\"")]
    [InlineData("{ \"x\": -4, \"z\": 4 }, { \"x\": -4, \"z\": 4 }", "{ \"x\": -4, \"z\": 4 }, { \"x\": -8, \"z\": 4 }", "spawn 1 at (-8, 4) has no junction 4 units South of it")]
    [InlineData("{ \"x\": -4, \"z\": 4 }, { \"x\": -4, \"z\": 4 }", "{ \"x\": -4, \"z\": 4 }, { \"x\": 0, \"z\": 8 }", "spawn 1 at (0, 8) has no junction 4 units East of it")]
    [InlineData("{ \"x\": -4, \"z\": 4 }, { \"x\": -4, \"z\": 4 }", "{ \"x\": -4, \"z\": 4 }", "the board has 1 spawn points; it needs 2")]
    [InlineData("{ \"x\": -4, \"z\": 4 }, { \"x\": -4, \"z\": 4 }", "{ \"x\": -4, \"z\": 4 }, { \"x\": 0, \"z\": 4 }", "spawn 1 at (0, 4) stands on junction 0")]
    [InlineData("{ \"x\": 0, \"z\": 0, \"signs\": [\"West\", \"North\", \"East\"] }", "{ \"x\": 0, \"z\": 0, \"signs\": [\"West\", \"North\"] }", "no goal of type 2 can be reached from the spawn points")]
    [InlineData("{ \"x\": 4, \"z\": -6, \"type\": 3 }", "{ \"x\": 4, \"z\": -6, \"type\": 2 }", "the board has no goal of type 3")]
    [InlineData("\"coins\": [ { \"x\": 2, \"z\": 0 } ]", "\"coins\": [ { \"x\": 2, \"z\": 2 } ]", "coin place 0 at (2, 2) is not on a road")]
    [InlineData("{ \"x\": 4, \"z\": -4, \"signs\": [\"East\", \"South\"] }", "{ \"x\": 4, \"z\": -4, \"signs\": [\"East\", \"South\"] }, { \"x\": 24, \"z\": 0, \"signs\": [\"West\"] }", "junction 5 at (24, 0) is outside the play view on the phone screen")]
    public void A_board_that_breaks_a_rule_is_refused_with_a_message_naming_its_fault(string original, string replacement, string message)
    {
        // Replace returns the text unchanged when nothing matches. This check makes an edit of the
        // fixture fail here, with a clear cause, and not later as a missing message.
        Assert.Contains(original, BoardFixtures.TwoFixableJson);
        string json = BoardFixtures.TwoFixableJson.Replace(original, replacement);
        var errors = new List<string>();
        var board = RkTDBoardData.Parse(json, "broken", errors);
        // Some faults are reported by Parse and others by Validate, so both feed one list.
        // Validation needs a board, and Parse may return null.
        if (board != null) errors.AddRange(RkTDBoardValidator.Validate(board));
        // One change can break several rules, so the expected message only has to be among the
        // errors, and only its start is compared. Dropping East from junction 2 at (0, 0), for
        // example, cuts the only way to junction 3 and on to junction 4, so the goals of types 2
        // and 3 both go out of reach, while the case names just type 2.
        Assert.Contains(errors, e => e.StartsWith(message, StringComparison.Ordinal));
    }

    /// <summary>
    /// Structural faults, from the whole text down to one field: no JSON, a root that is not an
    /// object, a missing required list, a missing coordinate. Unlike a broken rule, each leaves no
    /// board at all, so Parse must return null as well as give the message.
    /// </summary>
    [Theory]
    [InlineData("not a board", "the board file is not valid JSON")]
    [InlineData("[]", "the board file is not a JSON object")]
    [InlineData("{ \"junctions\": [], \"goals\": [] }", "the board file has no \"spawns\" list")]
    [InlineData("{ \"junctions\": [ { \"z\": 0, \"signs\": [] } ], \"goals\": [], \"spawns\": [] }", "junction 0 has no number \"x\"")]
    public void A_file_that_is_not_a_board_is_refused(string json, string message)
    {
        var errors = new List<string>();
        Assert.Null(RkTDBoardData.Parse(json, "broken", errors));
        Assert.Contains(errors, e => e.StartsWith(message, StringComparison.Ordinal));
    }

    [Fact]
    public void The_main_scene_refuses_a_broken_board_by_name_and_builds_no_junction()
    {
        // Fixture Parse asserts that a board came back, so this fault is one of the rules and not
        // of the format: the refusal has to come from the check made while the scene is built.
        var broken = BoardFixtures.Parse(BoardFixtures.TwoFixableJson.Replace("{ \"x\": 2, \"z\": 4, \"type\": 0 }", "{ \"x\": -6, \"z\": 0, \"type\": 0 }"));
        using var h = BoardFixtures.Boot(broken);
        Assert.Contains(h.Errors, e => e.StartsWith("Board 'Two Fixable': goal 0 at (-6, 0) lies West of junction 1", StringComparison.Ordinal));
        // Compared as a whole line, unlike the one above: the refusal is logged in addition to the
        // fault itself.
        Assert.Contains("Board 'Two Fixable' is refused.", h.Errors);
        // The container still exists after a refusal, only with no junctions in it, and the game
        // still reaches Home.
        Assert.Empty(RkTDPlatformCrossContainer.instance!.arrAllPlatformCross);
        Assert.Equal(RkGameState.Home, Gm.currGameState);
    }

    [Fact]
    public void The_main_scene_builds_the_board_file_in_its_order_with_the_signs_it_names()
    {
        // Loaded separately from the boot, so the built scene is compared with the file's data.
        var board = BoardFixtures.MainBoard();
        using var h = BoardFixtures.Boot(board);
        Assert.Empty(h.Errors);
        var crosses = RkTDPlatformCrossContainer.instance!.arrAllPlatformCross;
        // Checked before the loop, which pairs junctions by index and relies on equal lengths.
        Assert.Equal(board.Junctions.Count, crosses.Length);
        for (int i = 0; i < crosses.Length; i++)
        {
            var j = board.Junctions[i];
            var c = crosses[i];
            Assert.Equal(j.Position, c.Transform.Position);
            // All four sign objects exist at every junction; the file only decides which are
            // activated.
            Assert.Equal(j.HasSign(RkPlayMoveDirection.West), c.signWest!.IsActivated());
            Assert.Equal(j.HasSign(RkPlayMoveDirection.North), c.signNorth!.IsActivated());
            Assert.Equal(j.HasSign(RkPlayMoveDirection.East), c.signEast!.IsActivated());
            Assert.Equal(j.HasSign(RkPlayMoveDirection.South), c.signSouth!.IsActivated());
            Assert.Equal(RkPlayMoveDirection.West, c.signWest.direction);
            Assert.Equal(RkPlayMoveDirection.South, c.signSouth.direction);
            // A junction must start with a selected sign, and that sign must be one of the
            // activated ones.
            Assert.NotNull(c.selectedSign);
            Assert.True(c.selectedSign!.IsActivated());
        }
        var goals = RkTDPlayGoalContainer.instance!.arrGoal;
        // Sequences are compared element by element, so a goal or spawn point out of file order
        // fails even when the set is the same.
        Assert.Equal(board.Goals.Select(g => g.MonsterTypeIndex), goals.Select(g => g.MonsterTypeIndex));
        Assert.Equal(board.SpawnPoints, RkTDPlaySpawnContainer.instance!.arrSpawnTrans.Select(t => t.Position));
    }
}

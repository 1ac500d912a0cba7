/*
 * Checks that RkTDCanvasScoreContainer.ScoreText allocates nothing on the calling thread for
 * scores 0 to 9,999 once the harness has booted, and that values outside that range still format
 * correctly.
 */
using Pebblegrove.Game.PlayBoard;
using Pebblegrove.Tests.Harness;

namespace Pebblegrove.Tests.PlayBoard;

public sealed class ScoreTextTests
{
    [Fact]
    public void Once_the_board_is_loaded_a_climbing_score_makes_no_new_strings()
    {
        using var h = GameHarness.Boot();
        Assert.NotNull(h.TryFind<RkTDCanvasScoreContainer>());
        // every value a run can climb through below 10,000, each for the first time in this run
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Results are discarded and nothing is asserted inside the loop, so the byte count
        // reflects ScoreText alone.
        for (long score = 0; score < 10_000; score++) _ = RkTDCanvasScoreContainer.ScoreText(score);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        Assert.Equal("9999", RkTDCanvasScoreContainer.ScoreText(9999));
        Assert.Equal("10000", RkTDCanvasScoreContainer.ScoreText(10_000));
        Assert.Equal("-3", RkTDCanvasScoreContainer.ScoreText(-3));
    }
}

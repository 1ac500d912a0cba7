using Pebblegrove.Engine.UI;
using Pebblegrove.Game.PlayBoard;
using Pebblegrove.Game.UI;
using Pebblegrove.Tests.Harness;
using static Pebblegrove.Tests.GameFlow.Cycle;

namespace Pebblegrove.Tests.Screens;

/// <summary>What the player sees around the run: the world HUD only with the board in play, the best score in the bar.</summary>
public sealed class ScreenFinishTests
{
    private static float HudAlpha => RkTDCanvas.instance!.Node.GetComponent<CanvasGroup>()!.Alpha;

    private static string BarBest => RkUINaviContainer.instance!.bestScoreContainer!.scoreText!.text!.Value;

    [Fact]
    public void The_world_hud_shows_with_the_run_and_home_shows_the_best_score_in_the_bar()
    {
        using var h = GameHarness.Boot();
        Assert.Equal(0f, HudAlpha); // under the title at home
        Assert.Equal("0", BarBest);

        HomeToItem(h);
        Assert.Equal(0f, HudAlpha); // under the item card
        ItemToPlay(h);
        h.Advance(0.4f);
        Assert.Equal(1f, HudAlpha);

        Data.AddCurrentScore(1234);
        Die(h);
        h.Advance(0.4f);
        Assert.Equal(0f, HudAlpha); // the result card holds the scores now
        Assert.Equal("1,234", BarBest);
        ResultToHome(h);
        Assert.Equal(0f, HudAlpha);
        Assert.Equal("1,234", BarBest);
        Assert.Equal("1,234", RkTDCanvas.instance!.bestScoreText!.Value);
    }

    [Fact]
    public void The_coin_change_label_fades_on_real_time_while_the_game_is_held()
    {
        using var h = GameHarness.Boot();
        var coins = RkUINaviCoinContainer.instance!;
        var label = coins.addContainer!.canvasGroup!;
        float scale = h.Runtime.Time.TimeScale;
        h.Runtime.Time.TimeScale = 0f; // a lesson holds the run
        try
        {
            coins.SetCoinCount(105, 5);
            h.Advance(0.5f);
            Assert.Equal(1f, label.Alpha);
            h.Advance(3.5f);
            Assert.Equal(0f, label.Alpha);
        }
        finally
        {
            h.Runtime.Time.TimeScale = scale;
        }
    }
}

/*
 * Drives whole runs through the headless harness and reads the world-space HUD back as plain text:
 * best score, current score and life icons. Two tests change the game data, one directly and one
 * by letting monsters play, and compare the HUD with it after each state change. The last test
 * projects board objects to pixels and checks where the canvas lies on three screen shapes. The
 * accessors look up the live canvas on each read, so they work only after a boot.
 */
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayBoard;
using Pebblegrove.Game.Scenes;
using Pebblegrove.Tests.Harness;
using static Pebblegrove.Tests.GameFlow.Cycle;
using static Pebblegrove.Tests.PlayBoard.Touch.BoardScreen;

namespace Pebblegrove.Tests.PlayBoard.Hud;

public sealed class WorldHudTests
{
    private static RkTDCanvas Hud => RkTDCanvas.instance ?? throw new InvalidOperationException("no world HUD");

    private static string BestText => Hud.bestScoreText!.Value;
    private static string ScoreText => Hud.currScore!.scoreText!.Value;

    /// <summary>Which icons show a life left, from the left.</summary>
    private static string Lives
    {
        get
        {
            // A sprite that is neither the active nor the inactive one becomes "?", so a wrong
            // image fails the comparison instead of passing as a lost life. With two lives left
            // the string is "OOx".
            var c = Hud.lifeContainer!;
            return string.Concat(c.arrLifeImg.Select(i => i.Sprite == c.lifeActiveSprite ? "O" : i.Sprite == c.lifeInactiveSprite ? "x" : "?"));
        }
    }

    /// <summary>
    /// 999 and 1000 sit on either side of the first separator, and 1234567 needs two of them.
    /// </summary>
    [Theory]
    [InlineData(999, "999", "999")]
    [InlineData(1000, "1,000", "1000")]
    [InlineData(1234567, "1,234,567", "1234567")]
    public void Home_shows_the_best_score_with_separators_and_the_last_runs_score_without(int score, string best, string current)
    {
        using var h = Boot();
        Assert.Equal("0", BestText);
        HomeToItem(h);
        WaitForPlayView(h);
        ItemToPlay(h);
        // The score goes straight into the data, so the expected texts don't depend on what
        // monsters do before Die ends the run.
        Data.AddCurrentScore(score);
        Die(h);
        ResultToHome(h);
        Assert.Equal(best, BestText);
        Assert.Equal(current, ScoreText);

        // the next run starts from nothing: the score is cleared at HomeEnd
        HomeToItem(h);
        ItemToPlay(h);
        Assert.Equal("0", ScoreText);
        Assert.Equal(best, BestText);
    }

    [Fact]
    public void Lives_go_out_from_the_right_as_monsters_fail_and_a_continue_shows_one_left()
    {
        using var h = Boot();
        EnterPlayAtRest(h);
        Assert.Equal("OOO", Lives);

        // the monsters of the run, on arrows drawn at random, score and fail on their own
        RkPlayManager.instance!.StartPlayWaveBeginMode();
        h.StepUntil(() => Data.GetCurrentScore() > 0, 60f);
        Assert.Equal(Data.GetCurrentScore().ToString(System.Globalization.CultureInfo.InvariantCulture), ScoreText);
        h.StepUntil(() => Data.GetCurrLife() < 3, 240f);
        // Two monsters that crash can cost two lives at once, so the wait may end at 2 or at 1,
        // and the expected icons follow the life actually read.
        Assert.Equal(Data.GetCurrLife() == 2 ? "OOx" : "Oxx", Lives);
        h.StepUntil(() => Gm.currGameState == RkGameState.Result, 480f);
        Assert.Equal("xxx", Lives);

        Gm.ContinuePlayState(0);
        WaitFor(h, RkGameState.Play);
        Assert.Equal(1, Data.GetCurrLife());
        Assert.Equal("Oxx", Lives);
    }

    [Theory]
    [InlineData("phone")]
    [InlineData("tall")]
    [InlineData("tablet")]
    public void The_hud_floats_below_the_board_above_the_banner_strip(string device)
    {
        using var h = Boot(new HarnessOptions { Device = device });
        EnterPlayAtRest(h);
        var canvas = Hud.GetComponent<Canvas>()!;
        Assert.Equal(CanvasRenderMode.WorldSpace, canvas.RenderMode);
        Assert.True(canvas.TryGetWorldPlacement(out var origin, out float scale));
        // The canvas size times its scale gives pixels, the unit of origin and of PixelOf, so all
        // later comparisons are in screen pixels.
        var size = canvas.WorldSize * scale;
        var screen = h.Runtime.Screen;
        Assert.InRange(origin.X, 0f, screen.Width - size.X);

        // under everything of the board and above the banner's strip at the bottom
        float boardBottom = float.MaxValue;
        foreach (var c in RkTDPlatformCrossContainer.instance!.arrAllPlatformCross) boardBottom = MathF.Min(boardBottom, PixelOf(c.Transform.Position).Y);
        foreach (var g in RkTDPlayGoalContainer.instance!.arrGoal) boardBottom = MathF.Min(boardBottom, PixelOf(g.Transform.Position).Y);
        foreach (var s in RkTDPlaySpawnContainer.instance!.arrSpawnTrans) boardBottom = MathF.Min(boardBottom, PixelOf(s.Position).Y);
        // The gap of 40 canvas units is multiplied by the scale, so it grows and shrinks with the
        // HUD on each device.
        Assert.True(origin.Y + size.Y < boardBottom - 40f * scale, $"the HUD's top {origin.Y + size.Y} reaches the board from {boardBottom}");
        Assert.True(origin.Y > screen.Height * 0.08f, $"the HUD's bottom {origin.Y} is in the banner's strip");

        // nothing of the interface covers it
        Assert.Equal(CameraHudCoinsBuilder.TouchInputName, EventSystem.UiRaycast(origin + size * 0.5f)?.Node.Name);
    }
}

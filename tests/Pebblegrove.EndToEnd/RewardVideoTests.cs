/*
 * Plays the real game from home to the result screen, continues the run through the reward video
 * and checks that play resumes. Click positions come from the built layout and from HouseAdStage,
 * so they follow the game's own placement of its buttons. The game is a separate process, so
 * nearly every step waits for a log line before the next one acts. What is drawn is judged by
 * colour: the Is predicates classify a pixel, Count tallies matches in a box around a screen
 * point, and the local Has functions compare that tally with a minimum scaled to the window.
 */
using Pebblegrove.Hosting;
using Raylib_cs;

namespace Pebblegrove.EndToEnd;

/// <summary>
/// A run continued by watching the house video to the end, in a real window with the mouse: the video
/// card, an early close that asks first and is taken back, the end of the video, the run going on.
/// Pictures of the card, the close question and the end are kept under "screenshots/reward-video".
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class RewardVideoTests(XvfbDisplay display, ITestOutputHelper output) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly string _dataDir = Directory.CreateTempSubdirectory("pebblegrove-video-").FullName;
    private readonly Screenshots _shots = new(display.Name, "reward-video");

    /// <summary>
    /// Each channel has strict bounds: (255, 205, 60) counts as badge, while a near-white card
    /// pixel fails on its blue.
    /// </summary>
    private static bool IsBadge(Color c) => c.R > 235 && c.G > 190 && c.G < 225 && c.B < 100;
    private static bool IsCard(Color c) => c.R > 225 && c.G > 225 && c.B > 225;
    private static bool IsGreen(Color c) => c.R < 110 && c.G > 160 && c.B < 120;

    [Fact]
    public void A_run_goes_on_after_the_house_video_is_watched_to_the_end()
    {
        // Declared outside the using block so that the layout is disposed before the game starts
        // while its positions live on.
        Vector2 homePlay, itemPlay, videoContinue;
        // a player past the second run: the banner shows and the screens keep above it
        using (var ui = GameLayout.Build(banner: true))
        {
            homePlay = ui.At("Panels/Home Panel", "Play Btn");
            itemPlay = ui.At("Panels/Item Panel", "Play Btn");
            videoContinue = ui.At("Panels/Result Panel", "Reward Video Btn");
        }
        var ad = HouseAdStage.Buttons(GameWindow.ScreenWidth, GameWindow.ScreenHeight);

        // a player past the first run's lesson
        File.WriteAllText(Path.Combine(_dataDir, "SaveData.json"), """{ "version": 1, "values": { "playCountAllTime": 3 } }""");
        using var game = GameProcess.Start(display.Name, "--data-dir", _dataDir, "--seed", "8", "--mute", "--ads", "on");
        Assert.True(GameLog.WaitForCount(game, "state: Home", 1, Patience), $"no home:\n{game.Output}");
        var window = GameWindow.Find(display.Name, game);
        Assert.True(GameLog.WaitForPanel(game, "Home Panel"), $"the home panel did not come up:\n{game.Output}");
        Assert.True(GameLog.RepeatUntil(game, "state: HomeEnd", () => window.Click(homePlay)), $"the play button did nothing:\n{game.Output}");
        Assert.True(GameLog.WaitForPanel(game, "Item Panel"), $"no item screen:\n{game.Output}");
        Assert.True(GameLog.RepeatUntil(game, "state: PlayBegin", () => window.Click(itemPlay)), $"the item play button did nothing:\n{game.Output}");
        Assert.True(GameLog.WaitForCount(game, "state: Play", 1, Patience), $"no run:\n{game.Output}");

        // nobody steers: the monsters soon take the three lives
        Assert.True(GameLog.WaitForCount(game, "state: Result", 1, TimeSpan.FromSeconds(180)), $"the run did not end:\n{game.Output}");
        Assert.True(GameLog.WaitForPanel(game, "Result Panel"), $"the result panel did not come up:\n{game.Output}");
        Assert.True(GameLog.RepeatUntilContains(game, "ads: reward video Continue/Continue shown", () => window.Click(videoContinue)), $"the video continue was not taken:\n{game.Output}");

        // The sizes are half extents: 60 by 40 is a box of 120 by 80, or 9600 pixels at full
        // scale, of which more than 300 must match. Multiplying by Area keeps the demand in
        // proportion in a smaller window.
        bool HasLabel(PngPixels p) => Count(p, window, new Vector2(90f, 1830f), 60f, 40f, IsBadge) > 300 * window.Area;
        bool HasGameCard(PngPixels p) => Count(p, window, new Vector2(540f, 420f), 440f, 250f, IsCard) > 50000 * window.Area;
        bool HasPlayButton(PngPixels p) => Count(p, window, ad.PlayFree, 380f, 50f, IsGreen) > 20000 * window.Area;
        // All three parts must be in the same picture; the asserts then test them one by one, so a
        // failure names the missing part.
        var card = PngPixels.Load(_shots.TakeUntil("1-video-card.png", p => HasLabel(p) && HasGameCard(p) && HasPlayButton(p)));
        Assert.True(HasLabel(card), "no \"Ad\" label on the card");
        Assert.True(HasGameCard(card), "no game card");
        Assert.True(HasPlayButton(card), "no play button on the card");

        // an early close asks first; keep watching (a tap in the ad's first half second is swallowed: tapped again)
        Assert.True(GameLog.RepeatUntilContains(game, "asking whether to close the video early", () => window.Click(ad.Corner)), $"no close question:\n{game.Output}");
        // This box spans y 680 to 1240 and the game card's 170 to 670, so the card's white can't
        // pass for the question panel.
        bool HasQuestion(PngPixels p) => Count(p, window, new Vector2(540f, 960f), 420f, 280f, IsCard) > 60000 * window.Area;
        bool HasKeep(PngPixels p) => Count(p, window, ad.ConfirmKeep, 380f, 50f, IsGreen) > 20000 * window.Area;
        var confirm = PngPixels.Load(_shots.TakeUntil("2-close-confirmation.png", p => HasQuestion(p) && HasKeep(p)));
        Assert.True(HasQuestion(confirm), "no close question panel");
        Assert.True(HasKeep(confirm), "no keep-watching button");
        window.Click(ad.ConfirmKeep);

        // No log line is awaited for the keep-watching click itself; the video reaching its end is
        // what shows that it was taken.
        Assert.True(game.WaitForLine("the video was watched to the end", TimeSpan.FromSeconds(25)) != null, $"the video did not end:\n{game.Output}");
        _shots.Take("3-reward-earned.png");
        // Still the one result from the lost run: the video's end alone has not moved the game to
        // another result.
        Assert.Equal(1, GameLog.Count(game, "state: Result"));
        // The same corner that raised the question earlier; with the video over, the payment is
        // expected after this click.
        window.Click(ad.Corner);

        Assert.True(game.WaitForLine("ads: reward video Continue/Continue watched, paying.", TimeSpan.FromSeconds(5)) != null, $"the video was not paid:\n{game.Output}");
        Assert.True(GameLog.WaitForCount(game, "state: Play", 2, Patience), $"the run did not go on:\n{game.Output}");
        // Read from the first Result on: a direct step from ResultEnd to PlayBegin, with no Home
        // between, tells a continued run from a new one.
        Assert.Equal(["Result", "ResultEnd", "PlayBegin", "Play"], GameLog.States(game).SkipWhile(s => s != "Result").Take(4));
        _shots.Take("4-run-goes-on.png");
        output.WriteLine("pictures in " + _shots.Folder);
    }

    /// <summary>
    /// Takes the centre and half sizes in the game's screen units and turns them into pixels of the
    /// screenshot. Fractions are cut off: at scale 0.5 a half size of 25 becomes 12.
    /// </summary>
    private static int Count(PngPixels shot, GameWindow window, Vector2 screen, float halfW, float halfH, Func<Color, bool> test)
    {
        var p = window.ToRoot(screen);
        return shot.CountIn((int)p.X, (int)p.Y, (int)(halfW * window.Scale), (int)(halfH * window.Scale), test);
    }

    /// <summary>
    /// The game was already disposed when the test method ended, so it no longer holds the folder;
    /// a failed delete must not fail the test.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_dataDir, true); }
        catch (IOException) { }
    }
}

/*
 * Plays one seeded run per device and language in a real game process and follows its score from
 * the result screen to the shared board. The test gives its own Redis server two accounts, one for
 * the game and one for the keeper, and clicks through the screens at points measured on the game's
 * layout. It first proves that the run only waits in the stream, and starts the keeper process
 * after that. The two processes meet only through Redis, so the test learns of the verdict from
 * their logs and from the board key. Last it opens the leaderboard and has the checked run played
 * back in a window that writes a log of its own.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Pebblegrove.Replays;
using Pebblegrove.Scores;
using Pebblegrove.Tests.Services;

namespace Pebblegrove.EndToEnd;

/// <summary>
/// A real game on a shared board that takes only checked runs, under the game's restricted account: its run
/// waits for a board keeper the test starts, and the keeper's verdict puts the score on the board.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed partial class VerifiedScoreWindowTests(XvfbDisplay display, ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Taken from the game's own constant, so the keys queried below belong to the board the game
    /// writes to.
    /// </summary>
    private const string Board = Game.Services.RkGameServiceManager.leaderboardIDScore;
    private const string GamePassword = "e2e-game-secret";
    private const string KeeperPassword = "e2e-keeper-secret";
    /// <summary>
    /// xUnit makes a new instance for each theory case, so each one gets an empty folder and a
    /// server with no earlier runs. The stream length of exactly 1 checked below relies on that.
    /// </summary>
    private readonly string _dataDir = Directory.CreateTempSubdirectory("pebblegrove-verified-").FullName;
    private readonly RedisServer _server = new("e2e-admin-secret");
    private readonly Screenshots _shots = new(display.Name, "verified");

    [Theory]
    [InlineData("phone", "English")]
    [InlineData("tall", "Italian")]
    [InlineData("tablet", "Russian")]
    public void A_run_waits_checking_until_a_keeper_verifies_it_and_then_its_score_is_on_the_shared_board_and_can_be_watched(string device, string language)
    {
        // "reset" clears the account before the rules are added, so it holds only what is listed
        // here. The rules are split at spaces because ACL SETUSER takes each one as an argument of
        // its own.
        _server.Admin(["ACL", "SETUSER", "pebblegrove", "reset", "on", ">" + GamePassword, .. RunStreamKeys.GameAccountRules.Split(' ')]);
        _server.Admin(["ACL", "SETUSER", "keeper", "reset", "on", ">" + KeeperPassword, .. RunStreamKeys.KeeperAccountRules.Split(' ')]);
        // a returning player: no lesson, no data question
        Game.Replays.RkReplaySimulator.PrepareDataFolder(_dataDir);
        // In this raw string the single braces are plain JSON and only the doubled ones insert the
        // language. The file has to be there before the game starts.
        File.WriteAllText(Path.Combine(_dataDir, "Preferences.json"), $$"""{ "version": 1, "values": { "language": "{{language}}" } }""");
        Vector2 homePlay, itemPlay, resultHome, ranking;
        using (var layout = GameLayout.Build(device))
        {
            // Each point is measured on a layout built in the test process for the same device,
            // which is released before the game opens its window.
            homePlay = layout.At("Panels/Home Panel", "Play Btn");
            itemPlay = layout.At("Panels/Item Panel", "Play Btn");
            resultHome = layout.At("Panels/Result Panel", "Close Btn");
            ranking = layout.At("Panels/Home Panel", "Leaderboard Btn");
        }
        // The address names only the account; the password goes through the environment, which
        // keeps it off the command line.
        using var game = GameProcess.Start(display.Name,
            ["--data-dir", _dataDir, "--device", device, "--seed", "35", "--mute", "--ads", "off", "--services", $"redis://pebblegrove@127.0.0.1:{_server.Port}"],
            new Dictionary<string, string> { [RedisAddress.PasswordVariable] = GamePassword });
        Assert.True(GameLog.WaitForState(game, "Home", TimeSpan.FromSeconds(60)), $"no home:\n{game.Output}");
        var window = GameWindow.Find(display.Name, game, device);
        var firstRowPlay = FirstRowPlay(window.ScreenSize);
        Assert.True(GameLog.WaitForPanel(game, "Home Panel"), $"the home panel did not come up:\n{game.Output}");
        // A click may land before the button takes input, so it is repeated until the log shows
        // that the state changed.
        Assert.True(GameLog.RepeatUntil(game, "state: HomeEnd", () => window.Click(homePlay)), $"the play button was not reached:\n{game.Output}");
        Assert.True(GameLog.WaitForPanel(game, "Item Panel"), $"no item screen:\n{game.Output}");
        Assert.True(GameLog.RepeatUntil(game, "state: PlayBegin", () => window.Click(itemPlay)), $"the run did not begin:\n{game.Output}");
        // nobody steers: the monsters take the lives
        Assert.True(GameLog.WaitForState(game, "Result", TimeSpan.FromSeconds(240)), $"the run never ended:\n{game.Output}");

        // no keeper yet: the run waits in the stream, nothing on the board
        var sent = game.WaitForLine("went to the keepers of", TimeSpan.FromSeconds(30));
        Assert.True(sent != null, $"the run was not sent:\n{game.Output}");
        // The score is read from the game's log because nobody knows it beforehand. A line the
        // pattern doesn't match gives an empty group, and long.Parse then throws.
        long score = long.Parse(ScoreIn().Match(sent!).Groups[1].Value, CultureInfo.InvariantCulture);
        var player = Regex.Match(File.ReadAllText(Path.Combine(_dataDir, PlayerStore.FileName)), "\"(id:[0-9a-f]{32})\"").Groups[1].Value;
        // These are plain strings, so the braces become part of the key. The same key is read
        // before and after the verdict.
        string all = "pebblegrove:{" + Board + "}:all";
        Assert.Equal("", _server.Admin("ZSCORE", all, player));
        // Redis marks an integer reply with a leading colon; trimming it lets both ":1" and "1"
        // pass.
        Assert.Equal("1", _server.Admin("XLEN", RunStreamKeys.Runs(Board).ToString()).TrimStart(':'));
        Assert.True(game.WaitForLine("result: score checking", TimeSpan.FromSeconds(30)) != null, $"no \"checking...\" on the result:\n{game.Output}");
        Assert.True(GameLog.WaitForPanel(game, "Result Panel"), $"no result screen:\n{game.Output}");
        // the score row has come in (its warm plate) before the picture is kept
        bool ScoreRow(PngPixels png) => png.Find(c => c.R > 250 && c.G is > 236 and < 248 && c.B is > 212 and < 226).Count > 20000 * window.Area;
        var checking = _shots.TakeUntil(device + "-result-checking.png", ScoreRow, TimeSpan.FromSeconds(30));
        // The kept file is loaded and judged again, so the test rests on the picture that stays on
        // disk.
        Assert.True(ScoreRow(PngPixels.Load(checking)), "no score row on the result");
        output.WriteLine($"score {score}, picture {checking}");

        // Started only now, because the checks above need a run that nobody has verified. It gets
        // no display and logs in with the keeper's account.
        using var keeper = GameProcess.Start(null, ["--board-keeper", $"redis://keeper@127.0.0.1:{_server.Port}"],
            new Dictionary<string, string> { [RedisAddress.PasswordVariable] = KeeperPassword });
        Assert.True(keeper.WaitForLine($"score {score}: verified.", TimeSpan.FromSeconds(120)) != null, $"the keeper didn't verify the run:\n{keeper.Output}");
        Assert.True(game.WaitForLine("was checked by a keeper and is on the shared board", TimeSpan.FromSeconds(60)) != null, $"the game didn't hear the verdict:\n{game.Output}");
        // ZSCORE answers in text, so the score is compared as culture-free digits.
        Assert.Equal(score.ToString(CultureInfo.InvariantCulture), _server.Admin("ZSCORE", all, player));
        Assert.True(game.WaitForLine("result: score check over", TimeSpan.FromSeconds(30)) != null, $"\"checking...\" stayed:\n{game.Output}");
        _shots.Take(device + "-result-verified.png");

        // home, the leaderboard: the player's row has a play button, and it plays the checked run back in a window
        Assert.True(GameLog.RepeatUntil(game, "state: ResultEnd", () => window.Click(resultHome)), $"the home button did nothing:\n{game.Output}");
        // The first "state: Home" came at startup, so only a second one shows the return.
        Assert.True(GameLog.WaitForCount(game, "state: Home", 2, TimeSpan.FromSeconds(60)), $"not home again:\n{game.Output}");
        Assert.True(GameLog.RepeatUntilContains(game, "Showing the leaderboard screen (", () => window.Click(ranking)), $"no leaderboard:\n{game.Output}");
        // Counts blue pixels around the expected button; the threshold is scaled by the window's
        // area so that one figure serves all three devices.
        var board = _shots.TakeUntil(device + "-leaderboard-play-button.png", png => window.CountIn(png, firstRowPlay, 30f, 30f, IsPlayBlue) > 900 * window.Area, TimeSpan.FromSeconds(30));
        Assert.True(window.CountIn(PngPixels.Load(board), firstRowPlay, 30f, 30f, IsPlayBlue) > 900 * window.Area, "no play button on the player's row");
        Assert.True(GameLog.RepeatUntilContains(game, "Leaderboard: playing back the checked run of score " + score.ToString(CultureInfo.InvariantCulture), () => window.Click(firstRowPlay)),
            $"the play button didn't play the run back:\n{game.Output}");
        string watchLog = Path.Combine(_dataDir, ReplayWatch.LogName);
        // The replay logs to a file in the data folder instead of the game's output. Existence is
        // tested first because reading a missing file throws.
        Assert.True(DataFolder.WaitFor(() => File.Exists(watchLog) && File.ReadAllText(watchLog).Contains($"Replay: playing back a run of score {score}", StringComparison.Ordinal), 60),
            "the replay window didn't play the run");
        var played = File.ReadAllText(watchLog);
        // the replay window over the game's: its picture kept to be looked at
        _shots.TakeSettled(device + "-replay-window.png");
        output.WriteLine(played);
        Assert.DoesNotContain(GamePassword, game.Output + keeper.Output + played);
        Assert.DoesNotContain(KeeperPassword, game.Output + keeper.Output + played);
        keeper.Kill();
        // the replay window is the game's child: it ends with the game's process tree
        game.Kill();
    }

    /// <summary>The first row's play button on the leaderboard card of a screen of this size (device pixels, y up).</summary>
    private static Vector2 FirstRowPlay(Vector2 screen)
    {
        // Rebuilds the card's geometry with one scale, the smaller of the two screen ratios. At
        // 1080x1920, k is 1, w is 972, cardX 54, cardY 250 and listTop 552, which gives x = 920
        // and y = 1920 - 596 = 1324. The last step flips y, since the card is laid out from the
        // top. If the leaderboard's layout changes, these numbers must follow.
        float k = MathF.Min(screen.Y / 1920f, screen.X / 1080f);
        float w = MathF.Min(screen.X * 0.9f, 1000f * k);
        float cardX = (screen.X - w) / 2f, cardY = (screen.Y - 1500f * k) / 2f + 40f * k;
        float listTop = cardY + (170f + 96f + 36f) * k;
        return new Vector2(cardX + 50f * k + w - 100f * k - 56f * k, screen.Y - (listTop + 44f * k));
    }

    private static bool IsPlayBlue(Raylib_cs.Color c) => c.R < 90 && c.G is > 130 and < 170 && c.B > 220;

    /// <summary>
    /// Group 1 holds the digits: "the run of score 1200 " gives 1200.
    /// </summary>
    [GeneratedRegex(@"the run of score (\d+) ")]
    private static partial Regex ScoreIn();

    public void Dispose()
    {
        // The server is stopped before the folder goes. A folder that can't be deleted because of
        // an IOException is left behind without failing the test.
        _server.Dispose();
        try { Directory.Delete(_dataDir, true); }
        catch (IOException) { }
    }
}

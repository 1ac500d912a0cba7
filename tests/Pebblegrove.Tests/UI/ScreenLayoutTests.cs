/*
 * Boots the game in a harness, gives the player data its largest values and gathers what
 * ScreenLayout.Faults finds on screen after screen. CheckInEveryLanguage appends to a list that
 * the test owns, and Report asserts only at the end, so one run shows the faults of all its
 * screens together. The data, the panels' instances and the current language are static, so
 * Extremes is applied again after a run and the language is put back after each check. Open, Back
 * and the node paths depend on the screen the steps before them left open.
 */
using Pebblegrove.Engine.Localization;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayerData;
using Pebblegrove.Game.PlayScreen;
using Pebblegrove.Game.Scenes;
using Pebblegrove.Game.UI;
using Pebblegrove.Tests.Harness;
using static Pebblegrove.Tests.GameFlow.Cycle;

namespace Pebblegrove.Tests.UI;

/// <summary>
/// Every screen on every device in every language, for a player at the record's extremes: the most coins
/// and the best score the record holds, a rank of 999,999 and names of 20 letters on the boards. Nothing
/// overlaps what it was not designed to sit on, leaves the screen or lies under an ad.
/// </summary>
public sealed class ScreenLayoutTests : IDisposable
{
    /// <summary>
    /// FillWeekly indexes this by board row, so it needs at least
    /// RkDataManager.MaxLeaderboardUserDataCount names; the first is also the local player's.
    /// </summary>
    public static readonly string[] Names = ["Maximilian Wolfgangs", "Александра Владимиро", "Schwarzenegger-Müßig", "WWWWWWWWWWWWWWWWWWWW"];

    /// <summary>
    /// The language is static and outlives the harness. A case that threw inside
    /// CheckInEveryLanguage would otherwise hand its language to the next test. The check skips the
    /// reset while the default is not among the loaded languages.
    /// </summary>
    public void Dispose()
    {
        if (Loc.Languages.Contains(Loc.DefaultLanguage)) Loc.CurrentLanguage = Loc.DefaultLanguage;
    }

    /// <summary>
    /// Registers the text measurer while the runtime is being configured, then fills in the
    /// extremes. The caller owns the harness and disposes it.
    /// </summary>
    private static GameHarness BootAtExtremes(string device)
    {
        var h = GameHarness.Boot(new HarnessOptions
        {
            Device = device,
            Configure = rt => rt.Services.Register<ITextMeasurer>(TextFit.Measurer),
        });
        Extremes(h);
        return h;
    }

    /// <summary>The record's largest values, shown wherever the screens show them.</summary>
    internal static void Extremes(GameHarness _)
    {
        // The harness argument only shows that a game must be booted first: the data and the two
        // bar instances below are reached through statics.
        var data = Data;
        data.SetPlayCountAllTime(30);
        data.SetGDPRAccepted();
        data.AddCoin(int.MaxValue);
        data.SetBestScore(long.MaxValue);
        data.leaderboardLocalUserDataAllTime = new RkLeaderboardUserData("me", Names[0], RkLeaderboardUserData.MaxRank, long.MaxValue);
        // The bar's displays are set directly as well, so they show the extremes without waiting
        // for a screen to refresh them.
        RkUINaviCoinContainer.instance!.SetCoinCount(data.GetCurrCoin());
        RkUINaviContainer.instance!.rankContainer!.SetRank(RkLeaderboardUserData.MaxRank - 1);
        FillWeekly();
    }

    /// <summary>
    /// Ranks rise by one per row while scores fall by one, which keeps the board in order: row 0
    /// has MaxRank - 3 and long.MaxValue, row 3 would have MaxRank and long.MaxValue - 3.
    /// </summary>
    internal static void FillWeekly()
    {
        var weekly = Data.lLeaderboardGlobalTopUserDataWeekly;
        weekly.Clear();
        for (int i = 0; i < RkDataManager.MaxLeaderboardUserDataCount; i++)
            weekly.Add(new RkLeaderboardUserData("p" + i, Names[i], RkLeaderboardUserData.MaxRank - 3 + i, long.MaxValue - i));
    }

    private static void CheckInEveryLanguage(GameHarness h, string device, string screen, List<string> faults)
    {
        foreach (var language in Loc.Languages)
        {
            Assert.True(Loc.SetLanguage(language));
            // Gives the texts a few frames to be laid out in the new language before their bounds
            // are read.
            h.Step(3);
            faults.AddRange(ScreenLayout.Faults(h.Runtime, $"{device} {language} {screen}"));
        }
        // Later steps and the next screen start from the default language again, with two frames
        // to settle.
        Loc.SetLanguage(Loc.DefaultLanguage);
        h.Step(2);
    }

    /// <summary>
    /// The path starts at the UI root. The first wait lets the current screen settle before the
    /// tap, the second lets the opened one come to rest before it is measured.
    /// </summary>
    private static void Open(GameHarness h, string path)
    {
        h.Advance(0.5f);
        h.Tap(h.FindNode(path));
        h.Advance(1.6f);
    }

    private static void Back(GameHarness h)
    {
        h.Back();
        h.Advance(1.2f);
    }

    [Theory]
    [InlineData("phone")]
    [InlineData("tall")]
    [InlineData("tablet")]
    public void The_screens_around_home_hold_the_records_extremes_in_every_language(string device)
    {
        using var h = BootAtExtremes(device);
        // past two runs: the banner is up from this home on
        PlayRun(h, 10);
        // The run used the same data, so the extremes are set again before home is measured.
        Extremes(h);
        h.Advance(3f);
        var faults = new List<string>();
        CheckInEveryLanguage(h, device, "home", faults);

        const string Home = "UI Root/Panels/Home Panel/Menu/";
        foreach (var (opener, name) in new[]
                 {
                     (Home + "Daily Challenge Btn", "daily challenges"),
                     (Home + "Daily Reward Btn", "daily rewards"),
                     ("UI Root/Navi Container/Coin Container/Shop Btn", "shop"),
                     ("UI Root/Navi Container/Settings Btn", "settings"),
                 })
        {
            Open(h, opener);
            CheckInEveryLanguage(h, device, name, faults);
            Back(h);
        }

        // the rewards once the reminders are allowed: the question's room is not left empty
        Open(h, Home + "Daily Reward Btn");
        h.Tap(h.FindNode("UI Root/Panels/Daily Reward Panel").FindDeep("Noti Yes Btn")!);
        h.Advance(1f);
        CheckInEveryLanguage(h, device, "daily rewards with reminders", faults);
        var card = RectTransform.Of(h.FindNode("UI Root/Panels/Daily Reward Panel/Card"))!.ScreenRect;
        var items = h.FindNode("UI Root/Panels/Daily Reward Panel").FindDeep(RkNodeNames.RewardContentContainer)!;
        var first = RectTransform.Of(items.Children[0])!.ScreenRect;
        var last = RectTransform.Of(items.Children[^1])!.ScreenRect;
        // Screen y points up, so the first reward is the top row and the last the bottom one. With
        // a card from 200 to 1000, a first top of 900 and a last bottom of 280, there are 100 px
        // above and 80 below, which passes.
        float above = card.YMax - first.YMax, below = last.YMin - card.YMin;
        Assert.True(below <= above, $"{device}: {below:0} px left empty under the rewards, {above:0} above them");
        Back(h);

        Open(h, "UI Root/Navi Container/Settings Btn");
        // The language list and the data question open from within the settings, so one Back
        // returns there and only the second Back after the data question reaches home, where
        // HomeToItem begins.
        Open(h, "UI Root/Panels/Settings Panel/Content/Language Row/Language Btn");
        CheckInEveryLanguage(h, device, "language", faults);
        Back(h);
        Open(h, "UI Root/Panels/Settings Panel/Content/Privacy Btn");
        CheckInEveryLanguage(h, device, "data question", faults);
        Back(h);
        Back(h);

        HomeToItem(h);
        h.Advance(2f);
        CheckInEveryLanguage(h, device, "items", faults);
        Report(faults);
    }

    [Theory]
    [InlineData("phone")]
    [InlineData("tall")]
    [InlineData("tablet")]
    public void The_run_and_every_result_lure_hold_the_records_extremes_in_every_language(string device)
    {
        using var h = BootAtExtremes(device);
        PlayRun(h, 10);
        Extremes(h);
        var faults = new List<string>();

        HomeToPlay(h);
        h.Advance(1.5f);
        CheckInEveryLanguage(h, device, "play", faults);
        h.Tap(h.FindNode("UI Root/Panels/" + PlayScreenBuilder.PanelName).FindDeep(PlayScreenBuilder.TutoBtnName)!);
        h.Advance(1.5f);
        Assert.True(RkUIPlayTutoContainer.instance!.IsShown);
        CheckInEveryLanguage(h, device, "lesson", faults);
        h.Tap(RkUIPlayTutoContainer.instance.closeBtn!.Node);
        h.Advance(1f);
        // Back during play opens the pause and the next Back closes it, so that Die meets a
        // running game.
        h.Back();
        h.Advance(0.5f);
        CheckInEveryLanguage(h, device, "pause", faults);
        h.Back();
        h.Advance(0.5f);

        Die(h);
        ResultToHome(h);
        // The surprise offer may come up after several of the runs; it is measured the first time
        // only but closed each time, because the next round starts from a free home screen.
        int suddenSeen = 0;
        foreach (var lure in new[] { RkResultLureType.Share, RkResultLureType.CoinFree, RkResultLureType.Leaderboard, RkResultLureType.Rate,
                     RkResultLureType.CrossPromo, RkResultLureType.MRec, RkResultLureType.Banner })
        {
            Extremes(h);
            HomeToPlay(h);
            // Puts the run's own score at an extreme too, then ends the run directly instead of
            // playing it out.
            Data.AddCurrentScore(int.MaxValue);
            Gm.StartPlayDeadBeginState();
            WaitFor(h, RkGameState.PlayEnd);
            // Set between PlayEnd, where the game makes its own choice of lure, and Result, which
            // shows it. Earlier, the choice would replace this value; later, the result would
            // already be built.
            Gm.lureType = lure;
            // what the ads do at PlayEnd for the lure chosen then
            if (lure is RkResultLureType.Rate or RkResultLureType.CrossPromo or RkResultLureType.MRec) Game.Ads.RkADBannerManager.instance?.HideAd(false);
            WaitFor(h, RkGameState.Result);
            h.Advance(4f);
            CheckInEveryLanguage(h, device, "result with the " + lure + " lure", faults);
            // the rows move up into the lure's area for the MRec: no picture of the area's back stays among them
            if (lure == RkResultLureType.MRec)
                Assert.False(h.FindNode("UI Root/Panels/Result Panel/Content/Lure Decor").ActiveInHierarchy, $"{device}: the lure area's trophy shows between the scores");
            ResultToHome(h);
            h.Advance(1.5f);
            // the surprise offer that comes home after a session's second run
            if (Game.Daily.RkUISuddenRewardAdPanel.instance is { isShown: true } sudden)
            {
                if (suddenSeen++ == 0) CheckInEveryLanguage(h, device, "sudden reward", faults);
                h.Back();
                h.Advance(1f);
                Assert.False(sudden.isShown);
            }
        }
        Report(faults);
    }

    /// <summary>
    /// The count covers the whole list, while the lines below it are distinct and cut at 120: 300
    /// faults with 200 different texts are reported as 300, with 120 lines.
    /// </summary>
    private static void Report(List<string> faults) =>
        Assert.True(faults.Count == 0, $"{faults.Count} layout faults:\n" + string.Join("\n", faults.Distinct().Take(120)));
}

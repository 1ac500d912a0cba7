using System.Globalization;
using Pebblegrove.Engine.Audio;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Platform;
using Pebblegrove.Engine.Time;
using Pebblegrove.Game.Ads;
using Pebblegrove.Game.Daily;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayerData;
using Pebblegrove.Game.PlayScreen;
using Pebblegrove.Game.Scenes;
using EngineResources = Pebblegrove.Engine.Resources.Resources;

namespace Pebblegrove.Tests.Robustness;

/// <summary>
/// The game in a child process for the crash-safety test (run by the StoreWriter program as
/// "game &lt;folder&gt; &lt;assets&gt; &lt;seed&gt;"): boots the real scenes headless on the data folder, prints the record
/// it loaded, then plays runs without end, saving as the game does. Before each saving step it prints the
/// record that step leads to ("next"), after it the record reached ("rec"), so whoever kills it knows which
/// two records a restart may find.
/// </summary>
public static class GameSaveChild
{
    public const string Mode = "game";

    /// <summary>Frames are long: the states' waits pass in a few frames and most of the time goes to saving.</summary>
    private const float FrameSeconds = 0.1f;

    /// <summary>The clock of every round: the day never changes, so no new challenges are drawn behind the record's back.</summary>
    public static readonly DateTime Today = new(2026, 6, 15, 12, 0, 0, DateTimeKind.Unspecified);

    /// <summary>
    /// What a restart must find whole: the record, the first daily reward's start date and the state of
    /// today's first challenge. A pending shop payout knows its coins only as a range ("next" ... "coins lo hi").
    /// </summary>
    public readonly record struct Record(int PlayCount, long Best, int Coin, long RewardDate, int ChallengeState, int CoinMax = -1)
    {
        public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{PlayCount} {Best} {Coin} {RewardDate} {ChallengeState}")
            + (CoinMax >= 0 ? string.Create(CultureInfo.InvariantCulture, $" coins {CoinMax}") : "");

        public static Record Parse(string text)
        {
            var p = text.Split(' ');
            int I(int i) => int.Parse(p[i], CultureInfo.InvariantCulture);
            long L(int i) => long.Parse(p[i], CultureInfo.InvariantCulture);
            return new Record(I(0), L(1), I(2), L(3), I(4), p.Length > 6 ? I(6) : -1);
        }

        /// <summary>Whether a record reached or loaded is this one (a range of coins: any of them).</summary>
        public bool Admits(Record r) => CoinMax < 0
            ? this == r
            : r.CoinMax < 0 && (this with { Coin = r.Coin, CoinMax = -1 }) == r && r.Coin >= Coin && r.Coin <= CoinMax;

        public static Record Of(RkDataManager d) => new(d.playCountAllTime, d.GetBestScore(), d.GetCurrCoin(),
            d.GetDailyRewardStartDate(RkDataManager.KeyDailyRewardDatePrefix + 0).Ticks, (int)FirstChallengeState());

        private static RkChallengeState FirstChallengeState() =>
            RkDailyChallengeManager.instance is { } dc ? dc.GetChallengeState(dc.arrTodayChallengeType[0]) : RkChallengeState.None;
    }

    public static int Run(string folder, string assets, int seed, TextWriter output)
    {
        Log.AddSink(new ErrorLines(output));
        var rt = new Runtime(seed, new FakeClock(Today));
        rt.Screen.Width = 1080;
        rt.Screen.Height = 1920;
        rt.Screen.Dpi = 420f;
        rt.Screen.ProcessorCount = 8;
        rt.Services.Register(new LaunchOptions { DataDir = folder, Seed = seed });
        var videos = new WatchedVideos();
        rt.Services.Register(new AdNetworks(videos, videos));
        EngineResources.Root = assets;
        AudioSystem.Backend = new SilentAudioBackend();
        GameScenes.Start(rt);
        if (!StepUntil(rt, RkGameState.Home, 600))
        {
            output.WriteLine("error the game did not reach Home");
            return 1;
        }

        var gm = RkGameManager.instance!;
        var data = RkDataManager.instance!;
        var random = new Random(seed);
        // no run reaches today's goals: a challenge changes only where this loop says so
        var dc = RkDailyChallengeManager.instance!;
        foreach (var type in dc.arrTodayChallengeType)
        {
            dc.dicChallengeTypeGoal[type] = int.MaxValue;
            data.preferenceStore.SetInt(RkDailyChallengeManager.KeyGoalPrefix + RkDailyChallengeManager.TypeName(type), int.MaxValue);
        }
        data.Save();
        output.WriteLine("loaded " + Record.Of(data));
        while (true)
        {
            gm.StartHomeEndState();
            Reach(rt, RkGameState.Item, output);

            // PlayBegin counts the run
            var r = Record.Of(data);
            output.WriteLine("next " + (r with { PlayCount = r.PlayCount + 1 }));
            gm.SetNextGameState(RkGameState.PlayBegin);
            gm.StartItemEndState();
            Reach(rt, RkGameState.Play, output);
            output.WriteLine("rec " + Record.Of(data));

            // coins picked up on the board reach the disk at once
            for (int i = 0; i < 3; i++)
            {
                int coins = random.Next(1, 20);
                r = Record.Of(data);
                output.WriteLine("next " + (r with { Coin = r.Coin + coins }));
                data.AddCoin(coins);
                output.WriteLine("rec " + Record.Of(data));
            }

            // the last life: the best score, the level and a flush
            data.AddCurrentScore(random.Next(0, 2000));
            r = Record.Of(data);
            output.WriteLine("next " + (r with { Best = Math.Max(r.Best, data.GetCurrentScore()) }));
            gm.StartPlayDeadBeginState();
            Reach(rt, RkGameState.Result, output);
            output.WriteLine("rec " + Record.Of(data));

            gm.SetNextGameState(RkGameState.HomeBegin);
            gm.StartResultEndState();
            Reach(rt, RkGameState.Home, output);

            TakeDailyReward(rt, data, output);
            TakeChallengeReward(rt, data, output);
            TakeShopVideo(rt, data, output);
        }
    }

    /// <summary>The first daily reward made ready (its date moved back), then taken on its panel.</summary>
    private static void TakeDailyReward(Runtime rt, RkDataManager data, TextWriter output)
    {
        string key = RkDataManager.KeyDailyRewardDatePrefix + 0;
        var ready = Today.AddSeconds(-RkDataManager.DailyRewardDelay_0 - 60);
        var r = Record.Of(data);
        output.WriteLine("next " + (r with { RewardDate = ready.Ticks }));
        data.SetDailyRewardStartDate(key, ready);
        output.WriteLine("rec " + Record.Of(data));

        var panel = RkUIDailyRewardPanel.instance!;
        panel.Show();
        Frames(rt, 5);
        var item = RkUIDailyRewardContentContainer.instance!.arrContentItem[0]!;
        if (!item.isDelayFinished) Fail(output, "the daily reward is not ready on its panel");
        r = Record.Of(data);
        output.WriteLine("next " + (r with { Coin = r.Coin + RkDataManager.DailyRewardCoinCount_0, RewardDate = Today.Ticks }));
        item.contentBtn!.OnClick();
        output.WriteLine("rec " + Record.Of(data));
        panel.Hide(true);
        Frames(rt, 5);
    }

    /// <summary>Today's first challenge made a success (as a run does), then its reward taken on the challenge screen.</summary>
    private static void TakeChallengeReward(Runtime rt, RkDataManager data, TextWriter output)
    {
        var dc = RkDailyChallengeManager.instance!;
        var type = dc.arrTodayChallengeType[0];
        var r = Record.Of(data);
        output.WriteLine("next " + (r with { ChallengeState = (int)RkChallengeState.Success }));
        dc.SetChallengeState(type, RkChallengeState.Success);
        data.Save();
        RkUIDailyChallengeContentContainer.instance?.SetChallengeState(type, RkChallengeState.Success);
        output.WriteLine("rec " + Record.Of(data));

        var panel = RkUIDailyChallengePanel.instance!;
        panel.Show();
        Frames(rt, 5);
        var item = RkUIDailyChallengeContentContainer.instance!.dicChallengeTypeItem[type];
        r = Record.Of(data);
        output.WriteLine("next " + (r with { Coin = r.Coin + RkDataManager.DailyChallengeItemClearCoinCount, ChallengeState = (int)RkChallengeState.End }));
        item.rewardBtn!.OnClick();
        output.WriteLine("rec " + Record.Of(data));
        panel.Hide(true);
        Frames(rt, 5);
    }

    /// <summary>The shop's video watched to the end: paid a frame after its close.</summary>
    private static void TakeShopVideo(Runtime rt, RkDataManager data, TextWriter output)
    {
        var manager = RkADRewardVideoManager.instance!;
        int paid = manager.paidCount;
        var r = Record.Of(data);
        output.WriteLine("next " + (r with { Coin = r.Coin + RkADRewardVideoManager.MinRewardADShopCoinCount, CoinMax = r.Coin + RkADRewardVideoManager.MaxRewardADShopCoinCount }));
        manager.ShowAd(RkAdPlacement.Shop, RkAdRewardType.ShopCoin);
        for (int i = 0; i < 10 && manager.paidCount == paid; i++) rt.Step(FrameSeconds);
        if (manager.paidCount != paid + 1) Fail(output, "the shop video was not paid");
        output.WriteLine("rec " + Record.Of(data));
        Frames(rt, 2);
    }

    private static void Frames(Runtime rt, int n)
    {
        for (int i = 0; i < n; i++) rt.Step(FrameSeconds);
    }

    private static void Fail(TextWriter output, string what)
    {
        output.WriteLine("error " + what);
        output.Flush();
        Environment.Exit(3);
    }

    /// <summary>A video network whose every video is ready and watched to the end.</summary>
    private sealed class WatchedVideos : IAdNetwork
    {
        public string Name => "watched";
        public bool IsSupported => true;
        public event Action<AdEvent>? AdEvent;
        public void Initialize(string appId) { }
        public void Load(AdSlot slot, AdRequest request) => AdEvent?.Invoke(new AdEvent(AdEventKind.Loaded, slot));
        public bool IsReady(AdSlot slot) => slot.Format == AdFormat.RewardedVideo;
        public void Show(AdSlot slot)
        {
            if (slot.Format != AdFormat.RewardedVideo) return;
            AdEvent?.Invoke(new AdEvent(AdEventKind.Opened, slot));
            AdEvent?.Invoke(new AdEvent(AdEventKind.Rewarded, slot, RewardAmount: 1));
            AdEvent?.Invoke(new AdEvent(AdEventKind.Closed, slot, Result: AdShowResult.Finished));
        }
        public void Hide(AdSlot slot) { }
        public void Destroy(AdSlot slot) { }
    }

    private static bool StepUntil(Runtime rt, RkGameState state, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (RkGameManager.instance?.currGameState == state) return true;
            // the first run's tutorial holds the run until it is closed, as its close button does
            if (RkUIPlayTutoContainer.instance is { IsShown: true } tutorial) tutorial.Hide();
            rt.Step(FrameSeconds);
        }
        return RkGameManager.instance?.currGameState == state;
    }

    /// <summary>A state the loop waits for that never comes is a fault of its own, reported as an error line.</summary>
    private static void Reach(Runtime rt, RkGameState state, TextWriter output)
    {
        if (StepUntil(rt, state, 100)) return;
        output.WriteLine($"error the game did not reach {state} (it is in {RkGameManager.instance?.currGameState})");
        output.Flush();
        Environment.Exit(3);
    }

    /// <summary>Errors go to the output as "error ..." lines: a clean load prints none.</summary>
    private sealed class ErrorLines(TextWriter output) : ILogSink
    {
        public void Write(LogLevel level, string message)
        {
            if (level != LogLevel.Error) return;
            int nl = message.IndexOf('\n');
            output.WriteLine("error " + (nl < 0 ? message : message[..nl]));
        }
    }
}

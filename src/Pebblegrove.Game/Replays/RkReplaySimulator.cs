using System.Globalization;
using Pebblegrove.Engine.Audio;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Platform;
using Pebblegrove.Engine.Storage;
using Pebblegrove.Engine.Time;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayerData;
using Pebblegrove.Game.Scenes;

namespace Pebblegrove.Game.Replays;

/// <summary>What a re-simulation found.</summary>
public sealed record RkReplayVerdict(bool Matches, long Score, int Coins, int Frames, string Reason)
{
    public string Describe() => Matches
        ? string.Create(CultureInfo.InvariantCulture, $"Score {Score}, coins {Coins}, {Frames} frames: matches the replay.")
        : string.Create(CultureInfo.InvariantCulture, $"Score {Score}, coins {Coins}, {Frames} frames: doesn't match: {Reason}.");
}

/// <summary>
/// The game's real scenes on a headless host with no services, a throw-away data folder and a fixed
/// calendar, re-simulating replays one after another: each from Home through the item screen into a run
/// that gets the replay's start, steps and inputs instead of a player's.
/// </summary>
public sealed class RkReplaySimulator : IDisposable
{
    private const float IdleStep = 1f / 60f;
    /// <summary>The simulator's own game failed, not the replay.</summary>
    public const string NotStarted = "the game didn't start";
    public const string RunNotStarted = "the run didn't start";
    private readonly string _dataDir;
    private readonly RkBoundSeeds _seeds = new();

    private RkReplaySimulator()
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "pg-replay-" + Guid.NewGuid().ToString("N")[..12]);
        PrepareDataFolder(_dataDir);
        Runtime = new Runtime(1, new FakeClock(new DateTime(2026, 12, 22, 10, 0, 0, DateTimeKind.Local)));
        Runtime.Screen.Width = 1080;
        Runtime.Screen.Height = 1920;
        Runtime.Screen.Dpi = 420f;
        Runtime.Services.Register(new LaunchOptions { DataDir = _dataDir, Seed = 1, Ads = "off", Offline = true, Mute = true });
        Runtime.Services.Register<ITextMeasurer>(HeadlessTextMeasurer.Instance);
        // replays re-simulated here are not kept again
        Runtime.Services.Register(new RkReplayStore(Path.Combine(_dataDir, "unused")) { Disabled = true });
        Runtime.Services.Register<IRunProofs>(_seeds);
        AudioSystem.Backend = new SilentAudioBackend(announce: false);
    }

    public Runtime Runtime { get; }

    /// <summary>A throw-away data folder for replays: a returning player who answered the data question.</summary>
    public static void PrepareDataFolder(string dir)
    {
        Directory.CreateDirectory(dir);
        // no lesson, no question between runs
        var save = SaveFile.InFolder(dir);
        save.SetInt(RkDataManager.KeyPlayCountAllTime, 10);
        save.SetInt(RkDataManager.KeyGDPR, 1);
    }

    /// <summary>Boots the game to its home screen (the resources' root must be set).</summary>
    public static RkReplaySimulator Boot()
    {
        var sim = new RkReplaySimulator();
        GameScenes.Start(sim.Runtime);
        sim.StepUntil(() => State == RkGameState.Home, 60f);
        return sim;
    }

    private static RkGameState State => RkGameManager.instance?.currGameState ?? RkGameState.None;

    private bool StepUntil(Func<bool> done, float seconds)
    {
        for (float t = 0f; !done(); t += IdleStep)
        {
            if (t > seconds) return false;
            Runtime.Step(IdleStep);
        }
        return true;
    }

    /// <summary>Re-simulates one replay; the game is home again afterwards.</summary>
    public RkReplayVerdict Check(RkReplay rp)
    {
        if (rp.Build != RkReplay.CurrentBuild)
            return new(false, 0, 0, 0, $"it was made by build {rp.Build} and this is build {RkReplay.CurrentBuild}: the rules may differ, so it is not re-simulated");
        var rm = RkReplayManager.instance;
        var gm = RkGameManager.instance;
        if (rm == null || gm == null || State != RkGameState.Home) return new(false, 0, 0, 0, NotStarted);

        rm.PlayBack(rp);
        try
        {
            gm.SetNextGameState(RkGameState.PlayBegin);
            gm.StartHomeEndState();
            StepUntil(() => State == RkGameState.Item, 10f);
            gm.SetNextGameState(RkGameState.PlayBegin);
            gm.StartItemEndState();
            if (!StepUntil(() => State == RkGameState.PlayBegin, 10f)) return new(false, 0, 0, 0, RunNotStarted);

            var time = Runtime.Time;
            int cursor = 0;
            float scale = 1f;
            for (int frame = 1; frame <= rp.FrameCount; frame++)
            {
                scale = rp.ScaleAt(frame, ref cursor, scale);
                time.TimeScale = scale;
                Runtime.Step(rp.Steps[frame - 1]);
                rm.ApplyAfterFrame();
            }
            return Judge(rp, rm);
        }
        finally
        {
            rm.StopPlayBack();
            Runtime.Time.TimeScale = 1f;
            GoHome();
        }
    }

    /// <summary>
    /// A fresh run of <paramref name="playerId"/> nobody touches, at a fixed step, until its last life: a real
    /// replay of this build, its seed bound to the player as a checked board wants it (the keepers' checks
    /// and their measure use it). Null when the run didn't end in <paramref name="seconds"/>.
    /// </summary>
    public RkReplay? RecordUntouchedRun(string playerId, float step, float seconds = 1200f)
    {
        var rm = RkReplayManager.instance;
        var gm = RkGameManager.instance;
        if (rm == null || gm == null || State != RkGameState.Home) return null;
        var before = rm.lastReplay;
        _seeds.PlayerId = playerId;
        try
        {
            gm.SetNextGameState(RkGameState.PlayBegin);
            gm.StartHomeEndState();
            StepUntil(() => State == RkGameState.Item, 10f);
            gm.SetNextGameState(RkGameState.PlayBegin);
            gm.StartItemEndState();
            if (!StepUntil(() => State == RkGameState.PlayBegin, 10f)) return null;
            for (float t = 0f; ReferenceEquals(rm.lastReplay, before); t += step)
            {
                if (t > seconds) return null;
                Runtime.Step(step);
            }
            return rm.lastReplay;
        }
        finally
        {
            _seeds.PlayerId = null;
            GoHome();
        }
    }

    private static RkReplayVerdict Judge(RkReplay rp, RkReplayManager rm)
    {
        var deaths = rm.playbackDeaths;
        long score = deaths.Count > 0 ? deaths[^1].Score : RkDataManager.instance?.GetCurrentScore() ?? 0;
        int coins = deaths.Count > 0 ? deaths[^1].Coins : rm.runCoins;
        int frames = deaths.Count > 0 ? deaths[^1].Frame : rp.FrameCount;
        string? why = rm.playbackProblem;
        if (why == null && deaths.Count < rp.Continues + 1) why = $"the run still had lives at the replay's last frame {rp.FrameCount}";
        if (why == null && deaths.Count != rp.Continues + 1) why = $"the run ended {deaths.Count} times, the replay has {rp.Continues} continues";
        if (why == null && frames != rp.FrameCount) why = $"the run ended at frame {frames}, the replay at frame {rp.FrameCount}";
        if (why == null && score != rp.Score) why = $"the replay claims a score of {rp.Score}, the run reached {score}";
        if (why == null && coins != rp.Coins) why = $"the replay claims {rp.Coins} coins, the run picked up {coins}";
        return new(why == null, score, coins, frames, why ?? "");
    }

    /// <summary>From wherever the run stopped, back to the home screen for the next replay.</summary>
    private void GoHome()
    {
        var gm = RkGameManager.instance;
        if (gm == null) return;
        StepUntil(() => State is RkGameState.Result or RkGameState.Home, 30f);
        if (State == RkGameState.Result)
        {
            gm.SetNextGameState(RkGameState.HomeBegin);
            gm.StartResultEndState();
        }
        else if (State != RkGameState.Home)
        {
            gm.StartHomeBeginState();
        }
        StepUntil(() => State == RkGameState.Home, 30f);
    }

    public void Dispose()
    {
        Runtime.Quit();
        foreach (var s in Runtime.Scenes.ToArray()) Runtime.UnloadScene(s.Name);
        try { Directory.Delete(_dataDir, true); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}

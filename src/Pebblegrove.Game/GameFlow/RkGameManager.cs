using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Routines;
using Pebblegrove.Game.Ads;
using Pebblegrove.Game.Audio;
using Pebblegrove.Game.Daily;
using Pebblegrove.Game.PlayBoard;
using Pebblegrove.Game.PlayerData;
using Pebblegrove.Game.Services;
using Pebblegrove.Game.UI;

namespace Pebblegrove.Game.GameFlow;

/// <summary>
/// The spine of the game: owns the current state and runs the cycle Home, Item, Play, Result.
/// Each state is entered by the one operation named after it, which schedules the automatic advance,
/// sets the frame policy and calls the other managers' hooks in a fixed order
/// (data, daily challenges, play manager, ads, interface, world). It also pauses and resumes a run and
/// counts continues; the run's pictures (<see cref="RkRunScreenshots"/>), the result lure's choice
/// (<see cref="RkResultLure"/>) and the back key (<see cref="RkBackKey"/>) live in their own classes.
/// </summary>
public sealed class RkGameManager : SingletonBehaviour<RkGameManager>
{
    private Action? _startNextGameState;

    public RkGameManager() => runScreenshots = new RkRunScreenshots(this);

    public RkGameState currGameState { get; private set; } = RkGameState.None;
    public RkGameState nextGameState { get; private set; } = RkGameState.None;
    public RkResultLureType lureType { get; internal set; } = RkResultLureType.None;

    /// <summary>Set by the player data when a run's score went to the leaderboard.</summary>
    public bool needShowWeeklyRanking { get; set; }

    public int continueCount { get; private set; }
    public int rewardVideoContinueCount { get; private set; }

    /// <summary>The pictures of the run: the preview ring and the death picture.</summary>
    public RkRunScreenshots runScreenshots { get; }

    // ---- start-up ----

    /// <summary>Called by the splash panel once the main scene has loaded.</summary>
    public void Create()
    {
        currGameState = RkGameState.None;
        nextGameState = RkGameState.None;
        runScreenshots.CreateBuffers();
        StartRoutine(nameof(EnuCreate), EnuCreate());
    }

    /// <summary>Creates the managers one frame apart; the later ones read the record the first one loads.</summary>
    private IEnumerator<Wait> EnuCreate()
    {
        var policy = Runtime.Current.FramePolicy;
        policy.VSyncCount = RkConst.MaxTargetFrameVSyncCount;
        policy.NeverSleep = true;
        policy.TargetFrameRate = RkConst.MaxTargetFrameRate;
        Runtime.Current.Time.FixedDeltaTime = RkConst.PowerSaveFixedDeltaTime;
        yield return Wait.NextFrame;

        RkDataManager.instance?.Create();
        yield return Wait.NextFrame;

        // analytics, music, sound effects, game services, daily challenges, cross promotion, ads, notifications
        RkAnalyticsManager.instance?.Create();
        RkBGMManager.instance?.Create();
        RkSoundFXManager.instance?.Create();
        RkGameServiceManager.instance?.Create();
        RkDailyChallengeManager.instance?.Create();
        RkCrossPromoManager.instance?.Create();
        RkADManager.instance?.Create();
        Daily.RkNotificationManager.instance?.Create();
        yield return Wait.NextFrame;

        RkUIContainer.instance?.Create();
        // no touch reaches the screens until the first panel has faded in
        RkUIScreenBlockBtn.instance?.ShowTransparent();
        yield return Wait.NextFrame;

        RkTDContainer.instance?.Create();
        yield return Wait.NextFrame;

        RkUISplashPanel.instance?.HideLogo();
    }

    /// <summary>Called by the splash panel when its logo has faded out.</summary>
    public void FinishStartSplashPanel() => StartHomeBeginState();

    // ---- the state guard and the scheduled advance ----

    public bool SetCurrentGameState(RkGameState newGameState)
    {
        if (newGameState == currGameState) return false;
        currGameState = newGameState;
        CancelSchedule(nameof(StartNextGameState));
        Log.Info("state: " + newGameState);
        return true;
    }

    public void SetNextGameState(RkGameState newGameState) => nextGameState = newGameState;

    public static float GetGameStateFinishDuration(RkGameState gameState) => gameState switch
    {
        RkGameState.HomeBegin or RkGameState.HomeEnd or RkGameState.ItemBegin or RkGameState.ItemEnd
            or RkGameState.PlayDeadBegin or RkGameState.PlayEnd or RkGameState.ResultBegin or RkGameState.ResultEnd => 0.3f,
        RkGameState.PlayBegin => 1.0f,
        _ => -1f,
    };

    private void ReserveNextGameState(RkGameState newGameState)
    {
        float duration = GetGameStateFinishDuration(currGameState);
        if (duration < 0f) return;
        nextGameState = newGameState;
        Schedule(nameof(StartNextGameState), duration, _startNextGameState ??= StartNextGameState);
    }

    private void StartNextGameState()
    {
        var state = nextGameState;
        nextGameState = RkGameState.None;
        switch (state)
        {
            case RkGameState.HomeBegin: StartHomeBeginState(); break;
            case RkGameState.Home: StartHomeState(); break;
            case RkGameState.HomeEnd: StartHomeEndState(); break;
            case RkGameState.ItemBegin: StartItemBeginState(); break;
            case RkGameState.Item: StartItemState(); break;
            case RkGameState.ItemEnd: StartItemEndState(); break;
            case RkGameState.PlayBegin: StartPlayBeginState(); break;
            case RkGameState.Play: StartPlayState(); break;
            case RkGameState.PlayDeadBegin: StartPlayDeadBeginState(); break;
            case RkGameState.PlayEnd: StartPlayEndState(); break;
            case RkGameState.ResultBegin: StartResultBeginState(); break;
            case RkGameState.Result: StartResultState(); break;
            case RkGameState.ResultEnd: StartResultEndState(); break;
            default: Log.Warning("This game state, " + state + ", is not defined."); break;
        }
    }

    /// <summary>A setting left null keeps its value.</summary>
    private static void SetFramePolicy(int? targetFrameRate, int? vSyncCount, float? fixedDeltaTime = null)
    {
        var rt = Runtime.Current;
        if (targetFrameRate is int fps) rt.FramePolicy.TargetFrameRate = fps;
        if (vSyncCount is int vsync) rt.FramePolicy.VSyncCount = vsync;
        if (fixedDeltaTime is float fdt) rt.Time.FixedDeltaTime = fdt;
    }

    /// <summary>
    /// Between runs nothing of the run is referenced any more: reclaim it now rather than mid-run, and
    /// give the emptied regions back (a plain collection keeps them committed: 5 to 8 MB for a heap
    /// whose live part stays under 3 MB). A few milliseconds, at a change of screen.
    /// </summary>
    private static void ReleaseUnusedMemory()
    {
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
    }

    // ---- the states ----

    public void StartHomeBeginState()
    {
        if (!SetCurrentGameState(RkGameState.HomeBegin)) return;
        ReserveNextGameState(RkGameState.Home);
        Replays.RkReplayManager.instance?.StopRun();
        continueCount = 0;
        rewardVideoContinueCount = 0;
        RkDailyChallengeManager.instance?.StartHomeBeginState();
        RkPlayManager.instance?.StartHomeBeginState();
        RkADManager.instance?.StartHomeBeginState();
        RkUIContainer.instance?.StartHomeBeginState();
        RkTDContainer.instance?.StartHomeBeginState();
    }

    private void StartHomeState()
    {
        if (!SetCurrentGameState(RkGameState.Home)) return;
        SetFramePolicy(RkConst.PowerSaveTargetFrameRate, RkConst.PowerSaveTargetVSyncCount, RkConst.PowerSaveFixedDeltaTime);
        var data = RkDataManager.instance;
        if (data == null || data.IsGDPRAsked() || data.playCountThisSession <= 0)
        {
            RkADManager.instance?.StartHomeState();
        }
        else
        {
            RkUIGDPRPanel.instance?.Show();
        }
    }

    public void StartHomeEndState()
    {
        if (!SetCurrentGameState(RkGameState.HomeEnd)) return;
        ReserveNextGameState(RkGameState.ItemBegin);
        SetFramePolicy(RkConst.MaxTargetFrameRate, RkConst.MaxTargetFrameVSyncCount);
        RkDataManager.instance?.StartHomeEndState();
        RkUIContainer.instance?.StartHomeEndState();
        RkTDContainer.instance?.StartHomeEndState();
        ReleaseUnusedMemory();
    }

    public void StartItemBeginState()
    {
        if (!SetCurrentGameState(RkGameState.ItemBegin)) return;
        ReserveNextGameState(RkGameState.Item);
        continueCount = 0;
        rewardVideoContinueCount = 0;
        RkUIContainer.instance?.StartItemBeginState();
        RkTDContainer.instance?.StartItemBeginState();
    }

    private void StartItemState()
    {
        if (!SetCurrentGameState(RkGameState.Item)) return;
        SetFramePolicy(RkConst.PowerSaveTargetFrameRate, RkConst.PowerSaveTargetVSyncCount);
    }

    public void StartItemEndState()
    {
        if (!SetCurrentGameState(RkGameState.ItemEnd)) return;
        ReserveNextGameState(nextGameState);
        SetFramePolicy(RkConst.MaxTargetFrameRate, RkConst.MaxTargetFrameVSyncCount);
        RkUIContainer.instance?.StartItemEndState();
        RkTDContainer.instance?.StartItemEndState();
        ReleaseUnusedMemory();
    }

    public void StartPlayBeginState()
    {
        if (!SetCurrentGameState(RkGameState.PlayBegin)) return;
        // before anything of the run is scheduled: a replay's clock starts here
        if (continueCount == 0) Replays.RkReplayManager.instance?.StartRun();
        ReserveNextGameState(RkGameState.Play);
        pauseAtPlay = false;
        SetFramePolicy(null, null, RkConst.FastestFixedDeltaTime);
        RkDataManager.instance?.StartPlayBeginState();
        RkDailyChallengeManager.instance?.StartPlayBeginState();
        RkPlayManager.instance?.StartPlayBeginState();
        RkADManager.instance?.StartPlayBeginState();
        RkUIContainer.instance?.StartPlayBeginState();
        RkTDContainer.instance?.StartPlayBeginState();
    }

    public void StartPlayState()
    {
        if (!SetCurrentGameState(RkGameState.Play)) return;
        SetFramePolicy(RkConst.GetPlayTargetFrameRate(), RkConst.PlayTargetFrameVSyncCount);
        runScreenshots.StartPlayCapture();
        if (pauseAtPlay)
        {
            pauseAtPlay = false;
            if (PlayScreen.RkUIPlayTutoContainer.instance?.IsShown != true) PausePlayState(true);
        }
    }

    public void StartPlayDeadBeginState()
    {
        if (!SetCurrentGameState(RkGameState.PlayDeadBegin)) return;
        RkPlayManager.instance?.StartPlayDeadBeginState();
        RkDataManager.instance?.StartPlayDeadBeginState();
        Replays.RkReplayManager.instance?.EndRun();
        RkTDContainer.instance?.StartPlayDeadBeginState();
        runScreenshots.StartDeadCapture();
    }

    public void StartPlayEndState()
    {
        if (!SetCurrentGameState(RkGameState.PlayEnd)) return;
        ReserveNextGameState(RkGameState.ResultBegin);
        lureType = RkResultLure.ChooseAtRunEnd(this);
        Log.Info($"result lure: {lureType}");
        SetFramePolicy(RkConst.MaxTargetFrameRate, RkConst.MaxTargetFrameVSyncCount, RkConst.PowerSaveFixedDeltaTime);
        RkDailyChallengeManager.instance?.StartPlayEndState();
        RkADManager.instance?.StartPlayEndState();
        RkPlayManager.instance?.StartPlayEndState();
        RkUIContainer.instance?.StartPlayEndState();
        RkTDContainer.instance?.StartPlayEndState();
    }

    public void StartResultBeginState()
    {
        if (!SetCurrentGameState(RkGameState.ResultBegin)) return;
        ReserveNextGameState(RkGameState.Result);
        if (RkDataManager.instance?.isLastPlayScoreBest == true) RkSoundFXManager.instance?.PlaySoundRenewBestScore();
        RkUIContainer.instance?.StartResultBeginState();
        RkTDContainer.instance?.StartResultBeginState();
    }

    private void StartResultState()
    {
        if (!SetCurrentGameState(RkGameState.Result)) return;
        SetFramePolicy(RkConst.ResultTargetFrameRate, RkConst.ResultTargetVSyncCount);
        RkADManager.instance?.StartResultState();
    }

    public void StartResultEndState()
    {
        if (!SetCurrentGameState(RkGameState.ResultEnd)) return;
        ReserveNextGameState(nextGameState);
        SetFramePolicy(RkConst.MaxTargetFrameRate, RkConst.MaxTargetFrameVSyncCount);
        RkADManager.instance?.StartResultEndState();
        RkUIContainer.instance?.StartResultEndState();
        RkTDContainer.instance?.StartResultEndState();
        // the run's pictures are shown and shared from the result only, and the next Play takes its own
        if (nextGameState == RkGameState.HomeBegin) runScreenshots.ReleaseHostCopies();
        ReleaseUnusedMemory();
    }

    // ---- pause and resume ----

    public void PausePlayState(bool showPauseUI)
    {
        if (showPauseUI) PlayScreen.RkUIPlayPauseContainer.instance?.Show();
        Runtime.Current.Time.TimeScale = 0f;
    }

    public void ResumePlayState()
    {
        Runtime.Current.Time.TimeScale = 1f;
        PlayScreen.RkUIPlayPauseContainer.instance?.Hide();
    }

    protected override void OnApplicationPause(bool paused)
    {
        // An open lesson or the settings already hold the run; an overlay over them would resume the run under them.
        if (!paused || PlayScreen.RkUIPlayTutoContainer.instance?.IsShown == true || SettingsHoldTheRun) return;
        if (currGameState == RkGameState.Play) PausePlayState(true);
        // the board starts rolling only at Play: that is where a player away since PlayBegin finds it paused
        else if (currGameState == RkGameState.PlayBegin) pauseAtPlay = true;
    }

    private static bool SettingsHoldTheRun =>
        Screens.RkUISettingsPanel.instance?.isShown == true || Screens.RkUILanguagePanel.instance?.isShown == true;

    /// <summary>The app left the screen during PlayBegin: Play starts paused.</summary>
    public bool pauseAtPlay { get; private set; }

    // ---- the back key ----

    protected override void Update() => RkBackKey.ForceQuit(this);

    // ---- continues ----

    /// <summary>A price of 0 is a continue paid by a rewarded video.</summary>
    public void ContinuePlayState(int continuePrice)
    {
        // only from the result screen, once per visit: the first continue leaves Result at once
        if (currGameState != RkGameState.Result)
        {
            Log.Warning("A continue outside the result screen is ignored (state " + currGameState + ").");
            return;
        }
        // a screen opened over the result while the continue's video loaded goes with it, not under the run
        var ui = RkUIContainer.instance;
        for (int i = 0; ui != null && i < 8 && ui.GetShownScenePanelCount() > 1 && ui.GetLastShownScenePanel() is { PanelSlot: not RkUIPanelSlot.Result }; i++)
            ui.HideLastShownScenePanel(true);
        Replays.RkReplayManager.instance?.RecordContinue(continuePrice);
        if (continuePrice == 0) rewardVideoContinueCount++;
        continueCount++;
        RkAnalyticsManager.instance?.Continue(continuePrice);
        SetNextGameState(RkGameState.PlayBegin);
        StartResultEndState();
    }

    public bool IsContinue() => continueCount != 0;
}

using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayBoard;
using Pebblegrove.Game.PlayScreen;
using Pebblegrove.Tests.Harness;
using static Pebblegrove.Tests.GameFlow.Cycle;

namespace Pebblegrove.Tests.PlayScreen;

/// <summary>Runs of the play screen as a player meets them: the item screen's play button, the tutorial's close button.</summary>
internal static class PlayRun
{
    public const string WarningClip = "Audio/FX/Buttons_04";
    public const string NormalClip = "Audio/FX/8BIT RETRO Beep Smooth Sine (mono)";

    public static RkUIPlayPanel Panel => RkUIPlayPanel.instance ?? throw new InvalidOperationException("no play panel");
    public static RkUIPlayWaveInfo Wave => Panel.waveInfo ?? throw new InvalidOperationException("no wave banner");
    public static RkUIPlayTutoContainer Tuto => RkUIPlayTutoContainer.instance ?? throw new InvalidOperationException("no tutorial");
    public static RkUIPlayItemContainer Items => RkUIPlayItemContainer.instance ?? throw new InvalidOperationException("no item buttons");
    public static RkUIPlayPauseContainer Pause => RkUIPlayPauseContainer.instance ?? throw new InvalidOperationException("no pause overlay");
    public static RkPlayManager Pm => RkPlayManager.instance ?? throw new InvalidOperationException("no play manager");

    public static int Monsters => RkTDPlayMonContainer.instance?.llUsingMonster.Count ?? 0;

    public static RkUIPlayItemBtn Button(RkItemType item) => item switch
    {
        RkItemType.NoCrash => Items.noCrashBtn!,
        RkItemType.Color => Items.colorBtn!,
        _ => Items.slowBtn!,
    };

    /// <summary>Whether the item's effect is on in the play rules.</summary>
    public static bool EffectOn(RkItemType item) => item switch
    {
        RkItemType.NoCrash => RkTDPlayMonContainer.instance!.isItemNoCrashBeingUsed,
        RkItemType.Color => Pm.itemColoronsterTypeIndex >= 0,
        _ => Pm.playSpeed == RkPlayManager.PlaySpeedItemSlow,
    };

    public static int OneShots(string clip) => HeadlessHost.Audio.OneShots.Count(o => o.Clip.Name == clip);

    /// <summary>From Home through the item screen to PlayBegin (the play button pressed).</summary>
    public static void HomeToPlayBegin(GameHarness h)
    {
        HomeToItem(h);
        Gm.SetNextGameState(RkGameState.PlayBegin);
        Gm.StartItemEndState();
        WaitFor(h, RkGameState.PlayBegin);
    }

    /// <summary>Waits (real time) until the tutorial's close button has grown in, and taps it.</summary>
    public static void CloseTutorial(GameHarness h)
    {
        h.StepUntil(() => Tuto.closeBtn?.IsShown == true, 10f);
        h.Advance(0.4f);
        h.Tap(Tuto.closeBtn!.Node);
        Assert.False(Tuto.IsShown);
    }

    /// <summary>A fresh install's first run, its tutorial closed; returns at PlayBegin's game time.</summary>
    public static float FirstRunPastTutorial(GameHarness h)
    {
        HomeToPlayBegin(h);
        float start = h.Runtime.Time.Elapsed;
        h.StepUntil(() => Tuto.IsShown, 2f);
        CloseTutorial(h);
        return start;
    }

    /// <summary>Lives enough that the monsters rolling meanwhile never end the run.</summary>
    public static void KeepAlive() => Data.AddLife(1000);

    public static float GameTime(GameHarness h) => h.Runtime.Time.Elapsed;
}

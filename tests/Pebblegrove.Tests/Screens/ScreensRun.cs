using Pebblegrove.Engine.Core;
using Pebblegrove.Game.Audio;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.Screens;
using Pebblegrove.Game.UI;
using Pebblegrove.Tests.Harness;
using static Pebblegrove.Tests.GameFlow.Cycle;

namespace Pebblegrove.Tests.Screens;

/// <summary>The screens around a run as a player meets them: every step is a tap on the real button.</summary>
internal static class ScreensRun
{
    public const string WarningClip = RkSoundFXManager.UIClickWarningPath;

    public static RkUIHomePanel Home => RkUIHomePanel.instance ?? throw new InvalidOperationException("no home panel");
    public static RkUIItemPanel Item => RkUIItemPanel.instance ?? throw new InvalidOperationException("no item panel");
    public static RkUIItemListContainer List => Item.itemListContainer ?? throw new InvalidOperationException("no item list");
    public static RkUIResultPanel Result => RkUIResultPanel.instance ?? throw new InvalidOperationException("no result panel");
    public static RkUIContainer Ui => RkUIContainer.instance ?? throw new InvalidOperationException("no interface");

    public static int Warnings => HeadlessHost.Audio.OneShots.Count(o => o.Clip.Name == WarningClip);

    public static Node Child(RkUIScenePanel panel, string name) =>
        panel.Node.FindDeep(name) ?? throw new InvalidOperationException($"'{name}' is not on {panel.Name}");

    /// <summary>Waits until every panel fade has finished, so a tap is not swallowed by the screen block.</summary>
    public static void Settle(GameHarness h) => h.Advance(0.35f);

    public static void TapHomePlay(GameHarness h)
    {
        Settle(h);
        h.Tap(Child(Home, "Play Btn"));
        WaitFor(h, RkGameState.Item);
        Settle(h);
    }

    /// <summary>The item screen's play button; the first run's tutorial is closed on the way.</summary>
    public static void TapItemPlay(GameHarness h)
    {
        h.Tap(Child(Item, "Play Btn"));
        WaitFor(h, RkGameState.Play);
    }

    public static void TapBarBack(GameHarness h)
    {
        h.Tap(RkUINaviContainer.instance!.backBtnObj!);
    }

    /// <summary>From Home through the item screen into a run, which ends with the given score at ResultBegin.</summary>
    public static void RunToResultBegin(GameHarness h, int score)
    {
        TapHomePlay(h);
        TapItemPlay(h);
        if (score != 0) Data.AddCurrentScore(score);
        Gm.StartPlayDeadBeginState();
        WaitFor(h, RkGameState.ResultBegin);
    }

    public static void RunToResult(GameHarness h, int score)
    {
        RunToResultBegin(h, score);
        WaitFor(h, RkGameState.Result);
        // the home button is the last to fade in, 1.8 s after ResultBegin; the counts have ended by 3 s
        h.Advance(3f);
    }

    /// <summary>The result's home button; at Home the consent question after a run is answered, as a player must.</summary>
    public static void TapResultHome(GameHarness h)
    {
        h.Tap(Result.continueContainer!.closeBtn!.Node);
        WaitFor(h, RkGameState.Home);
        Settle(h);
        var consent = RkUIGDPRPanel.instance;
        if (consent is { isShown: true })
        {
            h.Tap(consent.Node.FindDeep("Accept Btn")!);
            Settle(h);
        }
    }
}

using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayerData;
using Pebblegrove.Game.UI;
using Pebblegrove.Tests.Harness;

namespace Pebblegrove.Tests.GameFlow;

/// <summary>Drives the game cycle through the operations the screens' buttons call.</summary>
internal static class Cycle
{
    public const float Frame = GameHarness.FrameTime;

    public static RkGameManager Gm => RkGameManager.instance ?? throw new InvalidOperationException("no game manager");
    public static RkRunScreenshots Shots => Gm.runScreenshots;
    public static RkDataManager Data => RkDataManager.instance ?? throw new InvalidOperationException("no data manager");

    /// <summary>Steps until the state is entered; the first run's tutorial on the way is closed as the player would.</summary>
    public static void WaitFor(GameHarness h, RkGameState state, float maxSeconds = 10f) =>
        h.StepUntil(() =>
        {
            CloseTutorialOnceItCanBe();
            return RkGameManager.instance?.currGameState == state;
        }, maxSeconds);

    /// <summary>The tutorial pauses the first run until its close button, shown after 6 s, is tapped.</summary>
    private static void CloseTutorialOnceItCanBe()
    {
        var close = Pebblegrove.Game.PlayScreen.RkUIPlayTutoContainer.instance?.closeBtn;
        if (close == null || !close.IsShown || close.Transform.LocalScale.X < 1f) return;
        close.GetComponent<Pebblegrove.Engine.UI.Button>()?.Press();
    }

    /// <summary>Game seconds from now until the state is entered.</summary>
    public static float TimeUntil(GameHarness h, RkGameState state)
    {
        float start = h.Runtime.Time.Elapsed;
        WaitFor(h, state);
        return h.Runtime.Time.Elapsed - start;
    }

    public static void HomeToItem(GameHarness h)
    {
        Gm.StartHomeEndState();
        WaitFor(h, RkGameState.Item);
    }

    public static void ItemToPlay(GameHarness h)
    {
        Gm.SetNextGameState(RkGameState.PlayBegin);
        Gm.StartItemEndState();
        WaitFor(h, RkGameState.Play);
    }

    public static void HomeToPlay(GameHarness h)
    {
        HomeToItem(h);
        ItemToPlay(h);
    }

    /// <summary>The last life goes: PlayDeadBegin, the slow-down, PlayEnd, ResultBegin, Result.</summary>
    public static void Die(GameHarness h)
    {
        Gm.StartPlayDeadBeginState();
        WaitFor(h, RkGameState.Result);
    }

    public static void ResultToHome(GameHarness h)
    {
        Gm.SetNextGameState(RkGameState.HomeBegin);
        Gm.StartResultEndState();
        WaitFor(h, RkGameState.Home);
    }

    /// <summary>One whole run from Home back to Home with the given score.</summary>
    public static void PlayRun(GameHarness h, int score)
    {
        HomeToPlay(h);
        if (score != 0) Data.AddCurrentScore(score);
        Die(h);
        ResultToHome(h);
    }

    /// <summary>Replaces the panel stack with n plain panels, so a case controls exactly what is shown.</summary>
    public static List<FixturePanel> UsePanels(GameHarness h, int count)
    {
        var ui = RkUIContainer.instance ?? throw new InvalidOperationException("no interface container");
        ui.llShownScenePanel.Clear();
        var scene = h.Runtime.GetScene("Main") ?? throw new InvalidOperationException("Main is not loaded");
        var panels = new List<FixturePanel>();
        for (int i = 0; i < count; i++)
        {
            var panel = scene.CreateRoot("Fixture Panel " + i).AddComponent<FixturePanel>();
            panel.Show();
            panels.Add(panel);
        }
        return panels;
    }
}

internal sealed class FixturePanel : RkUIScenePanel
{
}

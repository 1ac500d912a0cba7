/*
 * Follows the title of the result screen's continue box through a run, its one continue, a second
 * death and a fresh run, in three languages. The title must change once the continue is used and
 * change back for the next run.
 */
using Pebblegrove.Engine.Localization;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Tests.Harness;
using static Pebblegrove.Tests.GameFlow.Cycle;
using static Pebblegrove.Tests.Screens.ScreensRun;

namespace Pebblegrove.Tests.Screens;

public sealed class ContinueOfferTitleTests
{
    private static string Title => Result.continueContainer!.Node.Find("Title")!.GetComponent<Pebblegrove.Engine.UI.Text>()!.Value;

    [Theory]
    [InlineData("English")]
    [InlineData("German")]
    [InlineData("Russian")]
    public void After_the_run_s_continue_the_result_no_longer_asks_to_continue(string language)
    {
        using var h = GameHarness.Boot();
        Loc.CurrentLanguage = language;
        string offer = Loc.Get("Result/Continue Desc");
        string used = Loc.Get("Result/Continue Used");
        // If both texts were equal, the title checks below could not tell the two states apart.
        Assert.NotEqual(offer, used);
        Assert.True(Loc.Has("Result/Continue Used"));

        RunToResult(h, 10);
        Assert.Equal(offer, Title);
        Gm.ContinuePlayState(0);
        WaitFor(h, RkGameState.Play);
        Gm.StartPlayDeadBeginState();
        WaitFor(h, RkGameState.Result);
        h.Advance(2f);
        Assert.Equal(used, Title);
        // An active foreground object is the button's unavailable look.
        Assert.True(Result.continueContainer!.coinBtn!.fgGameObj!.ActiveSelf);
        Assert.True(Result.continueContainer.rewardVideoBtn!.fgGameObj!.ActiveSelf);

        // a new run offers it again
        TapResultHome(h);
        TapHomePlay(h);
        TapItemPlay(h);
        Gm.StartPlayDeadBeginState();
        WaitFor(h, RkGameState.Result);
        h.Advance(2f);
        Assert.Equal(offer, Title);
        // The language is static and outlives the harness, so it is set back.
        Loc.CurrentLanguage = "English";
    }
}

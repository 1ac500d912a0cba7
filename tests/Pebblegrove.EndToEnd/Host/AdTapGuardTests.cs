using Pebblegrove.Hosting;
using Pebblegrove.Platform;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Input;
using Pebblegrove.Engine.Platform;

namespace Pebblegrove.EndToEnd.Host;

/// <summary>An ad that has just come up where the finger was takes the end of that tap as nothing.</summary>
public sealed class AdTapGuardTests
{
    private sealed class Links : ILinkOpener
    {
        public readonly List<string> Opened = [];
        public bool Open(string url)
        {
            Opened.Add(url);
            return true;
        }
    }

    private const int W = 1080, H = 1920;

    private static void Tap(HouseAdStage stage, Vector2 bottomUp)
    {
        stage.OnPointer(PointerPhase.Down, bottomUp);
        stage.OnPointer(PointerPhase.Up, bottomUp);
    }

    [Fact]
    public void A_tap_within_half_a_second_of_an_mrec_or_an_interstitial_appearing_opens_nothing()
    {
        double now = 10;
        var links = new Links();
        var stage = new HouseAdStage(null!, new ScreenInfo { Width = W, Height = H, Dpi = 420f }, links, () => now);
        var network = new HouseAdNetwork("house", HouseAdFill.On, false, 1, new MainThreadQueue(), stage);

        // the MRec card, centred low on the screen
        var mrec = new AdSlot(AdFormat.MRec, "mrec") { Width = 300, Height = 250, Position = AdPosition.Custom, X = 30, Y = 350 };
        stage.ShowView(network, mrec, 0);
        var onCard = new Vector2(30 * 3f + 100f, H - (350 * 3f + 100f)); // 420 dpi: 3 pixels a unit
        now += 0.2;
        Tap(stage, onCard);
        Assert.Empty(links.Opened);
        // a press begun inside the guard and let go after it is still the old tap
        now += 0.2;
        stage.OnPointer(PointerPhase.Down, onCard);
        now += 0.3;
        stage.OnPointer(PointerPhase.Up, onCard);
        Assert.Empty(links.Opened);
        now += 0.1;
        Tap(stage, onCard);
        Assert.Single(links.Opened);
        stage.HideView(mrec);

        // a full-screen card's PLAY FREE
        var playFree = HouseAdStage.Buttons(W, H).PlayFree;
        stage.ShowFullScreen(network, new AdSlot(AdFormat.Interstitial, "inter"), 1, null);
        now += 0.3;
        Tap(stage, playFree);
        Assert.Single(links.Opened);
        now += 0.3;
        Tap(stage, playFree);
        Assert.Equal(2, links.Opened.Count);
    }
}

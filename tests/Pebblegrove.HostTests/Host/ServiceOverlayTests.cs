/*
 * Drives the services overlay with pointer and back events and counts its close callbacks, then
 * checks the card's layout on several screen sizes. The taps aim at boxes taken from the same
 * layout function, so they follow the buttons if the layout moves. One counter runs through all
 * three openings, so its expected value grows by one with each close.
 */
using Pebblegrove.Hosting;
using Pebblegrove.Overlays;
using Pebblegrove.Engine.Input;
using Pebblegrove.Engine.Platform;
using Pebblegrove.Scores;

namespace Pebblegrove.EndToEnd.Host;

/// <summary>The services' screens take every touch while they show: tabs switch, the close button, a tap beside the card and the back key close.</summary>
public sealed class ServiceOverlayTests
{
    private const int W = 1080, H = 1920;

    private static readonly BoardPage Page = new([new LeaderboardEntry("player:a", "A", 1, 10)], null);

    // the game's pointer has its origin at the bottom left
    private static void Tap(ServiceOverlay o, Vector2 topDown)
    {
        // Layout boxes count Y from the top, so it is flipped here: a tap 40 below the top edge is
        // sent as 1880.
        var p = new Vector2(topDown.X, H - topDown.Y);
        Assert.True(o.OnPointer(PointerPhase.Down, p));
        // The release must be taken too, even when this tap closes the screen; otherwise half of
        // the touch would reach the game.
        Assert.True(o.OnPointer(PointerPhase.Up, p));
    }

    private static Vector2 Mid(Raylib_cs.Rectangle r) => new(r.X + r.Width / 2f, r.Y + r.Height / 2f);

    [Fact]
    public void Tabs_switch_and_the_close_button_a_tap_beside_the_card_or_back_closes_once()
    {
        var o = new ServiceOverlay(null, W, H);
        int closed = 0;
        var l = ServiceScreenLayout.For(W, H, tabs: true);
        o.ShowLeaderboard(new LeaderboardScreenData(Page, Page, "player:a", false, null), () => closed++);

        Tap(o, Mid(l.TabWeek));
        // The data's fourth value was false, so the screen opened on the other tab and this tap is
        // what shows the week.
        Assert.True(o.ShowsWeek);
        Tap(o, Mid(l.TabAll));
        Assert.False(o.ShowsWeek);
        Tap(o, Mid(l.Card)); // a row: nothing happens
        Assert.True(o.IsVisible);
        Tap(o, Mid(l.Close));
        Assert.False(o.IsVisible);
        Assert.Equal(1, closed);
        Assert.False(o.OnPointer(PointerPhase.Down, new Vector2(10, 10))); // closed: the game gets its touches again

        o.ShowAchievements(new AchievementScreenData([], null), () => closed++);
        Tap(o, new Vector2(W / 2f, 40f)); // above the card
        Assert.Equal(2, closed);

        o.ShowLeaderboard(new LeaderboardScreenData(Page, Page, "player:a", true, null), () => closed++);
        // With true as the fourth value the week shows from the start, without a tap.
        Assert.True(o.ShowsWeek);
        Assert.True(o.OnBack());
        // Once closed, the back key is no longer taken and the callback doesn't run again, so the
        // count stays at 3.
        Assert.False(o.OnBack());
        Assert.Equal(3, closed);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1080, 2340)]
    [InlineData(1536, 2048)]
    public void The_card_and_its_buttons_stay_on_every_screen(int w, int h)
    {
        foreach (bool tabs in new[] { true, false })
        {
            var l = ServiceScreenLayout.For(w, h, tabs);
            // The tab boxes are checked only for the layout that has tabs.
            foreach (var r in new[] { l.Card, l.Close }.Concat(tabs ? [l.TabAll, l.TabWeek] : []))
            {
                Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= w && r.Y + r.Height <= h, $"{r.X},{r.Y} {r.Width}x{r.Height} on {w}x{h}");
                // The card is told from its buttons by its width; a button must keep within the
                // card's left, right and top edges.
                if (r.Width != l.Card.Width) Assert.True(r.X >= l.Card.X && r.X + r.Width <= l.Card.X + l.Card.Width && r.Y >= l.Card.Y);
            }
        }
    }
}

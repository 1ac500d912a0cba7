using Pebblegrove.Rendering;

namespace Pebblegrove.EndToEnd.Host;

/// <summary>The window to device-screen mapping the mouse goes through.</summary>
public sealed class LetterboxTests
{
    [Theory]
    // a window of the screen's shape: no bars
    [InlineData(540, 960, 0f, 0f, 0.5f)]
    // too wide: bars left and right
    [InlineData(1000, 960, 230f, 0f, 0.5f)]
    // too tall: bars above and below
    [InlineData(540, 1200, 0f, 120f, 0.5f)]
    public void The_screen_is_centred_and_scaled_to_fit(int w, int h, float ox, float oy, float scale)
    {
        var view = Letterbox.Fit(w, h, 1080, 1920);
        Assert.Equal(ox, view.OffsetX);
        Assert.Equal(oy, view.OffsetY);
        Assert.Equal(scale, view.Scale, 4);
    }

    [Fact]
    public void Window_points_become_screen_pixels_from_the_bottom_left_and_back()
    {
        var view = Letterbox.Fit(1000, 960, 1080, 1920);
        Assert.Equal(new Vector2(0f, 1920f), view.ToScreen(new Vector2(230f, 0f)));
        Assert.Equal(new Vector2(1080f, 0f), view.ToScreen(new Vector2(770f, 960f)));
        Assert.Equal(new Vector2(540f, 960f), view.ToScreen(new Vector2(500f, 480f)));
        var p = new Vector2(123f, 456f);
        var back = view.ToScreen(view.ToWindow(p));
        Assert.True(Vector2.Distance(p, back) < 0.01f);
        // the bars are not the screen, and a drag onto them stays on its edge
        Assert.False(view.Contains(new Vector2(100f, 400f)));
        Assert.Equal(0f, view.ToScreen(new Vector2(100f, 400f)).X);
    }
}

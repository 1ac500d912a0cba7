/*
 * Checks what RkConst derives from a Runtime's screen (device type, canvas width, play frame rate)
 * and a set of its fixed settings. The first two are kept in static caches, so every screen change
 * that should be seen needs a ResetCaches call before the next read. SetScreen does both steps,
 * and one test changes the screen without it to show that the old answers stay.
 */
using Pebblegrove.Engine.Core;
using Pebblegrove.Game.GameFlow;

namespace Pebblegrove.Tests.GameFlow;

public sealed class RkConstTests : IDisposable
{
    private readonly Runtime _rt = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so this reset and the one in Dispose bracket
    /// every case, and no cached value crosses from one to the next.
    /// </summary>
    public RkConstTests() => RkConst.ResetCaches();

    public void Dispose() => RkConst.ResetCaches();

    private void SetScreen(int width, int height, float dpi, int processors = 8)
    {
        _rt.Screen.Width = width;
        _rt.Screen.Height = height;
        _rt.Screen.Dpi = dpi;
        _rt.Screen.ProcessorCount = processors;
        // Must follow the writes above, so that the next read computes from the complete new
        // screen.
        RkConst.ResetCaches();
    }

    /// <summary>
    /// The scale is dpi / 160 rounded to a whole number, with halves going to the even neighbour,
    /// which is why 2.5 and 3.5 move in opposite directions. 70 / 160 = 0.4375 rounds to 0, and the
    /// float division then gives infinity, which passes the 728 limit.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 420f, RkDeviceType.Phone)]   // scale 3: 360 x 640
    [InlineData(1536, 2048, 320f, RkDeviceType.Tablet)]  // scale 2: 768 x 1024
    [InlineData(1200, 1920, 240f, RkDeviceType.Phone)]   // 1.5 rounds to 2: 600 x 960
    [InlineData(1456, 1456, 400f, RkDeviceType.Tablet)]  // 2.5 rounds to 2: exactly 728 x 728
    [InlineData(1456, 1456, 560f, RkDeviceType.Phone)]   // 3.5 rounds to 4: 364 x 364
    [InlineData(1455, 2000, 320f, RkDeviceType.Phone)]   // 727.5 wide: just below
    [InlineData(1080, 1920, 70f, RkDeviceType.Tablet)]   // scale 0: infinite sizes
    [InlineData(1080, 1920, 0f, RkDeviceType.Tablet)]    // no density reported
    public void Device_type_follows_the_size_in_density_independent_pixels(int width, int height, float dpi, RkDeviceType expected)
    {
        SetScreen(width, height, dpi);
        Assert.Equal(expected, RkConst.GetDeviceType());
    }

    [Fact]
    public void Device_type_and_canvas_width_are_computed_once_until_reset()
    {
        SetScreen(1080, 1920, 420f);
        Assert.Equal(RkDeviceType.Phone, RkConst.GetDeviceType());
        Assert.Equal(1080f, RkConst.CanvasWidth, 3);

        // Written straight to the screen, bypassing SetScreen, so the caches still hold the
        // answers for 1080 x 1920.
        _rt.Screen.Width = 1536;
        _rt.Screen.Height = 2048;
        _rt.Screen.Dpi = 320f;
        Assert.Equal(RkDeviceType.Phone, RkConst.GetDeviceType());
        Assert.Equal(1080f, RkConst.CanvasWidth, 3);

        RkConst.ResetCaches();
        Assert.Equal(RkDeviceType.Tablet, RkConst.GetDeviceType());
        Assert.Equal(1440f, RkConst.CanvasWidth, 3);
    }

    /// <summary>
    /// Width is 1920 * width / height: 1920 * 1440 / 2960 = 934.054. Density plays no part in the
    /// expected values.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1080f)]
    [InlineData(1440, 2960, 934.054f)]
    [InlineData(1080, 2340, 886.154f)]
    [InlineData(1536, 2048, 1440f)]
    public void Canvas_is_1920_high_and_as_wide_as_the_aspect(int width, int height, float expected)
    {
        SetScreen(width, height, 420f);
        Assert.Equal(expected, RkConst.CanvasWidth, 2);
    }

    [Theory]
    [InlineData(1, 30)]
    [InlineData(7, 30)]
    [InlineData(8, 60)]
    [InlineData(32, 60)]
    public void Play_frame_rate_drops_to_30_below_eight_processors(int processors, int expected)
    {
        SetScreen(1080, 1920, 420f, processors);
        Assert.Equal(expected, RkConst.GetPlayTargetFrameRate());
    }

    [Fact]
    public void Shared_values_hold_their_fixed_settings()
    {
        Assert.Equal(1 << RkConst.LayerPlatform, RkConst.LayerMaskPlatform);
        Assert.Equal(2048, RkConst.LayerMaskPlatform);
        // DateTime equality compares ticks and ignores Kind, so the kind needs its own assertion.
        Assert.Equal(new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified), RkConst.MinDateTime);
        Assert.Equal(DateTimeKind.Unspecified, RkConst.MinDateTime.Kind);
        Assert.Equal(new Color(1f, 1f, 1f, 0.75f), RkConst.PlayBarBgDefaultColor);
        Assert.Equal(new Color(0f, 0.25f, 1f, 0.5f), RkConst.PlayBarBgItemSlowColor);
        Assert.Equal("Pebblegrove", RkConst.DisplayName);
        Assert.Equal("#Pebblegrove", RkConst.Hashtag);
        // The link is passed as the failure message, so a failing run names the address at fault.
        foreach (var link in new[] { RkConst.ThisAppStoreUrl, RkConst.ThisAppSiteUrl, RkConst.ThisAppShareUrl, RkConst.strFBSiteUrl, RkConst.DeveloperSiteUrl, RkConst.DeveloperStoreUrl })
        {
            Assert.True(Uri.TryCreate(link, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps, link);
        }
        Assert.StartsWith("pebblegrove-social://", RkConst.strFBAppUrl);
    }
}

/*
 * Covers the cross-promotion pictures and the buttons that lead out of the game.
 * RkCrossPromoManager fills three dictionaries at boot, and its getters serve from them or load
 * what is absent; the tests compare both sides, once with a picture taken away. The link tests tap
 * buttons in the settings panel and read what the headless host's fake link and analytics services
 * recorded. Each test boots its own GameHarness, and the static asset root, which one test
 * redirects, is restored after each.
 */
using Pebblegrove.Engine.Rendering;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.Services;
using Pebblegrove.Tests.Engine.Storage;
using Pebblegrove.Tests.Harness;
using static Pebblegrove.Tests.Screens.ScreensRun;
using EngineResources = Pebblegrove.Engine.Resources.Resources;

namespace Pebblegrove.Tests.Services;

public sealed class CrossPromoAndLinkTests : IDisposable
{
    /// <summary>The link buttons live in the settings' About row.</summary>
    private static Pebblegrove.Game.UI.RkUIScenePanel OpenSettings(GameHarness h)
    {
        // Returns at once when the panel is already shown, so tests can call it before each tap
        // without pressing the settings button again.
        var settings = Pebblegrove.Game.Screens.RkUISettingsPanel.instance!;
        if (settings.isShown) return settings;
        h.Tap(Pebblegrove.Game.UI.RkUINaviContainer.instance!.settingBtnObj!);
        h.Advance(0.35f);
        return settings;
    }

    // a boot on assets of its own leaves the shared ones for the next test
    public void Dispose() => EngineResources.Root = RepoPaths.Assets;

    private static RkCrossPromoManager Promo => RkCrossPromoManager.instance!;

    /// <summary>
    /// Built anew at each read from the booted game's manager, so counts taken later in a test
    /// include pictures loaded on demand.
    /// </summary>
    private static Dictionary<RkCrossPromoType, Texture2D>[] Preloaded =>
        [Promo.dicCrossPromoLandscape_L, Promo.dicCrossPromoLandscape_R, Promo.dicCrossPromoAppIcon];

    /// <summary>
    /// The whole log text, compared exactly, so a changed blank or line break in the manager's
    /// message fails the tests.
    /// </summary>
    private static string Missing(RkCrossPromoType type) => "\n\n ********* TOLVAR Error ********** \n " + type + " doesn't have texture. \n\n";

    /// <summary>A copy of the game's assets without the given files.</summary>
    private static TempFolder AssetsWithout(params string[] files)
    {
        // Works on a copy because the real assets are shared with other tests. The caller owns the
        // folder and disposes it.
        var copy = new TempFolder("assets");
        foreach (var file in Directory.GetFiles(RepoPaths.Assets, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(copy.Path, Path.GetRelativePath(RepoPaths.Assets, file));
            // File.Copy doesn't create folders, so the target's folder has to exist first.
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        // File.Delete ignores a name that doesn't exist, so a misspelt path would leave the copy
        // complete.
        foreach (var file in files) File.Delete(Path.Combine(copy.Path, file));
        return copy;
    }

    [Fact]
    public void All_nine_pictures_load_once_at_start_and_the_getters_serve_them_from_then_on()
    {
        using var h = GameHarness.Boot();
        Assert.All(Preloaded, map => Assert.Equal(3, map.Count));
        // Three games times three kinds gives nine; counting distinct textures shows that no
        // picture stands in for another.
        Assert.Equal(9, Preloaded.SelectMany(m => m.Values).Distinct().Count());
        // End only marks the end of the range and has no pictures, so the loop stops before it.
        for (var t = RkCrossPromoType.Fennix; t < RkCrossPromoType.End; t++)
        {
            Assert.Same(Promo.dicCrossPromoLandscape_L[t], Promo.GetLandscapeTextureLeft(t));
            Assert.Same(Promo.dicCrossPromoLandscape_R[t], Promo.GetLandscapeTextureRight(t));
            Assert.Same(Promo.dicCrossPromoAppIcon[t], Promo.GetAppIconTexture(t));
        }
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void A_missing_picture_is_logged_at_start_and_again_at_each_request_while_the_rest_load_on_demand()
    {
        using var assets = AssetsWithout("Textures/CrossPromo/Gravlo_Landscape_L.png");
        // The root is switched during boot because preloading happens there; set afterwards, the
        // shared pictures would already be in.
        using var h = GameHarness.Boot(new HarnessOptions { Configure = _ => EngineResources.Root = assets.Path });
        Assert.Single(h.Errors, e => e == Missing(RkCrossPromoType.Gravlo));
        // the missing picture stops this game's preloading: its other two wait for a request
        Assert.False(Promo.dicCrossPromoLandscape_R.ContainsKey(RkCrossPromoType.Gravlo));
        Assert.False(Promo.dicCrossPromoAppIcon.ContainsKey(RkCrossPromoType.Gravlo));
        // Nine less the three of Gravlo, whose left picture is tried first and fails.
        Assert.Equal(6, Preloaded.Sum(m => m.Count));

        var icon = Promo.GetAppIconTexture(RkCrossPromoType.Gravlo);
        Assert.NotNull(icon);
        Assert.Same(icon, Promo.dicCrossPromoAppIcon[RkCrossPromoType.Gravlo]);
        Assert.Null(Promo.GetLandscapeTextureLeft(RkCrossPromoType.Gravlo));
        Assert.Null(Promo.GetLandscapeTextureLeft(RkCrossPromoType.Gravlo));
        // One error from boot and one from each of the two requests: a failed load isn't
        // remembered, so it is tried and logged again.
        Assert.Equal(3, h.Errors.Count(e => e == Missing(RkCrossPromoType.Gravlo)));
        Assert.Same(icon, Promo.GetAppIconTexture(RkCrossPromoType.Gravlo));
    }

    [Fact]
    public void Store_links_for_the_three_games_and_the_studio_site_for_anything_else()
    {
        using var h = GameHarness.Boot();
        Assert.Equal(3, new[] { RkCrossPromoType.Fennix, RkCrossPromoType.Gravlo, RkCrossPromoType.Hoptik }.Select(RkCrossPromoManager.GetDownloadUrl).Distinct().Count());
        Assert.All(new[] { RkCrossPromoType.Fennix, RkCrossPromoType.Gravlo, RkCrossPromoType.Hoptik },
            t => Assert.StartsWith("https://", RkCrossPromoManager.GetDownloadUrl(t)));
        Assert.Equal(RkConst.DeveloperSiteUrl, RkCrossPromoManager.GetDownloadUrl(RkCrossPromoType.End));
        Assert.Contains("\n\n ******** GetDownloadUrl() End is not definded.", h.Warnings);

        // With three games, 300 draws make it practically impossible to miss one by chance; a
        // drawn End would show up as a fourth value.
        var drawn = Enumerable.Range(0, 300).Select(_ => Promo.GetNextCrossPromoType()).Distinct().Order().ToList();
        Assert.Equal([RkCrossPromoType.Fennix, RkCrossPromoType.Gravlo, RkCrossPromoType.Hoptik], drawn);
    }

    [Fact]
    public void The_link_buttons_report_click_and_open_their_pages()
    {
        using var h = GameHarness.Boot();
        h.Advance(0.5f);
        OpenSettings(h);
        var links = HeadlessHost.Fakes.Links;
        var sdk = HeadlessHost.Fakes.Analytics;
        int clicks = HeadlessHost.Audio.OneShots.Count;

        // The panel is asked for again before each tap, in case the link before it closed the
        // settings.
        h.Tap(Child(OpenSettings(h), "Site Btn"));
        h.Tap(Child(OpenSettings(h), "Store Btn"));
        h.Tap(Child(OpenSettings(h), "Rate Btn"));
        Assert.Equal([RkConst.DeveloperSiteUrl, RkConst.DeveloperStoreUrl, RkConst.ThisAppStoreUrl], links.Opened);
        var opens = sdk.AllCalls.Where(c => c.Name == "OpenUrl").Select(c => c.Parameters.Single().Text).ToList();
        // Three pages open but only two are reported to analytics: the rate button sends no
        // OpenUrl event.
        Assert.Equal([RkAnalyticsManager.SiteTOLVARSite, RkAnalyticsManager.SiteTOLVARStore], opens);
        Assert.Equal(clicks + 3, HeadlessHost.Audio.OneShots.Count);
    }

    [Fact]
    public void The_social_button_falls_back_to_the_web_page_unless_an_app_took_the_link()
    {
        using var h = GameHarness.Boot();
        h.Advance(0.5f);
        OpenSettings(h);
        var links = HeadlessHost.Fakes.Links;

        // no app takes the link here: the web page opens 0.3 s later
        h.Tap(Child(OpenSettings(h), "Like Btn"));
        // The app link is only requested at first; the web page must not open until the wait is
        // over.
        Assert.Equal([RkConst.strFBAppUrl], links.Requested);
        Assert.Empty(links.Opened);
        // 0.2 s falls before the 0.3 s limit, and the further 0.15 s makes 0.35 s, just past it.
        h.Advance(0.2f);
        Assert.Empty(links.Opened);
        h.Advance(0.15f);
        Assert.Equal([RkConst.strFBSiteUrl], links.Opened);

        // an app that sends the game to the background within 0.3 s: no web page
        h.Tap(Child(OpenSettings(h), "Like Btn"));
        // The pause is only queued, so a step is needed for the game to see it before the resume
        // is queued.
        h.Runtime.QueuePause(true);
        h.Step();
        h.Runtime.QueuePause(false);
        h.Advance(0.5f);
        // The list still holds just the page from the first tap, though 0.5 s has passed since the
        // resume.
        Assert.Equal([RkConst.strFBSiteUrl], links.Opened);
    }
}

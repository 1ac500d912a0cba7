using Pebblegrove.Engine.Render;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.Services;
using Pebblegrove.Tests.Harness;
using static Pebblegrove.Tests.Screens.ScreensRun;
using EngineResources = Pebblegrove.Engine.Resources.Resources;

namespace Pebblegrove.Tests.Services;

public sealed class CrossPromoAndLinkTests : IDisposable
{
    /// <summary>The link buttons live in the settings' About row.</summary>
    private static Pebblegrove.Game.UI.RkUIScenePanel OpenSettings(GameHarness h)
    {
        var settings = Pebblegrove.Game.Screens.RkUISettingsPanel.instance!;
        if (settings.isShown) return settings;
        h.Tap(Pebblegrove.Game.UI.RkUINaviContainer.instance!.settingBtnObj!);
        h.Advance(0.35f);
        return settings;
    }

    private readonly List<string> _loads = [];
    private readonly HashSet<string> _missing = [];

    public CrossPromoAndLinkTests() =>
        RkCrossPromoManager.LoadTexture = path =>
        {
            _loads.Add(path);
            return _missing.Contains(path) ? null : EngineResources.Load<Texture2D>(path);
        };

    public void Dispose() => RkCrossPromoManager.LoadTexture = path => EngineResources.Load<Texture2D>(path);

    private static RkCrossPromoManager Promo => RkCrossPromoManager.instance!;

    private static string Missing(RkCrossPromoType type) => "\n\n ********* TOLVAR Error ********** \n " + type + " doesn't have texture. \n\n";

    [Fact]
    public void All_nine_pictures_load_once_at_start_and_the_getters_serve_them_from_then_on()
    {
        using var h = GameHarness.Boot();
        Assert.Equal(9, _loads.Count);
        Assert.Equal(9, _loads.Distinct().Count());
        for (var t = RkCrossPromoType.Fennix; t < RkCrossPromoType.End; t++)
        {
            Assert.NotNull(Promo.GetLandscapeTextureLeft(t));
            Assert.NotNull(Promo.GetLandscapeTextureRight(t));
            Assert.NotNull(Promo.GetAppIconTexture(t));
        }
        Assert.Equal(9, _loads.Count);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void A_missing_picture_is_logged_at_start_and_again_at_each_request_while_the_rest_load_on_demand()
    {
        _missing.Add("Textures/CrossPromo/Gravlo_Landscape_L");
        using var h = GameHarness.Boot();
        Assert.Single(h.Errors, e => e == Missing(RkCrossPromoType.Gravlo));
        Assert.DoesNotContain("Textures/CrossPromo/Gravlo_AppIcon", _loads);
        Assert.Equal(7, _loads.Count);

        Assert.NotNull(Promo.GetAppIconTexture(RkCrossPromoType.Gravlo));
        Assert.Null(Promo.GetLandscapeTextureLeft(RkCrossPromoType.Gravlo));
        Assert.Null(Promo.GetLandscapeTextureLeft(RkCrossPromoType.Gravlo));
        Assert.Equal(3, h.Errors.Count(e => e == Missing(RkCrossPromoType.Gravlo)));
        Assert.NotNull(Promo.GetAppIconTexture(RkCrossPromoType.Gravlo));
        Assert.Equal(1, _loads.Count(p => p == "Textures/CrossPromo/Gravlo_AppIcon"));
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

        h.Tap(Child(OpenSettings(h), "Site Btn"));
        h.Tap(Child(OpenSettings(h), "Store Btn"));
        h.Tap(Child(OpenSettings(h), "Rate Btn"));
        Assert.Equal([RkConst.DeveloperSiteUrl, RkConst.DeveloperStoreUrl, RkConst.ThisAppStoreUrl], links.Opened);
        var opens = sdk.AllCalls.Where(c => c.Name == "OpenUrl").Select(c => c.Parameters.Single().Text).ToList();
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
        Assert.Equal([RkConst.strFBAppUrl], links.Requested);
        Assert.Empty(links.Opened);
        h.Advance(0.2f);
        Assert.Empty(links.Opened);
        h.Advance(0.15f);
        Assert.Equal([RkConst.strFBSiteUrl], links.Opened);

        // an app that sends the game to the background within 0.3 s: no web page
        h.Tap(Child(OpenSettings(h), "Like Btn"));
        h.Runtime.QueuePause(true);
        h.Step();
        h.Runtime.QueuePause(false);
        h.Advance(0.5f);
        Assert.Equal([RkConst.strFBSiteUrl], links.Opened);
    }
}

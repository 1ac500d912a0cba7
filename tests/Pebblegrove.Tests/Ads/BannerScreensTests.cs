using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.Ads;
using Pebblegrove.Tests.Harness;
using static Pebblegrove.Tests.GameFlow.Cycle;

namespace Pebblegrove.Tests.Ads;

/// <summary>The screens a player opens from home, with a banner up: no text or button of theirs lies under it.</summary>
public sealed class BannerScreensTests
{
    private static readonly (string Opener, string Panel)[] Screens =
    [
        ("UI Root/Panels/Home Panel/Menu/Daily Challenge Btn", "UI Root/Panels/Daily Challenge Panel"),
        ("UI Root/Panels/Home Panel/Menu/Daily Reward Btn", "UI Root/Panels/Daily Reward Panel"),
        ("UI Root/Navi Container/Coin Container/Shop Btn", "UI Root/Panels/Shop Panel"),
        ("UI Root/Navi Container/Settings Btn", "UI Root/Panels/Settings Panel"),
    ];

    [Theory]
    [InlineData("phone")]
    [InlineData("tall")]
    [InlineData("tablet")]
    public void Every_screen_opened_from_home_keeps_its_texts_and_buttons_above_the_banner(string device)
    {
        using var h = GameHarness.Boot(new HarnessOptions { Device = device });
        RkPlayerDataFor(h);
        h.Advance(3f);
        Assert.True(RkADBannerManager.instance!.IsShown());
        var slot = RkADMainNetwork.instance!.bannerView!;
        float bannerTop = (float)(slot.Height * RkADBannerManager.DensityScale(h.Runtime.Screen));
        // Collected instead of asserted one by one, so a single run reports the faults of the four
        // screens together.
        var faults = new List<string>();
        foreach (var (opener, panelPath) in Screens)
        {
            h.Tap(h.FindNode(opener));
            h.Advance(1.5f);
            var panel = h.FindNode(panelPath);
            Assert.True(panel.ActiveInHierarchy, panelPath + " did not open");
            foreach (var rect in panel.GetComponentsInChildren<RectTransform>())
            {
                var node = rect.Node;
                if (!node.ActiveInHierarchy) continue;
                // A node with a Text counts only if that text isn't empty; a node without one
                // counts only if it is a Button. Backgrounds and plain containers may therefore
                // reach under the banner.
                if (node.GetComponent<Text>() is not { } text ? node.GetComponent<Button>() == null : string.IsNullOrEmpty(text.Value)) continue;
                float bottom = rect.ScreenRect.YMin;
                // Half a pixel is allowed for rounding: with the top at 150 px, an edge at 149.6
                // passes and one at 149.4 is a fault.
                if (bottom < bannerTop - 0.5f) faults.Add($"{Path(node)} reaches down to {bottom:0} px, under the banner's top at {bannerTop:0} px");
            }
            h.Back();
            h.Advance(1.5f);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [InlineData("phone")]
    [InlineData("tall")]
    [InlineData("tablet")]
    public void The_lesson_opened_with_the_help_button_keeps_its_card_above_the_banner(string device)
    {
        using var h = GameHarness.Boot(new HarnessOptions { Device = device });
        RkPlayerDataFor(h);
        HomeToPlay(h);
        h.Advance(1f);
        Assert.True(RkADBannerManager.instance!.IsShown());
        var slot = RkADMainNetwork.instance!.bannerView!;
        float bannerTop = (float)(slot.Height * RkADBannerManager.DensityScale(h.Runtime.Screen));
        var tuto = Game.PlayScreen.RkUIPlayTutoContainer.instance!;
        h.Tap(h.FindNode("UI Root/Panels/" + Game.Scenes.PlayScreenBuilder.PanelName).FindDeep(Game.Scenes.PlayScreenBuilder.TutoBtnName)!);
        h.Advance(1f);
        Assert.True(tuto.IsShown);
        var card = RectTransform.Of(tuto.Node.Find(Game.GameFlow.RkNodeNames.Bg)!)!.ScreenRect;
        Assert.True(card.YMin >= bannerTop, $"{device}: the lesson's card reaches down to {card.YMin:0} px, the banner's top is at {bannerTop:0} px");
        var close = RectTransform.Of(tuto.closeBtn!.Node)!.ScreenRect;
        Assert.True(close.YMin >= bannerTop, $"{device}: GOT IT reaches down to {close.YMin:0} px");
        // and the card takes the tap that closes it
        h.Tap(tuto.closeBtn.Node);
        h.Advance(1f);
        Assert.False(tuto.IsShown);
    }

    /// <summary>A player past two runs who answered the data question: the banner is wanted at every home.</summary>
    private static void RkPlayerDataFor(GameHarness h)
    {
        var data = Game.PlayerData.RkDataManager.instance!;
        data.SetPlayCountAllTime(5);
        data.SetGDPRAccepted();
        HomeToPlay(h);
        Die(h);
        ResultToHome(h);
    }

    /// <summary>
    /// Climbs to the root, whose parent is null, so a fault names the node by its full path.
    /// </summary>
    private static string Path(Node node) => node.Parent == null ? node.Name : Path(node.Parent) + "/" + node.Name;
}

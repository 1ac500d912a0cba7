/*
 * Collects the screen rectangles of the visible buttons under the home panel and the bar, then
 * compares each pair once on three device shapes.
 */
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.UI;
using Pebblegrove.Tests.Harness;

namespace Pebblegrove.Tests.Screens;

/// <summary>Buttons that several screens' builders put on the home screen never lie over one another.</summary>
public sealed class HomeButtonOverlapTests
{
    [Theory]
    [InlineData("phone")]
    [InlineData("tall")]
    [InlineData("tablet")]
    public void No_two_buttons_of_the_home_screen_and_the_bar_overlap(string device)
    {
        using var h = GameHarness.Boot(new HarnessOptions { Device = device });
        h.Advance(2f); // every button has grown in
        var buttons = new List<(string Name, UiRect Rect)>();
        foreach (var root in new[] { "UI Root/Panels/Home Panel", "UI Root/Navi Container" })
        {
            foreach (var button in h.FindNode(root).GetComponentsInChildren<Button>())
            {
                if (!button.Node.ActiveInHierarchy) continue;
                var rect = RectTransform.Of(button.Node);
                if (rect != null) buttons.Add((Path(button.Node), rect.ScreenRect));
            }
        }
        // Guards against an empty pass: with few or no buttons found, the loops below would
        // compare nothing.
        Assert.True(buttons.Count >= 8, $"only {buttons.Count} buttons found");
        for (int i = 0; i < buttons.Count; i++)
        {
            for (int j = i + 1; j < buttons.Count; j++)
            {
                var (a, ra) = buttons[i];
                var (b, rb) = buttons[j];
                // A button nested in another is meant to lie over it. The added slash keeps
                // siblings such as "Bar/Btn" and "Bar/Btn 2" from passing as parent and child.
                if (a.StartsWith(b + "/", StringComparison.Ordinal) || b.StartsWith(a + "/", StringComparison.Ordinal)) continue;
                // Strict comparisons let edges touch: spans 0 to 100 and 100 to 200 do not
                // overlap.
                bool overlap = ra.XMin < rb.XMax && rb.XMin < ra.XMax && ra.YMin < rb.YMax && rb.YMin < ra.YMax;
                Assert.False(overlap, $"{a} {ra} overlaps {b} {rb} on the {device}");
            }
        }
    }

    private static string Path(Node node) => node.Parent == null ? node.Name : Path(node.Parent) + "/" + node.Name;
}

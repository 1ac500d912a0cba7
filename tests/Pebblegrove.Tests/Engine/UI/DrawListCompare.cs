/*
 * Checks that two draw lists hold the same items in the same order, and fails the test at the
 * first mismatch with a message that tells where and how they part. AssertSameItems compares the
 * lengths, then the items by index, then the lists' Cover. Same and the failure message both rest
 * on Difference, so what counts as equal is decided in one place.
 */
using Pebblegrove.Engine.UI;

namespace Pebblegrove.Tests.Engine.UI;

/// <summary>Compares two draw lists item for item, every field: a list with copied subtrees against one walked from scratch.</summary>
internal static class DrawListCompare
{
    public static void AssertSameItems(UiDrawList expected, UiDrawList actual, string what)
    {
        var e = expected.Items;
        var a = actual.Items;
        // The loop below indexes both lists by the length of e, so unequal lengths must end the
        // test first; the names show which item is missing or extra.
        if (e.Length != a.Length) Assert.Fail($"{what}: {a.Length} items where a full walk makes {e.Length}: {Names(actual)} against {Names(expected)}");
        for (int i = 0; i < e.Length; i++)
        {
            if (Same(e[i], a[i])) continue;
            Assert.Fail($"{what}: item {i} ({e[i].Graphic.Name}) differs from a full walk in {Difference(e[i], a[i])}");
        }
        Assert.Equal(expected.Cover, actual.Cover);
    }

    private static string Names(UiDrawList list)
    {
        var names = new List<string>();
        foreach (ref readonly var it in list.Items) names.Add(it.Graphic.Name);
        return "[" + string.Join(", ", names) + "]";
    }

    private static bool Same(in UiDrawItem x, in UiDrawItem y) => Difference(x, y, names: false).Length == 0;

    /// <summary>
    /// x is the expected item and y the actual one. With names false only the wording changes: Same
    /// needs just empty or not, and is spared the formatting.
    /// </summary>
    private static string Difference(in UiDrawItem x, in UiDrawItem y, bool names = true)
    {
        var d = new List<string>(0);
        if (!ReferenceEquals(x.Graphic, y.Graphic)) d.Add(names ? "graphic " + y.Graphic.Name : "graphic");
        if (!ReferenceEquals(x.Image, y.Image) || !ReferenceEquals(x.Text, y.Text)) d.Add("kind");
        if (!ReferenceEquals(x.Canvas, y.Canvas)) d.Add("canvas");
        if (x.LocalToScreen != y.LocalToScreen) d.Add("matrix");
        if (x.LocalRect != y.LocalRect) d.Add("rect");
        if (x.BottomLeft != y.BottomLeft || x.TopLeft != y.TopLeft || x.TopRight != y.TopRight || x.BottomRight != y.BottomRight) d.Add("corners");
        if (x.ScreenBounds != y.ScreenBounds) d.Add("bounds");
        if (x.PivotScreen != y.PivotScreen || x.Pivot != y.Pivot) d.Add("pivot");
        if (x.SizePixels != y.SizePixels) d.Add("size");
        if (x.Rotation != y.Rotation || x.Mirrored != y.Mirrored) d.Add("turn");
        if (x.PixelsPerUnit != y.PixelsPerUnit) d.Add("scale");
        if (x.GroupAlpha != y.GroupAlpha || x.Color != y.Color) d.Add(names ? $"colour {y.Color} against {x.Color}" : "colour");
        // ClipRect counts only when both items are clipped; without a clip on either, differing
        // rectangles are no difference.
        if (x.HasClip != y.HasClip || (x.HasClip && x.ClipRect != y.ClipRect)) d.Add("clip");
        return d.Count == 0 ? "" : string.Join(", ", d);
    }
}

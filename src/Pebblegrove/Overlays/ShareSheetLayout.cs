using Pebblegrove.Platform;
using Raylib_cs;

namespace Pebblegrove.Overlays;

/// <summary>Where the share sheet's panel, picture, texts and buttons and its toast go (screen pixels, rows top first).</summary>
internal static class ShareSheetLayout
{
    public const float TitleSize = 60f, LabelSize = 46f, TextSize = 42f, UrlSize = 36f, ToastSize = 42f, DetailSize = 32f;
    public const float Pad = 48f, TitleHeight = 80f, PreviewHeight = 360f, RowHeight = 128f, RowGap = 18f;
    /// <summary>The smallest size the shared text shrinks to beside the picture.</summary>
    public const float SmallestText = 20f;

    /// <summary>The sheet's panel for this many actions; it runs past the bottom of the screen.</summary>
    public static Rectangle PanelRect(int width, int height, int count)
    {
        float k = OverlayUnits.Scale(width, height);
        float w = MathF.Min(width, 1080f * k);
        float h = Pad * k + 70f * k + PreviewHeight * k + Pad * k + count * (RowHeight + RowGap) * k + Pad * k;
        return new Rectangle((width - w) / 2f, height - h, w, h + 60f * k);
    }

    /// <summary>The action at index i of count.</summary>
    public static Rectangle ActionRect(int width, int height, int count, int index)
    {
        float k = OverlayUnits.Scale(width, height);
        var panel = PanelRect(width, height, count);
        float pad = Pad * k;
        float y = panel.Y + pad + TitleHeight * k + PreviewHeight * k + pad + index * (RowHeight + RowGap) * k;
        return new Rectangle(panel.X + pad, y, panel.Width - 2f * pad, RowHeight * k);
    }

    public static Rectangle TitleRect(int width, int height, int count)
    {
        float k = OverlayUnits.Scale(width, height);
        var panel = PanelRect(width, height, count);
        float pad = Pad * k;
        return new Rectangle(panel.X + pad, panel.Y + pad, panel.Width - 2f * pad, TitleHeight * k);
    }

    /// <summary>Where a button's text may go: the row less a margin at each end.</summary>
    public static Rectangle LabelRect(Rectangle row, float k) => new(row.X + 40f * k, row.Y, row.Width - 80f * k, row.Height);

    /// <summary>The toast's top, down from the top of the screen.</summary>
    public static float ToastTop(int height) => height * 0.12f;

    /// <summary>Where a toast's headline may go.</summary>
    public static Rectangle ToastRect(int width, int height)
    {
        float k = OverlayUnits.Scale(width, height);
        float inner = width - 160f * k;
        return new Rectangle((width - inner) / 2f, ToastTop(height) + 24f * k, inner, ToastSize * 1.3f * k);
    }

    /// <summary>The action under the point, or -1.</summary>
    public static int HitAction(int width, int height, int count, System.Numerics.Vector2 p)
    {
        for (int i = 0; i < count; i++)
        {
            if (OverlayUnits.Contains(ActionRect(width, height, count, i), p)) return i;
        }
        return -1;
    }

    /// <summary>Every text the sheet and its toasts may show, with its box, on a screen of this size.</summary>
    public static void Texts(int width, int height, List<OverlayLabel> into)
    {
        float k = OverlayUnits.Scale(width, height);
        var actions = DesktopShareSheet.AllActions;
        int count = actions.Count;
        into.Add(new OverlayLabel(DesktopShareSheet.TermTitle, TitleRect(width, height, count), TitleSize * k));
        for (int i = 0; i < count; i++)
        {
            var box = LabelRect(ActionRect(width, height, count, i), k);
            into.Add(new OverlayLabel(DesktopShareSheet.TermOf(actions[i]), box, LabelSize * k));
            if (actions[i] == DesktopShareSheet.ActionCancel) into.Add(new OverlayLabel(DesktopShareSheet.TermDone, box, LabelSize * k));
        }
        foreach (var term in DesktopShareSheet.ToastTerms) into.Add(new OverlayLabel(term, ToastRect(width, height), ToastSize * k));
    }
}

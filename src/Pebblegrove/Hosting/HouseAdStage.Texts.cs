using Pebblegrove.Desktop.Platform;
using Raylib_cs;

namespace Pebblegrove.Desktop.Hosting;

/// <summary>The full-screen ad's texts and the boxes the drawing keeps them in, for the check of every language.</summary>
public sealed partial class HouseAdStage
{
    /// <summary>Every text the full-screen ad and its close question may show, with its box, on a screen of this size.</summary>
    internal static void Texts(int width, int height, List<OverlayLabel> into)
    {
        var l = Layout(width, height);
        float k = l.K;

        // the "Ad" badge grows with its word; it must stay clear of the countdown in the corner
        into.Add(new OverlayLabel("Ads/Label", new Rectangle(60f * k, 60f * k, l.Corner.X - 140f * k, 64f * k), 40f * k));
        into.Add(Pill("Ads/Reward Earned", width, k, 300f * k, 52f * k));
        into.Add(Pill("Ads/Failed", width, k, height / 2f, 48f * k));
        into.Add(Button("Ads/Play Free", l.Cta, 56f * k));

        // each promoted game's name and line beside its icon, above the button
        float tx = l.Icon.X + l.Icon.Width + 40f * k;
        float tw = l.Card.X + l.Card.Width - 40f * k - tx;
        float descTop = l.Icon.Y + 10f * k + 84f * k + 20f * k;
        foreach (var game in HouseAdGames.All)
        {
            into.Add(new OverlayLabel(game.TitleTerm, new Rectangle(tx, l.Icon.Y + 10f * k, tw, 84f * 1.2f * k), 84f * k));
            into.Add(new OverlayLabel(game.DescTerm, new Rectangle(tx, descTop, tw, l.Cta.Y - 10f * k - descTop), 40f * k, 3));
        }

        // the question above its two buttons
        float qTop = l.Confirm.Y + 70f * k;
        into.Add(new OverlayLabel("Ads/Close Confirm", new Rectangle(l.Confirm.X + 60f * k, qTop, l.Confirm.Width - 120f * k, l.ConfirmKeep.Y - 10f * k - qTop), 58f * k, 5));
        into.Add(Button("Ads/Keep Watching", l.ConfirmKeep, 54f * k));
        into.Add(Button("Ads/Close Video", l.ConfirmClose, 54f * k));
    }

    /// <summary>A button's text keeps a margin of its own size at each end.</summary>
    private static OverlayLabel Button(string term, Rectangle r, float size) =>
        new(term, new Rectangle(r.X + size, r.Y + (r.Height - size) / 2f, r.Width - 2f * size, size * 1.2f), size);

    /// <summary>A pill is as wide as its text, within the screen less 80 at each side and its own rounded ends.</summary>
    private static OverlayLabel Pill(string term, int width, float k, float cy, float size)
    {
        float w = width - 160f * k - 2f * size;
        return new(term, new Rectangle((width - w) / 2f, cy - size / 2f, w, size * 1.2f), size);
    }
}

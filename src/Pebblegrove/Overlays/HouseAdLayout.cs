using System.Numerics;
using Pebblegrove.Platform;
using Pebblegrove.Engine.Platform;
using Raylib_cs;

namespace Pebblegrove.Overlays;

/// <summary>
/// Where the full-screen ad's badge, corner, card, button and close question go (device pixels, rows top
/// first), and where the game's banner and MRec views sit.
/// </summary>
internal readonly record struct HouseAdLayout(float K, Rectangle Corner, Rectangle Card, Rectangle Icon, Rectangle Cta, Rectangle Confirm, Rectangle ConfirmClose, Rectangle ConfirmKeep)
{
    public const float BadgeSize = 40f, EarnedSize = 52f, FailedSize = 48f, CtaSize = 56f, TitleSize = 84f, DescSize = 40f, QuestionSize = 58f, AnswerSize = 54f;
    public const int DescLines = 3, QuestionLines = 5;
    /// <summary>The reward's pill, down from the top.</summary>
    public const float EarnedY = 300f;

    public static HouseAdLayout For(int w, int h)
    {
        float k = OverlayUnits.Scale(w, h);
        float pad = 60f * k;
        var corner = new Rectangle(w - 200f * k, 40f * k, 160f * k, 160f * k);
        float cardH = 600f * k;
        var card = new Rectangle(pad, h - cardH - 110f * k, w - 2 * pad, cardH);
        var icon = new Rectangle(card.X + 40f * k, card.Y + 40f * k, 210f * k, 210f * k);
        var cta = new Rectangle(card.X + 40f * k, card.Y + card.Height - 170f * k, card.Width - 80f * k, 130f * k);
        float cw = w - 2 * 80f * k;
        float ch = 620f * k;
        var confirm = new Rectangle(80f * k, (h - ch) / 2f, cw, ch);
        var keep = new Rectangle(confirm.X + 50f * k, confirm.Y + ch - 330f * k, cw - 100f * k, 130f * k);
        var close = new Rectangle(confirm.X + 50f * k, confirm.Y + ch - 180f * k, cw - 100f * k, 130f * k);
        return new HouseAdLayout(k, corner, card, icon, cta, confirm, close, keep);
    }

    /// <summary>The "Ad" badge at the top left, as wide as its word.</summary>
    public Rectangle Badge(float wordWidth) => new(40f * K, 60f * K, wordWidth + 40f * K, 64f * K);

    /// <summary>Where the promoted game's name and line start beside its icon, and how wide they may run.</summary>
    public (float X, float Width) TitleColumn()
    {
        float tx = Icon.X + Icon.Width + 40f * K;
        return (tx, Card.X + Card.Width - 40f * K - tx);
    }

    /// <summary>The progress strip along the bottom.</summary>
    public int StripHeight => (int)(16f * K);

    /// <summary>A banner or MRec view on a screen of this size and density (pixels per unit).</summary>
    public static Rectangle ViewRect(AdSlot slot, int screenWidth, int screenHeight, float density)
    {
        float vw = slot.Width * density, vh = slot.Height * density;
        return slot.Position switch
        {
            AdPosition.Custom => new Rectangle(slot.X * density, slot.Y * density, vw, vh),
            AdPosition.Top => new Rectangle((screenWidth - vw) / 2f, 0, vw, vh),
            _ => new Rectangle((screenWidth - vw) / 2f, screenHeight - vh, vw, vh),
        };
    }

    /// <summary>Centres of the full-screen ad's buttons in device pixels (origin bottom left), for what drives the window.</summary>
    public static (Vector2 Corner, Vector2 PlayFree, Vector2 ConfirmClose, Vector2 ConfirmKeep) Buttons(int width, int height)
    {
        var l = For(width, height);
        return (OverlayUnits.CentreBottomUp(l.Corner, height), OverlayUnits.CentreBottomUp(l.Cta, height),
            OverlayUnits.CentreBottomUp(l.ConfirmClose, height), OverlayUnits.CentreBottomUp(l.ConfirmKeep, height));
    }

    /// <summary>Every text the full-screen ad and its close question may show, with its box, on a screen of this size.</summary>
    public static void Texts(int width, int height, List<OverlayLabel> into)
    {
        var l = For(width, height);
        float k = l.K;

        // the "Ad" badge grows with its word; it must stay clear of the countdown in the corner
        into.Add(new OverlayLabel("Ads/Label", new Rectangle(60f * k, 60f * k, l.Corner.X - 140f * k, 64f * k), BadgeSize * k));
        into.Add(Pill("Ads/Reward Earned", width, k, EarnedY * k, EarnedSize * k));
        into.Add(Pill("Ads/Failed", width, k, height / 2f, FailedSize * k));
        into.Add(Button("Ads/Play Free", l.Cta, CtaSize * k));

        // each promoted game's name and line beside its icon, above the button
        var (tx, tw) = l.TitleColumn();
        float descTop = l.Icon.Y + 10f * k + TitleSize * k + 20f * k;
        foreach (var game in HouseAdGames.All)
        {
            into.Add(new OverlayLabel(game.TitleTerm, new Rectangle(tx, l.Icon.Y + 10f * k, tw, TitleSize * OverlayUnits.LineBox * k), TitleSize * k));
            into.Add(new OverlayLabel(game.DescTerm, new Rectangle(tx, descTop, tw, l.Cta.Y - 10f * k - descTop), DescSize * k, DescLines));
        }

        // the question above its two buttons
        float qTop = l.Confirm.Y + 70f * k;
        into.Add(new OverlayLabel("Ads/Close Confirm", new Rectangle(l.Confirm.X + 60f * k, qTop, l.Confirm.Width - 120f * k, l.ConfirmKeep.Y - 10f * k - qTop), QuestionSize * k, QuestionLines));
        into.Add(Button("Ads/Keep Watching", l.ConfirmKeep, AnswerSize * k));
        into.Add(Button("Ads/Close Video", l.ConfirmClose, AnswerSize * k));
    }

    /// <summary>A button's text keeps a margin of its own size at each end.</summary>
    private static OverlayLabel Button(string term, Rectangle r, float size) =>
        new(term, new Rectangle(r.X + size, r.Y + (r.Height - size) / 2f, r.Width - 2f * size, size * OverlayUnits.LineBox), size);

    /// <summary>A pill is as wide as its text, within the screen less 80 at each side and its own rounded ends.</summary>
    private static OverlayLabel Pill(string term, int width, float k, float cy, float size)
    {
        float w = width - 160f * k - 2f * size;
        return new(term, new Rectangle((width - w) / 2f, cy - size / 2f, w, size * OverlayUnits.LineBox), size);
    }
}

/*
 * Paints house ads afresh on each call and changes nothing in the ad it is given: time, question
 * and failure are read from HouseAdShown. DrawFullScreen works from back to front, so later steps
 * cover earlier ones, on rectangles from HouseAdLayout, the same type HouseAdInput tests taps
 * against. DrawView instead fills a box its caller chose, scaled by density. Both get words
 * through Term, pictures through Texture and text drawing through the shared pen. The calls draw
 * at once, so they belong between Raylib's begin and end of a frame.
 */
using System.Globalization;
using System.Numerics;
using Pebblegrove.Platform;
using Pebblegrove.Rendering;
using Pebblegrove.Engine.Localization;
using Pebblegrove.Engine.Platform;
using Raylib_cs;
using static Pebblegrove.Overlays.HouseAdLayout;
using EngineResources = Pebblegrove.Engine.Resources.Resources;
using EngineTexture = Pebblegrove.Engine.Rendering.Texture2D;

namespace Pebblegrove.Overlays;

/// <summary>
/// Draws the house ads: the full-screen video or interstitial (pan and zoom over the game's landscape, the
/// countdown ring or cross, the game's card, the close question) and the banner and MRec views.
/// </summary>
internal sealed class HouseAdPainter(FontAtlas font)
{
    private readonly OverlayPen _pen = new(font);
    /// <summary>
    /// Scratch for DrawWrapped: each wrap clears and refills it, so its lines hold only until the
    /// next call.
    /// </summary>
    private readonly List<string> _lines = [];

    public void DrawFullScreen(HouseAdShown ad, int w, int h)
    {
        var l = For(w, h);
        float k = l.K;
        // Game is used as an index unchecked, so it must lie within HouseAdGames.All.
        var game = HouseAdGames.All[ad.Game];
        Raylib.DrawRectangle(0, 0, w, h, Color.Black);
        DrawLandscape(game, w, h, (float)(ad.Elapsed / ad.Duration));
        // Both heights are cut to whole pixels, and the extra 1 makes up for it: at h = 1001 they
        // are 450 and 550, one row short of the bottom.
        Raylib.DrawRectangleGradientV(0, (int)(h * 0.45f), w, (int)(h * 0.55f) + 1, new Color(0, 0, 0, 0), OverlayPalette.Shade);

        // the "Ad" label
        string label = Term("Ads/Label", "Ad");
        float ls = BadgeSize * k;
        var badge = l.Badge(_pen.Width(label, ls));
        Raylib.DrawRectangleRounded(badge, OverlayUnits.PillRoundness, 8, OverlayPalette.Badge);
        _pen.Line(label, badge.X + 20f * k, badge.Y + (badge.Height - ls) / 2f, ls, OverlayPalette.Ink);

        DrawCorner(ad, l);

        // Goes by the clock alone, not by RewardReported, so the pill shows from the moment the
        // video's time is up.
        if (ad.IsVideo && ad.Ended)
            DrawPill(Term("Ads/Reward Earned", "Reward earned!"), w / 2f, EarnedY * k, EarnedSize * k, w - 160f * k, OverlayPalette.Go, Color.White);

        // the game's card
        Raylib.DrawRectangleRounded(l.Card, 0.12f, 12, OverlayPalette.Glass);
        if (Texture(game.Icon) is Texture2D it)
            Raylib.DrawTexturePro(it, new Rectangle(0, 0, it.Width, it.Height), l.Icon, Vector2.Zero, 0f, Color.White);
        var (tx, tw) = l.TitleColumn();
        string title = Term(game.TitleTerm, game.Name);
        // A long title shrinks to the column, and the description starts below the shrunken size.
        // It can thus only start at or above the place HouseAdLayout.Texts lists for it, which
        // assumes the full TitleSize.
        float ts = _pen.Fit(title, TitleSize * k, tw);
        _pen.Line(title, tx, l.Icon.Y + 10f * k, ts, OverlayPalette.Ink);
        DrawWrapped(Term(game.DescTerm, ""), tx, l.Icon.Y + 10f * k + ts + 20f * k, tw, DescSize * k, DescLines, OverlayPalette.InkSoft);
        DrawButton(l.Cta, Term("Ads/Play Free", "PLAY FREE"), CtaSize * k, OverlayPalette.Go, Color.White);

        // how far the ad has played
        float progress = (float)(ad.Elapsed / ad.Duration);
        Raylib.DrawRectangle(0, h - l.StripHeight, w, l.StripHeight, OverlayPalette.RingBack);
        Raylib.DrawRectangle(0, h - l.StripHeight, (int)(w * progress), l.StripHeight, OverlayPalette.Badge);

        // Drawn after the card and corner so that the dimming covers them too.
        if (ad.FailedSince != null)
        {
            Raylib.DrawRectangle(0, 0, w, h, OverlayPalette.DimDeep);
            DrawPill(Term("Ads/Failed", "The video could not be played."), w / 2f, h / 2f, FailedSize * k, w - 160f * k, OverlayPalette.Glass, OverlayPalette.Ink);
        }
        // Last, because while the question is up HouseAdInput answers only its two buttons;
        // everything beneath must look inactive.
        if (ad.Confirming) DrawConfirm(l, w, h);
    }

    /// <summary>
    /// Needs both halves of the picture; if either is missing nothing is drawn and the black ground
    /// stays.
    /// </summary>
    private static void DrawLandscape(HouseAdGames game, int w, int h, float t)
    {
        var left = Texture(game.LandscapeLeft);
        var right = Texture(game.LandscapeRight);
        if (left is not Texture2D lt || right is not Texture2D rt) return;
        // the 2:1 picture fills the height; it zooms in slowly while the view pans across it
        float zoom = 1.2f + 0.15f * t;
        float scale = h / (float)lt.Height * zoom;
        float fullW = (lt.Width + rt.Width) * scale;
        // Pans from 10% to 90% of the spare width. With two 1000-pixel square halves on a 1000 by
        // 2000 screen, x runs from -380 at t = 0 to -3960 at t = 1, where the picture is 5400 wide
        // and still reaches 1440.
        float x = -(fullW - w) * (0.1f + 0.8f * t);
        // the ground of the picture sits above the game's card
        float y = -(lt.Height * scale - h) * 0.7f;
        Raylib.DrawTexturePro(lt, new Rectangle(0, 0, lt.Width, lt.Height), new Rectangle(x, y, lt.Width * scale, lt.Height * scale), Vector2.Zero, 0f, Color.White);
        // Starts one pixel early and is one pixel wider, so the halves overlap and no seam shows,
        // while the right edge stays at x + fullW.
        Raylib.DrawTexturePro(rt, new Rectangle(0, 0, rt.Width, rt.Height), new Rectangle(x + lt.Width * scale - 1f, y, rt.Width * scale + 1f, rt.Height * scale), Vector2.Zero, 0f, Color.White);
    }

    /// <summary>
    /// Shows one of three states: a playing video's countdown, an interstitial's wait, or the
    /// cross. A video that has ended passes both tests, since Closable is true for videos.
    /// </summary>
    private void DrawCorner(HouseAdShown ad, HouseAdLayout l)
    {
        float k = l.K;
        var c = OverlayUnits.Centre(l.Corner);
        float r = 62f * k;
        Raylib.DrawCircleV(c, r + 6f * k, OverlayPalette.Shade);
        if (ad.IsVideo && !ad.Ended)
        {
            float done = (float)(ad.Elapsed / ad.Duration);
            Raylib.DrawRing(c, r - 10f * k, r, 0f, 360f, 48, OverlayPalette.RingBack);
            // Angles start at the right and run clockwise, so -90 is the top. Only the time left
            // is drawn: a quarter of the way in, the arc runs from 0 to 270.
            Raylib.DrawRing(c, r - 10f * k, r, -90f + 360f * done, 270f, 48, OverlayPalette.Badge);
            // Rounded up, so 10.7 seconds left reads 11, and the last second reads 1 rather than
            // 0.
            string secs = Math.Ceiling(ad.Duration - ad.Elapsed).ToString(CultureInfo.InvariantCulture);
            float s = 52f * k;
            _pen.LineCentred(secs, c.X, c.Y - s / 2f, s, Color.White);
            return;
        }
        if (!ad.Closable)
        {
            // Measured against the wait for the cross, not the ad's whole length: at 1.5 of 3
            // seconds half the ring is left.
            float done = (float)(ad.Elapsed / HouseAdShown.InterstitialClosableAfter);
            Raylib.DrawRing(c, r - 10f * k, r, -90f + 360f * done, 270f, 48, OverlayPalette.RingBack);
            return;
        }
        OverlayPen.Cross(c, 24f * k, 9f * k, Color.White);
    }

    private void DrawConfirm(HouseAdLayout l, int w, int h)
    {
        float k = l.K;
        Raylib.DrawRectangle(0, 0, w, h, OverlayPalette.DimDeep);
        Raylib.DrawRectangleRounded(l.Confirm, 0.1f, 12, OverlayPalette.Glass);
        DrawWrapped(Term("Ads/Close Confirm", "Close the video? You will lose your reward."),
            l.Confirm.X + 60f * k, l.Confirm.Y + 70f * k, l.Confirm.Width - 120f * k, QuestionSize * k, QuestionLines, OverlayPalette.Ink, centred: true);
        DrawButton(l.ConfirmKeep, Term("Ads/Keep Watching", "KEEP WATCHING"), AnswerSize * k, OverlayPalette.Go, Color.White);
        DrawButton(l.ConfirmClose, Term("Ads/Close Video", "CLOSE VIDEO"), AnswerSize * k, OverlayPalette.ButtonGrey, OverlayPalette.Ink);
    }

    /// <summary>A banner or MRec view in its box; density is pixels per unit of the ad's size.</summary>
    public void DrawView(AdSlot slot, int gameIndex, Rectangle r, float d)
    {
        var game = HouseAdGames.All[gameIndex];
        Raylib.DrawRectangleRec(r, Color.White);
        if (slot.Format == AdFormat.MRec)
        {
            // the landscape on top, the game's line below
            if (Texture(game.LandscapeLeft) is Texture2D lt)
            {
                float ph = r.Height * 0.62f;
                Raylib.DrawTexturePro(lt, new Rectangle(0, lt.Height * 0.2f, lt.Width, lt.Height * 0.6f * (r.Width / r.Height) * 0.62f), new Rectangle(r.X, r.Y, r.Width, ph), Vector2.Zero, 0f, Color.White);
            }
            // Text keeps this place even when the landscape is missing. In a box 250 units high it
            // starts at 165, and the 75-unit icon ends at 240.
            float y = r.Y + r.Height * 0.62f + 10f * d;
            DrawIconAndTitle(game, r.X + 10f * d, y, r.Height * 0.3f, r.Width - 20f * d);
        }
        else if (r.Width > r.Height * 5f)
        {
            // a wide strip: the game's line on the left half, its landscape filling the right
            float pw = r.Width * 0.45f;
            if (Texture(game.LandscapeLeft) is Texture2D lt)
            {
                // Takes a slice with the target's proportions, so the picture isn't stretched
                // unless the cap applies. For a 320 by 50 strip pw is 144, and a 1024-pixel square
                // picture gives about 356 rows from its middle.
                float srcH = Math.Min(lt.Height, lt.Width * r.Height / pw);
                Raylib.DrawTexturePro(lt, new Rectangle(0, (lt.Height - srcH) * 0.5f, lt.Width, srcH), new Rectangle(r.X + r.Width - pw, r.Y, pw, r.Height), Vector2.Zero, 0f, Color.White);
            }
            DrawIconAndTitle(game, r.X + 6f * d, r.Y + 6f * d, r.Height - 12f * d, r.Width - pw - 12f * d);
        }
        else
        {
            DrawIconAndTitle(game, r.X + 6f * d, r.Y + 6f * d, r.Height - 12f * d, r.Width - 12f * d);
        }
        // Drawn after the pictures so that the landscape cannot hide it.
        string label = Term("Ads/Label", "Ad");
        float ls = 11f * d;
        float lw = _pen.Width(label, ls) + 8f * d;
        Raylib.DrawRectangleRec(new Rectangle(r.X + r.Width - lw, r.Y, lw, ls + 4f * d), OverlayPalette.Badge);
        _pen.Line(label, r.X + r.Width - lw + 4f * d, r.Y + 2f * d, ls, OverlayPalette.Ink);
    }

    /// <summary>
    /// Everything scales from the icon's side. At size 38 the title takes up to 16 from y + 3, and
    /// the call to play up to 10.6 from y + 22.8, so the two lines don't meet.
    /// </summary>
    private void DrawIconAndTitle(HouseAdGames game, float x, float y, float size, float width)
    {
        if (Texture(game.Icon) is Texture2D it)
            Raylib.DrawTexturePro(it, new Rectangle(0, 0, it.Width, it.Height), new Rectangle(x, y, size, size), Vector2.Zero, 0f, Color.White);
        float tx = x + size + size * 0.25f;
        float tw = x + width - tx;
        string title = Term(game.TitleTerm, game.Name);
        _pen.Line(title, tx, y + size * 0.08f, _pen.Fit(title, size * 0.42f, tw * 0.5f), OverlayPalette.Ink);
        string cta = Term("Ads/Play Free", "PLAY FREE");
        _pen.Line(cta, tx, y + size * 0.6f, _pen.Fit(cta, size * 0.28f, tw * 0.9f), OverlayPalette.Go);
    }

    /// <summary>A pill of the fill, its text centred in it; its text keeps a margin of its own size at each end.</summary>
    private void DrawButton(Rectangle r, string text, float size, Color fill, Color ink)
    {
        Raylib.DrawRectangleRounded(r, OverlayUnits.PillRoundness, 10, fill);
        // The margin uses the size asked for, not the shrunken one, matching the box HouseAdLayout
        // lists for the same button.
        float s = _pen.Fit(text, size, r.Width - 2 * size);
        _pen.LineCentredIn(text, r.X, r.Width, r.Y + (r.Height - s) / 2f, s, ink);
    }

    /// <summary>A pill as wide as its text, centred on the point.</summary>
    private void DrawPill(string text, float cx, float cy, float size, float maxWidth, Color fill, Color ink)
    {
        // Leaves room for the rounded ends before fitting. Text 300 wide at size 52 then gives a
        // pill 404 by 104.
        float s = _pen.Fit(text, size, maxWidth - 2 * size);
        float tw = _pen.Width(text, s);
        var r = new Rectangle(cx - tw / 2f - s, cy - s, tw + 2 * s, 2 * s);
        Raylib.DrawRectangleRounded(r, OverlayUnits.PillRoundness, 10, fill);
        _pen.Line(text, cx - tw / 2f, cy - s / 2f, s, ink);
    }

    /// <summary>
    /// Height is unlimited here, so only the line count shrinks the letters, by a tenth each time
    /// (40, 36, 32.4). Shrinking stops at 12 pixels or just under, and whatever lines remain are
    /// all drawn.
    /// </summary>
    private void DrawWrapped(string text, float x, float y, float width, float size, int maxLines, Color ink, bool centred = false)
    {
        // too many lines: smaller letters until it fits
        size = OverlayText.WrapToFit(font, text, size, width, maxLines, float.PositiveInfinity, 12f, _lines);
        _pen.Paragraph(_lines, x, y, width, size, ink, centred);
    }

    private static string Term(string term, string fallback) => Loc.TryGet(term, out var text) ? text : fallback;

    /// <summary>
    /// An ad's picture, read as the interface's are: the cross-promotion lure draws the same ones, and one
    /// not drawn for a while is let go with them.
    /// </summary>
    private static Texture2D? Texture(string path)
    {
        var picture = EngineResources.Load<EngineTexture>(path);
        if (picture == null) return null;
        var gpu = GpuTexture.For(picture);
        // Null covers both a picture that didn't load and one without a valid GPU texture; callers
        // then leave the picture out and draw the rest.
        return gpu.IsValid ? gpu.Texture : null;
    }
}

/*
 * Paints one frame of the services' card from the model: the leaderboard when a board is set,
 * otherwise the achievements. Draw brings the model's texts up to date, works the layout out
 * afresh and paints from back to front, handing the rows to DrawBoard or DrawAchievements.
 * Painting also writes back: DrawBoard empties model.Watch and Row refills it, so the list matches
 * the play buttons last put on the screen. Sizes are design units multiplied by k.
 */
using System.Globalization;
using System.Numerics;
using Pebblegrove.Hosting;
using Pebblegrove.Rendering;
using Pebblegrove.Engine.Localization;
using Pebblegrove.Engine.Platform;
using Pebblegrove.Scores;
using Raylib_cs;
using static Pebblegrove.Overlays.ServiceScreenLayout;

namespace Pebblegrove.Overlays;

/// <summary>Draws the services' card: the leaderboard with its tabs, medals and the player's own row, or the achievements with their bars.</summary>
internal sealed class ServiceScreenPainter(FontAtlas font)
{
    private readonly OverlayPen _pen = new(font);

    public void Draw(ServiceScreenModel model, int width, int height)
    {
        // Comes before any text is read from the model; it returns at once while the language
        // revision is unchanged, so calling it on each frame is cheap.
        model.RefreshTerms();
        // The card's height and the tabs depend on this flag, so touches must be tested against a
        // layout made with the same one.
        var l = For(width, height, model.Board != null);
        float k = l.K;
        Raylib.DrawRectangle(0, 0, width, height, OverlayPalette.DimNight);
        Raylib.DrawRectangleRounded(l.Card, OverlayUnits.Roundness(l.Card, OverlayUnits.CardRadius * k), 8, OverlayPalette.Card);

        _pen.Centred(model.Title, l.TitleRect, TitleSize * k, OverlayPalette.Ink);
        DrawClose(l.Close, k);

        if (model.Notice != null) _pen.Centred(model.Notice, l.NoticeRect, NoticeSize * k, OverlayPalette.InkFaint);

        if (model.Board != null) DrawBoard(model, model.Board, l);
        else if (model.Achievements != null) DrawAchievements(model, model.Achievements, l);
    }

    private void DrawBoard(ServiceScreenModel model, LeaderboardScreenData data, ServiceScreenLayout l)
    {
        float k = l.K;
        Tab(l, l.TabAll, model.TabAll, !model.WeekTab);
        Tab(l, l.TabWeek, model.TabWeek, model.WeekTab);

        var page = model.WeekTab ? data.Week : data.AllTime;
        // Row only adds buttons, so the list is emptied here, before the early return too: an
        // empty page or a switched tab leaves no old button behind.
        model.Watch.Clear();
        var (x, w) = l.ListColumn;
        float rowH = RowHeight * k;
        float y = l.ListTop;
        if (page.Rows.Count == 0)
        {
            _pen.Centred(model.NoScores, l.NoScoresRect, NoScoresSize * k, OverlayPalette.InkFaint);
            return;
        }
        bool meShown = false;
        for (int i = 0; i < page.Rows.Count && i < GameServicesFacility.ScreenRows; i++)
        {
            var row = page.Rows[i];
            // Only the first row with the player's id is marked; a second one with the same id is
            // drawn plain.
            bool mine = row.UserId == data.PlayerId && !meShown;
            meShown |= mine;
            Row(model, row, new Rectangle(x, y, w, rowH - 8f * k), mine, i % 2 == 1, k);
            y += rowH;
        }
        // The player's own row follows the dots when the loop did not reach it, because it is not
        // in the page or lies past ScreenRows; with no entry nothing is added.
        if (!meShown && page.Me != null)
        {
            _pen.Centred("···", l.Card.X + l.Card.Width / 2f, y - 6f * k, 40f * k, w, OverlayPalette.InkFaint);
            y += 44f * k;
            Row(model, page.Me, new Rectangle(x, y, w, rowH - 8f * k), true, false, k);
        }
    }

    /// <summary>
    /// Lays the row out from both ends: rank from the left, then play button and score from the
    /// right, and the name gets what is left. The order matters, since the button moves the right
    /// edge that score and name are measured from.
    /// </summary>
    private void Row(ServiceScreenModel model, LeaderboardEntry row, Rectangle r, bool mine, bool alt, float k)
    {
        if (mine || alt) Raylib.DrawRectangleRounded(r, OverlayUnits.Roundness(r, 24f * k), 6, mine ? OverlayPalette.RowMine : OverlayPalette.RowAlt);
        float size = NameSize * k;
        float midY = r.Y + (r.Height - size) / 2f;
        // medal discs for the first three
        float discR = 34f * k;
        var disc = new Vector2(r.X + 24f * k + discR, r.Y + r.Height / 2f);
        if (row.Rank is >= 1 and <= 3) Raylib.DrawCircleV(disc, discR, row.Rank == 1 ? OverlayPalette.Gold : row.Rank == 2 ? OverlayPalette.Silver : OverlayPalette.Bronze);
        string rank = row.Rank.ToString("N0", Loc.Culture);
        // Ranks past the third have no disc but keep its centre, so names line up; a long rank
        // shrinks to 88 units, 10 past the disc on each side.
        float rankSize = _pen.Fit(rank, RankSize * k, 2f * discR + 20f * k);
        _pen.LineCentred(rank, disc.X, r.Y + (r.Height - rankSize) / 2f, rankSize, OverlayPalette.Ink);

        float right = r.X + r.Width;
        if (model.Watchable && model.Board?.CanWatch(row) == true)
        {
            var button = BoardReplayButton.Place(r, k);
            BoardReplayButton.Draw(button);
            // Stored with the very box that was drawn, so a tap can be matched to this row's
            // player.
            model.Watch.Add((button, row.UserId));
            right -= BoardReplayButton.Room(k);
        }
        string score = row.Value.ToString("N0", Loc.Culture);
        float scoreSize = _pen.Fit(score, size, r.Width * 0.32f);
        float scoreW = _pen.Width(score, scoreSize);
        _pen.Line(score, right - 24f * k - scoreW, r.Y + (r.Height - scoreSize) / 2f, scoreSize, mine ? OverlayPalette.Orange : OverlayPalette.Ink);

        float nameX = disc.X + discR + 30f * k;
        // At 1080 x 1920 without a button, the row ends at 976 and the name starts at 226, so a
        // score 200 wide leaves 976 - 24 - 200 - 30 - 226 = 496.
        float nameMax = right - 24f * k - scoreW - 30f * k - nameX;
        // every row's name at the one size, a long one cut with "…" before the score
        _pen.Line(OverlayText.Ellipsize(font, row.UserName, size, nameMax), nameX, midY, size, OverlayPalette.Ink);
    }

    private void DrawAchievements(ServiceScreenModel model, AchievementScreenData data, ServiceScreenLayout l)
    {
        float k = l.K;
        var (x, w) = l.TrophyColumn;
        // This start and the step at the loop's end (2 x 52 + 70 = 174 units) repeat TrophyTop,
        // which places the title boxes; change them together.
        float y = l.ListTop + 10f * k;
        var titles = model.RowTitles;
        for (int i = 0; i < data.Rows.Count; i++)
        {
            var a = data.Rows[i];
            bool done = a.Percent >= 100.0;
            float discR = TrophyRadius * k;
            var disc = new Vector2(x + discR, y + discR + 6f * k);
            Raylib.DrawCircleV(disc, discR, done ? OverlayPalette.Gold : OverlayPalette.BarBack);
            string count = a.Info.Runs.ToString(CultureInfo.InvariantCulture);
            float cs = _pen.Fit(count, 44f * k, discR * 1.6f);
            _pen.LineCentred(count, disc.X, disc.Y - cs / 2f, cs, done ? Color.White : OverlayPalette.InkFaint);

            float tx = x + 2f * discR + 36f * k;
            float tw = x + w - tx;
            // Rounded down, so 99.9 reads 99% and 100% appears only with the gold disc and the
            // finished bar.
            string pct = Math.Floor(Math.Clamp(a.Percent, 0, 100)).ToString(CultureInfo.InvariantCulture) + "%";
            float ps = PercentSize * k;
            float pw = _pen.Width(pct, ps);
            // Titles are matched to rows by index; a row without one gets an empty title.
            string title = i < titles.Count ? titles[i] : "";
            _pen.Line(title, tx, y + 4f * k, _pen.Fit(title, RowTitleSize * k, tw - pw - 20f * k), OverlayPalette.Ink);
            _pen.Line(pct, x + w - pw, y + 8f * k, ps, done ? OverlayPalette.BarDone : OverlayPalette.InkFaint);

            var bar = new Rectangle(tx, y + 72f * k, tw, 34f * k);
            Raylib.DrawRectangleRounded(bar, 1f, 8, OverlayPalette.BarBack);
            float fill = (float)Math.Clamp(a.Percent / 100.0, 0, 1);
            if (fill > 0f)
            {
                // Never narrower than the bar is high, so the round ends keep their shape: on a
                // bar 712 wide and 34 high, 1% is drawn 34 wide instead of 7. Zero draws no fill.
                var f = new Rectangle(bar.X, bar.Y, MathF.Max(bar.Height, bar.Width * fill), bar.Height);
                Raylib.DrawRectangleRounded(f, 1f, 8, done ? OverlayPalette.BarDone : OverlayPalette.Orange);
            }
            y += 2f * discR + TrophyGap * k;
        }
    }

    private void Tab(ServiceScreenLayout l, Rectangle r, string text, bool on)
    {
        Raylib.DrawRectangleRounded(r, 1f, 10, on ? OverlayPalette.Orange : OverlayPalette.TabOff);
        _pen.Centred(text, l.TabTextRect(r), TabSize * l.K, on ? Color.White : OverlayPalette.InkFaint);
    }

    private static void DrawClose(Rectangle r, float k)
    {
        // The circle's diameter is the box's width, so it fills the square that touches are tested
        // against.
        var c = OverlayUnits.Centre(r);
        Raylib.DrawCircleV(c, r.Width / 2f, OverlayPalette.TabOff);
        OverlayPen.Cross(c, r.Width * 0.22f, 10f * k, OverlayPalette.Ink);
    }
}

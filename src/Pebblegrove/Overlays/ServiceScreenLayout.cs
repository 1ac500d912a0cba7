using Pebblegrove.Hosting;
using Pebblegrove.Engine.UI;
using Pebblegrove.Scores;
using Raylib_cs;

namespace Pebblegrove.Overlays;

/// <summary>The services' card and its buttons on one screen size (pixels, rows top first).</summary>
internal readonly record struct ServiceScreenLayout(int ScreenWidth, int ScreenHeight, float K, Rectangle Card, Rectangle Close, Rectangle TabAll, Rectangle TabWeek, float ListTop)
{
    public const float TitleSize = 76f, NoticeSize = 34f, TabSize = 44f, NoScoresSize = 48f, RowTitleSize = 46f, PercentSize = 40f;
    public const float NameSize = 44f, RankSize = 40f, RowHeight = 96f;
    /// <summary>An achievement's disc; its row is the disc and a gap high.</summary>
    public const float TrophyRadius = 52f, TrophyGap = 70f;

    /// <summary>Where everything goes on a screen of this size; the leaderboard has its tabs.</summary>
    public static ServiceScreenLayout For(int width, int height, bool tabs)
    {
        float k = OverlayUnits.Scale(width, height);
        float w = MathF.Min(width * 0.9f, 1000f * k);
        // the leaderboard keeps room for the player's own row under the top ten
        float h = (tabs ? 1500f : 1160f) * k;
        var card = new Rectangle((width - w) / 2f, (height - h) / 2f + 40f * k, w, h);
        float closeSize = 96f * k;
        var close = new Rectangle(card.X + card.Width - closeSize - 24f * k, card.Y + 24f * k, closeSize, closeSize);
        float tabY = card.Y + 170f * k;
        float tabW = (w - 120f * k) / 2f;
        var tabAll = tabs ? new Rectangle(card.X + 50f * k, tabY, tabW, 96f * k) : default;
        var tabWeek = tabs ? new Rectangle(card.X + 70f * k + tabW, tabY, tabW, 96f * k) : default;
        float listTop = tabs ? tabY + 96f * k + 36f * k : card.Y + 190f * k;
        return new ServiceScreenLayout(width, height, k, card, close, tabAll, tabWeek, listTop);
    }

    public Rectangle TitleRect => new(Card.X + 150f * K, Card.Y + 48f * K, Card.Width - 300f * K, TitleSize * 1.2f * K);

    public Rectangle NoticeRect => new(Card.X + 40f * K, Card.Y + Card.Height - 80f * K, Card.Width - 80f * K, 70f * K);

    public Rectangle NoScoresRect => new(Card.X + 50f * K, ListTop + 200f * K, Card.Width - 100f * K, NoScoresSize * 1.2f * K);

    public Rectangle TabTextRect(Rectangle tab) => new(tab.X + 20f * K, tab.Y + (tab.Height - TabSize * K) / 2f, tab.Width - 40f * K, TabSize * 1.2f * K);

    /// <summary>The leaderboard's rows: their left, width and the top of the first.</summary>
    public (float X, float Width) ListColumn => (Card.X + 50f * K, Card.Width - 100f * K);

    /// <summary>The achievements' rows: their left and width.</summary>
    public (float X, float Width) TrophyColumn => (Card.X + 60f * K, Card.Width - 120f * K);

    /// <summary>The top of an achievement's row.</summary>
    public float TrophyTop(int row)
    {
        float discR = TrophyRadius * K;
        return ListTop + 10f * K + row * (2f * discR + TrophyGap * K);
    }

    /// <summary>Where an achievement's title may go: beside its disc, left of the widest percentage.</summary>
    public Rectangle RowTitleRect(int row, ITextMeasurer font)
    {
        var (x, w) = TrophyColumn;
        float discR = TrophyRadius * K;
        float y = TrophyTop(row);
        float tx = x + 2f * discR + 36f * K;
        float pw = font.MeasureWidth("100%", PercentSize * K, true);
        return new Rectangle(tx, y + 4f * K, x + w - tx - pw - 20f * K, RowTitleSize * 1.2f * K);
    }

    /// <summary>Every text both screens may show, with its box, on a screen of this size.</summary>
    public static void Texts(int width, int height, ITextMeasurer font, List<OverlayLabel> into)
    {
        var board = For(width, height, tabs: true);
        var list = For(width, height, tabs: false);
        into.Add(new OverlayLabel(ServiceOverlay.TermLeaderboard, board.TitleRect, TitleSize * board.K));
        into.Add(new OverlayLabel(ServiceOverlay.TermAllTime, board.TabTextRect(board.TabAll), TabSize * board.K));
        into.Add(new OverlayLabel(ServiceOverlay.TermThisWeek, board.TabTextRect(board.TabWeek), TabSize * board.K));
        into.Add(new OverlayLabel(ServiceOverlay.TermNoScores, board.NoScoresRect, NoScoresSize * board.K));
        into.Add(new OverlayLabel(GameServicesFacility.SharedNoticeTerm, board.NoticeRect, NoticeSize * board.K));
        into.Add(new OverlayLabel(GameServicesFacility.SharedRefusedNoticeTerm, board.NoticeRect, NoticeSize * board.K));
        into.Add(new OverlayLabel(ServiceOverlay.TermAchievements, list.TitleRect, TitleSize * list.K));
        into.Add(new OverlayLabel(GameServicesFacility.SharedNoticeTerm, list.NoticeRect, NoticeSize * list.K));
        into.Add(new OverlayLabel(GameServicesFacility.SharedRefusedNoticeTerm, list.NoticeRect, NoticeSize * list.K));
        var rows = AchievementCatalog.PlayCounts;
        for (int i = 0; i < rows.Count; i++)
            into.Add(new OverlayLabel(rows[i].TitleTerm, list.RowTitleRect(i, font), RowTitleSize * list.K));
    }
}

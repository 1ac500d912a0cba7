using System.Globalization;
using System.Numerics;
using Pebblegrove.Desktop.Rendering;
using Pebblegrove.Engine.Input;
using Pebblegrove.Engine.Localization;
using Pebblegrove.Engine.Platform;
using Pebblegrove.Engine.Ui;
using Pebblegrove.Services;
using Raylib_cs;

namespace Pebblegrove.Desktop.Hosting;

/// <summary>
/// The game services' own screens (leaderboard with its all-time and weekly tabs, achievements with
/// their progress), drawn by the host over the game as a platform would. The close button, a tap
/// beside the card or the back key close it; the game sees none of those touches.
/// </summary>
public sealed class ServiceOverlay : IHostInputSink, IServiceScreens
{
    private static readonly Color Dim = new(10, 14, 30, 170);
    private static readonly Color Card = new(255, 255, 255, 246);
    private static readonly Color Ink = new(40, 44, 60, 255);
    private static readonly Color Soft = new(120, 126, 140, 255);
    private static readonly Color Accent = new(255, 150, 40, 255);
    private static readonly Color TabOff = new(232, 235, 242, 255);
    private static readonly Color Mine = new(255, 236, 190, 255);
    private static readonly Color RowAlt = new(245, 247, 251, 255);
    private static readonly Color BarBack = new(226, 230, 238, 255);
    private static readonly Color BarDone = new(80, 190, 110, 255);
    private static readonly Color Gold = new(250, 196, 60, 255);
    private static readonly Color Silver = new(190, 198, 210, 255);
    private static readonly Color Bronze = new(214, 150, 100, 255);

    private readonly FontAtlas? _font;
    private LeaderboardScreenData? _board;
    private AchievementScreenData? _achievements;
    private bool _weekTab;
    private Action? _closed;
    private int _width;
    private int _height;
    private bool _pressInside;
    // the texts in the current language, looked up when a screen opens or the language changes
    private int _termsRevision = -1;
    private string _title = "";
    private string _tabAll = "";
    private string _tabWeek = "";
    private string _noScores = "";
    private string? _notice;
    private readonly List<string> _rowTitles = [];
    // the rows' play buttons as last drawn, with their players
    private readonly List<(Rectangle Button, string PlayerId)> _watch = [];

    /// <summary>A row's play button was tapped: (board, player id) of the run to watch.</summary>
    public Action<string, string>? WatchRequested { get; set; }

    public const string TermLeaderboard = "Services/Leaderboard";
    public const string TermAchievements = "Services/Achievements";
    public const string TermAllTime = "Services/All Time";
    public const string TermThisWeek = "Services/This Week";
    public const string TermNoScores = "Services/No Scores";
    private const float TitleSize = 76f, NoticeSize = 34f, TabSize = 44f, NoScoresSize = 48f, RowTitleSize = 46f, PercentSize = 40f;

    /// <summary>The screen size is taken from each drawn frame; the one given here serves until then.</summary>
    public ServiceOverlay(FontAtlas? font, int width = 0, int height = 0)
    {
        _font = font;
        _width = width;
        _height = height;
    }

    public bool IsVisible => _board != null || _achievements != null;
    public bool ShowsWeek => _weekTab;
    public LeaderboardScreenData? Leaderboard => _board;
    public AchievementScreenData? Achievements => _achievements;

    public void ShowLeaderboard(LeaderboardScreenData data, Action closed)
    {
        Open(closed);
        _board = data;
        _weekTab = data.WeekFirst;
        Engine.Core.Log.Info($"Showing the leaderboard screen ({data.AllTime.Rows.Count} all-time rows, {data.Week.Rows.Count} this week).");
    }

    public void ShowAchievements(AchievementScreenData data, Action closed)
    {
        Open(closed);
        _achievements = data;
        Engine.Core.Log.Info("Showing the achievements screen.");
    }

    public void Close()
    {
        if (!IsVisible) return;
        string what = _board != null ? "leaderboard" : "achievements";
        _board = null;
        _achievements = null;
        var closed = _closed;
        _closed = null;
        Engine.Core.Log.Info($"Closed the {what} screen.");
        closed?.Invoke();
    }

    private void Open(Action closed)
    {
        if (IsVisible) Close();
        _closed = closed;
        _weekTab = false;
        _termsRevision = -1;
    }

    private void RefreshTerms()
    {
        int revision = Loc.Revision;
        if (revision == _termsRevision) return;
        _termsRevision = revision;
        _title = Loc.Get(_board != null ? TermLeaderboard : TermAchievements);
        _tabAll = Loc.Get(TermAllTime);
        _tabWeek = Loc.Get(TermThisWeek);
        _noScores = Loc.Get(TermNoScores);
        var notice = _board?.Notice ?? _achievements?.Notice;
        _notice = notice == null ? null : Loc.Get(notice);
        _rowTitles.Clear();
        if (_achievements != null)
            foreach (var a in _achievements.Rows) _rowTitles.Add(Loc.Get(a.Info.TitleTerm));
    }

    /// <summary>The screen's title as the player reads it now.</summary>
    public string Title
    {
        get
        {
            RefreshTerms();
            return _title;
        }
    }

    /// <summary>Pointer in the game's screen pixels (origin bottom left, y up).</summary>
    public bool OnPointer(PointerPhase phase, Vector2 screen)
    {
        if (!IsVisible) return false;
        var l = Lay(_width, _height, _board != null);
        var p = new Vector2(screen.X, _height - screen.Y);
        if (phase == PointerPhase.Down) _pressInside = Contains(l.Card, p);
        if (phase != PointerPhase.Up) return true;
        if (_board != null && _watch.FindIndex(w => BoardReplayButton.Contains(w.Button, p)) is int hit and >= 0)
        {
            Engine.Core.Log.Info("Leaderboard: watching a checked run.");
            WatchRequested?.Invoke(_board.Board, _watch[hit].PlayerId);
        }
        else if (Contains(l.Close, p)) Close();
        else if (_board != null && Contains(l.TabAll, p)) _weekTab = false;
        else if (_board != null && Contains(l.TabWeek, p)) _weekTab = true;
        else if (!_pressInside && !Contains(l.Card, p)) Close();
        return true;
    }

    public bool TakesKeys => IsVisible;

    public bool OnBack()
    {
        if (!IsVisible) return false;
        Close();
        return true;
    }

    /// <summary>Where everything goes on a screen of this size (pixels, y down).</summary>
    internal static OverlayLayout Lay(int width, int height, bool tabs)
    {
        // a tall screen keeps the width's scale, so texts still fit across
        float k = MathF.Min(height / 1920f, width / 1080f);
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
        return new OverlayLayout(width, height, k, card, close, tabAll, tabWeek, listTop);
    }

    /// <summary>Draws in screen pixels, y down.</summary>
    public void Draw(int width, int height)
    {
        _width = width;
        _height = height;
        if (!IsVisible || _font == null) return;
        RefreshTerms();
        var l = Lay(width, height, _board != null);
        float k = l.K;
        Raylib.DrawRectangle(0, 0, width, height, Dim);
        Raylib.DrawRectangleRounded(l.Card, Roundness(l.Card, 56f * k), 8, Card);

        var titleBox = TitleRect(l);
        Centered(_title, titleBox, TitleSize * k, Ink);
        DrawClose(l.Close, k);

        if (_notice != null) Centered(_notice, NoticeRect(l), NoticeSize * k, Soft);

        if (_board != null) DrawBoard(_board, l);
        else if (_achievements != null) DrawAchievements(_achievements, l);
    }

    private void DrawBoard(LeaderboardScreenData data, OverlayLayout l)
    {
        float k = l.K;
        Tab(l.TabAll, _tabAll, !_weekTab, k);
        Tab(l.TabWeek, _tabWeek, _weekTab, k);

        var page = _weekTab ? data.Week : data.AllTime;
        _watch.Clear();
        float x = l.Card.X + 50f * k;
        float w = l.Card.Width - 100f * k;
        float rowH = 96f * k;
        float y = l.ListTop;
        if (page.Rows.Count == 0)
        {
            Centered(_noScores, NoScoresRect(l), NoScoresSize * k, Soft);
            return;
        }
        bool meShown = false;
        for (int i = 0; i < page.Rows.Count && i < GameServicesFacility.ScreenRows; i++)
        {
            var row = page.Rows[i];
            bool mine = row.UserId == data.PlayerId && !meShown;
            meShown |= mine;
            Row(row, new Rectangle(x, y, w, rowH - 8f * k), mine, i % 2 == 1, k);
            y += rowH;
        }
        if (!meShown && page.Me != null)
        {
            Centered("···", l.Card.X + l.Card.Width / 2f, y - 6f * k, 40f * k, w, Soft);
            y += 44f * k;
            Row(page.Me, new Rectangle(x, y, w, rowH - 8f * k), true, false, k);
        }
    }

    private void Row(LeaderboardEntry row, Rectangle r, bool mine, bool alt, float k)
    {
        if (mine || alt) Raylib.DrawRectangleRounded(r, Roundness(r, 24f * k), 6, mine ? Mine : RowAlt);
        float size = 44f * k;
        float midY = r.Y + (r.Height - size) / 2f;
        // medal discs for the first three
        float discR = 34f * k;
        var disc = new Vector2(r.X + 24f * k + discR, r.Y + r.Height / 2f);
        if (row.Rank is >= 1 and <= 3) Raylib.DrawCircleV(disc, discR, row.Rank == 1 ? Gold : row.Rank == 2 ? Silver : Bronze);
        string rank = row.Rank.ToString("N0", Loc.Culture);
        float rankSize = Fit(rank, 40f * k, 2f * discR + 20f * k);
        _font!.DrawLine(rank, new Vector2(disc.X - _font.MeasureWidth(rank, rankSize, true) / 2f, r.Y + (r.Height - rankSize) / 2f), rankSize, Ink, 0f, default);

        float right = r.X + r.Width;
        if (WatchRequested != null && _board?.CanWatch(row) == true)
        {
            var button = BoardReplayButton.Place(r, k);
            BoardReplayButton.Draw(button);
            _watch.Add((button, row.UserId));
            right -= BoardReplayButton.Room(k);
        }
        string score = row.Value.ToString("N0", Loc.Culture);
        float scoreSize = Fit(score, size, r.Width * 0.32f);
        float scoreW = _font.MeasureWidth(score, scoreSize, true);
        _font.DrawLine(score, new Vector2(right - 24f * k - scoreW, r.Y + (r.Height - scoreSize) / 2f), scoreSize, mine ? Accent : Ink, 0f, default);

        float nameX = disc.X + discR + 30f * k;
        float nameMax = right - 24f * k - scoreW - 30f * k - nameX;
        // every row's name at the one size, a long one cut with "…" before the score
        string name = Ellipsize(row.UserName, size, nameMax);
        _font.DrawLine(name, new Vector2(nameX, midY), size, Ink, 0f, default);
    }

    private void DrawAchievements(AchievementScreenData data, OverlayLayout l)
    {
        float k = l.K;
        float x = l.Card.X + 60f * k;
        float w = l.Card.Width - 120f * k;
        float y = l.ListTop + 10f * k;
        for (int i = 0; i < data.Rows.Count; i++)
        {
            var a = data.Rows[i];
            bool done = a.Percent >= 100.0;
            float discR = 52f * k;
            var disc = new Vector2(x + discR, y + discR + 6f * k);
            Raylib.DrawCircleV(disc, discR, done ? Gold : BarBack);
            string count = a.Info.Runs.ToString(CultureInfo.InvariantCulture);
            float cs = Fit(count, 44f * k, discR * 1.6f);
            _font!.DrawLine(count, new Vector2(disc.X - _font.MeasureWidth(count, cs, true) / 2f, disc.Y - cs / 2f), cs, done ? Color.White : Soft, 0f, default);

            float tx = x + 2f * discR + 36f * k;
            float tw = x + w - tx;
            string pct = Math.Floor(Math.Clamp(a.Percent, 0, 100)).ToString(CultureInfo.InvariantCulture) + "%";
            float ps = PercentSize * k;
            float pw = _font.MeasureWidth(pct, ps, true);
            string title = i < _rowTitles.Count ? _rowTitles[i] : "";
            float ts = Fit(title, RowTitleSize * k, tw - pw - 20f * k);
            _font.DrawLine(title, new Vector2(tx, y + 4f * k), ts, Ink, 0f, default);
            _font.DrawLine(pct, new Vector2(x + w - pw, y + 8f * k), ps, done ? BarDone : Soft, 0f, default);

            var bar = new Rectangle(tx, y + 72f * k, tw, 34f * k);
            Raylib.DrawRectangleRounded(bar, 1f, 8, BarBack);
            float fill = (float)Math.Clamp(a.Percent / 100.0, 0, 1);
            if (fill > 0f)
            {
                var f = new Rectangle(bar.X, bar.Y, MathF.Max(bar.Height, bar.Width * fill), bar.Height);
                Raylib.DrawRectangleRounded(f, 1f, 8, done ? BarDone : Accent);
            }
            y += 2f * discR + 70f * k;
        }
    }

    private void Tab(Rectangle r, string text, bool on, float k)
    {
        Raylib.DrawRectangleRounded(r, 1f, 10, on ? Accent : TabOff);
        Centered(text, TabTextRect(r, k), TabSize * k, on ? Color.White : Soft);
    }

    // ---- where the texts go (the check of every language reads these) ----

    private static Rectangle TitleRect(OverlayLayout l) =>
        new(l.Card.X + 150f * l.K, l.Card.Y + 48f * l.K, l.Card.Width - 300f * l.K, TitleSize * 1.2f * l.K);

    private static Rectangle NoticeRect(OverlayLayout l) =>
        new(l.Card.X + 40f * l.K, l.Card.Y + l.Card.Height - 80f * l.K, l.Card.Width - 80f * l.K, 70f * l.K);

    private static Rectangle NoScoresRect(OverlayLayout l) =>
        new(l.Card.X + 50f * l.K, l.ListTop + 200f * l.K, l.Card.Width - 100f * l.K, NoScoresSize * 1.2f * l.K);

    private static Rectangle TabTextRect(Rectangle tab, float k) =>
        new(tab.X + 20f * k, tab.Y + (tab.Height - TabSize * k) / 2f, tab.Width - 40f * k, TabSize * 1.2f * k);

    /// <summary>Where an achievement's title may go: beside its disc, left of the widest percentage.</summary>
    private static Rectangle RowTitleRect(OverlayLayout l, int row, ITextMeasurer font)
    {
        float k = l.K;
        float x = l.Card.X + 60f * k, w = l.Card.Width - 120f * k;
        float discR = 52f * k;
        float y = l.ListTop + 10f * k + row * (2f * discR + 70f * k);
        float tx = x + 2f * discR + 36f * k;
        float pw = font.MeasureWidth("100%", PercentSize * k, true);
        return new Rectangle(tx, y + 4f * k, x + w - tx - pw - 20f * k, RowTitleSize * 1.2f * k);
    }

    /// <summary>Every text both screens may show, with its box, on a screen of this size.</summary>
    internal static void Texts(int width, int height, ITextMeasurer font, List<OverlayLabel> into)
    {
        var board = Lay(width, height, tabs: true);
        var list = Lay(width, height, tabs: false);
        into.Add(new OverlayLabel(TermLeaderboard, TitleRect(board), TitleSize * board.K));
        into.Add(new OverlayLabel(TermAllTime, TabTextRect(board.TabAll, board.K), TabSize * board.K));
        into.Add(new OverlayLabel(TermThisWeek, TabTextRect(board.TabWeek, board.K), TabSize * board.K));
        into.Add(new OverlayLabel(TermNoScores, NoScoresRect(board), NoScoresSize * board.K));
        into.Add(new OverlayLabel(GameServicesFacility.SharedNoticeTerm, NoticeRect(board), NoticeSize * board.K));
        into.Add(new OverlayLabel(GameServicesFacility.SharedRefusedNoticeTerm, NoticeRect(board), NoticeSize * board.K));
        into.Add(new OverlayLabel(TermAchievements, TitleRect(list), TitleSize * list.K));
        into.Add(new OverlayLabel(GameServicesFacility.SharedNoticeTerm, NoticeRect(list), NoticeSize * list.K));
        into.Add(new OverlayLabel(GameServicesFacility.SharedRefusedNoticeTerm, NoticeRect(list), NoticeSize * list.K));
        var rows = AchievementCatalog.PlayCounts;
        for (int i = 0; i < rows.Count; i++)
            into.Add(new OverlayLabel(rows[i].TitleTerm, RowTitleRect(list, i, font), RowTitleSize * list.K));
    }

    private static void DrawClose(Rectangle r, float k)
    {
        var c = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        Raylib.DrawCircleV(c, r.Width / 2f, TabOff);
        float a = r.Width * 0.22f;
        float t = 10f * k;
        Raylib.DrawLineEx(c - new Vector2(a, a), c + new Vector2(a, a), t, Ink);
        Raylib.DrawLineEx(c + new Vector2(-a, a), c + new Vector2(a, -a), t, Ink);
    }

    private void Centered(string text, float cx, float top, float size, float maxW, Color color)
    {
        size = Fit(text, size, maxW);
        _font!.DrawLine(text, new Vector2(cx - _font.MeasureWidth(text, size, true) / 2f, top), size, color, 0f, default);
    }

    private void Centered(string text, Rectangle box, float size, Color color) => Centered(text, box.X + box.Width / 2f, box.Y, size, box.Width, color);

    /// <summary>The text, or as much of it as fits the width followed by "…".</summary>
    internal string Ellipsize(string text, float size, float maxW)
    {
        if (_font!.MeasureWidth(text, size, true) <= maxW) return text;
        for (int keep = text.Length - 1; keep > 0; keep--)
        {
            if (char.IsLowSurrogate(text[keep])) continue;
            string cut = text[..keep].TrimEnd() + "\u2026";
            if (_font.MeasureWidth(cut, size, true) <= maxW) return cut;
        }
        return "\u2026";
    }

    /// <summary>The size at which the text fits the width (never larger than asked).</summary>
    private float Fit(string text, float size, float maxW)
    {
        float w = _font!.MeasureWidth(text, size, true);
        return w <= maxW || w <= 0f ? size : size * maxW / w;
    }

    private static float Roundness(Rectangle r, float radius) => Math.Clamp(2f * radius / MathF.Min(r.Width, r.Height), 0f, 1f);

    private static bool Contains(Rectangle r, Vector2 p) => r.Width > 0 && p.X >= r.X && p.X <= r.X + r.Width && p.Y >= r.Y && p.Y <= r.Y + r.Height;
}

/// <summary>The overlay's boxes on one screen size (pixels, y down).</summary>
internal readonly record struct OverlayLayout(int ScreenWidth, int ScreenHeight, float K, Rectangle Card, Rectangle Close, Rectangle TabAll, Rectangle TabWeek, float ListTop);

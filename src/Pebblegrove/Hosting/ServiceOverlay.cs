using System.Numerics;
using Pebblegrove.Overlays;
using Pebblegrove.Rendering;
using Pebblegrove.Engine.Input;
using Pebblegrove.Scores;

namespace Pebblegrove.Hosting;

/// <summary>
/// The game services' own screens (leaderboard with its all-time and weekly tabs, achievements with
/// their progress), drawn by the host over the game as a platform would. The close button, a tap
/// beside the card or the back key close it; the game sees none of those touches.
/// </summary>
public sealed class ServiceOverlay : IHostInputSink, IServiceScreens
{
    public const string TermLeaderboard = "Services/Leaderboard";
    public const string TermAchievements = "Services/Achievements";
    public const string TermAllTime = "Services/All Time";
    public const string TermThisWeek = "Services/This Week";
    public const string TermNoScores = "Services/No Scores";

    private readonly ServiceScreenModel _model = new();
    private readonly ServiceScreenPainter? _painter;
    private Action? _closed;
    private int _width;
    private int _height;
    private bool _pressInside;
    private int _pressedWatch = -1;

    /// <summary>A row's play button was tapped: (board, player id) of the run to watch.</summary>
    public Action<string, string>? WatchRequested
    {
        get => _watchRequested;
        set
        {
            _watchRequested = value;
            _model.Watchable = value != null;
        }
    }

    private Action<string, string>? _watchRequested;

    /// <summary>The screen size is taken from each drawn frame; the one given here serves until then.</summary>
    public ServiceOverlay(FontAtlas? font, int width = 0, int height = 0)
    {
        _painter = font == null ? null : new ServiceScreenPainter(font);
        _width = width;
        _height = height;
    }

    public bool IsVisible => _model.IsVisible;
    public bool ShowsWeek => _model.WeekTab;
    public LeaderboardScreenData? Leaderboard => _model.Board;
    public AchievementScreenData? Achievements => _model.Achievements;

    public void ShowLeaderboard(LeaderboardScreenData data, Action closed)
    {
        Open(closed);
        _model.Show(data);
        Engine.Core.Log.Info($"Showing the leaderboard screen ({data.AllTime.Rows.Count} all-time rows, {data.Week.Rows.Count} this week).");
    }

    public void ShowAchievements(AchievementScreenData data, Action closed)
    {
        Open(closed);
        _model.Show(data);
        Engine.Core.Log.Info("Showing the achievements screen.");
    }

    public void Close()
    {
        if (!IsVisible) return;
        string what = _model.Board != null ? "leaderboard" : "achievements";
        _model.Clear();
        var closed = _closed;
        _closed = null;
        Engine.Core.Log.Info($"Closed the {what} screen.");
        closed?.Invoke();
    }

    private void Open(Action closed)
    {
        if (IsVisible) Close();
        _closed = closed;
    }

    /// <summary>The screen's title as the player reads it now.</summary>
    public string Title
    {
        get
        {
            _model.RefreshTerms();
            return _model.Title;
        }
    }

    /// <summary>Pointer in the game's screen pixels (origin bottom left, y up).</summary>
    public bool OnPointer(PointerPhase phase, Vector2 screen)
    {
        if (!IsVisible) return false;
        bool tabs = _model.Board != null;
        var l = ServiceScreenLayout.For(_width, _height, tabs);
        var p = OverlayUnits.TopDown(screen, _height);
        int watch = _model.Board != null ? _model.Watch.FindIndex(w => BoardReplayButton.Contains(w.Button, p)) : -1;
        if (phase == PointerPhase.Down)
        {
            _pressInside = OverlayUnits.Contains(l.Card, p);
            _pressedWatch = watch;
        }
        if (phase != PointerPhase.Up) return true;
        // a play button acts on a press that began on it, as the card's other buttons do
        if (watch >= 0 && watch == _pressedWatch && _model.Board != null)
        {
            Engine.Core.Log.Info("Leaderboard: watching a checked run.");
            _watchRequested?.Invoke(_model.Board.Board, _model.Watch[watch].PlayerId);
            return true;
        }
        switch (ServiceScreenInput.Up(l, tabs, _pressInside, p))
        {
            case ServiceScreenTap.Close: Close(); break;
            case ServiceScreenTap.AllTime: _model.WeekTab = false; break;
            case ServiceScreenTap.ThisWeek: _model.WeekTab = true; break;
        }
        return true;
    }

    public bool TakesKeys => IsVisible;

    public bool OnBack()
    {
        if (!IsVisible) return false;
        Close();
        return true;
    }

    /// <summary>Draws in screen pixels, y down.</summary>
    public void Draw(int width, int height)
    {
        _width = width;
        _height = height;
        if (IsVisible) _painter?.Draw(_model, width, height);
    }
}

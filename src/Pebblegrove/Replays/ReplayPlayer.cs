using System.Globalization;
using System.Numerics;
using Pebblegrove.Hosting;
using Pebblegrove.Overlays;
using Pebblegrove.Rendering;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Input;
using Pebblegrove.Engine.Localization;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayBoard;
using Pebblegrove.Game.PlayerData;
using Pebblegrove.Game.Replays;
using Raylib_cs;

namespace Pebblegrove.Replays;

/// <summary>
/// Plays a replay back in the window: the game boots as usual, the run starts by itself, and each drawn
/// frame steps the run by one recorded frame (two or four at 2x and 4x). Space pauses, 1, 2 and 4 set the
/// speed, Right skips to the next wave and Left back to the previous one (the run is played again from its
/// start, unseen, up to there). The player's own touches never reach the board.
/// </summary>
public sealed class ReplayPlayer : IHostInputSink
{
    private enum Stage { Booting, Starting, Playing, Ended }

    private readonly RkReplay _replay;
    private readonly Runtime _runtime;
    private readonly FontAtlas _font;
    private Stage _stage = Stage.Booting;
    private int _frame;
    private int _scaleCursor;
    private float _scale = 1f;
    private bool _itemEndAsked;
    private int _seekWave = -1;
    private string _label = "";
    private string _drawnLabel = "";

    public ReplayPlayer(RkReplay replay, Runtime runtime, FontAtlas font)
    {
        _replay = replay;
        _runtime = runtime;
        _font = font;
    }

    public bool Paused { get; private set; }
    public int Speed { get; private set; } = 1;
    public int Frame => _frame;

    private static RkGameState State => RkGameManager.instance?.currGameState ?? RkGameState.None;
    private static int Wave => RkPlayManager.instance?.wave ?? 1;

    /// <summary>One frame of the host: the run's next recorded frames, or a redraw while paused.</summary>
    public void Step(float dt, Action draw)
    {
        ReadKeys();
        switch (_stage)
        {
            case Stage.Booting:
                _runtime.Step(dt, draw);
                if (State == RkGameState.Home) Start();
                break;
            case Stage.Ended:
                _runtime.Step(dt, draw);
                // the result stays up until the player goes back into the run
                if (_seekWave > 0 && State == RkGameState.Result) GoHome();
                else if (_seekWave > 0 && State == RkGameState.Home) Start();
                break;
            case Stage.Starting:
                _runtime.Step(dt, draw);
                var gm = RkGameManager.instance;
                if (gm != null && State == RkGameState.Item && !_itemEndAsked)
                {
                    _itemEndAsked = true;
                    gm.SetNextGameState(RkGameState.PlayBegin);
                    gm.StartItemEndState();
                }
                if (State == RkGameState.PlayBegin && RkReplayManager.instance?.runFrame == 0)
                {
                    _stage = Stage.Playing;
                    _frame = 0;
                    _scaleCursor = 0;
                    _scale = 1f;
                    if (_seekWave > 0) SeekForward(_seekWave);
                }
                break;
            case Stage.Playing:
                if (Paused)
                {
                    draw();
                    break;
                }
                bool drawn = false;
                for (int i = 0; i < Speed && _stage == Stage.Playing; i++)
                {
                    drawn = i == Speed - 1;
                    PlayOne(drawn ? draw : null);
                }
                if (!drawn) draw();
                break;
        }
        UpdateLabel();
    }

    private void Start()
    {
        var gm = RkGameManager.instance;
        var rm = RkReplayManager.instance;
        if (gm == null || rm == null) return;
        rm.PlayBack(_replay);
        _itemEndAsked = false;
        gm.SetNextGameState(RkGameState.PlayBegin);
        gm.StartHomeEndState();
        _stage = Stage.Starting;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Replay: playing back a run of score {_replay.Score}, {_replay.FrameCount} frames."));
    }

    private void PlayOne(Action? draw)
    {
        if (_frame >= _replay.FrameCount)
        {
            End();
            return;
        }
        _frame++;
        _scale = _replay.ScaleAt(_frame, ref _scaleCursor, _scale);
        _runtime.Time.TimeScale = _scale;
        _runtime.Step(_replay.Steps[_frame - 1], draw);
        RkReplayManager.instance?.ApplyAfterFrame();
        if (_frame >= _replay.FrameCount) End();
    }

    private void End()
    {
        if (_stage != Stage.Playing) return;
        var rm = RkReplayManager.instance;
        var deaths = rm?.playbackDeaths;
        long score = deaths is { Count: > 0 } ? deaths[^1].Score : RkDataManager.instance?.GetCurrentScore() ?? 0;
        string? problem = rm?.playbackProblem;
        rm?.StopPlayBack();
        _runtime.Time.TimeScale = 1f;
        _stage = Stage.Ended;
        Log.Info(problem == null && score == _replay.Score
            ? string.Create(CultureInfo.InvariantCulture, $"Replay: the end, score {score} as recorded.")
            : string.Create(CultureInfo.InvariantCulture, $"Replay: the end, score {score}, recorded {_replay.Score}{(problem != null ? ": " + problem : "")}."));
    }

    /// <summary>On, unseen, until the wave begins (or the run ends).</summary>
    private void SeekForward(int wave)
    {
        _seekWave = -1;
        while (_stage == Stage.Playing && Wave < wave) PlayOne(null);
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Replay: at wave {Wave}, frame {_frame}."));
    }

    /// <summary>Back to a wave: the run is played to its end unseen and started again.</summary>
    private void SeekBack(int wave)
    {
        while (_stage == Stage.Playing) PlayOne(null);
        // the run ends as any run does; at home it starts again and runs on to the wave
        _seekWave = Math.Max(1, wave);
    }

    private static void GoHome()
    {
        var gm = RkGameManager.instance;
        if (gm == null) return;
        gm.SetNextGameState(RkGameState.HomeBegin);
        gm.StartResultEndState();
    }

    private readonly Queue<KeyboardKey> _keys = new();

    /// <summary>The host's key hook: keys wait for the next frame.</summary>
    public void OnKey(KeyboardKey key)
    {
        if (_keys.Count < 16) _keys.Enqueue(key);
    }

    private void ReadKeys()
    {
        while (_keys.Count > 0)
        {
            switch (_keys.Dequeue())
            {
                case KeyboardKey.Space: Paused = !Paused; break;
                case KeyboardKey.One or KeyboardKey.Kp1: Speed = 1; break;
                case KeyboardKey.Two or KeyboardKey.Kp2: Speed = 2; break;
                case KeyboardKey.Four or KeyboardKey.Kp4: Speed = 4; break;
                case KeyboardKey.Right when _stage == Stage.Playing: SeekForward(Wave + 1); break;
                case KeyboardKey.Left when _stage == Stage.Playing: SeekBack(Wave - 1); break;
                case KeyboardKey.Left or KeyboardKey.Right when _stage == Stage.Ended: _seekWave = 1; break;
            }
        }
    }

    public const string TermTitle = "Replay/Title";
    public const string TermPaused = "Replay/Paused";
    public const string TermWave = "Replay/Wave";
    public const string TermEnd = "Replay/End";

    // made again only when something it shows changed: a frame of playing back makes no new string
    private (Stage, bool, int, int, int, int) _shown = (Stage.Booting, false, -1, -1, -1, -1);

    private void UpdateLabel()
    {
        int percent = _frame * 100 / Math.Max(1, _replay.FrameCount);
        var now = (_stage, Paused, Speed, Wave, percent, Loc.Revision);
        if (now == _shown) return;
        _shown = now;
        string title = Loc.Get(TermTitle);
        string speed = Speed.ToString(CultureInfo.InvariantCulture) + "x";
        string wave = string.Format(CultureInfo.InvariantCulture, Loc.Get(TermWave), Wave);
        _label = _stage switch
        {
            Stage.Playing => string.Create(CultureInfo.InvariantCulture, $"{title}  {(Paused ? Loc.Get(TermPaused) : speed)}  {wave}  {percent}%"),
            Stage.Ended => title + "  " + string.Format(CultureInfo.InvariantCulture, Loc.Get(TermEnd), _replay.Score),
            _ => title,
        };
    }

    /// <summary>The bar across the top of the screen: what plays, its speed and where it is.</summary>
    public void Draw(int width, int height)
    {
        _drawnLabel = _label;
        var pen = new OverlayPen(_font);
        float size = pen.Fit(_drawnLabel, height * 0.03f, width * 0.92f);
        int bar = (int)(height * 0.03f * 1.8f);
        Raylib.DrawRectangle(0, height - bar, width, bar, OverlayPalette.Bar);
        pen.LineCentredIn(_drawnLabel, 0f, width, height - bar + (bar - size) / 2f, size, Raylib_cs.Color.White);
    }

    // the board takes the replay's inputs only
    public bool OnPointer(PointerPhase phase, Vector2 screen) => true;

    public bool OnBack() => true;

    /// <summary>A replay covers the game: typed keys are the player's controls, never the game's text.</summary>
    public bool TakesKeys => true;
}

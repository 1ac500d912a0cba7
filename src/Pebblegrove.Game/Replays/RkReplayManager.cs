using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Platform;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayBoard;
using Pebblegrove.Game.PlayerData;
using Pebblegrove.Game.PlayScreen;

namespace Pebblegrove.Game.Replays;

/// <summary>
/// Records every run as it is played (the board's inputs, each frame's step and time scale) and, for a
/// replay being played back, hands the board the recorded inputs at their frames. Its buffers are made
/// once: a frame of recording allocates nothing.
/// </summary>
public sealed class RkReplayManager : SingletonBehaviour<RkReplayManager>
{
    /// <summary>Four hours of frames at 60 fps: a run left longer than that keeps no replay.</summary>
    public const int MaxRecordedFrames = RkReplay.MaxFrames;

    // Room for 20 minutes of frames and a tap every half second, made once (under 350 KB): a run grows
    // them only past that.
    private float[] _steps = new float[60 * 60 * 20];
    private int _stepCount;
    private readonly List<(int, float)> _scales = new(256);
    private readonly List<RkReplayInput> _inputs = new(2400);
    private int _startFrame;
    private float _lastScale = 1f;
    private RkReplay? _header;
    private Action? _frameInput;

    private RkReplay? _playback;
    private int _nextInput;

    /// <summary>True from a run's start until it is over (home again) or too long to keep.</summary>
    public bool IsRecording { get; private set; }

    /// <summary>The coins the board gave in this run.</summary>
    public int runCoins { get; private set; }

    /// <summary>The run so far, as of its last death; null before a run ended.</summary>
    public RkReplay? lastReplay { get; private set; }

    /// <summary>A death of the run: the replay up to it (the keeper's score claim).</summary>
    public event Action<RkReplay>? RunEnded;

    /// <summary>The frame of the run now (the first after its start is 1).</summary>
    public int runFrame => Runtime.Current.Time.FrameCount - _startFrame;

    public bool IsPlayingBack => _playback != null;

    /// <summary>What went wrong in a played-back replay, first problem only.</summary>
    public string? playbackProblem { get; private set; }

    /// <summary>The deaths of a played-back run: (frame, score, coins).</summary>
    public List<(int Frame, long Score, int Coins)> playbackDeaths { get; } = [];

    protected override void Awake()
    {
        base.Awake();
        _frameInput = OnFrameInput;
    }

    /// <summary>The last run's file is written before the game ends.</summary>
    protected override void OnApplicationQuit()
    {
        if (Runtime.CurrentOrNull?.Services.Get<RkReplayStore>() is { } store && !store.Flush(TimeSpan.FromSeconds(3)))
            Log.Warning("The last run's replay wasn't written in time.");
        base.OnApplicationQuit();
    }

    /// <summary>The next fresh run plays this replay back instead of the player's input.</summary>
    public void PlayBack(RkReplay replay)
    {
        _playback = replay;
        _nextInput = 0;
        playbackProblem = null;
        playbackDeaths.Clear();
    }

    public void StopPlayBack()
    {
        _playback = null;
        if (Runtime.CurrentOrNull is { } rt && rt.FrameInput == _frameInput) rt.FrameInput = null;
    }

    // ---- the run's start and end (the game manager calls these) ----

    /// <summary>A fresh run begins (not a continue): the board's draws are seeded, the start kept.</summary>
    public void StartRun()
    {
        var rt = Runtime.Current;
        var crosses = RkTDPlatformCrossContainer.instance?.arrAllPlatformCross ?? [];
        runCoins = 0;
        _stepCount = 0;
        _scales.Clear();
        _inputs.Clear();
        _lastScale = 1f;
        if (_playback is { } rp)
        {
            rt.RunRandom.Reseed(rp.Seed);
            rt.RestoreClock(rp.Clock);
            for (int i = 0; i < crosses.Length && i < rp.Arrows.Length; i++)
                crosses[i].RestoreArrow((RkPlayMoveDirection)rp.Arrows[i], rp.ArrowTimes[i]);
            if (crosses.Length != rp.Arrows.Length) Problem($"the replay's board has {rp.Arrows.Length} junctions, this one {crosses.Length}");
            GiveItemsFor(rp);
            RkTDPlayMonContainer.instance?.RestoreRunStart(rp.WaveMonsters, rp.MonsterDelay);
            _nextInput = 0;
            IsRecording = false;
        }
        else
        {
            int seed = rt.Random.Range(0, int.MaxValue);
            var runId = Guid.NewGuid();
            // a board that checks its runs takes one only on the seed of its player and run id
            if (rt.Services.Get<IRunProofs>()?.SeedFor(runId) is int bound) seed = bound;
            var monsters = RkTDPlayMonContainer.instance;
            rt.RunRandom.Reseed(seed);
            var arrows = new sbyte[crosses.Length];
            var times = new float[crosses.Length];
            for (int i = 0; i < crosses.Length; i++)
            {
                arrows[i] = (sbyte)(crosses[i].selectedSign?.direction ?? RkPlayMoveDirection.None);
                times[i] = crosses[i].lastSelectedTime;
            }
            _header = new RkReplay
            {
                RunId = runId,
                StartedUtcTicks = DateTime.UtcNow.Ticks,
                Seed = seed,
                Clock = rt.Time.Capture(),
                Arrows = arrows,
                ArrowTimes = times,
                WaveMonsters = monsters?.waveMonsterCount ?? 0,
                MonsterDelay = monsters?.showMonsterDelay ?? 0f,
            };
            IsRecording = true;
        }
        _startFrame = rt.Time.FrameCount;
        rt.FrameInput = _frameInput;
    }

    /// <summary>The board's last life went (PlayDeadBegin): the replay up to here proves the score.</summary>
    public void EndRun()
    {
        long score = RkDataManager.instance?.GetCurrentScore() ?? 0;
        if (_playback != null)
        {
            playbackDeaths.Add((runFrame, score, runCoins));
            return;
        }
        if (!IsRecording || _header == null) return;
        var rp = new RkReplay
        {
            Build = _header.Build,
            RunId = _header.RunId,
            StartedUtcTicks = _header.StartedUtcTicks,
            Seed = _header.Seed,
            Clock = _header.Clock,
            Arrows = _header.Arrows,
            ArrowTimes = _header.ArrowTimes,
            WaveMonsters = _header.WaveMonsters,
            MonsterDelay = _header.MonsterDelay,
            Score = score,
            Coins = runCoins,
            Continues = RkGameManager.instance?.continueCount ?? 0,
            Steps = _steps.AsSpan(0, _stepCount).ToArray(),
        };
        rp.Scales.AddRange(_scales);
        rp.Inputs.AddRange(_inputs);
        lastReplay = rp;
        RkReplayStore.ForCurrentGame()?.Keep(rp);
        // a shared board that checks its scores takes the run as its proof
        Runtime.CurrentOrNull?.Services.Get<IRunProofs>()?.KeepProof(rp.RunId, rp.Score, rp.Build, rp.Encode);
        try { RunEnded?.Invoke(rp); }
        catch (Exception ex) { Log.Error("A run's replay couldn't be handed on: " + ex.Message); }
    }

    /// <summary>Home again: the run is over and nothing more belongs to it.</summary>
    public void StopRun()
    {
        IsRecording = false;
        if (_playback == null && Runtime.CurrentOrNull is { } rt && rt.FrameInput == _frameInput) rt.FrameInput = null;
    }

    // ---- what the board got ----

    public void NoteCoins(int count)
    {
        if (IsRecording || _playback != null) runCoins += count;
    }

    public void RecordClick(RkTDClickable target) => Record(RkReplayInputKind.Click, target, Vector2.Zero, 0);

    public void RecordDrag(RkTDClickable target, Vector2 drag) => Record(RkReplayInputKind.Drag, target, drag, 0);

    public void RecordItem(RkItemType item) => Record(RkReplayInputKind.Item, null, Vector2.Zero, (int)item);

    public void RecordContinue(int price) => Record(RkReplayInputKind.Continue, null, Vector2.Zero, price);

    private void Record(RkReplayInputKind kind, RkTDClickable? target, Vector2 drag, int value)
    {
        if (!IsRecording) return;
        short junction = 0;
        sbyte part = -1;
        if (target != null && !Locate(target, out junction, out part)) return;
        // an input between two frames is handed over between the same two frames
        bool after = !Runtime.Current.InFrame;
        _inputs.Add(new RkReplayInput { Frame = runFrame, AfterFrame = after, Kind = kind, Junction = junction, Part = part, Value = value, X = drag.X, Y = drag.Y });
    }

    private static bool Locate(RkTDClickable target, out short junction, out sbyte part)
    {
        var crosses = RkTDPlatformCrossContainer.instance?.arrAllPlatformCross ?? [];
        var cross = target as RkTDPlatformCross ?? (target as RkTDPlatformSign)?.parentCross;
        part = target is RkTDPlatformSign sign ? (sbyte)sign.direction : (sbyte)-1;
        junction = (short)(cross == null ? -1 : Array.IndexOf(crosses, cross));
        return junction >= 0;
    }

    private static RkTDClickable? Resolve(in RkReplayInput input)
    {
        var crosses = RkTDPlatformCrossContainer.instance?.arrAllPlatformCross ?? [];
        if (input.Junction < 0 || input.Junction >= crosses.Length) return null;
        var cross = crosses[input.Junction];
        return input.Part < 0 ? cross : cross.GetSignArrow((RkPlayMoveDirection)input.Part);
    }

    // ---- every frame (step 1) ----

    private void OnFrameInput()
    {
        int frame = runFrame;
        if (frame < 1) return;
        if (_playback != null)
        {
            ApplyInputs(frame, afterFrame: false);
            return;
        }
        if (!IsRecording) return;
        if (_stepCount == MaxRecordedFrames)
        {
            // too long to be a run: nothing more is kept of it
            IsRecording = false;
            Log.Warning("The run went on past " + MaxRecordedFrames + " frames: it keeps no replay.");
            return;
        }
        if (_stepCount == _steps.Length) Array.Resize(ref _steps, Math.Min(_steps.Length * 2, MaxRecordedFrames));
        var time = Runtime.Current.Time;
        _steps[_stepCount++] = time.UnscaledDeltaTime;
        if (time.FrameTimeScale != _lastScale)
        {
            _lastScale = time.FrameTimeScale;
            _scales.Add((frame, _lastScale));
        }
    }

    /// <summary>The played-back inputs that came after the frame just run, before the next (the driver calls this).</summary>
    public void ApplyAfterFrame()
    {
        if (_playback != null) ApplyInputs(runFrame, afterFrame: true);
    }

    private void ApplyInputs(int frame, bool afterFrame)
    {
        var rp = _playback!;
        while (_nextInput < rp.Inputs.Count)
        {
            var input = rp.Inputs[_nextInput];
            if (input.Frame > frame || (input.Frame == frame && input.AfterFrame && !afterFrame)) return;
            _nextInput++;
            if (input.Frame == frame && input.AfterFrame == afterFrame) Apply(input, _nextInput);
            else Problem($"input {_nextInput} at frame {input.Frame} is out of order");
        }
    }

    /// <summary>Hands one recorded input to the board as the player's touch or button did.</summary>
    private void Apply(in RkReplayInput input, int number)
    {
        var gm = RkGameManager.instance;
        var state = gm?.currGameState ?? RkGameState.None;
        switch (input.Kind)
        {
            case RkReplayInputKind.Click:
            case RkReplayInputKind.Drag:
                var target = Resolve(input);
                if (target == null) { Problem($"input {number} at frame {input.Frame} touches no junction or sign of this board"); return; }
                // a tap reaches the board only in Play and not while it is paused; a flick pressed in Play
                // may end after the last life went
                bool takes = input.Kind == RkReplayInputKind.Click
                    ? state == RkGameState.Play && Runtime.Current.Time.TimeScale != 0f
                    : state is RkGameState.Play or RkGameState.PlayDeadBegin;
                if (!takes)
                {
                    Problem($"input {number} at frame {input.Frame} is a touch while the board takes none (state {state})");
                    return;
                }
                if (input.Kind == RkReplayInputKind.Click) target.Clicked();
                else target.Dragged(new Vector2(input.X, input.Y));
                break;
            case RkReplayInputKind.Item:
                var button = ItemButton((RkItemType)input.Value);
                if (button == null || !button.Use()) Problem($"input {number} at frame {input.Frame}: the item {(RkItemType)input.Value} couldn't be used then");
                break;
            case RkReplayInputKind.Continue:
                if (state != RkGameState.Result || (gm?.continueCount ?? 1) > 0)
                {
                    Problem($"input {number} at frame {input.Frame} is a continue outside the result screen or a second one");
                    return;
                }
                gm!.ContinuePlayState(input.Value);
                break;
        }
    }

    private static RkUIPlayItemBtn? ItemButton(RkItemType type)
    {
        var c = RkUIPlayItemContainer.instance;
        return type switch
        {
            RkItemType.NoCrash => c?.noCrashBtn,
            RkItemType.Color => c?.colorBtn,
            RkItemType.Slow => c?.slowBtn,
            _ => null,
        };
    }

    /// <summary>A replay uses what it uses: the stock is the player's own and not the board's rule.</summary>
    private static void GiveItemsFor(RkReplay rp)
    {
        var data = RkDataManager.instance;
        if (data == null) return;
        int noCrash = 0, color = 0, slow = 0;
        foreach (var i in rp.Inputs)
        {
            if (i.Kind != RkReplayInputKind.Item) continue;
            if (i.Value == (int)RkItemType.NoCrash) noCrash++;
            else if (i.Value == (int)RkItemType.Color) color++;
            else if (i.Value == (int)RkItemType.Slow) slow++;
        }
        data.AddItemNoCrash(noCrash - data.GetItemNoCrashCount());
        data.AddItemColor(color - data.GetItemColorCount());
        data.AddItemSlow(slow - data.GetItemSlowCount());
    }

    private void Problem(string what)
    {
        playbackProblem ??= what;
    }
}

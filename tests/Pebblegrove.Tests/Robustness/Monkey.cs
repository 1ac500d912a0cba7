using System.Globalization;
using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Game.Ads;
using Pebblegrove.Game.Audio;
using Pebblegrove.Game.Daily;
using Pebblegrove.Engine.Input;
using Pebblegrove.Engine.Rendering;
using Pebblegrove.Engine.Storage;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayBoard;
using Pebblegrove.Game.PlayerData;
using Pebblegrove.Game.PlayScreen;
using Pebblegrove.Game.UI;
using Pebblegrove.Game.Screens;
using Pebblegrove.Tests.Engine.Storage;
using Pebblegrove.Tests.Harness;

namespace Pebblegrove.Tests.Robustness;

/// <summary>
/// A seeded bot that plays the real game through its input only: taps on whatever buttons are up, taps
/// anywhere, flicks and taps on the board's signs and coins, the back key, pauses and focus losses,
/// idle spells, at random. After every frame it checks what must always hold; a quit from the home
/// screen is followed by a fresh start on the same data folder, as a player would relaunch.
/// </summary>
public sealed class Monkey : IDisposable
{
    private static readonly RkGameState[] RunStates = [RkGameState.PlayBegin, RkGameState.Play, RkGameState.PlayDeadBegin];
    private static readonly RkUIPanelSlot[] BaseSlots = [RkUIPanelSlot.Home, RkUIPanelSlot.Item, RkUIPanelSlot.Play, RkUIPanelSlot.Result];

    private readonly Random _random;
    private readonly TempFolder _dir = new("monkey");
    private readonly Queue<string> _recent = new();
    private readonly List<string> _errors = [];
    private IEnumerator<int>? _action;
    private int _wait;
    private bool _held;
    private Vector2 _heldAt;
    private bool _background;
    private bool _paused;
    private RkGameState _state = RkGameState.None;
    private float _stateSince;
    private GameHarness _h;

    public const int StartCoins = 5000;

    public Monkey(int seed, string ads = "on")
    {
        Seed = seed;
        _random = new Random(seed);
        // a returning player with coins to spend: items get bought, continues paid
        var prefs = PreferenceStore.InFolder(_dir.Path);
        prefs.SetInt(RkDataManager.KeyCoin, StartCoins);
        prefs.Flush();
        // each seed plays on one of the three screens
        Device = Devices[(seed & int.MaxValue) % Devices.Length];
        _h = GameHarness.Boot(new HarnessOptions { Seed = seed, DataDir = _dir.Path, Device = Device, Ads = ads, Configure = SlowServices });
    }

    /// <summary>
    /// The game services sign in, but every answer waits until the bot lets it through (a slow server),
    /// and the leaderboard and achievement screens stay up until the player closes them.
    /// </summary>
    private static void SlowServices(Runtime rt)
    {
        var services = HeadlessHost.Fakes.GameServices;
        services.AuthenticateSucceeds = true;
        services.AutoComplete = false;
        // the server holds a board of the week, so the result can invite to it
        var top = new Pebblegrove.Engine.Platform.LeaderboardEntry("top-player", "Top", 1, 900);
        var me = new Pebblegrove.Engine.Platform.LeaderboardEntry(services.SignInId, services.SignInName, 2, 120);
        services.TopScores[Pebblegrove.Engine.Platform.LeaderboardTimeScope.AllTime] = new([top, me], me, null);
        services.TopScores[Pebblegrove.Engine.Platform.LeaderboardTimeScope.Week] = new([top, me], me, null);
        // the share sheet stays up until the bot finishes or cancels it
        HeadlessHost.Fakes.Share.AutoComplete = false;
    }

    public static readonly string[] Devices = ["phone", "tall", "tablet"];

    public int Seed { get; }
    public string Device { get; }
    public int Frames { get; private set; }
    public int Restarts { get; private set; }
    public HashSet<RkGameState> StatesSeen { get; } = [];
    public HashSet<RkUIPanelSlot> PanelsSeen { get; } = [];
    public Dictionary<string, int> Actions { get; } = [];
    public int Runs { get; private set; }
    public int Continues { get; private set; }
    public int Pauses { get; private set; }
    public int DailyRewardsTaken { get; private set; }
    public int ChallengeRewardsTaken { get; private set; }
    public int FreeCoinsTaken { get; private set; }
    public int ServiceScreens { get; private set; }
    public HashSet<string> ServiceScreensSeen { get; } = [];
    /// <summary>The overlays, ads, lures and sheets it met: "interstitial", "lure CoinFree", "share sheet"...</summary>
    public HashSet<string> Reached { get; } = [];
    public int SharesCompleted { get; private set; }
    public long BestScore { get; private set; }
    public IReadOnlyList<string> Errors => _errors;
    public GameHarness Harness => _h;

    /// <summary>Runs after each frame's own checks (a test's extra player or watcher).</summary>
    public Action? AfterFrame { get; set; }

    private Runtime Rt => _h.Runtime;

    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            // a leaderboard or achievement screen of the platform lies over the game: it takes the taps
            if (!AnswerServices()) NextInput();
            // mostly a normal frame, now and then a long one (a slow machine, a hiccup)
            float dt = _random.Next(10) switch { 0 => 1f / 20f, 1 => 1f / 30f, 2 => 1f / 120f, _ => 1f / 60f };
            Rt.Step(dt);
            Frames++;
            Observe();
            Check();
            AfterFrame?.Invoke();
            if (Rt.QuitRequested) Relaunch();
        }
    }

    // ---- the slow game services ----

    private bool _serviceScreenUp;

    /// <summary>Lets the services' answers through now and then; false while one of their screens is up.</summary>
    private bool AnswerServices()
    {
        if (AnswerShare()) return true;
        var pending = HeadlessHost.Fakes.GameServices.Pending;
        int screen = pending.FindIndex(p => p.What.StartsWith("show ", StringComparison.Ordinal));
        if (screen >= 0)
        {
            if (!_serviceScreenUp)
            {
                ServiceScreens++;
                ServiceScreensSeen.Add(pending[screen].What[5..]);
                Remember($"{Frames}: the platform's {pending[screen].What[5..]} screen is up");
            }
            _serviceScreenUp = true;
            // looked at for a second or so, then closed
            if (_random.Next(60) == 0)
            {
                Remember($"{Frames}: the {pending[screen].What[5..]} screen closed");
                HeadlessHost.Fakes.GameServices.CompleteNext(pending[screen].What);
            }
            if (_held) Up();
            return true;
        }
        _serviceScreenUp = false;
        if (pending.Count > 0 && _random.Next(20) == 0) HeadlessHost.Fakes.GameServices.CompleteNext();
        return false;
    }

    private int _sharesAsked;

    /// <summary>The share sheet lies over the game like the platform's screens; false while it is up.</summary>
    private bool AnswerShare()
    {
        var share = HeadlessHost.Fakes.Share;
        if (share.Requests.Count > _sharesAsked)
        {
            _sharesAsked = share.Requests.Count;
            Reached.Add("share sheet");
            Remember($"{Frames}: the share sheet is up ({share.Last?.AnimationFrames.Count} animation frames)");
        }
        if (share.Pending.Count == 0) return false;
        if (_random.Next(40) == 0)
        {
            share.Result = _random.Next(2) == 0 ? Pebblegrove.Engine.Platform.ShareResult.Shared : Pebblegrove.Engine.Platform.ShareResult.Cancelled;
            Remember($"{Frames}: the share sheet closed, {share.Result}");
            share.CompleteNext();
            SharesCompleted++;
        }
        if (_held) Up();
        return true;
    }

    // ---- the bot ----

    private void NextInput()
    {
        if (_wait > 0)
        {
            _wait--;
            return;
        }
        if (_action == null || !_action.MoveNext())
        {
            _action = Choose();
            if (!_action.MoveNext())
            {
                _action = null;
                return;
            }
        }
        _wait = Math.Max(0, _action.Current);
    }

    private IEnumerator<int> Choose()
    {
        // a player who knows the board: most of what it does in a run is set the arrows its monsters need
        if (Steers && Rolling && _random.Next(3) != 0) return Named("steer", Steer());
        int roll = _random.Next(100);
        return roll switch
        {
            < 36 => Named("tap button", TapButton()),
            < 44 when ShunsVideos => Named("tap button", TapButton()),
            < 44 => Named("tap anywhere", TapAt(new Vector2(_random.Next(Rt.Screen.Width), _random.Next(Rt.Screen.Height)), _random.Next(1, 8))),
            < 60 => Named("flick sign", FlickSign()),
            < 64 => Named("tap coin", TapCoin()),
            // at home the back key asks to quit: mostly a player stays for the next run
            < 71 when _state == RkGameState.Home && _random.Next(10) != 0 => Named("tap button", TapButton()),
            < 71 => Named("back", Back()),
            < 74 => Named("focus loss", FocusLoss()),
            < 76 => Named("taps in a row", TapsInARow()),
            < 79 => Named("drag anywhere", DragAnywhere()),
            < 80 => Named("clock jump", ClockJump()),
            // long spells in a run let the waves grow; elsewhere a player soon taps on
            _ => Named("idle", Idle(_random.Next(1, Array.IndexOf(RunStates, _state) >= 0 ? 200 : 50))),
        };
    }

    private IEnumerator<int> Named(string name, IEnumerator<int> action)
    {
        Actions[name] = Actions.GetValueOrDefault(name) + 1;
        Remember($"{Frames}: {name} in {_state}");
        return action;
    }

    private IEnumerator<int> TapButton()
    {
        bool noVideos = ShunsVideos;
        var buttons = Rt.FindAll<Button>().Where(b => b.IsInteractable() && HeadlessHost.UiScreenCenter(b.Node) != null && !(noVideos && StartsVideo(b.Node))).ToList();
        if (buttons.Count == 0) return Idle(1);
        var b = buttons[_random.Next(buttons.Count)];
        Remember($"  button '{Path(b.Node)}'");
        return TapAt(HeadlessHost.UiScreenCenter(b.Node)!.Value, _random.Next(1, 6));
    }

    /// <summary>
    /// Every other stretch of 20,000 frames the bot passes the video buttons by: each watched video
    /// restarts the interstitial's wait, and a player who watches none meets interstitials.
    /// </summary>
    private bool ShunsVideos => Frames / 20_000 % 2 == 1;

    private static bool StartsVideo(Node n) => IsVideoButton(n) || n.Parent is { } p && IsVideoButton(p);

    private static bool IsVideoButton(Node n) =>
        n.GetComponent<RkUIDailyRewardContentBtn>() != null || n.GetComponent<RkUISuddenRewardAdVideoBtn>() != null
        || n.GetComponent<RkUIShopCoinRewardVideoBtn>() != null || n.GetComponent<RkUIResultContinueVideoADBtn>() != null
        || n.GetComponent<RkUIRandomItemPlayADBtn>() != null;

    /// <summary>
    /// The stretch of frames 80,000 to 100,000 (and every fifth one after) plays well: good runs score past
    /// 300 and reach what only a new high score meets (the rating request).
    /// </summary>
    private bool Steers => Frames / 20_000 % 5 == 4;

    /// <summary>
    /// A spell of steering, a few seconds long: whenever the junction a monster rolls to next does not point
    /// on the way to the monster's goal, it is flicked there, the monster nearest its junction first.
    /// </summary>
    private IEnumerator<int> Steer()
    {
        for (int spell = _random.Next(60, 600); spell > 0 && Rolling;)
        {
            var flick = NextSteer();
            if (flick == null)
            {
                spell -= 3;
                yield return 2;
                continue;
            }
            while (flick.MoveNext())
            {
                spell -= flick.Current + 1;
                yield return flick.Current;
            }
        }
    }

    /// <summary>In a run with the monsters moving: not paused, no tutorial, no settings over it.</summary>
    private bool Rolling => _state == RkGameState.Play && Rt.Time.TimeScale > 0f;

    private IEnumerator<int>? NextSteer()
    {
        var cam = Camera.Main;
        var monsters = RkTDPlayMonContainer.instance?.llUsingMonster;
        if (cam == null || monsters == null || monsters.Count == 0) return null;
        var crosses = Rt.FindAll<RkTDPlatformCross>();
        // each junction is set for the monster nearest to it; of those set wrong, the nearest is flicked first
        var wanted = new Dictionary<RkTDPlatformCross, (RkPlayMoveDirection Way, float Distance)>();
        foreach (var m in monsters)
        {
            if (m.targetCross is not { } c || !WayHome(crosses, m.monTypeIndex).TryGetValue(c, out var way)) continue;
            float d = Vector3.Distance(m.Transform.Position, c.Transform.Position);
            if (!wanted.TryGetValue(c, out var w) || d < w.Distance) wanted[c] = (way, d);
        }
        (RkTDPlatformCross Cross, RkPlayMoveDirection Way, float Distance)? next = null;
        foreach (var (c, w) in wanted)
            if (c.selectedSign?.direction != w.Way && (next == null || w.Distance < next.Value.Distance)) next = (c, w.Way, w.Distance);
        if (next is not { } n) return null;
        var p = cam.WorldToScreenPoint(n.Cross.Transform.Position);
        // the flick's screen quadrant names the way: North up-right, East down-right, South down-left, West up-left
        var by = n.Way switch
        {
            RkPlayMoveDirection.North => new Vector2(1f, 1f),
            RkPlayMoveDirection.East => new Vector2(1f, -1f),
            RkPlayMoveDirection.South => new Vector2(-1f, -1f),
            _ => new Vector2(-1f, 1f),
        } * 110f;
        Remember($"  steer {n.Cross.Name} {n.Way}");
        return Drag(new Vector2(p.X, p.Y), by, _random.Next(2, 6));
    }

    /// <summary>For every junction from which a goal of the type can be reached, the way to leave it.</summary>
    private static Dictionary<RkTDPlatformCross, RkPlayMoveDirection> WayHome(List<RkTDPlatformCross> crosses, int type)
    {
        var route = new Dictionary<RkTDPlatformCross, RkPlayMoveDirection>();
        var queue = new Queue<RkTDPlatformCross>();
        foreach (var c in crosses)
        {
            foreach (var way in Ways)
            {
                if (c.GetSignArrow(way)?.IsActivated() != true || c.GetGoal(way) is not { } g || g.MonsterTypeIndex != type) continue;
                route[c] = way;
                queue.Enqueue(c);
                break;
            }
        }
        while (queue.Count > 0)
        {
            var reached = queue.Dequeue();
            foreach (var c in crosses)
            {
                if (route.ContainsKey(c)) continue;
                foreach (var way in Ways)
                {
                    if (c.GetSignArrow(way)?.IsActivated() != true || c.GetCross(way) != reached) continue;
                    route[c] = way;
                    queue.Enqueue(c);
                    break;
                }
            }
        }
        return route;
    }

    private static readonly RkPlayMoveDirection[] Ways = [RkPlayMoveDirection.North, RkPlayMoveDirection.East, RkPlayMoveDirection.South, RkPlayMoveDirection.West];

    private IEnumerator<int> TapsInARow()
    {
        for (int n = _random.Next(2, 6); n > 0; n--)
        {
            var tap = TapButton();
            while (tap.MoveNext()) yield return tap.Current;
        }
    }

    private IEnumerator<int> FlickSign()
    {
        var cam = Camera.Main;
        var signs = Rt.FindAll<RkTDPlatformSign>().Where(s => s.Node.ActiveInHierarchy).ToList();
        if (cam == null || signs.Count == 0) return Idle(1);
        var sign = signs[_random.Next(signs.Count)];
        var p = cam.WorldToScreenPoint(sign.Transform.Position);
        var from = new Vector2(p.X, p.Y) + new Vector2(_random.Next(-20, 21), _random.Next(-20, 21));
        if (_random.Next(4) == 0) return TapAt(from, _random.Next(1, 4));
        float angle = (float)(_random.NextDouble() * Math.PI * 2);
        var by = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * _random.Next(5, 400);
        return Drag(from, by, _random.Next(1, 12));
    }

    private IEnumerator<int> TapCoin()
    {
        var cam = Camera.Main;
        var coins = Rt.FindAll<RkTDPlayCoin>().Where(c => c.Node.ActiveInHierarchy).ToList();
        if (cam == null || coins.Count == 0) return Idle(1);
        var p = cam.WorldToScreenPoint(coins[_random.Next(coins.Count)].Transform.Position);
        return TapAt(new Vector2(p.X, p.Y), _random.Next(1, 4));
    }

    private IEnumerator<int> DragAnywhere()
    {
        var from = new Vector2(_random.Next(Rt.Screen.Width), _random.Next(Rt.Screen.Height));
        var to = new Vector2(_random.Next(Rt.Screen.Width), _random.Next(Rt.Screen.Height));
        return Drag(from, to - from, _random.Next(2, 40));
    }

    /// <summary>The system clock moved while the game runs: back up to a day, or ahead up to a year.</summary>
    private IEnumerator<int> ClockJump()
    {
        var by = _random.Next(3) == 0
            ? TimeSpan.FromMinutes(-_random.Next(1, 24 * 60))
            : TimeSpan.FromMinutes(_random.Next(1, 365 * 24 * 60));
        _h.Clock.Advance(by);
        Remember($"  clock {(by < TimeSpan.Zero ? "back" : "ahead")} {by.TotalHours:0.0} h");
        yield return 0;
    }

    private IEnumerator<int> TapAt(Vector2 at, int hold)
    {
        Down(at);
        yield return hold;
        Up();
        yield return 0;
    }

    private IEnumerator<int> Drag(Vector2 from, Vector2 by, int frames)
    {
        Down(from);
        yield return 0;
        for (int i = 1; i <= frames; i++)
        {
            Rt.Input.QueuePointer(PointerPhase.Move, from + by * (i / (float)frames));
            _heldAt = from + by * (i / (float)frames);
            yield return 0;
        }
        Up();
        yield return 0;
    }

    private IEnumerator<int> Back()
    {
        Rt.Input.QueueKey(Key.Escape);
        yield return _random.Next(0, 30);
    }

    /// <summary>The window loses focus: the host lets go of the pointer and the app goes to the background.</summary>
    private IEnumerator<int> FocusLoss()
    {
        if (_held) Up();
        Rt.QueuePause(true);
        _background = true;
        yield return _random.Next(1, 180);
        Rt.QueuePause(false);
        _background = false;
        yield return 0;
    }

    private static IEnumerator<int> Idle(int frames)
    {
        yield return frames;
    }

    private void Down(Vector2 at)
    {
        if (_held) Up();
        Rt.Input.QueuePointer(PointerPhase.Down, at);
        _held = true;
        _heldAt = at;
    }

    private void Up()
    {
        if (!_held) return;
        Rt.Input.QueuePointer(PointerPhase.Up, _heldAt);
        _held = false;
    }

    /// <summary>What a quit must have saved: the next start finds exactly this.</summary>
    private static (int Coin, int NoCrash, int Color, int Slow, long Best, int Plays) Saved(RkDataManager d) =>
        (d.GetCurrCoin(), d.GetItemNoCrashCount(), d.GetItemColorCount(), d.GetItemSlowCount(), d.GetBestScore(), d.playCountAllTime);

    private void Relaunch()
    {
        Remember($"{Frames}: the game quit from {_state}; started again");
        var before = RkDataManager.instance is { } d ? Saved(d) : default;
        CollectErrors();
        _h = _h.Restart();
        Restarts++;
        var after = Saved(RkDataManager.instance!);
        if (after != before) Fail($"the record before the quit was {before}, the next start loaded {after}");
        _action = null;
        _wait = 0;
        _held = false;
        _background = false;
        _state = RkGameState.None;
        _coinsKnown = false;
        _serviceScreenUp = false;
        _sharesAsked = HeadlessHost.Fakes.Share.Requests.Count;
        _blockUpSince = -1f;
        _musicPausedFrames = 0;
    }

    // ---- what it sees ----

    private void Observe()
    {
        var gm = RkGameManager.instance;
        var state = gm?.currGameState ?? RkGameState.None;
        if (state != _state)
        {
            if (state == RkGameState.PlayBegin)
            {
                Runs++;
                if (gm!.IsContinue()) Continues++;
            }
            _state = state;
            _stateSince = Rt.Time.UnscaledTime;
            StatesSeen.Add(state);
            Remember($"{Frames}: state {state}");
        }
        var ui = RkUIContainer.instance;
        if (ui != null)
        {
            foreach (var p in ui.llShownScenePanel) PanelsSeen.Add(p.PanelSlot);
        }
        // a house interstitial may open and close within the frame: its count tells
        if (RkADInterstitialManager.instance is { } inter && (inter.isShown || inter.showCount > 0)) Reached.Add("interstitial");

        if (RkDataManager.instance is { } rec && rec.GetBestScore() > BestScore) BestScore = rec.GetBestScore();
        if (state == RkGameState.Result && gm != null && Pebblegrove.Game.Services.RkUIResultLureContainer.ShowsCard(gm.lureType)) Reached.Add("lure " + gm.lureType);
        bool paused = Rt.Time.TimeScale == 0f && RkUIPlayPauseContainer.instance?.IsShown == true;
        if (paused && !_paused) Pauses++;
        _paused = paused;
    }

    // ---- what must always hold ----

    private void Check()
    {
        var data = RkDataManager.instance;
        var gm = RkGameManager.instance;
        if (data == null || gm == null) return;
        if (data.GetCurrLife() < 0) Fail($"lives below 0: {data.GetCurrLife()}");
        if (data.GetCurrCoin() < 0) Fail($"coins below 0: {data.GetCurrCoin()}");
        if (data.GetItemNoCrashCount() < 0 || data.GetItemColorCount() < 0 || data.GetItemSlowCount() < 0) Fail("an item stock below 0");
        if (data.GetCurrentScore() < 0 || data.GetBestScore() < 0) Fail($"a score below 0: {data.GetCurrentScore()}, best {data.GetBestScore()}");
        if ((RkPlayManager.instance?.wave ?? 1) < 1) Fail($"wave {RkPlayManager.instance?.wave}");

        CheckTimeScale(gm);
        CheckMonsterPool(gm);
        CheckPanelStack(gm);
        bool adUp = CheckFullScreenAds();
        CheckMusic(adUp);
        CheckScreenBlock(adUp);
        CheckCoins(gm, data);
        CheckShare();
    }

    /// <summary>One share sheet at a time, and once it closed no share button still waits for it.</summary>
    private void CheckShare()
    {
        var share = HeadlessHost.Fakes.Share;
        if (share.Pending.Count > 1) Fail($"{share.Pending.Count} share sheets are up at once");
        if (share.Pending.Count > 0) return;
        if (Rt.FindFirst<Pebblegrove.Game.Services.RkUIResultShareBtn>() is { isSharing: true }) Fail("the result's share button still waits for a closed sheet");
        foreach (var b in Rt.FindAll<Pebblegrove.Game.Services.RkUIShareBtn>())
            if (b.isSharing) Fail($"the share button '{Path(b.Node)}' still waits for a closed sheet");
    }

    /// <summary>Never two full-screen ads at once; true while one is up.</summary>
    private static bool CheckFullScreenAds()
    {
        var fakes = HeadlessHost.Fakes;
        int open = fakes.AdMain.OpenFullScreen + fakes.AdVideo.OpenFullScreen;
        bool video = RkADRewardVideoManager.instance?.isShown == true;
        bool interstitial = RkADInterstitialManager.instance?.isShown == true;
        if (open > 1) throw new MonkeyFailure($"{open} full-screen ads are up at once");
        if (video && interstitial) throw new MonkeyFailure("a rewarded video and an interstitial are up at once");
        return open > 0 || video || interstitial;
    }

    private int _musicPausedFrames;

    /// <summary>The music pauses only for an ad (and while the app is away): it plays again a frame or two after.</summary>
    private void CheckMusic(bool adUp)
    {
        var bgm = RkBGMManager.instance;
        bool paused = bgm is { isMute: false, audioSource.IsPaused: true } && !adUp && !_background;
        _musicPausedFrames = paused ? _musicPausedFrames + 1 : 0;
        if (_musicPausedFrames > 3) Fail($"the music has been paused for {_musicPausedFrames} frames with no ad up");
    }

    private float _blockUpSince = -1f;

    /// <summary>The screen block swallows taps only for a while: an ad's first seconds, a wait for an answer.</summary>
    private void CheckScreenBlock(bool adUp)
    {
        var block = RkUIScreenBlockBtn.instance;
        float now = Rt.Time.UnscaledTime;
        if (block is { IsShown: true } && !adUp)
        {
            if (_blockUpSince < 0f) _blockUpSince = now;
            else if (now - _blockUpSince > 5f) Fail($"taps have been blocked for {now - _blockUpSince:0.0} s with no ad up");
        }
        else
        {
            _blockUpSince = -1f;
        }
    }

    private bool _coinsKnown;
    private int _coins;
    private int _paidVideos;

    /// <summary>
    /// A ledger of what the game pays and charges: every change of the coins in a frame is one of these
    /// amounts, where it is paid or charged (board coins in a run, an item or a continue, a daily or a
    /// challenge reward on its panel, a watched video's coins as it pays).
    /// </summary>
    private void CheckCoins(RkGameManager gm, RkDataManager data)
    {
        int coins = data.GetCurrCoin();
        var videos = RkADRewardVideoManager.instance;
        int paid = videos?.paidCount ?? 0;
        if (_coinsKnown && coins != _coins)
        {
            int delta = coins - _coins;
            string? what = Explain(delta, gm, data, paid != _paidVideos ? videos?.rewardType : null);
            if (what == null) Fail($"coins went from {_coins} to {coins} ({delta:+#;-#}) in {gm.currGameState}: no amount the game pays or charges");
            Remember($"{Frames}: {delta:+#;-#} coins, {what}");
        }
        _coins = coins;
        _paidVideos = paid;
        _coinsKnown = true;
    }

    private string? Explain(int delta, RkGameManager gm, RkDataManager data, RkAdRewardType? paidVideo)
    {
        var state = gm.currGameState;
        bool inRun = state is RkGameState.PlayBegin or RkGameState.Play or RkGameState.PlayDeadBegin or RkGameState.PlayEnd;
        if (inRun && delta is >= 1 and <= 16) return "board coins";
        if (paidVideo == RkAdRewardType.ShopCoin && delta is >= RkADRewardVideoManager.MinRewardADShopCoinCount and <= RkADRewardVideoManager.MaxRewardADShopCoinCount) return "a shop video";
        if (paidVideo == RkAdRewardType.SuddenReward && delta == data.currSuddenRewardADCoinCount) return "a sudden reward video";
        if (state is RkGameState.Item && delta == -RkDataManager.ItemNoCrashPrice) return "an item bought";
        // the continue leaves the result screen in the same call
        if (state is RkGameState.Result or RkGameState.ResultEnd && delta == -data.GetContinueCoinCount()) return "a continue paid";
        if (state is RkGameState.Result && Runtime.Current.FindFirst<Pebblegrove.Game.Services.RkUIResultLureCoinFreeContainer>() is { } free
            && free.Node.ActiveInHierarchy && delta == free.addCoinCount)
        {
            FreeCoinsTaken++;
            return "the result's free coins";
        }
        if (RkUIDailyRewardPanel.instance is { isShown: true } && Array.IndexOf(RkUIDailyRewardContentItem.Coins, delta) >= 0)
        {
            DailyRewardsTaken++;
            return "a daily reward";
        }
        if (RkUIDailyChallengePanel.instance is { isShown: true } && delta == RkDataManager.DailyChallengeItemClearCoinCount)
        {
            ChallengeRewardsTaken++;
            return "a challenge reward";
        }
        // rewards won on a day that ended untaken, paid as the new challenges come and told by the toast
        if (state is RkGameState.HomeBegin or RkGameState.Home && delta > 0 && delta % RkDataManager.DailyChallengeItemClearCoinCount == 0
            && (RkDailyChallengeManager.instance?.keptRewardCoins == delta || RkUIDailyChallengeToast.instance is { isShown: true } t && t.shownCoins == delta))
            return "challenge rewards of an ended day";
        return null;
    }

    private void CheckTimeScale(RkGameManager gm)
    {
        float scale = Rt.Time.TimeScale;
        bool overlay = RkUIPlayPauseContainer.instance?.IsShown == true;
        bool tutorial = RkUIPlayTutoContainer.instance?.IsShown == true;
        // the settings hold the game from their show until their fade-out completes, the language list over them too
        var settings = Pebblegrove.Game.Screens.RkUISettingsPanel.instance;
        var language = Pebblegrove.Game.Screens.RkUILanguagePanel.instance;
        bool settingsHold = settings != null && (settings.isShown || settings.Node.ActiveSelf || language?.isShown == true);
        if (scale != 0f && scale != 1f) Fail($"time scale {scale}");
        if (settings?.isShown == true && scale != 0f) Fail("the game runs under the settings");
        if (scale == 0f)
        {
            if (settingsHold) return;
            if (Array.IndexOf(RunStates, gm.currGameState) < 0) Fail($"time stands still outside a run, in {gm.currGameState}");
            else if (!overlay && !tutorial) Fail("time stands still with neither the pause overlay nor the tutorial up");
        }
        else if (overlay)
        {
            Fail("the pause overlay is up while the game runs");
        }
    }

    private void CheckMonsterPool(RkGameManager gm)
    {
        var mon = RkTDPlayMonContainer.instance;
        if (mon == null || mon.allMonsters.Count == 0) return;
        if (mon.allMonsters.Count != RkTDPlayMonContainer.MaxMonsterCount) Fail($"{mon.allMonsters.Count} monsters in the pool");
        if (mon.llUsingMonster.Count + mon.llUnusedMonster.Count != RkTDPlayMonContainer.MaxMonsterCount)
            Fail($"the pool lists hold {mon.llUsingMonster.Count} + {mon.llUnusedMonster.Count} monsters");
        foreach (var m in mon.allMonsters)
        {
            if (m.Node.IsDestroyed) Fail("a pooled monster was destroyed");
        }
        foreach (var m in mon.llUnusedMonster)
        {
            if (m.Node.ActiveSelf) Fail("a monster back in the pool is still on the board");
        }
        foreach (var m in mon.llUsingMonster)
        {
            if (!m.Node.ActiveSelf) Fail("a monster on the board is hidden");
        }
        var state = gm.currGameState;
        bool boardEmpty = state is RkGameState.Result or RkGameState.ResultEnd or RkGameState.HomeBegin or RkGameState.Home
            or RkGameState.HomeEnd or RkGameState.ItemBegin or RkGameState.Item or RkGameState.ItemEnd;
        if (boardEmpty && mon.llUsingMonster.Count > 0) Fail($"{mon.llUsingMonster.Count} monsters still on the board in {state}");
    }

    /// <summary>
    /// Settled in one of the four screens, the stack holds that screen's panel at the bottom and nothing
    /// of the other three; whatever lies over it is an overlay (shop, settings, dialog...), each once.
    /// </summary>
    private void CheckPanelStack(RkGameManager gm)
    {
        var ui = RkUIContainer.instance;
        if (ui == null) return;
        var stack = ui.llShownScenePanel;
        int bases = 0;
        foreach (var p in stack)
        {
            // a panel may lie covered (hidden, kept on the stack) under the one opened over it, never on top
            if (!p.isShown && p == stack.Last?.Value) Fail($"'{p.Name}' is on top of the panel stack but not shown");
            if (Array.IndexOf(BaseSlots, p.PanelSlot) >= 0) bases++;
        }
        if (bases > 1) Fail("two screens on the panel stack: " + Stack(ui));

        var expected = gm.currGameState switch
        {
            RkGameState.Home => RkUIPanelSlot.Home,
            RkGameState.Item => RkUIPanelSlot.Item,
            RkGameState.Play or RkGameState.PlayBegin => RkUIPanelSlot.Play,
            RkGameState.Result => RkUIPanelSlot.Result,
            _ => RkUIPanelSlot.None,
        };
        if (expected == RkUIPanelSlot.None || ui.GetPanel(expected) == null) return;
        if (stack.First?.Value.PanelSlot != expected || bases != 1)
            Fail($"in {gm.currGameState} the panel stack is {Stack(ui)}");
    }

    private static string Stack(RkUIContainer ui) => "[" + string.Join(", ", ui.llShownScenePanel.Select(p => p.PanelSlot + " '" + p.Name + "'")) + "]";

    private static string Path(Node n) => n.Parent == null ? n.Name : Path(n.Parent) + "/" + n.Name;

    private void Remember(string what)
    {
        _recent.Enqueue(what);
        while (_recent.Count > 40) _recent.Dequeue();
    }

    /// <summary>The errors the current boot logged, kept across restarts.</summary>
    public void CollectErrors()
    {
        foreach (var e in _h.Errors) _errors.Add(e);
        foreach (var w in _h.Warnings) Warnings[w] = Warnings.GetValueOrDefault(w) + 1;
        _h.Log.Clear();
    }

    /// <summary>Every distinct warning with its count, for the report.</summary>
    public Dictionary<string, int> Warnings { get; } = [];

    private void Fail(string what) => throw new MonkeyFailure(Describe(what));

    public string Describe(string what) => string.Create(CultureInfo.InvariantCulture,
        $"{what}\nseed {Seed} on the {Device} screen, frame {Frames}, state {_state} for {Rt.Time.UnscaledTime - _stateSince:0.00} s, {(_background ? "in the background" : "in front")}; the bot's last steps:\n  ")
        + string.Join("\n  ", _recent)
        + "\nlast log lines:\n  " + string.Join("\n  ", _h.Log.Lines.TakeLast(12).Select(l => $"[{l.Level}] {l.Message}"));

    public void Dispose()
    {
        _h.Dispose();
        _dir.Dispose();
    }
}

using Pebblegrove.Engine.Platform;

namespace Pebblegrove.Tests.Fakes;

/// <summary>
/// A scriptable ad network. Loads succeed or fail as configured and answer on the next frame
/// (or wait for the test with AutoComplete off); shows of full-screen ads end as configured.
/// </summary>
public sealed class FakeAdNetwork : IAdNetwork
{
    private readonly HashSet<(AdFormat, string)> _ready = [];
    private readonly HashSet<(AdFormat, string)> _shown = [];

    public FakeAdNetwork(string name = "fake") => Name = name;

    public string Name { get; }
    public bool IsSupported { get; set; } = true;
    public string? InitializedWith { get; private set; }

    public bool AutoComplete { get; set; } = true;
    public bool LoadsSucceed { get; set; } = true;

    /// <summary>How a full-screen show ends (Finished pays a rewarded video).</summary>
    public AdShowResult ShowResult { get; set; } = AdShowResult.Finished;

    /// <summary>The network readies ads by itself (a video network): every slot is ready without a load.</summary>
    public bool AlwaysReady { get; set; }

    public double RewardAmount { get; set; } = 1;

    /// <summary>Seconds of the harness clock a full-screen ad stays up (0: it ends on the next frame).</summary>
    public float ShowSeconds { get; set; }

    /// <summary>Every close is reported twice, as some networks do.</summary>
    public bool DuplicateClose { get; set; }

    /// <summary>Set by <see cref="MakeFlaky"/>: seeded fills, delays and outcomes.</summary>
    public Random? Flaky { get; private set; }

    public int FullScreenShows { get; private set; }

    /// <summary>Full-screen ads on the screen now: shown and not closed yet.</summary>
    public int OpenFullScreen { get; private set; }
    public int FinishedShows { get; private set; }

    /// <summary>
    /// Like a poor connection: loads fill 60 % of the time after 0.5 to 3 s, a video network readies
    /// itself the same way, and shows end watched, skipped or failing midway, now and then reported twice.
    /// </summary>
    public void MakeFlaky(int seed)
    {
        Flaky = new Random(seed);
        if (AlwaysReady)
        {
            AlwaysReady = false;
            SelfLoading = true;
        }
    }

    /// <summary>Readies a slot by itself once it is asked about, and again after every show.</summary>
    public bool SelfLoading { get; set; }

    private readonly HashSet<(AdFormat, string)> _loading = [];

    public event Action<AdEvent>? AdEvent;

    public List<string> Calls { get; } = [];
    public List<(AdSlot Slot, AdRequest Request)> Loads { get; } = [];
    public List<AdEvent> Raised { get; } = [];
    public List<Action> Pending { get; } = [];

    public void Initialize(string appId)
    {
        InitializedWith = appId;
        Calls.Add($"init {appId}");
    }

    public void Load(AdSlot slot, AdRequest request)
    {
        Calls.Add($"load {slot.Format} {slot.UnitId}");
        Loads.Add((slot, request));
        bool ok = LoadsSucceed && IsSupported && (Flaky == null || Flaky.NextDouble() < 0.6);
        void Finish()
        {
            _loading.Remove(Key(slot));
            if (ok)
            {
                _ready.Add(Key(slot));
                Raise(new AdEvent(AdEventKind.Loaded, slot));
            }
            else
            {
                _ready.Remove(Key(slot));
                Raise(new AdEvent(AdEventKind.FailedToLoad, slot, "no fill"));
            }
        }
        _loading.Add(Key(slot));
        Later(Finish, Flaky == null ? 0f : 0.5f + (float)Flaky.NextDouble() * 2.5f);
    }

    public bool IsReady(AdSlot slot)
    {
        if (!IsSupported) return false;
        if (AlwaysReady || _ready.Contains(Key(slot))) return true;
        if (SelfLoading && !_loading.Contains(Key(slot))) Load(slot, new AdRequest());
        return false;
    }

    public void Show(AdSlot slot)
    {
        Calls.Add($"show {slot.Format} {slot.UnitId}");
        if (slot.Format is AdFormat.Banner or AdFormat.MRec)
        {
            _shown.Add(Key(slot));
            return;
        }
        if (!IsReady(slot))
        {
            Later(() => Raise(new AdEvent(AdEventKind.Closed, slot, "not ready", Result: AdShowResult.Failed)));
            return;
        }
        _ready.Remove(Key(slot));
        FullScreenShows++;
        var result = ShowResult;
        float seconds = ShowSeconds;
        bool twice = DuplicateClose;
        if (Flaky != null)
        {
            double r = Flaky.NextDouble();
            result = r < 0.6 ? AdShowResult.Finished : r < 0.85 ? AdShowResult.Skipped : AdShowResult.Failed;
            seconds = 0.3f + (float)Flaky.NextDouble() * 2.2f;
            twice = Flaky.Next(10) == 0;
        }
        if (result == AdShowResult.Finished) FinishedShows++;
        OpenFullScreen++;
        Later(() => Raise(new AdEvent(AdEventKind.Opened, slot)));
        Later(() =>
        {
            OpenFullScreen--;
            if (result == AdShowResult.Finished && slot.Format == AdFormat.RewardedVideo)
                Raise(new AdEvent(AdEventKind.Rewarded, slot, RewardAmount: RewardAmount));
            Raise(new AdEvent(AdEventKind.Closed, slot, Result: result));
            if (twice) Raise(new AdEvent(AdEventKind.Closed, slot, Result: result));
        }, seconds);
    }

    public void Hide(AdSlot slot)
    {
        Calls.Add($"hide {slot.Format} {slot.UnitId}");
        _shown.Remove(Key(slot));
    }

    public void Destroy(AdSlot slot)
    {
        Calls.Add($"destroy {slot.Format} {slot.UnitId}");
        _shown.Remove(Key(slot));
        _ready.Remove(Key(slot));
    }

    /// <summary>Banner or MRec currently on screen.</summary>
    public bool IsShowing(AdSlot slot) => _shown.Contains(Key(slot));

    /// <summary>The player clicked the ad (leaving the game).</summary>
    public void Click(AdSlot slot) => Raise(new AdEvent(AdEventKind.LeftApplication, slot));

    public bool CompleteNext()
    {
        if (Pending.Count == 0) return false;
        var p = Pending[0];
        Pending.RemoveAt(0);
        p();
        return true;
    }

    public void Raise(AdEvent e)
    {
        Raised.Add(e);
        AdEvent?.Invoke(e);
    }

    private void Later(Action a, float seconds = 0f)
    {
        if (!AutoComplete)
        {
            Pending.Add(a);
            return;
        }
        var rt = Pebblegrove.Engine.Core.Runtime.CurrentOrNull;
        if (seconds <= 0f || rt == null)
        {
            FakeCallbacks.Deliver(a);
            return;
        }
        // on the harness clock, whatever the game's time scale
        float due = rt.Time.UnscaledTime + seconds;
        void Check()
        {
            if (rt.Time.UnscaledTime >= due) a();
            else rt.MainThread.Post(Check);
        }
        rt.MainThread.Post(Check);
    }

    private static (AdFormat, string) Key(AdSlot s) => (s.Format, s.UnitId);
}

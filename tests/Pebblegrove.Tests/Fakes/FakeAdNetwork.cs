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
        bool ok = LoadsSucceed && IsSupported;
        void Finish()
        {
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
        Later(Finish);
    }

    public bool IsReady(AdSlot slot) => IsSupported && (AlwaysReady || _ready.Contains(Key(slot)));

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
        var result = ShowResult;
        Later(() =>
        {
            if (result != AdShowResult.Failed) Raise(new AdEvent(AdEventKind.Opened, slot));
            if (result == AdShowResult.Finished && slot.Format == AdFormat.RewardedVideo)
                Raise(new AdEvent(AdEventKind.Rewarded, slot, RewardAmount: RewardAmount));
            Raise(new AdEvent(AdEventKind.Closed, slot, Result: result));
        });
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

    private void Later(Action a)
    {
        if (AutoComplete) FakeCallbacks.Deliver(a);
        else Pending.Add(a);
    }

    private static (AdFormat, string) Key(AdSlot s) => (s.Format, s.UnitId);
}

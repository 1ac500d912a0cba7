using System.Globalization;
using Pebblegrove.Hosting;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Platform;

namespace Pebblegrove.Platform;

/// <summary>How the house networks fill (the --ads option).</summary>
public enum HouseAdFill
{
    /// <summary>Every load fills after 0.3 to 1 s.</summary>
    On = 0,
    /// <summary>No load ever fills.</summary>
    Off = 1,
    /// <summary>60 % of the loads fill after 0.5 to 3 s; now and then a video stops midway.</summary>
    Flaky = 2,
}

/// <summary>
/// A house-ad network: our own ads for the three sibling games, standing in for an advertising SDK.
/// Loads take time and fail as the fill setting says; the ads themselves are drawn by the host's
/// <see cref="HouseAdStage"/> above the whole interface. A video network readies its placements by
/// itself (a placement is loaded once it is first asked about, and again after every show).
/// Every event reaches the game through the main-thread queue.
/// </summary>
public sealed class HouseAdNetwork : IAdNetwork
{
    private readonly HouseAdFill _fill;
    private readonly bool _selfLoading;
    private readonly Random _random;
    private readonly MainThreadQueue _queue;
    private readonly HouseAdStage _stage;
    private readonly Dictionary<(AdFormat, string), int> _ready = [];
    private readonly HashSet<(AdFormat, string)> _loading = [];
    private readonly Dictionary<(AdFormat, string), int> _generation = [];
    private int _nextGame;

    public HouseAdNetwork(string name, HouseAdFill fill, bool selfLoading, int seed, MainThreadQueue queue, HouseAdStage stage)
    {
        Name = name;
        _fill = fill;
        _selfLoading = selfLoading;
        _random = new Random(seed);
        _queue = queue;
        _stage = stage;
    }

    public static HouseAdFill ParseFill(string? ads) => ads switch
    {
        "off" => HouseAdFill.Off,
        "flaky" => HouseAdFill.Flaky,
        _ => HouseAdFill.On,
    };

    public string Name { get; }
    public bool IsSupported => true;

    public event Action<AdEvent>? AdEvent;

    public void Initialize(string appId) => Log.Info($"house ads ({Name}): started for \"{appId}\", fill {_fill.ToString().ToLowerInvariant()}.");

    public void Load(AdSlot slot, AdRequest request)
    {
        var key = Key(slot);
        // a new load replaces what an earlier one of the slot would still report
        int generation = _generation[key] = _generation.GetValueOrDefault(key) + 1;
        _loading.Add(key);
        var (fills, seconds) = Draw();
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"house ads ({Name}): loading {slot.Format} \"{slot.UnitId}\" [{string.Join(",", request.Keywords)}; {string.Join(",", request.Extras.Select(e => e.Key + "=" + e.Value))}], answer in {seconds:0.0} s."));
        After(seconds, () =>
        {
            if (_generation.GetValueOrDefault(key) != generation) return;
            _loading.Remove(key);
            if (fills)
            {
                int game = _nextGame++ % HouseAdGames.All.Count;
                _ready[key] = game;
                Log.Info($"house ads ({Name}): {slot.Format} \"{slot.UnitId}\" filled with {HouseAdGames.All[game].Name}.");
                Raise(new AdEvent(AdEventKind.Loaded, slot));
            }
            else
            {
                _ready.Remove(key);
                Log.Info($"house ads ({Name}): {slot.Format} \"{slot.UnitId}\" failed to load (no fill).");
                Raise(new AdEvent(AdEventKind.FailedToLoad, slot, "no fill"));
                if (_selfLoading) After(RetrySeconds(), () => { if (!_loading.Contains(key) && !_ready.ContainsKey(key)) Load(slot, request); });
            }
        });
    }

    private (bool Fills, double Seconds) Draw() => _fill switch
    {
        HouseAdFill.On => (true, 0.3 + _random.NextDouble() * 0.7),
        HouseAdFill.Off => (false, 0.5 + _random.NextDouble()),
        _ => (_random.NextDouble() < 0.6, 0.5 + _random.NextDouble() * 2.5),
    };

    private double RetrySeconds() => _fill == HouseAdFill.Off ? 30 : 5 + _random.NextDouble() * 5;

    public bool IsReady(AdSlot slot)
    {
        var key = Key(slot);
        if (_ready.ContainsKey(key)) return true;
        if (_selfLoading && !_loading.Contains(key)) Load(slot, new AdRequest());
        return false;
    }

    public void Show(AdSlot slot)
    {
        var key = Key(slot);
        if (!_ready.TryGetValue(key, out int game))
        {
            if (slot.Format is AdFormat.Banner or AdFormat.MRec) return;
            Log.Info($"house ads ({Name}): {slot.Format} \"{slot.UnitId}\" shown while nothing is loaded: it fails.");
            Raise(new AdEvent(AdEventKind.Closed, slot, "not loaded", Result: AdShowResult.Failed));
            return;
        }
        if (slot.Format is AdFormat.Banner or AdFormat.MRec)
        {
            _stage.ShowView(this, slot, game);
            return;
        }
        _ready.Remove(key);
        double? failAt = _fill == HouseAdFill.Flaky && slot.Format == AdFormat.RewardedVideo && _random.NextDouble() < 0.2
            ? 2 + _random.NextDouble() * 9
            : null;
        Log.Info($"house ads ({Name}): showing {slot.Format} \"{slot.UnitId}\" for {HouseAdGames.All[game].Name}.");
        _stage.ShowFullScreen(this, slot, game, failAt);
    }

    public void Hide(AdSlot slot) => _stage.HideView(slot);

    public void Destroy(AdSlot slot)
    {
        var key = Key(slot);
        _ready.Remove(key);
        _loading.Remove(key);
        _generation[key] = _generation.GetValueOrDefault(key) + 1;
        _stage.HideView(slot);
    }

    /// <summary>What the stage saw: a show began, a video reached its end, the ad closed, the player clicked.</summary>
    internal void Report(AdEvent e)
    {
        Raise(e);
        var key = Key(e.Slot);
        if (e.Kind == AdEventKind.Closed && _selfLoading && !_ready.ContainsKey(key) && !_loading.Contains(key)) Load(e.Slot, new AdRequest());
    }

    private void Raise(AdEvent e) => _queue.Post(() => AdEvent?.Invoke(e));

    private void After(double seconds, Action action) =>
        _ = Task.Delay(TimeSpan.FromSeconds(seconds)).ContinueWith(_ => _queue.Post(action), TaskScheduler.Default);

    private static (AdFormat, string) Key(AdSlot s) => (s.Format, s.UnitId);
}

using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Input;
using Pebblegrove.Engine.Rendering;
using Pebblegrove.Engine.Time;

namespace Pebblegrove.Tests.Harness;

/// <summary>Settings of one boot of the game on the headless host.</summary>
public sealed class HarnessOptions
{
    public int Seed { get; set; } = 12345;
    public string Device { get; set; } = "phone";
    /// <summary>The fake ad networks: "on", "off" or "flaky" (seeded), as the command line's --ads.</summary>
    public string Ads { get; set; } = "on";
    /// <summary>Reuse a data folder (a restart); a fresh temporary one when null.</summary>
    public string? DataDir { get; set; }
    /// <summary>A wall-clock reading in <see cref="Zone"/>, or an instant (UTC kind).</summary>
    public DateTime Now { get; set; } = new(2026, 12, 22, 10, 0, 0, DateTimeKind.Local);
    /// <summary>The player's time zone; the machine's own when null.</summary>
    public TimeZoneInfo? Zone { get; set; }
    /// <summary>Boot straight through the splash to the Home state.</summary>
    public bool BootToHome { get; set; } = true;
    public string StartScene { get; set; } = "Splash";
    /// <summary>Extra scene builders (small boards, fixtures) registered before the start scene loads.</summary>
    public Action<Runtime>? Configure { get; set; }
}

/// <summary>
/// Boots the real scenes on the headless host with a temporary data folder, a seeded random source,
/// a fake clock and recording service fakes, and drives it the way a player would.
/// </summary>
public sealed partial class GameHarness : IDisposable
{
    public const float FrameTime = 1f / 60f;

    private readonly bool _ownsDataDir;
    private bool _disposed;

    private GameHarness(HarnessOptions options)
    {
        Options = options;
        _ownsDataDir = options.DataDir == null;
        DataDir = options.DataDir ?? Path.Combine(Path.GetTempPath(), "pg-test-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(DataDir);
        Clock = new FakeClock(options.Now, options.Zone);
        Log = new MemoryLogSink();
        Pebblegrove.Engine.Core.Log.ClearSinks();
        Pebblegrove.Engine.Core.Log.AddSink(Log);
        Runtime = new Runtime(options.Seed, Clock);
        ApplyDevice(Runtime.Screen, options.Device);
        Launch = new LaunchOptions { DataDir = DataDir, Device = options.Device, Seed = options.Seed, Ads = options.Ads };
        Runtime.Services.Register(Launch);
        HeadlessHost.Prepare(Runtime);
        options.Configure?.Invoke(Runtime);
    }

    public HarnessOptions Options { get; }
    public Runtime Runtime { get; }
    public FakeClock Clock { get; }
    public MemoryLogSink Log { get; }
    public string DataDir { get; }
    public LaunchOptions Launch { get; }

    /// <summary>Boots the game; by default it runs through the splash until the Home state.</summary>
    public static GameHarness Boot(HarnessOptions? options = null)
    {
        options ??= new HarnessOptions();
        var h = new GameHarness(options);
        HeadlessHost.RegisterGame(h.Runtime);
        if (!string.IsNullOrEmpty(options.StartScene))
        {
            h.Runtime.LoadScene(options.StartScene);
            if (options.BootToHome) h.StepUntil(() => h.Log.Contains("state: Home") && !h.Log.Messages(LogLevel.Info).Last(m => m.StartsWith("state: ", StringComparison.Ordinal)).EndsWith("HomeBegin", StringComparison.Ordinal), 20f);
        }
        return h;
    }

    /// <summary>Quits this boot and boots again on the same data folder (a restart of the game).</summary>
    public GameHarness Restart(Action<HarnessOptions>? change = null)
    {
        var o = new HarnessOptions
        {
            Seed = Options.Seed,
            Device = Options.Device,
            Ads = Options.Ads,
            DataDir = DataDir,
            // a restart goes on at the same instant and in the same zone; a test may change either
            Now = Clock.UtcNow,
            Zone = Clock.Zone,
            BootToHome = Options.BootToHome,
            StartScene = Options.StartScene,
            Configure = Options.Configure,
        };
        change?.Invoke(o);
        Shutdown();
        return Boot(o);
    }

    public static void ApplyDevice(ScreenInfo screen, string device)
    {
        (screen.Width, screen.Height, screen.Dpi) = device switch
        {
            "tall" => (1080, 2340, 420f),
            "tablet" => (1536, 2048, 320f),
            _ => (1080, 1920, 420f),
        };
        screen.ProcessorCount = 8;
    }

    // ---- time ----

    public void Step(int frames = 1, float dt = FrameTime)
    {
        for (int i = 0; i < frames; i++) Runtime.Step(dt);
    }

    /// <summary>Advances real time by whole frames; game time follows the time scale.</summary>
    public void Advance(float seconds, float dt = FrameTime)
    {
        int frames = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        Step(Math.Max(frames, 0), dt);
    }

    /// <summary>Steps until the condition holds; fails the test after the given real seconds.</summary>
    public void StepUntil(Func<bool> condition, float maxSeconds = 10f, float dt = FrameTime)
    {
        float t = 0f;
        while (!condition())
        {
            if (t > maxSeconds) throw new TimeoutException($"condition not met after {maxSeconds} s; last log lines:\n" + string.Join("\n", Log.Lines.TakeLast(15).Select(l => $"[{l.Level}] {l.Message}")));
            Runtime.Step(dt);
            t += dt;
        }
    }

    // ---- input ----

    /// <summary>Presses and releases at a screen pixel (origin bottom left, y up), one frame apart.</summary>
    public void TapScreen(Vector2 pixel)
    {
        Runtime.Input.QueuePointer(PointerPhase.Down, pixel);
        Step();
        Runtime.Input.QueuePointer(PointerPhase.Up, pixel);
        Step();
    }

    /// <summary>Presses at a pixel, moves by the vector over the given real time, releases.</summary>
    public void DragScreen(Vector2 from, Vector2 by, float seconds = 0.1f)
    {
        Runtime.Input.QueuePointer(PointerPhase.Down, from);
        Step();
        int frames = Math.Max(1, (int)MathF.Round(seconds / FrameTime));
        for (int i = 1; i <= frames; i++)
        {
            Runtime.Input.QueuePointer(PointerPhase.Move, from + by * (i / (float)frames));
            Step();
        }
        Runtime.Input.QueuePointer(PointerPhase.Up, from + by);
        Step();
    }

    /// <summary>The back key (Escape), reported on release in one frame.</summary>
    public void Back()
    {
        Runtime.Input.QueueKey(Key.Escape);
        Step();
    }

    /// <summary>Taps a node: a 2D element at its rectangle's centre, a board object where it projects through the main camera.</summary>
    public void Tap(Node node) => TapScreen(ScreenPointOf(node));

    /// <summary>A quick flick that starts on the node and moves by the pixel vector.</summary>
    public void Flick(Node node, Vector2 pixels, float seconds = 0.1f) => DragScreen(ScreenPointOf(node), pixels, seconds);

    public Vector2 ScreenPointOf(Node node)
    {
        var ui = HeadlessHost.UiScreenCenter(node);
        if (ui is Vector2 p) return p;
        var cam = Camera.Main ?? throw new InvalidOperationException("no main camera to project a board node");
        var s = cam.WorldToScreenPoint(node.Transform.Position);
        return new Vector2(s.X, s.Y);
    }

    // ---- queries ----

    public T Find<T>() where T : class =>
        Runtime.FindFirst<T>() ?? throw new InvalidOperationException($"no live {typeof(T).Name}");

    public T? TryFind<T>() where T : class => Runtime.FindFirst<T>();

    public List<T> FindAll<T>() where T : class => Runtime.FindAll<T>();

    public Node FindNode(string path) =>
        Runtime.FindNode(path) ?? throw new InvalidOperationException($"no node at '{path}'");

    public IEnumerable<string> Errors => Log.Messages(LogLevel.Error);

    public IEnumerable<string> Warnings => Log.Messages(LogLevel.Warning);

    /// <summary>The "state: X" lines, in order.</summary>
    public IEnumerable<string> StateLines => Log.Messages(LogLevel.Info).Where(m => m.StartsWith("state: ", StringComparison.Ordinal)).Select(m => m["state: ".Length..]);

    public string LastState => StateLines.LastOrDefault() ?? "None";

    // ---- end ----

    private void Shutdown()
    {
        if (_disposed) return;
        _disposed = true;
        Runtime.Quit();
        foreach (var s in Runtime.Scenes.ToArray()) Runtime.UnloadScene(s.Name);
        HeadlessHost.Reset();
        Pebblegrove.Engine.Core.Log.RemoveSink(Log);
    }

    public void Dispose()
    {
        Shutdown();
        if (_ownsDataDir)
        {
            try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}

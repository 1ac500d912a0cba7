using Pebblegrove.Engine.Audio;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Time;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.Scenes;
using EngineResources = Pebblegrove.Engine.Resources.Resources;

namespace Pebblegrove.Bench;

/// <summary>
/// The real scenes booted headless, as the test harness does it (temporary data folder, fixed seed and
/// calendar, silent audio), with every service on (see <see cref="EveryService"/>); each frame builds the
/// interface's draw list as the host does before drawing.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    private readonly UiDrawList _drawList = new();
    private readonly Action _draw;
    private readonly Action _frame;
    private IDisposable? _services;

    private HeadlessGame(int seed)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "pg-bench-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(DataDir);
        EveryService.WriteReturningPlayer(DataDir);
        Log.ClearSinks();
        Log.AddSink(Errors);
        Runtime = new Runtime(seed, new FakeClock(new DateTime(2026, 12, 22, 10, 0, 0, DateTimeKind.Local)));
        Runtime.Screen.Width = 1080;
        Runtime.Screen.Height = 1920;
        Runtime.Screen.Dpi = 420f;
        Runtime.Screen.ProcessorCount = 8;
        Runtime.Services.Register(new LaunchOptions { DataDir = DataDir, Seed = seed });
        EngineResources.Root = RepoPaths.Assets;
        AudioSystem.Backend = new SilentAudioBackend();
        _draw = () => _drawList.Build(Runtime);
        _frame = Frame;
    }

    public Runtime Runtime { get; }
    public string DataDir { get; }
    public ErrorCount Errors { get; } = new();

    /// <summary><paramref name="configure"/> registers services (the game services of a figure) before the scenes load.</summary>
    public static HeadlessGame Boot(int seed = 1, Action<Runtime>? configure = null)
    {
        var g = new HeadlessGame(seed);
        g._services = EveryService.RegisterHeadless(g.Runtime, g.DataDir);
        configure?.Invoke(g.Runtime);
        GameScenes.Start(g.Runtime);
        RunDriver.StepUntil(g._frame, RkGameState.Home, 30f, FrameSeconds);
        return g;
    }

    /// <summary>The interface walked and placed whole every frame, as before it copied the subtrees that did not change.</summary>
    public bool RebuildInterface
    {
        get => _drawList.RebuildEverything;
        set => _drawList.RebuildEverything = value;
    }

    /// <summary>One frame as the host runs it, the interface's draw list included.</summary>
    public void Frame() => Runtime.Step(FrameSeconds, _draw);

    /// <summary>Home to Play, then on until the banner the run wants is on screen.</summary>
    public void StartRun()
    {
        RunDriver.StartRun(_frame, FrameSeconds);
        EveryService.WaitForBanner(() =>
        {
            Frame();
            KeepBoardFull();
        }, TimeSpan.FromSeconds(30));
    }

    public void KeepBoardFull() => RunDriver.KeepBoardFull(Runtime);

    public void Dispose()
    {
        Runtime.Quit();
        foreach (var s in Runtime.Scenes.ToArray()) Runtime.UnloadScene(s.Name);
        _services?.Dispose();
        Log.ClearSinks();
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>Counts errors without keeping them; the first few are kept for the report.</summary>
    public sealed class ErrorCount : ILogSink
    {
        public int Count { get; private set; }
        public List<string> First { get; } = [];

        public void Write(LogLevel level, string message)
        {
            if (level != LogLevel.Error) return;
            Count++;
            if (First.Count < 5) First.Add(message);
        }
    }
}

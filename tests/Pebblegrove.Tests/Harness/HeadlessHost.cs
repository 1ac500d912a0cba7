using System.Numerics;
using Pebblegrove.Engine.Audio;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Platform;
using Pebblegrove.Engine.UI;
using Pebblegrove.Tests.Fakes;
using EngineResources = Pebblegrove.Engine.Resources.Resources;

namespace Pebblegrove.Tests.Harness;

/// <summary>The headless stand-in of the desktop host: assets, recorded audio, service fakes, the game's scenes.</summary>
public static class HeadlessHost
{
    /// <summary>The fakes of the last boot, for tests to script and read.</summary>
    public static FakeServices Fakes { get; private set; } = new();

    public static RecordingAudioBackend Audio { get; private set; } = new();

    public static void Prepare(Runtime runtime)
    {
        EngineResources.Root = RepoPaths.Assets;
        Audio = new RecordingAudioBackend();
        AudioSystem.Backend = Audio;
        Fakes = new FakeServices();
        runtime.Services.Register<IGameServices>(Fakes.GameServices);
        runtime.Services.Register<INotificationService>(Fakes.Notifications);
        runtime.Services.Register<IShareService>(Fakes.Share);
        runtime.Services.Register<ILinkOpener>(Fakes.Links);
        runtime.Services.Register<IAnalyticsService>(Fakes.Analytics);
        runtime.Services.Register<IFrameCapture>(Fakes.FrameCapture);
        Fakes.ConfigureAds(runtime.Services.Get<LaunchOptions>()?.Ads ?? "on", runtime.Random.Seed);
        runtime.Services.Register(new AdNetworks(Fakes.AdMain, Fakes.AdVideo));
        runtime.Services.Register<ITextMeasurer>(HeadlessTextMeasurer.Instance);
        runtime.Services.Register<IWindowMode>(Fakes.WindowMode);
    }

    public static void RegisterGame(Runtime runtime) => Pebblegrove.Game.Scenes.GameScenes.Register(runtime);

    /// <summary>The centre of a 2D element on the screen, or null when the node is not part of the interface.</summary>
    public static Vector2? UiScreenCenter(Node node)
    {
        var rt = RectTransform.Of(node);
        if (rt == null || rt.Canvas == null) return null;
        return rt.ScreenCenter;
    }

    public static void Reset()
    {
        // Scenes are unloaded by now, so the singletons have cleared themselves; the camera is static too.
        Pebblegrove.Engine.Rendering.Camera.Main = null;
        AudioSystem.Backend = new SilentAudioBackend();
    }
}

public sealed class FakeServices
{
    public FakeGameServices GameServices { get; } = new();
    public FakeNotificationService Notifications { get; } = new();
    public FakeShareService Share { get; } = new();
    public FakeLinkOpener Links { get; } = new();
    public FakeAnalyticsService Analytics { get; } = new();
    public FakeFrameCapture FrameCapture { get; } = new();
    public FakeWindowMode WindowMode { get; } = new();
    public FakeAdNetwork AdMain { get; } = new("main");
    public FakeAdNetwork AdVideo { get; } = new("video") { AlwaysReady = true };

    /// <summary>The fakes follow the boot's ads setting: "off" never fills, "flaky" fills now and then, seeded.</summary>
    public void ConfigureAds(string ads, int seed)
    {
        foreach (var n in new[] { AdMain, AdVideo })
        {
            if (ads == "off") n.LoadsSucceed = false;
            if (ads == "off" && n == AdVideo) n.AlwaysReady = false;
            if (ads == "flaky") n.MakeFlaky(seed + (n == AdMain ? 1 : 2));
        }
    }
}

public static class RepoPaths
{
    /// <summary>The repository root, found by walking up to the solution file.</summary>
    public static string Root { get; } = FindRoot();

    public static string Assets => Path.Combine(Root, "assets");

    private static string FindRoot()
    {
        var baked = typeof(RepoPaths).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false)
            .Cast<System.Reflection.AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "RepoRoot")?.Value;
        if (baked != null && File.Exists(Path.Combine(baked, "Pebblegrove.slnx"))) return baked;
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Pebblegrove.slnx"))) dir = dir.Parent;
        // Outputs may live outside the tree (PG_BUILD_ROOT): fall back to the working directory's ancestors.
        if (dir == null)
        {
            dir = new DirectoryInfo(Directory.GetCurrentDirectory());
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Pebblegrove.slnx"))) dir = dir.Parent;
        }
        return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
    }
}

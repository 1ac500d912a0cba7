using System.Globalization;
using Pebblegrove.Cli;
using Pebblegrove.Platform;
using Pebblegrove.Rendering;
using Pebblegrove.Audio;
using Pebblegrove.Engine.Audio;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.UI;
using Raylib_cs;

namespace Pebblegrove.Hosting;

/// <summary>
/// The window around the game: opens it phone-shaped, turns mouse and keys into touches and the back
/// key, steps the runtime once a frame, draws it and keeps the frame rate.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private const string Title = "Pebblegrove";
    /// <summary>Frames before the allocation count starts (loading, first layouts).</summary>
    private const int WarmFrames = 60;

    private readonly HostOptions _options;
    private readonly Runtime _runtime;
    private readonly FramePacer _pacer = new();
    private readonly InputPump _input;
    private readonly Action _draw;
    private readonly Action _sample;
    private readonly Queue<string> _namedScreenshots = new();
    private readonly DesktopWindowMode _windowMode = new();
    private FrameRenderer? _frame;
    private WindowSmoothing? _smoothing;
    private FontAtlas? _font;
    private RaylibAudioBackend? _audio;
    private X11RawButtons? _raw;
    private readonly HostQuit _quit = new();
    private bool _background;
    private bool _vsync;
    private int _targetFps;
    private long _allocatedAtWarm;
    private readonly FrameRateMeter _rate = new();

    public DesktopHost(HostOptions options, string dataDir, Runtime runtime)
    {
        _options = options;
        DataDir = dataDir;
        _runtime = runtime;
        _input = new InputPump(runtime.Input);
        _draw = DrawFrame;
        _sample = SampleInput;
    }

    public string DataDir { get; }
    public Runtime Runtime => _runtime;
    public FrameRenderer Frame => _frame ?? throw new InvalidOperationException("the window is not open");
    public InputPump Input => _input;
    public WindowSmoothing? Smoothing => _smoothing;
    public int FrameCount { get; private set; }

    /// <summary>Steps the game in the host's place (a replay played back): the frame's step and the drawing.</summary>
    public Action<float, Action>? Stepper { get; set; }

    /// <summary>Opens the window and the audio device and registers what the game reads from the host.</summary>
    public void Open()
    {
        NativeHeap.Configure();
        var profile = _options.Device;
        var screen = _runtime.Screen;
        screen.Width = profile.Width;
        screen.Height = profile.Height;
        screen.Dpi = profile.Dpi;

        RaylibLogBridge.Install();
        // the glyphs bake on a worker while the window opens
        _font = FontAtlas.Begin();
        _vsync = _runtime.FramePolicy.VSyncCount > 0;
        // no multisampled window: where smoothing is on, the frame is drawn multisampled off screen (WindowSmoothing)
        var flags = ConfigFlags.ResizableWindow;
        if (_vsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(profile.Width / 2, profile.Height / 2, Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window couldn't be opened (is there a display?)");
        Raylib.SetExitKey(KeyboardKey.Null);
        SetIcon();
        // The host keeps time itself so it can read the input while it waits (see FramePacer).
        Raylib.SetTargetFPS(0);
        FitWindowToMonitor(profile);
        ShowSplashColour();
        Raylib.SetWindowFocused();
        _background = !Raylib.IsWindowFocused() || Raylib.IsWindowMinimized();

        _raw = X11RawButtons.TryOpen();
        _input.UseRawButtons(_raw);
        if (_raw == null) Log.Info("No XInput2: the mouse button is read once per frame.");

        _frame = new FrameRenderer(profile.Width, profile.Height, _font);
        _smoothing = new WindowSmoothing(MultisampleTarget.RendererName());
        _runtime.Services.Register<Engine.Platform.IEdgeSmoothing>(_smoothing);
        _runtime.Services.Register<ITextMeasurer>(_font);
        _runtime.Services.Register<Engine.Platform.IWindowMode>(_windowMode);
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Window open: device {profile.Name} {profile.Width}x{profile.Height} at {profile.Dpi} dpi, window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}."));

        OpenAudio();
        ApplyFramePolicy(force: true);
        _quit.Listen();
    }

    /// <summary>The game's icon on the window (_NET_WM_ICON: the taskbar and the window switcher), at the sizes they use.</summary>
    private static unsafe void SetIcon()
    {
        string path = Path.Combine(Pebblegrove.Engine.Resources.Resources.Root, IconResource) + ".png";
        if (!File.Exists(path))
        {
            Log.Warning($"The window has no icon: {path} is missing.");
            return;
        }
        var source = Raylib.LoadImage(path);
        if (source.Data == null) return;
        Raylib.ImageFormat(ref source, PixelFormat.UncompressedR8G8B8A8);
        int[] sizes = [source.Width, 64, 48, 32, 16];
        var icons = stackalloc Raylib_cs.Image[sizes.Length];
        for (int i = 0; i < sizes.Length; i++)
        {
            icons[i] = i == 0 ? source : Raylib.ImageCopy(source);
            if (i > 0) Raylib.ImageResize(ref icons[i], sizes[i], sizes[i]);
        }
        Raylib.SetWindowIcons(icons, sizes.Length);
        for (int i = 0; i < sizes.Length; i++) Raylib.UnloadImage(icons[i]);
    }

    /// <summary>The window's icon, the desktop entry's and the notifications' come from this picture.</summary>
    public const string IconResource = "Textures/App/icon";

    /// <summary>The splash starts black: the window shows that at once rather than its own grey until the first frame.</summary>
    private static void ShowSplashColour()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        FrameRenderer.Present();
    }

    private void FitWindowToMonitor(DeviceProfile profile)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor);
        int mh = Raylib.GetMonitorHeight(monitor);
        int h = mh > 0 ? (int)(mh * 0.9f) : 960;
        int w = (int)MathF.Round(h * profile.Width / (float)profile.Height);
        if (mw > 0 && w > mw * 0.9f)
        {
            w = (int)(mw * 0.9f);
            h = (int)MathF.Round(w * profile.Height / (float)profile.Width);
        }
        Raylib.SetWindowSize(w, h);
        Raylib.SetWindowMinSize(120, 200);
        if (mw > 0 && mh > 0)
        {
            var origin = Raylib.GetMonitorPosition(monitor);
            Raylib.SetWindowPosition((int)origin.X + (mw - w) / 2, (int)origin.Y + (mh - h) / 2);
        }
    }

    private void OpenAudio()
    {
        if (_options.Mute)
        {
            // silence needs no device: none is opened (and none is looked for)
            Log.Info("Sound is off (--mute): the audio device is not opened.");
            AudioSystem.Backend = new SilentAudioBackend(announce: false);
            return;
        }
        Pebblegrove.Audio.AlsaMessages.Install();
        RaylibLogBridge.Hold();
        Raylib.InitAudioDevice();
        bool ready = Raylib.IsAudioDeviceReady();
        // a machine without a sound card is no fault: one plain line says so, not raylib's warning and ALSA's list
        RaylibLogBridge.Release(log: ready);
        int alsa = Pebblegrove.Audio.AlsaMessages.Count;
        if (ready)
        {
            if (alsa > 0) Log.Info($"ALSA reported {alsa} problems while the audio device was looked for (the first: {Pebblegrove.Audio.AlsaMessages.First}).");
            _audio = new RaylibAudioBackend(false);
            AudioSystem.Backend = _audio;
            Log.Info("Audio device open.");
        }
        else
        {
            string detail = alsa > 0 ? $" (ALSA: {alsa} messages, the first: {Pebblegrove.Audio.AlsaMessages.First})" : "";
            Log.Info($"No sound card found: sound is off{detail}.");
            AudioSystem.Backend = new SilentAudioBackend(announce: false);
        }
    }

    /// <summary>Saves a screenshot of the next drawn frame under this file name in the data folder.</summary>
    public void RequestScreenshot(string fileName) => _namedScreenshots.Enqueue(fileName);

    /// <summary>Runs frames until the game quits, the window closes or the asked frame count is reached. Returns the exit code.</summary>
    public int Run()
    {
        int? maxFrames = _options.Frames;
        while (true)
        {
            float dt = WholeMilliseconds(_pacer.BeginFrame());
            NoteCloseRequest();
            if (_quit.Reason is string reason) return Quit(reason);
            UpdateWindowState();
            ApplyFramePolicy(force: false);

            if (Stepper != null) Stepper(dt, _draw);
            else _runtime.Step(dt, _draw);
            _audio?.Update();
            FrameCount++;
            _rate.Frame();
            // the start-up benchmark reads this line: launch to the first splash frame
            if (FrameCount == 1)
            {
                Log.Info(string.Create(CultureInfo.InvariantCulture, $"First frame drawn, {(DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms after launch."));
                // the splash fades in from its plain background: the rest of the start-up follows its first frame
                Frame.Warm();
                Log.Info($"Font ready: {Frame.Font.Source}.");
            }
            if (FrameCount == WarmFrames) _allocatedAtWarm = GC.GetAllocatedBytesForCurrentThread();

            if (_runtime.QuitRequested) return Quit("The game asked to quit.");
            if (maxFrames is int n && FrameCount >= n)
            {
                if (FrameCount > WarmFrames)
                {
                    long bytes = GC.GetAllocatedBytesForCurrentThread() - _allocatedAtWarm;
                    Log.Info(string.Create(CultureInfo.InvariantCulture, $"Allocated {bytes / (FrameCount - WarmFrames)} bytes a frame after the first {WarmFrames} frames."));
                }
                return Quit(string.Create(CultureInfo.InvariantCulture, $"Quitting after {FrameCount} frames (--frames)."));
            }
            // the policy's rate holds with vertical sync too: the sync alone would run at the monitor's rate
            _pacer.WaitForNextFrame(_targetFps, _sample);
        }
    }

    private double _clockSeconds;
    private long _clockMilliseconds;

    /// <summary>
    /// The frame's step in whole milliseconds of the host's clock (the remainder carried to the next frame,
    /// so game time never drifts from it): a replay keeps each step in one byte.
    /// </summary>
    private float WholeMilliseconds(float dt)
    {
        _clockSeconds += dt;
        long ms = (long)Math.Round(_clockSeconds * 1000.0);
        long step = ms - _clockMilliseconds;
        _clockMilliseconds = ms;
        return Pebblegrove.Game.Replays.RkReplay.StepOf((int)Math.Clamp(step, 0, 1000));
    }

    /// <summary>Every way out ends here: the quit hooks save the record and flush the preferences.</summary>
    private int Quit(string line)
    {
        LogFrameRate();
        var held = Frame.WorldCache;
        if (held.Frames > 0)
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"World drawn from the held picture in {held.HeldFrames} of {held.Frames} frames."));
        Log.Info(line);
        _runtime.Quit();
        return 0;
    }

    private void SampleInput()
    {
        Raylib.PollInputEvents();
        NoteCloseRequest();
        _input.Sample();
    }

    /// <summary>raylib forgets a close request at its next read of the events, and the pacer reads them often.</summary>
    private void NoteCloseRequest()
    {
        if (Raylib.WindowShouldClose()) _quit.Request("Window closed: quitting.");
        else if (_raw is { WindowGone: true }) _quit.Request("The window was destroyed from outside: quitting.");
    }

    private void UpdateWindowState()
    {
        var frame = Frame;
        _input.Screen = (frame.Width, frame.Height);
        _input.UpdateView();

        bool background = !Raylib.IsWindowFocused() || Raylib.IsWindowMinimized();
        if (background != _background)
        {
            _background = background;
            if (background) _input.ReleaseHeld();
            _runtime.QueuePause(background);
            Log.Info(background ? "Window in the background: the game pauses." : "Window in front again: the game resumes.");
        }

        if (_input.FullscreenRequested)
        {
            _input.FullscreenRequested = false;
            _windowMode.Toggle();
        }
        _windowMode.Apply();
    }

    private void ApplyFramePolicy(bool force)
    {
        var policy = _runtime.FramePolicy;
        bool vsync = policy.VSyncCount > 0;
        // Zero or less means the platform's default, which is the usual 60 on a desktop.
        int target = policy.TargetFrameRate > 0 ? policy.TargetFrameRate : 60;
        if (!force && (target != _targetFps || vsync != _vsync)) LogFrameRate();
        if (force || vsync != _vsync)
        {
            _vsync = vsync;
            // the sync only keeps the picture whole; the pacer keeps the rate
            if (vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        _targetFps = target;
    }

    /// <summary>Says how well the rate that ends now was kept.</summary>
    private void LogFrameRate()
    {
        var (frames, seconds) = _rate.Restart();
        if (frames < 2 || seconds <= 0) return;
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Frame rate {_targetFps} fps{(_vsync ? " with vertical sync" : "")}: {frames / seconds:0.0} fps kept over {seconds:0.0} s."));
    }

    private void DrawFrame()
    {
        var frame = Frame;
        frame.RenderToWindow(_runtime, _input.View, _smoothing);
        // raylib read the events while presenting: take them before the next read drops the keys
        NoteCloseRequest();
        _input.Sample();
        if (_input.ScreenshotRequested)
        {
            _input.ScreenshotRequested = false;
            SaveScreenshot(string.Create(CultureInfo.InvariantCulture, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png"));
        }
        while (_namedScreenshots.Count > 0) SaveScreenshot(_namedScreenshots.Dequeue());
    }

    // drawn here, encoded and written on a worker: the game keeps its frame rate while a PNG is made
    private void SaveScreenshot(string fileName)
    {
        var path = Path.Combine(DataDir, fileName);
        PictureFiles.EncodeInBackground(Frame.RenderToImage(_runtime), png => PictureFiles.WriteWhole(path, png),
            written => Log.Info($"Screenshot saved: {written}"),
            ex => Log.Warning($"The screenshot {path} couldn't be written: {ex.Message}"));
    }

    public void Dispose()
    {
        // the pictures still being written are finished first
        if (!PictureFiles.WaitForPending(TimeSpan.FromSeconds(20))) Log.Warning("A picture was still being written at quit; it may be missing.");
        _quit.Dispose();
        _smoothing?.Dispose();
        _frame?.Dispose();
        _font?.Dispose();
        _audio?.Dispose();
        _raw?.Dispose();
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }
}

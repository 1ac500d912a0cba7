using System.Numerics;
using Pebblegrove.Hosting;
using Pebblegrove.Overlays;
using Pebblegrove.Rendering;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Input;
using Pebblegrove.Engine.Localization;
using Pebblegrove.Engine.Platform;
using Raylib_cs;
using EngineTexture = Pebblegrove.Engine.Rendering.Texture2D;

namespace Pebblegrove.Platform;

/// <summary>
/// The desktop's share sheet, drawn by the host above the game: save the picture (or the run as an
/// animated GIF) into the pictures folder, copy the text and link, open that folder, or cancel. A toast
/// says where a file went. The game's completion runs once, on the main thread, however the sheet closes.
/// The actions keep their English names for the log and for what drives the sheet; the player reads terms.
/// </summary>
public sealed unsafe class DesktopShareSheet : IShareService, IHostInputSink
{
    public const string ActionSavePicture = "Save picture";
    public const string ActionSaveAnimation = "Save animation";
    public const string ActionCopyText = "Copy text";
    public const string ActionOpenFolder = "Open folder";
    public const string ActionCancel = "Cancel";
    /// <summary>
    /// Not an entry of the action list, and Run has no case for it: it names the text that Cancel's
    /// button shows once a save was begun or the text copied.
    /// </summary>
    public const string ActionDone = "Done";
    public const float ToastSeconds = 3.5f;

    public const string TermTitle = "Share/Title";
    public const string TermDone = "Share/Done";
    public const string TermPictureSaved = "Share/Saved";
    public const string TermAnimationSaved = "Share/Animation Saved";
    public const string TermTextCopied = "Share/Text Copied";
    public const string TermFolderFailed = "Share/Folder Failed";
    public const string TermLinkFailed = "Share/Link Failed";
    public const string TermNoPicture = "Share/No Picture";
    public const string TermNoAnimation = "Share/No Animation";
    public const string TermPictureFailed = "Share/Picture Failed";
    public const string TermAnimationFailed = "Share/Animation Failed";

    /// <summary>Every action the sheet may offer, top first.</summary>
    public static readonly IReadOnlyList<string> AllActions = [ActionSavePicture, ActionSaveAnimation, ActionCopyText, ActionOpenFolder, ActionCancel];

    /// <summary>Every toast headline.</summary>
    public static readonly IReadOnlyList<string> ToastTerms =
        [TermPictureSaved, TermAnimationSaved, TermTextCopied, TermFolderFailed, TermLinkFailed, TermNoPicture, TermNoAnimation, TermPictureFailed, TermAnimationFailed];

    /// <summary>The term the player reads on an action's button.</summary>
    public static string TermOf(string action) => action switch
    {
        ActionSavePicture => "Share/Save Picture",
        ActionSaveAnimation => "Share/Save Animation",
        ActionCopyText => "Share/Copy Text",
        ActionOpenFolder => "Share/Open Folder",
        ActionCancel => "Share/Cancel",
        ActionDone => TermDone,
        _ => action,
    };
    public static readonly TimeSpan AnimationFrameDelay = TimeSpan.FromSeconds(1);

    private readonly FrameRenderer? _frame;
    private readonly Runtime _runtime;
    private readonly DesktopLinkOpener _opener;
    private readonly ShareSheetModel _model = new();
    private readonly ShareSheetPainter _painter;

    private Action<ShareResult>? _completion;
    private Raylib_cs.Image _screen;
    private Raylib_cs.Texture2D _screenTexture;
    /// <summary>
    /// Number of files being written. Pool threads lower it, so it is changed through Interlocked
    /// and read with Volatile.
    /// </summary>
    private int _busy;

    public DesktopShareSheet(FrameRenderer frame, Runtime runtime, DesktopLinkOpener opener, string folder)
        : this(frame, frame.Font, runtime, opener, folder) { }

    /// <summary>Without a frame (tests): the sheet takes no picture of the screen.</summary>
    internal DesktopShareSheet(FrameRenderer? frame, FontAtlas font, Runtime runtime, DesktopLinkOpener opener, string folder)
    {
        _frame = frame;
        _painter = new ShareSheetPainter(font);
        _runtime = runtime;
        _opener = opener;
        Folder = folder;
        // a link (an ad's, the About row's) or the folder that didn't open: said where the player looks
        opener.Failed += (_, isFolder) => runtime.MainThread.Post(() => ShowToast(isFolder ? TermFolderFailed : TermLinkFailed));
    }

    /// <summary>Where pictures are saved.</summary>
    public string Folder { get; }

    public bool IsVisible => _model.Request != null;

    /// <summary>The actions offered now, top first.</summary>
    public IReadOnlyList<string> Actions => _model.Actions;

    public void Share(ShareRequest request, Action<ShareResult> completion)
    {
        // one sheet at a time: an open one closes first, its completion runs
        if (IsVisible) Close(ShareResult.Cancelled);
        // the picture is taken while the sheet is still closed: the host's overlays are drawn into it
        if (request.CaptureScreen && _frame != null && Raylib.IsWindowReady() && !_frame.IsDrawing)
        {
            _screen = _frame.RenderToImage(_runtime);
            Raylib.ImageFormat(ref _screen, PixelFormat.UncompressedR8G8B8A8);
            _screenTexture = Raylib.LoadTextureFromImage(_screen);
            Raylib.SetTextureFilter(_screenTexture, TextureFilter.Bilinear);
        }
        _completion = completion;
        _model.Open(request, _screen.Data != null || request.Image != null || request.ImageFile != null);
        _painter.ForgetText();
        Log.Info("Share sheet opened: " + string.Join(", ", _model.Actions) + ".");
    }

    private void Close(ShareResult result)
    {
        if (_model.Request == null) return;
        var completion = _completion;
        _model.Close();
        _completion = null;
        if (_screenTexture.Id != 0) Raylib.UnloadTexture(_screenTexture);
        if (_screen.Data != null) Raylib.UnloadImage(_screen);
        _screenTexture = default;
        _screen = default;
        Log.Info("Share sheet closed (" + result + ").");
        // the game hears of it on its own frame, never in the middle of the host's input
        if (completion != null) _runtime.MainThread.Post(() => completion(result));
    }

    // ---- input ----

    public bool OnPointer(PointerPhase phase, Vector2 screen)
    {
        if (!IsVisible) return false;
        var p = OverlayUnits.TopDown(screen, ScreenHeight);
        switch (ShareSheetInput.Pointer(_model, phase, p, ScreenWidth, ScreenHeight, out int action))
        {
            case ShareSheetTap.Action: Run(_model.Actions[action]); break;
            case ShareSheetTap.Dismiss: Close(Result); break;
        }
        return true;
    }

    public bool TakesKeys => IsVisible;

    public bool OnBack()
    {
        if (!IsVisible) return false;
        Close(Result);
        return true;
    }

    /// <summary>
    /// Without a frame the design size stands in, which makes the scale 1.
    /// </summary>
    private int ScreenWidth => _frame?.Width ?? 1080;
    private int ScreenHeight => _frame?.Height ?? 1920;

    private ShareResult Result => _model.DidSomething ? ShareResult.Shared : ShareResult.Cancelled;

    /// <summary>Runs one action by its label (the sheet's buttons and tests use it).</summary>
    public void Run(string action)
    {
        if (_model.Request == null) return;
        switch (action)
        {
            case ActionSavePicture: SavePicture(); break;
            case ActionSaveAnimation: SaveAnimation(); break;
            case ActionCopyText: CopyText(); break;
            case ActionOpenFolder: OpenFolder(); break;
            case ActionCancel: Close(Result); break;
        }
    }

    // ---- actions ----

    private void SavePicture()
    {
        var request = _model.Request!;
        // the pixels are taken here (the GPU is this thread's); the PNG is made on a worker
        Raylib_cs.Image? picture = null;
        if (_screen.Data != null) picture = Raylib.ImageCopy(_screen);
        else if (request.Image != null && GpuTexture.ReadBack(request.Image) is { } read) picture = read;
        if (picture is not { } image || image.Data == null)
        {
            if (request.ImageFile != null && Pebblegrove.Engine.Storage.RegularFile.Exists(request.ImageFile))
            {
                _model.DidSomething = true;
                WriteInBackground(Pebblegrove.Engine.Storage.RegularFile.ReadAll(request.ImageFile, 64L * 1024 * 1024), ".png", "Picture saved", TermPictureSaved);
            }
            else ShowToast(TermNoPicture);
            return;
        }
        _model.DidSomething = true;
        Interlocked.Increment(ref _busy);
        string folder = Folder;
        var now = DateTime.Now;
        PictureFiles.EncodeInBackground(image,
            png => PicturesFolder.WriteNew(folder, now, ".png", png),
            path => _runtime.MainThread.Post(() => Saved("Picture saved", TermPictureSaved, path, 1)),
            ex => _runtime.MainThread.Post(() => Failed("picture", TermPictureFailed, ex)))
            .ContinueWith(_ => Interlocked.Decrement(ref _busy), TaskScheduler.Default);
    }

    private void SaveAnimation()
    {
        var request = _model.Request!;
        var frames = new List<byte[]>(request.AnimationFrames.Count + 1);
        int width = 0, height = 0;
        foreach (var tex in request.AnimationFrames)
        {
            if (ReadRgba(tex, width, height, out int w, out int h) is { } rgba)
            {
                if (frames.Count == 0) { width = w; height = h; }
                frames.Add(rgba);
            }
        }
        if (request.Image != null && frames.Count > 0 && ReadRgba(request.Image, width, height, out _, out _) is { } last) frames.Add(last);
        if (frames.Count == 0)
        {
            ShowToast(TermNoAnimation);
            return;
        }
        _model.DidSomething = true;
        Interlocked.Increment(ref _busy);
        string folder = Folder;
        var now = DateTime.Now;
        int fw = width, fh = height;
        PictureFiles.Track(Task.Run(() =>
        {
            try
            {
                var gif = GifWriter.Encode(frames, fw, fh, AnimationFrameDelay);
                var path = PicturesFolder.WriteNew(folder, now, ".gif", gif);
                _runtime.MainThread.Post(() => Saved("Animation saved", TermAnimationSaved, path, frames.Count));
            }
            catch (Exception ex)
            {
                _runtime.MainThread.Post(() => Failed("animation", TermAnimationFailed, ex));
            }
            finally
            {
                Interlocked.Decrement(ref _busy);
            }
        }));
    }

    private void CopyText()
    {
        var request = _model.Request!;
        string text = string.IsNullOrEmpty(request.Url) ? request.Text : request.Text.TrimEnd() + " " + request.Url;
        if (Raylib.IsWindowReady()) Raylib.SetClipboardText(text);
        _model.DidSomething = true;
        Log.Info("Share text copied to the clipboard.");
        ShowToast(TermTextCopied);
    }

    private void OpenFolder()
    {
        try
        {
            // The opener refuses a folder that doesn't exist, and before the first save there may
            // be none, so it is created here.
            Directory.CreateDirectory(Folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Failed("folder", TermFolderFailed, ex);
            return;
        }
        // a failure later on (xdg-open's exit code) comes through the opener's Failed
        if (!_opener.OpenFolder(Folder)) ShowToast(TermFolderFailed);
    }

    private void WriteInBackground(byte[] bytes, string extension, string what, string term)
    {
        Interlocked.Increment(ref _busy);
        string folder = Folder;
        var now = DateTime.Now;
        PictureFiles.Track(Task.Run(() =>
        {
            try
            {
                var path = PicturesFolder.WriteNew(folder, now, extension, bytes);
                _runtime.MainThread.Post(() => Saved(what, term, path, 1));
            }
            catch (Exception ex)
            {
                _runtime.MainThread.Post(() => Failed("picture", TermPictureFailed, ex));
            }
            finally
            {
                Interlocked.Decrement(ref _busy);
            }
        }));
    }

    /// <summary>True while a file is still being written.</summary>
    public bool IsBusy => Volatile.Read(ref _busy) > 0;

    /// <summary>
    /// Runs on the main thread, possibly after the sheet was closed; the toast doesn't depend on
    /// the request and still appears. The frame count only affects the log line.
    /// </summary>
    private void Saved(string what, string term, string path, int frames)
    {
        Log.Info(frames > 1 ? $"{what} ({frames} frames): {path}" : $"{what}: {path}");
        ShowToast(term, ShortPath(path));
    }

    private void Failed(string what, string term, Exception ex)
    {
        Log.Warning($"The {what} couldn't be saved in {Folder}: {ex.Message}");
        ShowToast(term);
    }

    private static string ShortPath(string path)
    {
        var home = Environment.GetEnvironmentVariable("HOME");
        // With HOME set to "/home/me/", the path "/home/me/Pictures/a.png" becomes
        // "~/Pictures/a.png". The slash added for the comparison keeps "/home/me2/a.png" from
        // matching.
        if (!string.IsNullOrEmpty(home) && path.StartsWith(home.TrimEnd('/') + "/", StringComparison.Ordinal)) return "~" + path[home.TrimEnd('/').Length..];
        return path;
    }

    /// <summary>A toast: a headline term, and under it what it is about (a file's path), or nothing.</summary>
    private void ShowToast(string term, string? detail = null)
    {
        _model.ShowToast(term, detail, Raylib.IsWindowReady() ? Raylib.GetTime() + ToastSeconds : 0);
        _painter.ForgetToast();
    }

    /// <summary>The toast's headline as the player reads it now, or null.</summary>
    public string? ToastText => _model.ToastTerm == null ? null : Loc.Get(_model.ToastTerm);

    /// <summary>The buttons' texts in the current language, top first.</summary>
    public IReadOnlyList<string> Labels => _model.Labels;

    // ---- pictures ----

    /// <summary>A texture's RGBA rows, top first, scaled to the given size when one is given.</summary>
    private static byte[]? ReadRgba(EngineTexture tex, int width, int height, out int w, out int h)
    {
        w = h = 0;
        if (GpuTexture.ReadBack(tex) is not { } img) return null;
        try
        {
            // A size of 0 keeps the texture's own. Resizing replaces the image's pixels, so width,
            // height and Data are read only afterwards.
            if (width > 0 && height > 0 && (img.Width != width || img.Height != height)) Raylib.ImageResize(&img, width, height);
            w = img.Width;
            h = img.Height;
            // Counts four bytes for each pixel, so the image must be 8-bit RGBA: 540x960 gives
            // 2,073,600 bytes. The copy is made before the finally block releases the pixels.
            return new ReadOnlySpan<byte>(img.Data, w * h * 4).ToArray();
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    /// <summary>Draws the sheet and its toast, in screen pixels with rows top first.</summary>
    public void Draw(int width, int height) =>
        _painter.Draw(_model, _screenTexture, width, height, Raylib.IsWindowReady() ? Raylib.GetTime() : 0);
}

using System.Numerics;
using Pebblegrove.Desktop.Hosting;
using Pebblegrove.Desktop.Rendering;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Input;
using Pebblegrove.Engine.Localization;
using Pebblegrove.Engine.Platform;
using Raylib_cs;
using EngineTexture = Pebblegrove.Engine.Render.Texture2D;

namespace Pebblegrove.Desktop.Platform;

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

    private static readonly Raylib_cs.Color Dim = new(0, 0, 0, 140);
    private static readonly Raylib_cs.Color Sheet = new(250, 250, 252, 255);
    private static readonly Raylib_cs.Color Ink = new(40, 44, 60, 255);
    private static readonly Raylib_cs.Color Hint = new(110, 116, 132, 255);
    private static readonly Raylib_cs.Color Row = new(236, 239, 245, 255);
    private static readonly Raylib_cs.Color RowDown = new(214, 220, 232, 255);
    private static readonly Raylib_cs.Color Accent = new(58, 141, 240, 255);
    private static readonly Raylib_cs.Color ToastBg = new(34, 38, 52, 235);

    private readonly FrameRenderer? _frame;
    private readonly FontAtlas _font;
    private readonly Runtime _runtime;
    private readonly DesktopLinkOpener _opener;
    private readonly List<string> _actions = new(6);
    private readonly List<string> _labels = new(6);
    private readonly List<string> _textLines = new(8);
    private readonly string[] _toastLines = new string[2];
    private readonly float[] _toastSizes = new float[2];

    private ShareRequest? _request;
    private Action<ShareResult>? _completion;
    private Raylib_cs.Image _screen;
    private Raylib_cs.Texture2D _screenTexture;
    private bool _didSomething;
    private int _pressed = -1;
    private string? _toastTerm;
    private string? _toastDetail;
    private int _toastLineCount;
    private int _toastWidth;
    private double _toastUntil;
    private int _termsRevision = -1;
    private string _title = "";
    private string _done = "";
    private float _textSize;
    private int _textWidth;
    private int _textHeight;
    private int _busy;

    public DesktopShareSheet(FrameRenderer frame, Runtime runtime, DesktopLinkOpener opener, string folder)
        : this(frame, frame.Font, runtime, opener, folder) { }

    /// <summary>Without a frame (tests): the sheet takes no picture of the screen.</summary>
    internal DesktopShareSheet(FrameRenderer? frame, FontAtlas font, Runtime runtime, DesktopLinkOpener opener, string folder)
    {
        _frame = frame;
        _font = font;
        _runtime = runtime;
        _opener = opener;
        Folder = folder;
        // a link (an ad's, the About row's) or the folder that didn't open: said where the player looks
        opener.Failed += (_, isFolder) => runtime.MainThread.Post(() => ShowToast(isFolder ? TermFolderFailed : TermLinkFailed));
    }

    /// <summary>Where pictures are saved.</summary>
    public string Folder { get; }

    public bool IsVisible => _request != null;

    /// <summary>The actions offered now, top first.</summary>
    public IReadOnlyList<string> Actions => _actions;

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
        _request = request;
        _completion = completion;
        _didSomething = false;
        _pressed = -1;
        _actions.Clear();
        if (HasPicture) _actions.Add(ActionSavePicture);
        if (request.AnimationFrames.Count > 0) _actions.Add(ActionSaveAnimation);
        _actions.Add(ActionCopyText);
        _actions.Add(ActionOpenFolder);
        _actions.Add(ActionCancel);
        _termsRevision = -1;
        _textWidth = 0;
        Log.Info("Share sheet opened: " + string.Join(", ", _actions) + ".");
    }

    private bool HasPicture => _screen.Data != null || _request?.Image != null || _request?.ImageFile != null;

    private void Close(ShareResult result)
    {
        if (_request == null) return;
        var completion = _completion;
        _request = null;
        _completion = null;
        _pressed = -1;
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
        var p = new Vector2(screen.X, ScreenHeight - screen.Y);
        int hit = HitAction(p);
        switch (phase)
        {
            case PointerPhase.Down:
                _pressed = hit;
                break;
            case PointerPhase.Up:
                int pressed = _pressed;
                _pressed = -1;
                if (hit >= 0 && hit == pressed) Run(_actions[hit]);
                else if (pressed == -1 && hit == -1 && !Raylib.CheckCollisionPointRec(p, PanelRect(ScreenWidth, ScreenHeight, _actions.Count))) Close(Result);
                break;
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

    private int ScreenWidth => _frame?.Width ?? 1080;
    private int ScreenHeight => _frame?.Height ?? 1920;

    private ShareResult Result => _didSomething ? ShareResult.Shared : ShareResult.Cancelled;

    private int HitAction(Vector2 p)
    {
        for (int i = 0; i < _actions.Count; i++)
        {
            if (Raylib.CheckCollisionPointRec(p, ActionRect(ScreenWidth, ScreenHeight, _actions.Count, i))) return i;
        }
        return -1;
    }

    /// <summary>Runs one action by its label (the sheet's buttons and tests use it).</summary>
    public void Run(string action)
    {
        if (_request == null) return;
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
        var request = _request!;
        // the pixels are taken here (the GPU is this thread's); the PNG is made on a worker
        Raylib_cs.Image? picture = null;
        if (_screen.Data != null) picture = Raylib.ImageCopy(_screen);
        else if (request.Image != null && GpuTexture.ReadBack(request.Image) is { } read) picture = read;
        if (picture is not { } image || image.Data == null)
        {
            if (request.ImageFile != null && Pebblegrove.Engine.Storage.RegularFile.Exists(request.ImageFile))
            {
                _didSomething = true;
                WriteInBackground(Pebblegrove.Engine.Storage.RegularFile.ReadAll(request.ImageFile, 64L * 1024 * 1024), ".png", "Picture saved", TermPictureSaved);
            }
            else ShowToast(TermNoPicture);
            return;
        }
        _didSomething = true;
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
        var request = _request!;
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
        _didSomething = true;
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
        var request = _request!;
        string text = string.IsNullOrEmpty(request.Url) ? request.Text : request.Text.TrimEnd() + " " + request.Url;
        if (Raylib.IsWindowReady()) Raylib.SetClipboardText(text);
        _didSomething = true;
        Log.Info("Share text copied to the clipboard.");
        ShowToast(TermTextCopied);
    }

    private void OpenFolder()
    {
        try
        {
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
        if (!string.IsNullOrEmpty(home) && path.StartsWith(home.TrimEnd('/') + "/", StringComparison.Ordinal)) return "~" + path[home.TrimEnd('/').Length..];
        return path;
    }

    /// <summary>A toast: a headline term, and under it what it is about (a file's path), or nothing.</summary>
    private void ShowToast(string term, string? detail = null)
    {
        _toastTerm = term;
        _toastDetail = detail;
        _toastWidth = 0;
        _toastUntil = Raylib.IsWindowReady() ? Raylib.GetTime() + ToastSeconds : 0;
    }

    /// <summary>The toast's headline as the player reads it now, or null.</summary>
    public string? ToastText => _toastTerm == null ? null : Loc.Get(_toastTerm);

    /// <summary>The buttons' texts in the current language, top first.</summary>
    public IReadOnlyList<string> Labels
    {
        get
        {
            RefreshTerms();
            return _labels;
        }
    }

    /// <summary>
    /// Looks the terms up again when the sheet opens or the terms changed (a language switch), never on other
    /// frames, and never while nothing is shown: the host draws the sheet before the game has loaded its terms.
    /// </summary>
    private void RefreshTerms()
    {
        int revision = Loc.Revision;
        if (revision == _termsRevision && _labels.Count == _actions.Count) return;
        _termsRevision = revision;
        _title = Loc.Get(TermTitle);
        _done = Loc.Get(TermDone);
        _labels.Clear();
        foreach (var action in _actions) _labels.Add(Loc.Get(TermOf(action)));
        _toastWidth = 0;
    }

    // ---- pictures ----

    /// <summary>A texture's RGBA rows, top first, scaled to the given size when one is given.</summary>
    private static byte[]? ReadRgba(EngineTexture tex, int width, int height, out int w, out int h)
    {
        w = h = 0;
        if (GpuTexture.ReadBack(tex) is not { } img) return null;
        try
        {
            if (width > 0 && height > 0 && (img.Width != width || img.Height != height)) Raylib.ImageResize(&img, width, height);
            w = img.Width;
            h = img.Height;
            return new ReadOnlySpan<byte>(img.Data, w * h * 4).ToArray();
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    // ---- drawing (screen pixels, rows top first) ----

    private const float TitleSize = 60f, LabelSize = 46f, TextSize = 42f, UrlSize = 36f, ToastSize = 42f, DetailSize = 32f;

    /// <summary>Pixels per unit of the 1080 x 1920 design: a tall screen keeps the width's scale, so texts still fit across.</summary>
    internal static float Scale(int width, int height) => MathF.Min(height / 1920f, width / 1080f);

    public void Draw(int width, int height)
    {
        if (!IsVisible && _toastTerm == null) return;
        float k = Scale(width, height);
        RefreshTerms();
        if (IsVisible) DrawSheet(width, height, k);
        DrawToast(width, height, k);
    }

    /// <summary>The sheet's panel, and the action at index i of count, in screen pixels with rows top first.</summary>
    internal static Rectangle PanelRect(int width, int height, int count)
    {
        float k = Scale(width, height);
        float w = MathF.Min(width, 1080f * k);
        float h = 48f * k + 70f * k + 360f * k + 48f * k + count * (128f + 18f) * k + 48f * k;
        return new Rectangle((width - w) / 2f, height - h, w, h + 60f * k);
    }

    internal static Rectangle ActionRect(int width, int height, int count, int index)
    {
        float k = Scale(width, height);
        var panel = PanelRect(width, height, count);
        float pad = 48f * k;
        float y = panel.Y + pad + 80f * k + 360f * k + pad + index * (128f + 18f) * k;
        return new Rectangle(panel.X + pad, y, panel.Width - 2f * pad, 128f * k);
    }

    private static Rectangle TitleRect(int width, int height, int count)
    {
        float k = Scale(width, height);
        var panel = PanelRect(width, height, count);
        float pad = 48f * k;
        return new Rectangle(panel.X + pad, panel.Y + pad, panel.Width - 2f * pad, 80f * k);
    }

    /// <summary>Where a button's text may go: the row less a margin at each end.</summary>
    private static Rectangle LabelRect(Rectangle row, float k) => new(row.X + 40f * k, row.Y, row.Width - 80f * k, row.Height);

    /// <summary>Where a toast's headline may go.</summary>
    private static Rectangle ToastRect(int width, int height)
    {
        float k = Scale(width, height);
        float inner = width - 160f * k;
        return new Rectangle((width - inner) / 2f, height * 0.12f + 24f * k, inner, ToastSize * 1.3f * k);
    }

    /// <summary>Every text the sheet and its toasts may show, with its box, on a screen of this size.</summary>
    internal static void Texts(int width, int height, List<OverlayLabel> into)
    {
        float k = Scale(width, height);
        int count = AllActions.Count;
        into.Add(new OverlayLabel(TermTitle, TitleRect(width, height, count), TitleSize * k));
        for (int i = 0; i < count; i++)
        {
            var box = LabelRect(ActionRect(width, height, count, i), k);
            into.Add(new OverlayLabel(TermOf(AllActions[i]), box, LabelSize * k));
            if (AllActions[i] == ActionCancel) into.Add(new OverlayLabel(TermDone, box, LabelSize * k));
        }
        foreach (var term in ToastTerms) into.Add(new OverlayLabel(term, ToastRect(width, height), ToastSize * k));
    }

    private void DrawSheet(int width, int height, float k)
    {
        Raylib.DrawRectangle(0, 0, width, height, Dim);
        var font = _font;
        float rowH = 128f * k;
        float pad = 48f * k;
        float previewH = 360f * k;
        var panel = PanelRect(width, height, _actions.Count);
        Raylib.DrawRectangleRounded(panel, 56f * k * 2f / MathF.Min(panel.Width, panel.Height), 8, Sheet);

        var titleBox = TitleRect(width, height, _actions.Count);
        font.DrawLine(_title, new Vector2(titleBox.X, titleBox.Y), OverlayText.Fit(font, _title, TitleSize * k, titleBox.Width), Ink, 0f, default);
        float x = panel.X + pad;
        float y = titleBox.Y + 80f * k;

        // the picture beside the text and link that go with it
        float previewW = DrawPreview(new Vector2(x, y), previewH);
        float tx = x + previewW + 36f * k;
        float textW = panel.X + panel.Width - pad - tx;
        var request = _request!;
        bool url = !string.IsNullOrEmpty(request.Url);
        if (_textWidth != (int)textW || _textHeight != height) WrapText(font, request.Text.Trim(), textW, previewH - (url ? 60f * k : 0f), k, height);
        float ty = y + 10f * k;
        foreach (var line in _textLines)
        {
            font.DrawLine(line, new Vector2(tx, ty), _textSize, Ink, 0f, default);
            ty += _textSize * OverlayText.LineHeight;
        }
        if (url && request.Url != null)
        {
            float size = OverlayText.Fit(font, request.Url, UrlSize * k, textW);
            font.DrawLine(request.Url, new Vector2(tx, ty + 8f * k), size, Accent, 0f, default);
        }

        for (int i = 0; i < _actions.Count; i++)
        {
            var r = ActionRect(width, height, _actions.Count, i);
            bool cancel = _actions[i] == ActionCancel;
            Raylib.DrawRectangleRounded(r, 0.5f, 8, i == _pressed ? RowDown : Row);
            string label = cancel && _didSomething ? _done : _labels[i];
            var box = LabelRect(r, k);
            float size = OverlayText.Fit(font, label, LabelSize * k, box.Width);
            float lw = font.MeasureWidth(label, size, true);
            font.DrawLine(label, new Vector2(box.X + (box.Width - lw) / 2f, r.Y + (rowH - size * 1.2f) / 2f), size, cancel ? Hint : Ink, 0f, default);
        }
    }

    /// <summary>Wraps the shared text beside the picture once; smaller letters when it would run past the picture.</summary>
    private void WrapText(FontAtlas font, string text, float width, float room, float k, int height)
    {
        _textWidth = (int)width;
        _textHeight = height;
        float size = TextSize * k;
        OverlayText.Wrap(font, text, size, width, _textLines);
        while (OverlayText.Height(_textLines.Count, size) > room && size > 20f * k)
        {
            size *= 0.9f;
            OverlayText.Wrap(font, text, size, width, _textLines);
        }
        _textSize = size;
    }

    /// <summary>Draws the picture in a frame of the given height; returns the frame's width.</summary>
    private float DrawPreview(Vector2 topLeft, float frameH)
    {
        Raylib_cs.Texture2D tex = default;
        bool flipped = false;
        if (_screenTexture.Id != 0) tex = _screenTexture;
        else if (_request?.Image is { } image)
        {
            var g = GpuTexture.For(image);
            if (g.IsValid)
            {
                tex = g.Texture;
                flipped = g.IsRenderTarget;
            }
        }
        float aspect = tex.Id != 0 ? tex.Width / (float)tex.Height : 9f / 16f;
        float frameW = frameH * aspect;
        var dst = new Rectangle(topLeft.X, topLeft.Y, frameW, frameH);
        if (tex.Id == 0)
        {
            Raylib.DrawRectangleRounded(dst, 0.1f, 6, Row);
            return frameW;
        }
        var src = flipped ? new Rectangle(0, 0, tex.Width, -tex.Height) : new Rectangle(0, 0, tex.Width, tex.Height);
        Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.DrawRectangleLinesEx(dst, 3f, RowDown);
        return frameW;
    }

    private void DrawToast(int width, int height, float k)
    {
        if (_toastTerm == null) return;
        double left = _toastUntil - Raylib.GetTime();
        if (left <= 0)
        {
            _toastTerm = null;
            _toastDetail = null;
            return;
        }
        var font = _font;
        var box = ToastRect(width, height);
        if (_toastWidth != width)
        {
            // a headline, and under it what it is about (a file's path) a little smaller
            _toastWidth = width;
            _toastLines[0] = Loc.Get(_toastTerm);
            _toastSizes[0] = OverlayText.Fit(font, _toastLines[0], ToastSize * k, box.Width);
            _toastLineCount = 1;
            if (_toastDetail != null)
            {
                _toastLines[1] = _toastDetail;
                _toastSizes[1] = OverlayText.Fit(font, _toastDetail, DetailSize * k, box.Width);
                _toastLineCount = 2;
            }
        }
        float bw = 0f, bh = 48f * k;
        for (int i = 0; i < _toastLineCount; i++)
        {
            bw = MathF.Max(bw, font.MeasureWidth(_toastLines[i], _toastSizes[i], true));
            bh += _toastSizes[i] * OverlayText.LineHeight;
        }
        bw += 80f * k;
        var r = new Rectangle((width - bw) / 2f, height * 0.12f, bw, bh);
        byte a = (byte)(Math.Clamp(left / 0.4, 0, 1) * 255);
        var bg = ToastBg with { A = (byte)(ToastBg.A * a / 255) };
        Raylib.DrawRectangleRounded(r, MathF.Min(1f, 60f * k / bh), 12, bg);
        float y = r.Y + 24f * k;
        for (int i = 0; i < _toastLineCount; i++)
        {
            float lw = font.MeasureWidth(_toastLines[i], _toastSizes[i], true);
            var color = i == 0 ? new Raylib_cs.Color((byte)255, (byte)255, (byte)255, a) : new Raylib_cs.Color((byte)200, (byte)208, (byte)224, a);
            font.DrawLine(_toastLines[i], new Vector2(r.X + (bw - lw) / 2f, y), _toastSizes[i], color, 0f, default);
            y += _toastSizes[i] * OverlayText.LineHeight;
        }
    }
}

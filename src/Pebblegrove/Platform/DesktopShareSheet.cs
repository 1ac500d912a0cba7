using System.Numerics;
using System.Runtime.InteropServices;
using Pebblegrove.Desktop.Hosting;
using Pebblegrove.Desktop.Rendering;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Input;
using Pebblegrove.Engine.Platform;
using Raylib_cs;
using EngineTexture = Pebblegrove.Engine.Render.Texture2D;

namespace Pebblegrove.Desktop.Platform;

/// <summary>
/// The desktop's share sheet, drawn by the host above the game: save the picture (or the run as an
/// animated GIF) into the pictures folder, copy the text and link, open that folder, or cancel. A toast
/// says where a file went. The game's completion runs once, on the main thread, however the sheet closes.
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
    public static readonly TimeSpan AnimationFrameDelay = TimeSpan.FromSeconds(1);

    private static readonly Raylib_cs.Color Dim = new(0, 0, 0, 140);
    private static readonly Raylib_cs.Color Sheet = new(250, 250, 252, 255);
    private static readonly Raylib_cs.Color Ink = new(40, 44, 60, 255);
    private static readonly Raylib_cs.Color Hint = new(110, 116, 132, 255);
    private static readonly Raylib_cs.Color Row = new(236, 239, 245, 255);
    private static readonly Raylib_cs.Color RowDown = new(214, 220, 232, 255);
    private static readonly Raylib_cs.Color Accent = new(58, 141, 240, 255);
    private static readonly Raylib_cs.Color ToastBg = new(34, 38, 52, 235);

    private readonly FrameRenderer _frame;
    private readonly Runtime _runtime;
    private readonly DesktopLinkOpener _opener;
    private readonly List<string> _actions = new(6);

    private ShareRequest? _request;
    private Action<ShareResult>? _completion;
    private Raylib_cs.Image _screen;
    private Raylib_cs.Texture2D _screenTexture;
    private bool _didSomething;
    private int _pressed = -1;
    private string? _toast;
    private double _toastUntil;
    private int _busy;

    public DesktopShareSheet(FrameRenderer frame, Runtime runtime, DesktopLinkOpener opener, string folder)
    {
        _frame = frame;
        _runtime = runtime;
        _opener = opener;
        Folder = folder;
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
        _request = request;
        _completion = completion;
        _didSomething = false;
        _pressed = -1;
        if (request.CaptureScreen && Raylib.IsWindowReady() && !_frame.IsDrawing)
        {
            _screen = _frame.RenderToImage(_runtime);
            Raylib.ImageFormat(ref _screen, PixelFormat.UncompressedR8G8B8A8);
            _screenTexture = Raylib.LoadTextureFromImage(_screen);
            Raylib.SetTextureFilter(_screenTexture, TextureFilter.Bilinear);
        }
        _actions.Clear();
        if (HasPicture) _actions.Add(ActionSavePicture);
        if (request.AnimationFrames.Count > 0) _actions.Add(ActionSaveAnimation);
        _actions.Add(ActionCopyText);
        _actions.Add(ActionOpenFolder);
        _actions.Add(ActionCancel);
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
        var p = new Vector2(screen.X, _frame.Height - screen.Y);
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
                else if (pressed == -1 && hit == -1 && !Raylib.CheckCollisionPointRec(p, PanelRect(_frame.Width, _frame.Height, _actions.Count))) Close(Result);
                break;
        }
        return true;
    }

    public bool OnBack()
    {
        if (!IsVisible) return false;
        Close(Result);
        return true;
    }

    private ShareResult Result => _didSomething ? ShareResult.Shared : ShareResult.Cancelled;

    private int HitAction(Vector2 p)
    {
        for (int i = 0; i < _actions.Count; i++)
        {
            if (Raylib.CheckCollisionPointRec(p, ActionRect(_frame.Width, _frame.Height, _actions.Count, i))) return i;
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
        byte[]? png = null;
        if (_screen.Data != null) png = EncodePng(_screen);
        else if (request.Image != null) png = ReadPng(request.Image);
        else if (request.ImageFile != null && File.Exists(request.ImageFile)) png = File.ReadAllBytes(request.ImageFile);
        if (png == null)
        {
            ShowToast("There is no picture to save yet.");
            return;
        }
        _didSomething = true;
        WriteInBackground(png, ".png", "Picture saved");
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
            ShowToast("There is no animation to save yet.");
            return;
        }
        _didSomething = true;
        Interlocked.Increment(ref _busy);
        string folder = Folder;
        var now = DateTime.Now;
        int fw = width, fh = height;
        Task.Run(() =>
        {
            try
            {
                var gif = GifWriter.Encode(frames, fw, fh, AnimationFrameDelay);
                var path = PicturesFolder.WriteNew(folder, now, ".gif", gif);
                _runtime.MainThread.Post(() => Saved("Animation saved", path, frames.Count));
            }
            catch (Exception ex)
            {
                _runtime.MainThread.Post(() => Failed("animation", ex));
            }
            finally
            {
                Interlocked.Decrement(ref _busy);
            }
        });
    }

    private void CopyText()
    {
        var request = _request!;
        string text = string.IsNullOrEmpty(request.Url) ? request.Text : request.Text.TrimEnd() + " " + request.Url;
        if (Raylib.IsWindowReady()) Raylib.SetClipboardText(text);
        _didSomething = true;
        Log.Info("Share text copied to the clipboard.");
        ShowToast("Text and link copied");
    }

    private void OpenFolder()
    {
        try
        {
            Directory.CreateDirectory(Folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Failed("folder", ex);
            return;
        }
        if (!_opener.OpenFolder(Folder)) ShowToast("The folder couldn't be opened");
    }

    private void WriteInBackground(byte[] bytes, string extension, string what)
    {
        Interlocked.Increment(ref _busy);
        string folder = Folder;
        var now = DateTime.Now;
        Task.Run(() =>
        {
            try
            {
                var path = PicturesFolder.WriteNew(folder, now, extension, bytes);
                _runtime.MainThread.Post(() => Saved(what, path, 1));
            }
            catch (Exception ex)
            {
                _runtime.MainThread.Post(() => Failed("picture", ex));
            }
            finally
            {
                Interlocked.Decrement(ref _busy);
            }
        });
    }

    /// <summary>True while a file is still being written.</summary>
    public bool IsBusy => Volatile.Read(ref _busy) > 0;

    private void Saved(string what, string path, int frames)
    {
        Log.Info(frames > 1 ? $"{what} ({frames} frames): {path}" : $"{what}: {path}");
        ShowToast($"{what} to\n{ShortPath(path)}");
    }

    private void Failed(string what, Exception ex)
    {
        Log.Warning($"The {what} couldn't be saved in {Folder}: {ex.Message}");
        ShowToast($"The {what} couldn't be saved");
    }

    private static string ShortPath(string path)
    {
        var home = Environment.GetEnvironmentVariable("HOME");
        if (!string.IsNullOrEmpty(home) && path.StartsWith(home.TrimEnd('/') + "/", StringComparison.Ordinal)) return "~" + path[home.TrimEnd('/').Length..];
        return path;
    }

    private void ShowToast(string text)
    {
        _toast = text;
        _toastUntil = Raylib.IsWindowReady() ? Raylib.GetTime() + ToastSeconds : 0;
    }

    // ---- pictures ----

    private static byte[]? ReadPng(EngineTexture tex)
    {
        if (GpuTexture.ReadBack(tex) is not { } img) return null;
        try
        {
            return EncodePng(img);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    private static byte[]? EncodePng(Raylib_cs.Image img)
    {
        int size = 0;
        var ext = ".png"u8;
        byte* data;
        fixed (byte* e = ext)
        {
            // the extension as a C string
            sbyte* cstr = stackalloc sbyte[5];
            for (int i = 0; i < 4; i++) cstr[i] = (sbyte)e[i];
            cstr[4] = 0;
            data = Raylib.ExportImageToMemory(img, cstr, &size);
        }
        if (data == null || size <= 0) return null;
        var bytes = new ReadOnlySpan<byte>(data, size).ToArray();
        Raylib.MemFree(data);
        return bytes;
    }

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

    public void Draw(int width, int height)
    {
        float k = height / 1920f;
        if (IsVisible) DrawSheet(width, height, k);
        DrawToast(width, height, k);
    }

    /// <summary>The sheet's panel, and the action at index i of count, in screen pixels with rows top first.</summary>
    internal static Rectangle PanelRect(int width, int height, int count)
    {
        float k = height / 1920f;
        float w = MathF.Min(width, 1080f * k);
        float h = 48f * k + 70f * k + 360f * k + 48f * k + count * (128f + 18f) * k + 48f * k;
        return new Rectangle((width - w) / 2f, height - h, w, h + 60f * k);
    }

    internal static Rectangle ActionRect(int width, int height, int count, int index)
    {
        float k = height / 1920f;
        var panel = PanelRect(width, height, count);
        float pad = 48f * k;
        float y = panel.Y + pad + 80f * k + 360f * k + pad + index * (128f + 18f) * k;
        return new Rectangle(panel.X + pad, y, panel.Width - 2f * pad, 128f * k);
    }

    private void DrawSheet(int width, int height, float k)
    {
        Raylib.DrawRectangle(0, 0, width, height, Dim);
        var font = _frame.Font;
        float w = MathF.Min(width, 1080f * k);
        float rowH = 128f * k;
        float pad = 48f * k;
        float previewH = 360f * k;
        var panel = PanelRect(width, height, _actions.Count);
        Raylib.DrawRectangleRounded(panel, 56f * k * 2f / MathF.Min(panel.Width, panel.Height), 8, Sheet);

        float x = panel.X + pad;
        float y = panel.Y + pad;
        font.DrawLine("Share", new Vector2(x, y), 60f * k, Ink, 0f, default);
        y += 70f * k + 10f * k;

        // the picture beside the text and link that go with it
        float previewW = DrawPreview(new Vector2(x, y), previewH);
        float tx = x + previewW + 36f * k;
        float textW = panel.X + w - pad - tx;
        var request = _request!;
        float ty = y + 10f * k;
        foreach (var line in Wrap(font, request.Text.Trim(), 42f * k, textW))
        {
            font.DrawLine(line, new Vector2(tx, ty), 42f * k, Ink, 0f, default);
            ty += 54f * k;
        }
        if (!string.IsNullOrEmpty(request.Url))
        {
            float size = FitSize(font, request.Url, 36f * k, textW);
            font.DrawLine(request.Url, new Vector2(tx, ty + 8f * k), size, Accent, 0f, default);
        }
        y += previewH + pad;

        for (int i = 0; i < _actions.Count; i++)
        {
            var r = ActionRect(width, height, _actions.Count, i);
            bool cancel = _actions[i] == ActionCancel;
            Raylib.DrawRectangleRounded(r, 0.5f, 8, i == _pressed ? RowDown : Row);
            string label = cancel && _didSomething ? ActionDone : _actions[i];
            float size = 46f * k;
            float lw = font.MeasureWidth(label, size, true);
            font.DrawLine(label, new Vector2(r.X + (r.Width - lw) / 2f, r.Y + (rowH - size * 1.2f) / 2f), size, cancel ? Hint : Ink, 0f, default);
        }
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
        if (_toast == null) return;
        double left = _toastUntil - Raylib.GetTime();
        if (left <= 0)
        {
            _toast = null;
            return;
        }
        var font = _frame.Font;
        // a headline, and under it what it is about (a file's path) a little smaller
        var lines = _toast.Split('\n');
        float inner = width - 160f * k;
        Span<float> sizes = stackalloc float[Math.Min(lines.Length, 4)];
        float bw = 0f, bh = 48f * k;
        for (int i = 0; i < sizes.Length; i++)
        {
            sizes[i] = FitSize(font, lines[i], (i == 0 ? 42f : 32f) * k, inner);
            bw = MathF.Max(bw, font.MeasureWidth(lines[i], sizes[i], true));
            bh += sizes[i] * 1.3f;
        }
        bw += 80f * k;
        var r = new Rectangle((width - bw) / 2f, height * 0.12f, bw, bh);
        byte a = (byte)(Math.Clamp(left / 0.4, 0, 1) * 255);
        var bg = ToastBg with { A = (byte)(ToastBg.A * a / 255) };
        Raylib.DrawRectangleRounded(r, MathF.Min(1f, 60f * k / bh), 12, bg);
        float y = r.Y + 24f * k;
        for (int i = 0; i < sizes.Length; i++)
        {
            float lw = font.MeasureWidth(lines[i], sizes[i], true);
            var color = i == 0 ? new Raylib_cs.Color((byte)255, (byte)255, (byte)255, a) : new Raylib_cs.Color((byte)200, (byte)208, (byte)224, a);
            font.DrawLine(lines[i], new Vector2(r.X + (bw - lw) / 2f, y), sizes[i], color, 0f, default);
            y += sizes[i] * 1.3f;
        }
    }

    private static float FitSize(FontAtlas font, string text, float size, float width)
    {
        float w = font.MeasureWidth(text, size, true);
        return w <= width || w <= 0f ? size : size * width / w;
    }

    private static List<string> Wrap(FontAtlas font, string text, float size, float width)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var next = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && font.MeasureWidth(next, size, true) > width)
            {
                lines.Add(line);
                line = word;
            }
            else line = next;
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }
}

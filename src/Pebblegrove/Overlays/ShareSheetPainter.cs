/*
 * Paints the share sheet and the toast above it, keeping wrapped and fitted texts between frames.
 * Draw refreshes the model's terms, then DrawSheet sets the picture, text, link and buttons, and
 * DrawToast runs last so that it lies on top. The kept texts are checked against the screen's
 * measures, not against their content, so ForgetText must be called for a new request and
 * ForgetToast for a new toast. A changed count of term lookups makes Draw forget the toast by
 * itself.
 */
using System.Numerics;
using Pebblegrove.Platform;
using Pebblegrove.Rendering;
using Pebblegrove.Engine.Localization;
using Raylib_cs;
using static Pebblegrove.Overlays.ShareSheetLayout;

namespace Pebblegrove.Overlays;

/// <summary>
/// Draws the share sheet and its toast from its model. The shared text is wrapped once for its room and the
/// toast's lines fitted once for the screen, not on every frame.
/// </summary>
internal sealed class ShareSheetPainter(FontAtlas font)
{
    private readonly OverlayPen _pen = new(font);
    private readonly List<string> _textLines = new(8);
    /// <summary>
    /// Slot 0 is the headline, slot 1 the detail; only the first _toastLineCount are valid, so an
    /// old detail may stay behind a toast without one.
    /// </summary>
    private readonly string[] _toastLines = new string[2];
    private readonly float[] _toastSizes = new float[2];
    private float _textSize;
    /// <summary>
    /// The whole-pixel width the text was last wrapped for; 0 marks it as stale.
    /// </summary>
    private int _textWidth;
    private int _textHeight;
    private int _toastLineCount;
    private int _toastWidth;
    private int _termsLookups;

    /// <summary>A new request: its text is wrapped again.</summary>
    public void ForgetText() => _textWidth = 0;

    /// <summary>A new toast or language: its lines are fitted again.</summary>
    public void ForgetToast() => _toastWidth = 0;

    /// <summary>The sheet, when open, and the toast, while it lasts (now on the window's clock).</summary>
    public void Draw(ShareSheetModel model, Texture2D screenPicture, int width, int height, double now)
    {
        // Returns before the terms are touched, so nothing is looked up while neither sheet nor
        // toast is shown.
        if (model.Request == null && model.ToastTerm == null) return;
        float k = OverlayUnits.Scale(width, height);
        model.RefreshTerms();
        if (model.TermsLookups != _termsLookups)
        {
            _termsLookups = model.TermsLookups;
            ForgetToast();
        }
        if (model.Request != null) DrawSheet(model, screenPicture, width, height, k);
        DrawToast(model, width, height, k, now);
    }

    private void DrawSheet(ShareSheetModel model, Texture2D screenPicture, int width, int height, float k)
    {
        Raylib.DrawRectangle(0, 0, width, height, OverlayPalette.Dim);
        var actions = model.Actions;
        // The getter refreshes the terms if needed, which keeps labels and actions matched by
        // index.
        var labels = model.Labels;
        float rowH = RowHeight * k;
        float pad = Pad * k;
        float previewH = PreviewHeight * k;
        var panel = PanelRect(width, height, actions.Count);
        Raylib.DrawRectangleRounded(panel, OverlayUnits.Roundness(panel, OverlayUnits.CardRadius * k), 8, OverlayPalette.Paper);

        var titleBox = TitleRect(width, height, actions.Count);
        _pen.Line(model.Title, titleBox.X, titleBox.Y, _pen.Fit(model.Title, TitleSize * k, titleBox.Width), OverlayPalette.Ink);
        float x = panel.X + pad;
        float y = titleBox.Y + TitleHeight * k;

        // the picture beside the text and link that go with it
        float previewW = DrawPreview(model, screenPicture, new Vector2(x, y), previewH);
        float tx = x + previewW + 36f * k;
        float textW = panel.X + panel.Width - pad - tx;
        var request = model.Request!;
        bool url = !string.IsNullOrEmpty(request.Url);
        // The width follows the picture's shape, so a picture of another aspect wraps the text
        // again; the height counts because scale and preview height depend on it.
        if (_textWidth != (int)textW || _textHeight != height)
        {
            _textWidth = (int)textW;
            _textHeight = height;
            // smaller letters when it would run past the picture
            _textSize = OverlayText.WrapToFit(font, request.Text.Trim(), TextSize * k, textW, int.MaxValue, previewH - (url ? 60f * k : 0f), SmallestText * k, _textLines);
        }
        // Paragraph gives back where the text ended, and the link goes under it, in the 60 units
        // the wrapping held back.
        float ty = _pen.Paragraph(_textLines, tx, y + 10f * k, textW, _textSize, OverlayPalette.Ink);
        if (url && request.Url != null)
            _pen.Line(request.Url, tx, ty + 8f * k, _pen.Fit(request.Url, UrlSize * k, textW), OverlayPalette.Link);

        for (int i = 0; i < actions.Count; i++)
        {
            // HitAction tests this same box, so what is drawn is what can be pressed.
            var r = ActionRect(width, height, actions.Count, i);
            bool cancel = actions[i] == DesktopShareSheet.ActionCancel;
            Raylib.DrawRectangleRounded(r, OverlayUnits.PillRoundness, 8, i == model.Pressed ? OverlayPalette.RowDown : OverlayPalette.Row);
            string label = cancel && model.DidSomething ? model.Done : labels[i];
            var box = LabelRect(r, k);
            float size = _pen.Fit(label, LabelSize * k, box.Width);
            // Centred by the line's box rather than the letter size: at 46 units the box is 55.2,
            // which leaves (128 - 55.2) / 2 = 36.4 above it in a row of 128.
            _pen.LineCentredIn(label, box.X, box.Width, r.Y + (rowH - size * OverlayUnits.LineBox) / 2f, size, cancel ? OverlayPalette.InkHint : OverlayPalette.Ink);
        }
    }

    /// <summary>Draws the picture in a frame of the given height; returns the frame's width.</summary>
    private static float DrawPreview(ShareSheetModel model, Texture2D screenPicture, Vector2 topLeft, float frameH)
    {
        // The screen picture goes first, then the request's image if its texture is valid; with
        // neither, a plain 9:16 frame is drawn, 202.5 wide at a height of 360. The returned width
        // decides where the text beside it starts.
        Texture2D tex = default;
        bool flipped = false;
        if (screenPicture.Id != 0) tex = screenPicture;
        else if (model.Request?.Image is { } image)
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
            Raylib.DrawRectangleRounded(dst, 0.1f, 6, OverlayPalette.Row);
            return frameW;
        }
        // A render target's rows are stored bottom first, so a negative source height turns it
        // upright.
        var src = flipped ? new Rectangle(0, 0, tex.Width, -tex.Height) : new Rectangle(0, 0, tex.Width, tex.Height);
        Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, Color.White);
        Raylib.DrawRectangleLinesEx(dst, 3f, OverlayPalette.RowDown);
        return frameW;
    }

    private void DrawToast(ShareSheetModel model, int width, int height, float k, double now)
    {
        if (model.ToastTerm == null) return;
        double left = model.ToastUntil - now;
        if (left <= 0)
        {
            // Drawing is what ends a toast: once its time is up the model's toast is cleared, and
            // later frames stop at the null check.
            model.ClearToast();
            return;
        }
        var box = ToastRect(width, height);
        if (_toastWidth != width)
        {
            // a headline, and under it what it is about (a file's path) a little smaller
            _toastWidth = width;
            _toastLines[0] = Loc.Get(model.ToastTerm);
            _toastSizes[0] = _pen.Fit(_toastLines[0], ToastSize * k, box.Width);
            _toastLineCount = 1;
            if (model.ToastDetail != null)
            {
                _toastLines[1] = model.ToastDetail;
                _toastSizes[1] = _pen.Fit(model.ToastDetail, DetailSize * k, box.Width);
                _toastLineCount = 2;
            }
        }
        // Starts with 24 units of margin above and below; a headline at 42 and a detail at 32 make
        // 48 + 54.6 + 41.6 = 144.2 high.
        float bw = 0f, bh = 48f * k;
        for (int i = 0; i < _toastLineCount; i++)
        {
            bw = MathF.Max(bw, _pen.Width(_toastLines[i], _toastSizes[i]));
            bh += _toastSizes[i] * OverlayUnits.LineHeight;
        }
        bw += 80f * k;
        var r = new Rectangle((width - bw) / 2f, ToastTop(height), bw, bh);
        // Opaque until the last 0.4 on the clock, then fading evenly: 0.1 left gives 0.25 x 255,
        // cut to 63. Box and letters share the value, so they vanish together.
        byte a = (byte)(Math.Clamp(left / 0.4, 0, 1) * 255);
        Raylib.DrawRectangleRounded(r, MathF.Min(1f, 60f * k / bh), 12, OverlayPalette.Faded(OverlayPalette.Toast, a));
        float y = r.Y + 24f * k;
        for (int i = 0; i < _toastLineCount; i++)
        {
            var color = i == 0 ? Color.White with { A = a } : OverlayPalette.ToastDetail with { A = a };
            _pen.LineCentredIn(_toastLines[i], r.X, bw, y, _toastSizes[i], color);
            y += _toastSizes[i] * OverlayUnits.LineHeight;
        }
    }
}

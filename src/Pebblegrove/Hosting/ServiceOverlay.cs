using System.Numerics;
using Pebblegrove.Desktop.Rendering;
using Pebblegrove.Engine.Input;
using Raylib_cs;

namespace Pebblegrove.Desktop.Hosting;

/// <summary>
/// The "screens" of the game services (leaderboard, achievements) drawn by the host over the game,
/// as the platform's own screens would be. A tap or the back key closes it; the game sees neither.
/// </summary>
public sealed class ServiceOverlay : IHostInputSink
{
    private static readonly Color Dim = new(0, 0, 0, 150);
    private static readonly Color Panel = new(255, 255, 255, 240);
    private static readonly Color Ink = new(40, 44, 60, 255);
    private static readonly Color Hint = new(120, 126, 140, 255);
    private const string CloseHint = "Tap to close";

    private readonly FontAtlas _font;
    private string _title = "";
    private IReadOnlyList<string> _rows = [];
    private Action? _closed;

    public ServiceOverlay(FontAtlas font) => _font = font;

    public bool IsVisible { get; private set; }

    public void Show(string title, IReadOnlyList<string> rows, Action closed)
    {
        if (IsVisible) Close();
        _title = title;
        _rows = rows;
        _closed = closed;
        IsVisible = true;
        Engine.Core.Log.Info($"Showing the {title} screen.");
    }

    public void Close()
    {
        if (!IsVisible) return;
        IsVisible = false;
        var closed = _closed;
        _closed = null;
        closed?.Invoke();
    }

    public bool OnPointer(PointerPhase phase, Vector2 screen)
    {
        if (!IsVisible) return false;
        if (phase == PointerPhase.Up) Close();
        return true;
    }

    public bool OnBack()
    {
        if (!IsVisible) return false;
        Close();
        return true;
    }

    /// <summary>Draws in screen pixels, rows top first.</summary>
    public void Draw(int width, int height)
    {
        if (!IsVisible) return;
        float k = height / 1920f;
        Raylib.DrawRectangle(0, 0, width, height, Dim);
        float w = width * 0.82f;
        float rowH = 70f * k;
        float h = (260f + Math.Min(_rows.Count, 12) * 80f) * k;
        var panel = new Rectangle((width - w) / 2f, (height - h) / 2f, w, h);
        Raylib.DrawRectangleRounded(panel, 48f * k * 2f / MathF.Min(w, h), 0, Panel);

        float titleSize = 72f * k;
        float x = panel.X + 60f * k;
        float y = panel.Y + 50f * k;
        _font.DrawLine(_title, new Vector2(panel.X + (w - _font.MeasureWidth(_title, titleSize, true)) / 2f, y), titleSize, Ink, 0f, default);
        y += titleSize + 40f * k;
        for (int i = 0; i < _rows.Count && i < 12; i++)
        {
            _font.DrawLine(_rows[i], new Vector2(x, y), rowH * 0.75f, Ink, 0f, default);
            y += 80f * k;
        }
        float hintSize = 44f * k;
        _font.DrawLine(CloseHint, new Vector2(panel.X + (w - _font.MeasureWidth(CloseHint, hintSize, true)) / 2f, panel.Y + h - 80f * k), hintSize, Hint, 0f, default);
    }
}

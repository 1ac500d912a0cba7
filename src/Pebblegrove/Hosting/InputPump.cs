using System.Numerics;
using Pebblegrove.Rendering;
using Pebblegrove.Engine.Input;
using Raylib_cs;

namespace Pebblegrove.Hosting;

/// <summary>
/// Turns raylib's mouse and keys into the game's touch and keys: the left button is the finger
/// (window pixels become the device screen's, origin bottom left, y up), Escape is the back key
/// (acting on release, as a phone's does).
/// Sampled after every poll of the window's events.
/// </summary>
public sealed class InputPump
{
    private readonly InputState _input;
    private bool _held;
    private bool _pressOutside;
    private bool _backHeld;
    private Vector2 _last;
    private Vector2 _lastMouse;

    private readonly Action<bool, Vector2> _onRawButton;
    private X11RawButtons? _raw;

    public InputPump(InputState input)
    {
        _input = input;
        _onRawButton = OnButton;
    }

    /// <summary>Reads the button from X11 events from now on (see <see cref="X11RawButtons"/>).</summary>
    public void UseRawButtons(X11RawButtons? raw) => _raw = raw;

    /// <summary>Where the device screen sits in the window now.</summary>
    public Letterbox View { get; private set; }

    /// <summary>The device screen's size, in its pixels.</summary>
    public (int Width, int Height) Screen { get; set; } = (1080, 1920);

    /// <summary>Fits the screen to the window's size as raylib knows it after its last read of the events.</summary>
    public void UpdateView()
    {
        // the render size follows the window in every mode (raylib keeps the old screen size when borderless)
        View = Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), Screen.Width, Screen.Height);
    }

    /// <summary>Swallows the game's input while the host shows something over it.</summary>
    public IHostInputSink? Overlay { get; set; }

    public bool FullscreenRequested { get; set; }
    public bool ScreenshotRequested { get; set; }

    public void Sample()
    {
        int key;
        while ((key = Raylib.GetKeyPressed()) != 0) OnKey((KeyboardKey)key);
        // the back key acts when it comes up (a press and its release may arrive in one read)
        if (_backHeld && !Raylib.IsKeyDown(KeyboardKey.Escape))
        {
            _backHeld = false;
            if (Overlay == null || !Overlay.OnBack()) _input.QueueKey(Key.Escape);
        }
        // held backspace repeats, as in any text field
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) _input.QueueKey(Key.Backspace);
        // typed text goes to the game unless an overlay covers it (a banner doesn't)
        bool keysToGame = Overlay == null || !Overlay.TakesKeys;
        int c;
        while ((c = Raylib.GetCharPressed()) != 0)
        {
            // control characters and surrogate halves are no text; beyond the basic plane a pair goes
            if (!keysToGame || c < 0x20 || c is 0x7F or (>= 0xD800 and <= 0xDFFF) or 0xFFFE or 0xFFFF || c > 0x10FFFF) continue;
            if (c < 0x10000)
            {
                _input.QueueChar((char)c);
                continue;
            }
            c -= 0x10000;
            _input.QueueChar((char)(0xD800 + (c >> 10)));
            _input.QueueChar((char)(0xDC00 + (c & 0x3FF)));
        }
        // a resize read in this poll counts for the events read with it
        UpdateView();

        var mouse = Raylib.GetMousePosition();
        if (_raw != null)
        {
            _raw.Drain(_onRawButton);
        }
        else
        {
            bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
            if (down != (_held || _pressOutside)) OnButton(down, mouse);
        }
        // moves come from raylib's pointer, and only when it really moved (it may lag an event)
        if (_held && mouse != _lastMouse)
        {
            var p = View.ToScreen(mouse);
            if (p != _last)
            {
                _last = p;
                Send(PointerPhase.Move, p);
            }
        }
        _lastMouse = mouse;
    }

    private void OnButton(bool down, Vector2 window)
    {
        var view = View;
        if (down)
        {
            if (_held || _pressOutside) return;
            if (!view.Contains(window))
            {
                // a press on the bars (or off the window) is nobody's; it ends when the button comes up
                _pressOutside = true;
                return;
            }
            _held = true;
            _last = view.ToScreen(window);
            Send(PointerPhase.Down, _last);
            return;
        }
        _pressOutside = false;
        if (!_held) return;
        _held = false;
        _last = view.ToScreen(window);
        Send(PointerPhase.Up, _last);
    }

    /// <summary>The window lost the mouse (focus gone): an open touch must not stay down forever.</summary>
    public void ReleaseHeld()
    {
        // a back key held while the window went away is nobody's
        _backHeld = false;
        if (!_held) return;
        _held = false;
        Send(PointerPhase.Up, _last);
    }

    private void Send(PointerPhase phase, Vector2 p)
    {
        var overlay = Overlay;
        if (overlay != null && overlay.OnPointer(phase, p)) return;
        _input.QueuePointer(phase, p);
    }

    /// <summary>Sees every key pressed (a replay's controls), before the game does.</summary>
    public Action<KeyboardKey>? KeyHook { get; set; }

    private void OnKey(KeyboardKey key)
    {
        KeyHook?.Invoke(key);
        switch (key)
        {
            case KeyboardKey.F11:
                FullscreenRequested = true;
                break;
            case KeyboardKey.F12:
                ScreenshotRequested = true;
                break;
            case KeyboardKey.Escape:
                _backHeld = true;
                break;
            case KeyboardKey.Space:
                _input.QueueKey(Key.Space);
                break;
            case KeyboardKey.Enter:
            case KeyboardKey.KpEnter:
                _input.QueueKey(Key.Enter);
                break;
            case KeyboardKey.Backspace:
                _input.QueueKey(Key.Backspace);
                break;
        }
    }
}

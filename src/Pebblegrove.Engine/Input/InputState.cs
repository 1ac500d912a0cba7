using System.Numerics;

namespace Pebblegrove.Engine.Input;

public enum Key { None, Escape, Space, Enter, F11, F12, Backspace }

public enum PointerPhase : byte { Down, Move, Up }

/// <summary>A pointer event in screen pixels, origin at the bottom left, y up.</summary>
public readonly record struct PointerEvent(PointerPhase Phase, Vector2 Position);

/// <summary>
/// The pointer and keys as the game sees them this frame. The host queues raw events; the runtime
/// applies them at the start of the frame.
/// </summary>
public sealed class InputState
{
    private readonly Queue<PointerEvent> _pointerQueue = new();
    private readonly Queue<Key> _keyQueue = new();
    private readonly HashSet<Key> _keysDown = [];
    private readonly Queue<char> _charQueue = new();
    private readonly List<char> _typed = new(16);

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressedThisFrame { get; private set; }
    public bool PointerReleasedThisFrame { get; private set; }

    public void QueuePointer(PointerPhase phase, Vector2 position)
    {
        lock (_pointerQueue) _pointerQueue.Enqueue(new PointerEvent(phase, position));
    }

    public void QueueKey(Key key)
    {
        lock (_keyQueue) _keyQueue.Enqueue(key);
    }

    /// <summary>A character typed on the keyboard (text fields read them as <see cref="TypedChars"/>).</summary>
    public void QueueChar(char c)
    {
        lock (_charQueue) _charQueue.Enqueue(c);
    }

    public bool GetKeyDown(Key key) => _keysDown.Contains(key);

    /// <summary>The characters typed since the last frame, in order.</summary>
    public IReadOnlyList<char> TypedChars => _typed;

    internal void BeginFrame(Action<PointerEvent> dispatch)
    {
        PointerPressedThisFrame = false;
        PointerReleasedThisFrame = false;
        _keysDown.Clear();
        lock (_keyQueue)
        {
            while (_keyQueue.Count > 0) _keysDown.Add(_keyQueue.Dequeue());
        }
        _typed.Clear();
        lock (_charQueue)
        {
            while (_charQueue.Count > 0) _typed.Add(_charQueue.Dequeue());
        }
        while (true)
        {
            PointerEvent ev;
            lock (_pointerQueue)
            {
                if (_pointerQueue.Count == 0) break;
                ev = _pointerQueue.Dequeue();
            }
            PointerPosition = ev.Position;
            switch (ev.Phase)
            {
                case PointerPhase.Down:
                    if (PointerHeld) continue;
                    PointerHeld = true;
                    PointerPressedThisFrame = true;
                    break;
                case PointerPhase.Up:
                    if (!PointerHeld) continue;
                    PointerHeld = false;
                    PointerReleasedThisFrame = true;
                    break;
            }
            dispatch(ev);
        }
    }
}

/// <summary>Static access to the running game's pointer and keys (Unity-like names for the game code).</summary>
public static class GameInput
{
    private static InputState S => Core.Runtime.Current.Input;
    public static Vector2 MousePosition => S.PointerPosition;
    public static bool GetMouseButtonDown(int button) => button == 0 && S.PointerPressedThisFrame;
    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);
    public static IReadOnlyList<char> TypedChars => S.TypedChars;
}

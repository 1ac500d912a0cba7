using System.Numerics;

namespace Pebblegrove.Engine.Input;

public enum Key { None, Escape, Space, Enter, F11, F12 }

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

    public bool GetKeyDown(Key key) => _keysDown.Contains(key);

    internal void BeginFrame(Action<PointerEvent> dispatch)
    {
        PointerPressedThisFrame = false;
        PointerReleasedThisFrame = false;
        _keysDown.Clear();
        lock (_keyQueue)
        {
            while (_keyQueue.Count > 0) _keysDown.Add(_keyQueue.Dequeue());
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
    public static bool GetMouseButton(int button) => button == 0 && S.PointerHeld;
    public static bool GetMouseButtonUp(int button) => button == 0 && S.PointerReleasedThisFrame;
    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);
}

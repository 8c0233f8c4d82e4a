using System.Numerics;
using Engine.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Turns raylib's input state into engine input events once per frame, before the world steps:
/// pointer position (flipped to a bottom-left origin), mouse buttons 0–2, the keys of
/// <see cref="KeyMap"/>, real touches, gamepads 0–3 (<see cref="GamepadPoller"/>), the window size, and focus, minimise and close as the
/// application's focus, pause and quit. Events are sent only for changes, comparing raylib's
/// state with what was last sent, so nothing is lost or doubled when raylib's own edges are missed.
/// </summary>
internal sealed class InputBridge
{
    private const int MaxTouches = 10;

    private readonly bool[] _buttons = new bool[InputState.ButtonCount];
    private readonly bool[] _keys = new bool[KeyMap.Entries.Length];
    private readonly int[] _touchIds = new int[MaxTouches];
    private readonly Vector2[] _touchPositions = new Vector2[MaxTouches];
    private readonly bool[] _touchSeen = new bool[MaxTouches];
    private int _touchCount;
    private Vector2 _pointer = new(float.NaN, float.NaN);
    private int _width, _height;
    private bool _focused;
    private bool _minimised;

    private readonly bool _reportApplicationState;
    private readonly bool _readInput;
    private readonly GamepadPoller _gamepads = new(RaylibGamepads.Instance);

    public InputBridge(bool reportApplicationState = true, bool readInput = true)
    {
        _reportApplicationState = reportApplicationState;
        _readInput = readInput;
        _focused = RL.IsWindowFocused();
        _minimised = RL.IsWindowMinimized();
    }

    /// <summary>F11 went down this frame (the window toggles full screen on it).</summary>
    public bool FullscreenToggleRequested { get; private set; }

    /// <summary>Writes this frame's changes into <paramref name="world"/>'s input feed and application state.</summary>
    public void Poll(World world, int width, int height)
    {
        InputFeed feed = world.Input.Feed;
        if ((width != _width || height != _height) && width > 0 && height > 0)
        {
            _width = width;
            _height = height;
            feed.SetScreenSize(width, height);
        }

        bool focused = RL.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            if (_reportApplicationState) world.SetApplicationFocus(focused);
        }
        bool minimised = RL.IsWindowMinimized();
        if (minimised != _minimised)
        {
            _minimised = minimised;
            if (_reportApplicationState) world.SetApplicationPaused(minimised);
        }

        FullscreenToggleRequested = false;
        if (!_readInput)
        {
            // The desktop's pointer still moves over the window (a window opening or closing under
            // it, the cursor at rest in its middle); none of that may steer the run.
            if (RL.WindowShouldClose()) world.Quit();
            return;
        }

        Vector2 mouse = RL.GetMousePosition();
        var pointer = new Vector2(mouse.X, _height - mouse.Y);
        if (pointer != _pointer && float.IsFinite(pointer.X) && float.IsFinite(pointer.Y))
        {
            _pointer = pointer;
            feed.SetPointer(pointer);
        }
        for (int b = 0; b < _buttons.Length; b++)
        {
            bool down = RL.IsMouseButtonDown((MouseButton)b);
            if (down == _buttons[b]) continue;
            _buttons[b] = down;
            if (down) feed.PressButton(b);
            else feed.ReleaseButton(b);
        }

        (KeyCode Key, KeyboardKey Raylib)[] keys = KeyMap.Entries;
        for (int i = 0; i < keys.Length; i++)
        {
            bool down = RL.IsKeyDown(keys[i].Raylib);
            if (down == _keys[i]) continue;
            _keys[i] = down;
            if (down)
            {
                feed.PressKey(keys[i].Key);
                if (keys[i].Key == KeyCode.F11) FullscreenToggleRequested = true;
            }
            else
            {
                feed.ReleaseKey(keys[i].Key);
            }
        }

        PollTouches(feed, mouse);
        _gamepads.Poll(feed, focused);

        if (RL.WindowShouldClose()) world.Quit();
    }

    private void PollTouches(InputFeed feed, Vector2 mouse)
    {
        int count = Math.Min(RL.GetTouchPointCount(), MaxTouches);
        // Desktop raylib reports the mouse as touch point 0; the engine drives touch 0 from the mouse itself.
        if (count == 1 && RL.GetTouchPosition(0) == mouse) count = 0;
        Array.Clear(_touchSeen);
        for (int i = 0; i < count; i++)
        {
            int id = RL.GetTouchPointId(i);
            Vector2 raw = RL.GetTouchPosition(i);
            var position = new Vector2(raw.X, _height - raw.Y);
            int slot = IndexOfTouch(id);
            if (slot < 0)
            {
                if (_touchCount == MaxTouches) continue;
                slot = _touchCount++;
                _touchIds[slot] = id;
                _touchPositions[slot] = position;
                feed.BeginTouch(id, position);
            }
            else if (_touchPositions[slot] != position)
            {
                _touchPositions[slot] = position;
                feed.MoveTouch(id, position);
            }
            _touchSeen[slot] = true;
        }
        for (int slot = _touchCount - 1; slot >= 0; slot--)
        {
            if (_touchSeen[slot]) continue;
            feed.EndTouch(_touchIds[slot]);
            int last = --_touchCount;
            _touchIds[slot] = _touchIds[last];
            _touchPositions[slot] = _touchPositions[last];
            _touchSeen[slot] = _touchSeen[last];
        }
    }

    private int IndexOfTouch(int id)
    {
        for (int i = 0; i < _touchCount; i++)
        {
            if (_touchIds[i] == id) return i;
        }
        return -1;
    }
}

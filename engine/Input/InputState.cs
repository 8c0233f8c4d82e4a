using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Input;

/// <summary>
/// What one frame sees of the input: mouse buttons with their down and up edges, the pointer,
/// touches, keys, gamepads and the screen size. It changes only when the input module latches the feed at
/// the start of a frame, so every callback of a frame reads the same values. Edges (down, up, touch
/// began and ended) last exactly one frame.
/// <para>On a desktop the mouse drives touch 0 while no real touch exists: button 0 going down
/// begins it, holding it reports Moved when the pointer moved since the last frame and Stationary
/// otherwise, and the release ends it.</para>
/// <para>On a touch screen the primary touch drives button 0 and the pointer, so code that reads
/// the primary pointer works with a finger too. The primary touch is a finger that lands while no
/// mouse button is held and no other finger is primary; it stays primary until it lifts (a finger
/// still down then does not take over). Button 0 is held while the mouse's button 0 or the primary
/// touch is down, so a touch and a mouse at once make one press, not two. The pointer follows the
/// primary touch while no mouse button is held, else the mouse; after the finger lifts it stays
/// where the finger left until the mouse moves or a mouse button is pressed.</para>
/// <para>A press that the UI takes (it began over a button or a press-blocking graphic) belongs to
/// the UI until it is released: once the UI module has run in the frame's input phase, the button's
/// down, held and up read false and the press's touch is left out of the touches, so no game
/// module sees it. The pointer's position and delta stay readable. Modules that run in the input
/// phase before the UI (a recorder) see every press.</para>
/// </summary>
public sealed class InputState
{
    /// <summary>Mouse buttons 0 (primary), 1 (secondary) and 2 (middle).</summary>
    public const int ButtonCount = 3;

    /// <summary>Screen size until the backend reports one: the portrait reference resolution.</summary>
    public const int DefaultScreenWidth = 1080;

    /// <inheritdoc cref="DefaultScreenWidth"/>
    public const int DefaultScreenHeight = 1920;

    /// <summary>Gamepads 0 to 3 are read.</summary>
    public const int MaxGamepads = 4;

    private static readonly int KeySlots = (int)Enum.GetValues<KeyCode>().Max() + 1;

    // What the frame sees: the mouse's buttons with the primary touch merged into button 0.
    private readonly bool[] _buttonHeld = new bool[ButtonCount];
    private readonly bool[] _buttonDown = new bool[ButtonCount];
    private readonly bool[] _buttonUp = new bool[ButtonCount];

    // The mouse's own buttons and position, as the feed gave them.
    private readonly bool[] _mouseHeld = new bool[ButtonCount];
    private readonly bool[] _mouseDown = new bool[ButtonCount];
    private readonly bool[] _mouseUp = new bool[ButtonCount];
    private Vector2 _mousePointer;
    private Vector2 _mousePointerAtFrameStart;
    private readonly bool[] _keyHeld = new bool[KeySlots];
    private readonly bool[] _keyDown = new bool[KeySlots];
    private readonly bool[] _keyUp = new bool[KeySlots];
    private readonly List<RawTouch> _raw = new();
    private Touch[] _touches = new Touch[4];
    private int _touchCount;
    private Vector2 _pointer;
    private Vector2 _pointerAtFrameStart;
    private bool _mouseTouchActive;
    private bool _standInThisFrame;
    private int _primaryId;
    private int _primaryRawIndex;
    private bool _hasPrimary;
    private bool _mouseMovedUnseen;

    // Presses the UI took: per button until its release, per raw touch until it lifts, and the
    // mouse's stand-in touch while it lasts. Hidden from the reads once the UI has run this frame.
    private readonly GamepadState[] _gamepads = [new(0), new(1), new(2), new(3)];
    private readonly bool[] _buttonTaken = new bool[ButtonCount];
    private bool _standInTaken;
    private bool _takesApplied;
    private int[] _touchRawIndex = new int[4];
    private Touch[] _visibleTouches = new Touch[4];
    private int _visibleCount;
    private bool _touchesHidden;

    /// <summary>Whether the mouse stands in for touch 0 while no real touch exists (default true).</summary>
    public bool MouseDrivesTouch { get; set; } = true;

    /// <summary>Pointer position in pixels, origin bottom-left, y up: the mouse's, or the primary touch's.</summary>
    public Vector2 MousePosition => _pointer;

    /// <summary>The mouse's own position, whatever a touch does with the pointer.</summary>
    public Vector2 RawMousePosition => _mousePointer;

    /// <summary>Whether the frame's only touch is the mouse's stand-in (touch 0 made from button 0).</summary>
    public bool HasMouseStandIn => _standInThisFrame;

    /// <summary>Whether the primary touch drives button 0 this frame (held, or lifted in this frame).</summary>
    public bool HasPrimaryTouch { get; private set; }

    /// <summary>How far the pointer moved since the last frame, in pixels.</summary>
    public Vector2 MouseDelta { get; private set; }

    /// <summary>Width of the screen or window in pixels.</summary>
    public int ScreenWidth { get; private set; } = DefaultScreenWidth;

    /// <summary>Height of the screen or window in pixels.</summary>
    public int ScreenHeight { get; private set; } = DefaultScreenHeight;

    /// <summary>Touches of this frame, in the order they began (the mouse-driven one included), without those the UI took.</summary>
    public int TouchCount => _touchesHidden ? _visibleCount : _touchCount;

    /// <summary>Every touch of this frame, those the UI took included.</summary>
    public int RawTouchCount => _touchCount;

    /// <summary>True in the frame the button went down, unless the UI took the press.</summary>
    public bool GetMouseButtonDown(int button) => _buttonDown[CheckButton(button)] && !Hidden(button);

    /// <summary>True while the button is held, including the frame it went down, unless the UI took the press.</summary>
    public bool GetMouseButton(int button) => _buttonHeld[CheckButton(button)] && !Hidden(button);

    /// <summary>True in the frame the button went up, unless the UI took the press.</summary>
    public bool GetMouseButtonUp(int button) => _buttonUp[CheckButton(button)] && !Hidden(button);

    /// <summary>
    /// Whether the button's press belongs to the UI: from the frame it went down over a button or a
    /// press-blocking graphic through the frame of its release. The reads of the button are false meanwhile.
    /// </summary>
    public bool IsPressTaken(int button) => Hidden(CheckButton(button));

    /// <summary>Whether the mouse itself holds the button (no touch merged in).</summary>
    public bool GetRawMouseButton(int button) => _mouseHeld[CheckButton(button)];

    /// <summary>Gamepad <paramref name="pad"/> (0 to <see cref="MaxGamepads"/> − 1) this frame; the same object every frame.</summary>
    public GamepadState GetGamepad(int pad) => _gamepads[CheckGamepad(pad)];

    /// <summary>True in the frame in which the key went down.</summary>
    public bool GetKeyDown(KeyCode key) => _keyDown[CheckKey(key)];

    /// <summary>True while the key is held.</summary>
    public bool GetKey(KeyCode key) => _keyHeld[CheckKey(key)];

    /// <summary>True in the frame in which the key went up.</summary>
    public bool GetKeyUp(KeyCode key) => _keyUp[CheckKey(key)];

    /// <summary>The touch at <paramref name="index"/> (0 ≤ index &lt; <see cref="TouchCount"/>).</summary>
    public Touch GetTouch(int index)
    {
        if (!_touchesHidden) return GetRawTouch(index);
        if ((uint)index >= (uint)_visibleCount)
            throw new ArgumentOutOfRangeException(nameof(index), $"Touch index {index} is out of range: this frame has {_visibleCount} touch(es) the UI did not take.");
        return _visibleTouches[index];
    }

    /// <summary>The touch at <paramref name="index"/> of every touch, those the UI took included (0 ≤ index &lt; <see cref="RawTouchCount"/>).</summary>
    public Touch GetRawTouch(int index)
    {
        if ((uint)index >= (uint)_touchCount)
            throw new ArgumentOutOfRangeException(nameof(index), $"Touch index {index} is out of range: this frame has {_touchCount} touch(es).");
        return _touches[index];
    }

    // What the UI reads: the merged press, taken or not.
    internal bool PressDown(int button) => _buttonDown[button];

    internal bool PressUp(int button) => _buttonUp[button];

    /// <summary>Whether the touch at <paramref name="index"/> (of every touch) is the one that drives button 0.</summary>
    internal bool DrivesButton0(int index)
    {
        int raw = _touchRawIndex[index];
        return raw < 0 ? _standInThisFrame : HasPrimaryTouch && raw == _primaryRawIndex;
    }

    /// <summary>The UI takes the press of <paramref name="button"/> that began this frame, with the touch that made it.</summary>
    internal void TakePress(int button)
    {
        if (!_buttonDown[button]) return;
        _buttonTaken[button] = true;
        if (button != 0) return;
        if (_standInThisFrame && _mouseDown[0]) _standInTaken = true;
        if (HasPrimaryTouch && CollectionsMarshal.AsSpan(_raw)[_primaryRawIndex].Phase == TouchPhase.Began)
            CollectionsMarshal.AsSpan(_raw)[_primaryRawIndex].Taken = true;
    }

    /// <summary>The UI takes the touch at <paramref name="index"/> (of every touch), which began this frame.</summary>
    internal void TakeTouch(int index)
    {
        if (_touches[index].Phase != TouchPhase.Began) return;
        int raw = _touchRawIndex[index];
        if (raw < 0) _standInTaken = true;
        else CollectionsMarshal.AsSpan(_raw)[raw].Taken = true;
    }

    /// <summary>From now until the next frame, the reads leave out what the UI took.</summary>
    internal void ApplyTakes()
    {
        _takesApplied = true;
        _visibleCount = 0;
        _touchesHidden = false;
        Span<RawTouch> raw = CollectionsMarshal.AsSpan(_raw);
        for (int i = 0; i < _touchCount; i++)
        {
            int r = _touchRawIndex[i];
            if (r < 0 ? _standInTaken : raw[r].Taken) _touchesHidden = true;
        }
        if (!_touchesHidden) return;
        if (_visibleTouches.Length < _touchCount) Array.Resize(ref _visibleTouches, _touches.Length);
        for (int i = 0; i < _touchCount; i++)
        {
            int r = _touchRawIndex[i];
            if (r < 0 ? _standInTaken : raw[r].Taken) continue;
            _visibleTouches[_visibleCount++] = _touches[i];
        }
    }

    private bool Hidden(int button) => _takesApplied && _buttonTaken[button];

    internal static int CheckButton(int button)
    {
        if ((uint)button >= ButtonCount)
            throw new ArgumentOutOfRangeException(nameof(button), $"A mouse button must be 0 (primary), 1 (secondary) or 2 (middle); got {button}.");
        return button;
    }

    internal static int CheckGamepad(int pad)
    {
        if ((uint)pad >= MaxGamepads)
            throw new ArgumentOutOfRangeException(nameof(pad), $"A gamepad must be 0 to {MaxGamepads - 1}; got {pad}.");
        return pad;
    }

    internal static int CheckKey(KeyCode key)
    {
        if (key <= KeyCode.None || (int)key >= KeySlots)
            throw new ArgumentOutOfRangeException(nameof(key), $"Key code {(int)key} is not a key of {nameof(KeyCode)}.");
        return (int)key;
    }

    /// <summary>Drops last frame's edges and finished touches before the feed is applied.</summary>
    internal void BeginFrame()
    {
        _takesApplied = false;
        _touchesHidden = false;
        for (int b = 0; b < ButtonCount; b++)
        {
            if (!_buttonHeld[b]) _buttonTaken[b] = false;
        }
        if (!_mouseTouchActive) _standInTaken = false;
        Array.Clear(_buttonDown);
        Array.Clear(_buttonUp);
        Array.Clear(_mouseDown);
        Array.Clear(_mouseUp);
        Array.Clear(_keyDown);
        Array.Clear(_keyUp);
        for (int i = 0; i < _gamepads.Length; i++) _gamepads[i].BeginFrame();
        _pointerAtFrameStart = _pointer;
        _mousePointerAtFrameStart = _mousePointer;
        _raw.RemoveAll(static t => t.Phase is TouchPhase.Ended or TouchPhase.Canceled);
        Span<RawTouch> raw = CollectionsMarshal.AsSpan(_raw);
        for (int i = 0; i < raw.Length; i++)
        {
            raw[i].FrameStart = raw[i].Position;
            raw[i].Phase = TouchPhase.Stationary;
        }
    }

    /// <summary>Applies one event, or returns false when it must wait for the next frame (see <see cref="InputFeed"/>).</summary>
    internal bool TryApply(in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.Pointer:
                _mousePointer = e.Position;
                return true;
            case InputEventKind.PressButton:
                return Press(_mouseHeld, _mouseDown, _mouseUp, e.Code);
            case InputEventKind.ReleaseButton:
                return Release(_mouseHeld, _mouseDown, _mouseUp, e.Code);
            case InputEventKind.PressKey:
                return Press(_keyHeld, _keyDown, _keyUp, e.Code);
            case InputEventKind.ReleaseKey:
                return Release(_keyHeld, _keyDown, _keyUp, e.Code);
            case InputEventKind.BeginTouch:
                return BeginTouch(e.Code, e.Position);
            case InputEventKind.MoveTouch:
                return MoveTouch(e.Code, e.Position);
            case InputEventKind.EndTouch:
                return EndTouch(e.Code, TouchPhase.Ended);
            case InputEventKind.CancelTouch:
                return EndTouch(e.Code, TouchPhase.Canceled);
            case InputEventKind.ScreenSize:
                ScreenWidth = e.Code;
                ScreenHeight = (int)e.Position.X;
                return true;
            case InputEventKind.ConnectGamepad:
                return _gamepads[e.Code].Connect();
            case InputEventKind.DisconnectGamepad:
                return _gamepads[e.Code].Disconnect();
            case InputEventKind.PressGamepadButton:
                return _gamepads[e.Code].Press(e.Detail);
            case InputEventKind.ReleaseGamepadButton:
                return _gamepads[e.Code].Release(e.Detail);
            case InputEventKind.GamepadAxis:
                return _gamepads[e.Code].SetAxis(e.Detail, e.Position.X);
            default:
                return true;
        }
    }

    /// <summary>Derives touch phases, the primary pointer, deltas and the mouse-driven touch once the feed is applied.</summary>
    internal void EndFrame()
    {
        _touchCount = 0;
        Span<RawTouch> raw = CollectionsMarshal.AsSpan(_raw);
        for (int i = 0; i < raw.Length; i++)
        {
            ref RawTouch t = ref raw[i];
            if (t.Phase == TouchPhase.Stationary && t.Position != t.FrameStart) t.Phase = TouchPhase.Moved;
            Vector2 delta = t.Phase == TouchPhase.Began ? Vector2.Zero : t.Position - t.FrameStart;
            AddTouch(new Touch(t.Id, t.Position, delta, t.Phase), i);
        }

        MergePrimaryPointer(raw);
        MouseDelta = _pointer - _pointerAtFrameStart;
        _standInThisFrame = false;

        if (!MouseDrivesTouch || raw.Length > 0)
        {
            // A real finger takes over; the mouse stand-in is dropped, not ended.
            _mouseTouchActive = false;
            return;
        }
        Vector2 mouseDelta = _mousePointer - _mousePointerAtFrameStart;
        if (_mouseDown[0])
        {
            _mouseTouchActive = true;
            AddStandIn(new Touch(0, _mousePointer, Vector2.Zero, TouchPhase.Began));
        }
        else if (_mouseTouchActive && _mouseUp[0])
        {
            _mouseTouchActive = false;
            AddStandIn(new Touch(0, _mousePointer, mouseDelta, TouchPhase.Ended));
        }
        else if (_mouseTouchActive && _mouseHeld[0])
        {
            TouchPhase phase = mouseDelta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
            AddStandIn(new Touch(0, _mousePointer, mouseDelta, phase));
        }
    }

    // Button 0 and the pointer from the mouse and the primary touch (see the class remarks).
    private void MergePrimaryPointer(Span<RawTouch> raw)
    {
        bool mouseHeld = _mouseHeld[0] || _mouseHeld[1] || _mouseHeld[2];
        int primary = _hasPrimary ? IndexOfRaw(raw, _primaryId) : -1;
        if (primary < 0)
        {
            _hasPrimary = false;
            for (int i = 0; i < raw.Length && !mouseHeld; i++)
            {
                if (raw[i].Phase != TouchPhase.Began) continue;
                primary = i;
                _primaryId = raw[i].Id;
                _hasPrimary = true;
                break;
            }
        }
        bool touchHeld = false;
        HasPrimaryTouch = primary >= 0;
        _primaryRawIndex = primary;
        if (primary >= 0)
        {
            ref RawTouch t = ref raw[primary];
            touchHeld = t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled);
            if (!touchHeld) _hasPrimary = false;
        }

        bool held = _mouseHeld[0] || touchHeld;
        _buttonDown[0] = held && !_buttonHeld[0];
        _buttonUp[0] = !held && _buttonHeld[0];
        _buttonHeld[0] = held;
        for (int b = 1; b < ButtonCount; b++)
        {
            _buttonHeld[b] = _mouseHeld[b];
            _buttonDown[b] = _mouseDown[b];
            _buttonUp[b] = _mouseUp[b];
        }

        if (_mousePointer != _mousePointerAtFrameStart) _mouseMovedUnseen = true;
        if (primary >= 0 && !mouseHeld)
        {
            _pointer = raw[primary].Position;
        }
        else if (mouseHeld || _mouseMovedUnseen)
        {
            _pointer = _mousePointer;
            _mouseMovedUnseen = false;
        }
        // Otherwise the pointer stays where it was: where the last finger lifted, on a touch screen.
    }

    private static int IndexOfRaw(Span<RawTouch> raw, int id)
    {
        for (int i = 0; i < raw.Length; i++)
        {
            if (raw[i].Id == id) return i;
        }
        return -1;
    }

    private void AddStandIn(Touch touch)
    {
        _standInThisFrame = true;
        AddTouch(touch, -1);
    }

    private static bool Press(bool[] held, bool[] down, bool[] up, int code)
    {
        if (down[code] || up[code]) return false;
        if (held[code]) return true;
        held[code] = true;
        down[code] = true;
        return true;
    }

    private static bool Release(bool[] held, bool[] down, bool[] up, int code)
    {
        if (down[code] || up[code]) return false;
        if (!held[code]) return true;
        held[code] = false;
        up[code] = true;
        return true;
    }

    private bool BeginTouch(int id, Vector2 position)
    {
        int i = FindRaw(id);
        if (i < 0)
        {
            _raw.Add(new RawTouch { Id = id, Position = position, FrameStart = position, Phase = TouchPhase.Began });
            return true;
        }
        ref RawTouch t = ref CollectionsMarshal.AsSpan(_raw)[i];
        if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) return false; // the new press waits a frame
        t.Position = position; // a repeated begin of a held finger is a move
        return true;
    }

    private bool MoveTouch(int id, Vector2 position)
    {
        int i = FindRaw(id);
        if (i < 0) return true;
        ref RawTouch t = ref CollectionsMarshal.AsSpan(_raw)[i];
        if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) return false;
        t.Position = position;
        return true;
    }

    private bool EndTouch(int id, TouchPhase phase)
    {
        int i = FindRaw(id);
        if (i < 0) return true;
        ref RawTouch t = ref CollectionsMarshal.AsSpan(_raw)[i];
        if (t.Phase is TouchPhase.Began or TouchPhase.Ended or TouchPhase.Canceled) return false;
        t.Phase = phase;
        return true;
    }

    private int FindRaw(int id)
    {
        for (int i = 0; i < _raw.Count; i++)
        {
            if (_raw[i].Id == id) return i;
        }
        return -1;
    }

    private void AddTouch(Touch touch, int rawIndex)
    {
        if (_touchCount == _touches.Length)
        {
            Array.Resize(ref _touches, _touches.Length * 2);
            Array.Resize(ref _touchRawIndex, _touches.Length);
        }
        _touchRawIndex[_touchCount] = rawIndex;
        _touches[_touchCount++] = touch;
    }

    private struct RawTouch
    {
        public int Id;
        public Vector2 Position;
        public Vector2 FrameStart;
        public TouchPhase Phase;
        public bool Taken;
    }
}

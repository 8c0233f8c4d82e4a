using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Mathematics;
using Engine.UI;

/// <summary>
/// Works every panel with the keyboard and gamepads. The arrow keys, Tab (Shift+Tab back), the
/// D-pad and the left stick move a visible focus between the interactable buttons of the current
/// screen; Enter, Space or gamepad A press the focused button the way a click does
/// (<see cref="UIButton.Click"/>); Escape or gamepad B go back (<see cref="IScreenPanel.Back"/>).
/// <para>The current screen is the open <see cref="IScreenPanel"/> nearest the top, whatever code
/// added it: every component that implements the contract is found as it is added to the world, and
/// its buttons are those inside its object. With no panel open it is the level's result panel (its
/// next or retry button), the panel of a level that could not be loaded, or the home screen (the
/// tap-to-play state, with the buttons the level's screen canvases show). During a run the arrow
/// keys and the stick steer instead, and Escape, P and gamepad Start pause.</para>
/// <para>On the home screen nothing is focused until an arrow, Tab or the D-pad asks for it, so
/// Space or gamepad A start the level (<see cref="StartPressed"/>); Escape or B there ask before
/// quitting. The focus shows only while the keyboard or a gamepad is in use: a mouse press or a
/// touch hides it. A panel that opens while they are in use gets its first button focused.</para>
/// <para>Runs in the input phase right after the input is latched and before the UI lays out and
/// clicks, so a key's press reaches the listeners in the same frame as a mouse click would.</para>
/// </summary>
public sealed class PanelNavigator : EngineModule
{
    /// <summary>How far a stick must be pushed to count as a press (and let back under <see cref="StickRelease"/>).</summary>
    public const float StickPress = 0.5f;

    /// <summary>Below this the stick counts as let go again.</summary>
    public const float StickRelease = 0.3f;

    private readonly List<IScreenPanel> _panels = new();
    private readonly List<UIButton> _buttons = new();
    private readonly int[] _stickX = new int[InputState.MaxGamepads];
    private readonly int[] _stickY = new int[InputState.MaxGamepads];
    private readonly bool[] _mouseHeld = new bool[InputState.ButtonCount];
    private bool _seeded;
    private object? _screen;
    private FocusRing? _ring;

    /// <summary>Between the input module (0) and the UI (10).</summary>
    public override int Order => 5;

    /// <summary>The focused button, or null.</summary>
    public UIButton? Focused { get; private set; }

    /// <summary>Whether the keyboard or a gamepad was used last (the focus shows), rather than the mouse.</summary>
    public bool KeyboardInUse { get; private set; }

    /// <summary>Space or gamepad A went down this frame on the home screen with nothing focused: the tap-to-play.</summary>
    public bool StartPressed { get; private set; }

    /// <summary>Whether the keys belong to a menu this frame (everything but a run), so the runner does not steer by them.</summary>
    public bool OwnsKeys { get; private set; }

    /// <summary>The screen worked this frame, in the words of <see cref="GameScreen"/>.</summary>
    public string Screen { get; private set; } = GameScreen.Home;

    /// <summary>The buttons of the current screen, in the order Tab walks them.</summary>
    public IReadOnlyList<UIButton> Buttons => _buttons;

    /// <summary>Whether the focus frame is shown now.</summary>
    public bool RingShown => _ring is { Shown: true };

    /// <summary>The navigator of <paramref name="world"/>, added on first use.</summary>
    public static PanelNavigator Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetModule<PanelNavigator>() ?? world.AddModule(new PanelNavigator());
    }

    /// <summary>The open panel nearest the top, or null.</summary>
    public IScreenPanel? TopPanel()
    {
        Seed();
        return GameScreen.Top(_panels);
    }

    /// <summary>Moves the focus to <paramref name="button"/> (null clears it).</summary>
    public void Focus(UIButton? button) => Focused = button;

    protected override void ComponentAdded(Component component)
    {
        if (_seeded && component is IScreenPanel panel) _panels.Add(panel);
    }

    protected override void ComponentRemoved(Component component)
    {
        if (component is IScreenPanel panel) _panels.Remove(panel);
    }

    // Panels made before the navigator was added are found once, by a search of the world.
    private void Seed()
    {
        if (_seeded) return;
        _seeded = true;
        World.FindAll(_panels, includeInactive: true);
    }

    protected override void PollInput()
    {
        Seed();
        InputModule input = World.Input;
        InputState state = input.State;
        Keys keys = ReadKeys(input);
        if (keys.Any) KeyboardInUse = true;
        if (MouseUsed(state)) KeyboardInUse = false;
        StartPressed = false;

        IScreenPanel? panel = GameScreen.Top(_panels);
        GameUI? hud = GameScreen.HudOf(World);
        Screen = panel?.ScreenName ?? GameScreen.LevelStateOf(World);
        OwnsKeys = Screen != GameScreen.Playing;

        if (panel is not null)
        {
            if (keys.Back || (keys.Pause && panel is PausePanel))
            {
                panel.Back();
                return;
            }
            Work(panel, panel as Component, keys, home: false);
            return;
        }
        switch (Screen)
        {
            case GameScreen.Playing:
                _buttons.Clear();
                _screen = null;
                Focused = null;
                if (keys.Back || keys.Pause) PausePanel.Pause(World);
                return;
            case GameScreen.Error:
                Work(LevelLoadFailedUI.Instance, LevelLoadFailedUI.Instance, keys, home: false);
                return;
            case GameScreen.Won:
                Work(hud!.levelSuccess, hud.levelSuccess, keys, home: false);
                return;
            case GameScreen.Lost:
                Work(hud!.levelFailed, hud.levelFailed, keys, home: false);
                return;
            default:
                if (keys.Back)
                {
                    ConfirmPanel.AskToQuit(World);
                    return;
                }
                Work(hud, null, keys, home: true);
                if (Focused is null && keys.Start) StartPressed = true;
                return;
        }
    }

    /// <summary>Works the buttons under <paramref name="root"/> (a panel's, or the home screen's canvases when null).</summary>
    private void Work(object? screen, object? root, Keys keys, bool home)
    {
        CollectButtons(root);
        if (!ReferenceEquals(screen, _screen))
        {
            _screen = screen;
            Focused = null;
            // A panel opened while the keys are in use shows where they are; home waits to be asked.
            if (KeyboardInUse && !home && _buttons.Count > 0) Focused = _buttons[0];
        }
        if (Focused is not null && !_buttons.Contains(Focused)) Focused = null;
        if (_buttons.Count == 0) return;

        if (keys.Move != Vector2.Zero || keys.Tab != 0)
        {
            if (Focused is null) Focused = _buttons[0];
            else if (keys.Tab != 0) Focused = _buttons[(_buttons.IndexOf(Focused) + keys.Tab + _buttons.Count) % _buttons.Count];
            else Focused = Nearest(Focused, keys.Move) ?? Focused;
            return;
        }
        if (!keys.Confirm) return;
        if (Focused is not null) Focused.Click();
        else if (!home) Focused = _buttons[0];
    }

    private void CollectButtons(object? root)
    {
        _buttons.Clear();
        switch (root)
        {
            case Component c when c.Exists():
                Collect(c.SceneObject);
                break;
            case SceneObject o when o.Exists():
                Collect(o);
                break;
            case null:
                // The home screen: what the level's screen canvases offer, outside every panel.
                IReadOnlyList<Canvas> canvases = World.UI.Canvases;
                for (int i = 0; i < canvases.Count; i++)
                {
                    Canvas canvas = canvases[i];
                    if (canvas.Mode != CanvasMode.Screen || !canvas.IsActiveAndEnabled || canvas.SceneObject.Persists || InPanel(canvas.SceneObject)) continue;
                    Collect(canvas.SceneObject);
                }
                break;
        }
    }

    private void Collect(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return;
        IReadOnlyList<Component> comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is UIButton { IsActiveAndEnabled: true, Interactable: true, IsDestroyed: false } b) _buttons.Add(b);
        }
        Transform t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i).SceneObject);
    }

    private bool InPanel(SceneObject obj)
    {
        for (int i = 0; i < _panels.Count; i++)
        {
            if (_panels[i] is Component c && c.Exists() && (ReferenceEquals(c.SceneObject, obj) || obj.Transform.IsChildOf(c.Transform))) return true;
        }
        return false;
    }

    /// <summary>The button nearest along <paramref name="direction"/> from <paramref name="from"/>, favouring those in line; null when none lies that way.</summary>
    private UIButton? Nearest(UIButton from, Vector2 direction)
    {
        Vector2 origin = Centre(from.ScreenRect);
        UIButton? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _buttons.Count; i++)
        {
            UIButton b = _buttons[i];
            if (ReferenceEquals(b, from)) continue;
            Vector2 v = Centre(b.ScreenRect) - origin;
            float along = Vector2.Dot(v, direction);
            float across = MathF.Abs(v.X * direction.Y - v.Y * direction.X);
            // Within about 63° of the direction: a button far off to the side is not "that way".
            if (along <= 1f || across > 2f * along) continue;
            float score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        return best;
    }

    private static Vector2 Centre(Rect r) => (r.Min + r.Max) * 0.5f;

    protected override void Render()
    {
        bool show = KeyboardInUse && Focused is not null && Focused.Exists() && Focused.IsActiveAndEnabled && _buttons.Contains(Focused);
        if (!show)
        {
            _ring?.Hide();
            return;
        }
        if (_ring is null || !_ring.Exists) _ring = FocusRing.Build(World);
        _ring.Show(Focused!.ScreenRect, World.Input.ScreenWidth, World.Input.ScreenHeight);
    }

    // A mouse button that went down (over the UI or not) or a touch. A pointer that only moves does
    // not count: a window reports the pointer's place whenever it starts drawing, untouched or not.
    private bool MouseUsed(InputState state)
    {
        bool used = state.RawTouchCount > 0;
        for (int b = 0; b < InputState.ButtonCount; b++)
        {
            bool held = state.GetRawMouseButton(b);
            if (held && !_mouseHeld[b]) used = true;
            _mouseHeld[b] = held;
        }
        return used;
    }

    private Keys ReadKeys(InputModule input)
    {
        var keys = new Keys();
        bool shift = input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift);
        if (input.GetKeyDown(KeyCode.Tab)) keys.Tab = shift ? -1 : 1;
        Vector2 move = Vector2.Zero;
        if (input.GetKeyDown(KeyCode.ArrowUp)) move = Vector2.UnitY;
        else if (input.GetKeyDown(KeyCode.ArrowDown)) move = -Vector2.UnitY;
        else if (input.GetKeyDown(KeyCode.ArrowLeft)) move = -Vector2.UnitX;
        else if (input.GetKeyDown(KeyCode.ArrowRight)) move = Vector2.UnitX;
        keys.Confirm = input.GetKeyDown(KeyCode.Enter) || input.GetKeyDown(KeyCode.KeypadEnter) || input.GetKeyDown(KeyCode.Space);
        keys.Start = input.GetKeyDown(KeyCode.Space);
        keys.Back = input.GetKeyDown(KeyCode.Escape);
        keys.Pause = input.GetKeyDown(KeyCode.P);
        for (int p = 0; p < InputState.MaxGamepads; p++)
        {
            GamepadState pad = input.GetGamepad(p);
            Vector2 stick = StickEdge(p, pad);
            if (!pad.IsConnected) continue;
            if (move == Vector2.Zero)
            {
                if (pad.GetButtonDown(GamepadButton.DPadUp)) move = Vector2.UnitY;
                else if (pad.GetButtonDown(GamepadButton.DPadDown)) move = -Vector2.UnitY;
                else if (pad.GetButtonDown(GamepadButton.DPadLeft)) move = -Vector2.UnitX;
                else if (pad.GetButtonDown(GamepadButton.DPadRight)) move = Vector2.UnitX;
                else move = stick;
            }
            bool a = pad.GetButtonDown(GamepadButton.A);
            keys.Confirm |= a;
            keys.Start |= a;
            keys.Back |= pad.GetButtonDown(GamepadButton.B);
            keys.Pause |= pad.GetButtonDown(GamepadButton.Start);
        }
        keys.Move = move;
        return keys;
    }

    // A stick pushed past StickPress is one press in that direction until it comes back under StickRelease.
    private Vector2 StickEdge(int p, GamepadState pad)
    {
        Vector2 stick = pad.LeftStick;
        int x = Zone(stick.X, _stickX[p]), y = Zone(stick.Y, _stickY[p]);
        Vector2 edge = Vector2.Zero;
        if (y != 0 && y != _stickY[p]) edge = new Vector2(0f, y);
        else if (x != 0 && x != _stickX[p]) edge = new Vector2(x, 0f);
        _stickX[p] = x;
        _stickY[p] = y;
        return edge;
    }

    private static int Zone(float value, int was)
    {
        if (value >= StickPress || (was > 0 && value > StickRelease)) return 1;
        if (value <= -StickPress || (was < 0 && value < -StickRelease)) return -1;
        return 0;
    }

    private struct Keys
    {
        public Vector2 Move;
        public int Tab;
        public bool Confirm;
        public bool Start;
        public bool Back;
        public bool Pause;

        public readonly bool Any => Move != Vector2.Zero || Tab != 0 || Confirm || Back || Pause;
    }
}

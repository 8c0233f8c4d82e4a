using System.Numerics;

namespace Engine.Input;

/// <summary>
/// Input for one world (<see cref="World.Input"/>). The backend or a test writes raw events into
/// <see cref="Feed"/>; in phase 1 of every frame they are latched into <see cref="State"/>, which
/// game code reads through the members below for the rest of the frame.
/// </summary>
public sealed class InputModule : EngineModule
{
    /// <summary>Where raw events are written.</summary>
    public InputFeed Feed { get; } = new();

    /// <summary>The state this frame sees.</summary>
    public InputState State { get; } = new();

    /// <inheritdoc/>
    public override int Order => 0;

    /// <inheritdoc cref="InputState.MousePosition"/>
    public Vector2 MousePosition => State.MousePosition;

    /// <inheritdoc cref="InputState.MouseDelta"/>
    public Vector2 MouseDelta => State.MouseDelta;

    /// <summary>Width of the screen or window in pixels.</summary>
    public int ScreenWidth => State.ScreenWidth;

    /// <summary>Height of the screen or window in pixels.</summary>
    public int ScreenHeight => State.ScreenHeight;

    /// <inheritdoc cref="InputState.TouchCount"/>
    public int TouchCount => State.TouchCount;

    /// <inheritdoc cref="InputState.GetTouch"/>
    public Touch GetTouch(int index) => State.GetTouch(index);

    /// <inheritdoc cref="InputState.GetMouseButtonDown"/>
    public bool GetMouseButtonDown(int button) => State.GetMouseButtonDown(button);

    /// <inheritdoc cref="InputState.GetMouseButton"/>
    public bool GetMouseButton(int button) => State.GetMouseButton(button);

    /// <inheritdoc cref="InputState.GetMouseButtonUp"/>
    public bool GetMouseButtonUp(int button) => State.GetMouseButtonUp(button);

    /// <inheritdoc cref="InputState.GetGamepad"/>
    public GamepadState GetGamepad(int pad) => State.GetGamepad(pad);

    /// <summary>True in the frame in which the key went down.</summary>
    public bool GetKeyDown(KeyCode key) => State.GetKeyDown(key);

    /// <summary>True while the key is held.</summary>
    public bool GetKey(KeyCode key) => State.GetKey(key);

    /// <summary>True in the frame in which the key went up.</summary>
    public bool GetKeyUp(KeyCode key) => State.GetKeyUp(key);

    /// <inheritdoc/>
    protected internal override void PollInput()
    {
        State.BeginFrame();
        Feed.Drain(State);
        State.EndFrame();
    }
}

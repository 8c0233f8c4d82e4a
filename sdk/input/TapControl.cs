using Engine.Events;

namespace VorlaSDK.InputLib;

/// <summary>A one-shot game-started event on the first press, and a touch-down event on every press.</summary>
[AuthoringMenu("VorlaSDK/Data/Input/Tap Control Data")]
public class TapControl : BaseInputModule
{
#pragma warning disable CS1591 // members keep the names the game data and code use; the type summary says what they are for
    public bool isGameStarted;

    // The event lists exist from construction so that gameplay code can subscribe to them.
    public WiredEvent? onGameStarted = new();

    public WiredEvent? onTouchDown = new();

    public WiredEvent? OnGameStarted => onGameStarted;

    public WiredEvent? OnTouchDown => onTouchDown;

    public override void OnInitInput() => isGameStarted = false;

    public override void OnProcessInput()
    {
        if (InputWorld is not { } world || !world.Input.GetMouseButtonDown(0)) return;
        if (!isGameStarted)
        {
            isGameStarted = true;
            onGameStarted?.Invoke();
        }
        onTouchDown?.Invoke();
    }

    public override void OnSetRenderingCamera(Engine.Rendering.Camera? camera) { }
#pragma warning restore CS1591
}

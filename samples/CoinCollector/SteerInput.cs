using System.Numerics;
using Engine.Data;
using Engine.Input;
using Engine.Rendering;
using VorlaSDK.InputLib;

namespace CoinCollector;

/// <summary>
/// Input hub and input module: the boot scene's <see cref="VInput"/> (persisting across scenes) runs
/// its list of modules every frame, and this one turns the arrow keys (or WASD) and a drag with the
/// mouse or a finger into one steering direction. Modules are data assets
/// (content/assets/input/steer.json); the player finds this one with
/// <c>VInput.GetModule&lt;SteerInput&gt;()</c>.
/// </summary>
public sealed class SteerInput : BaseInputModule
{
    /// <summary>How far a drag goes, in pixels, for full speed.</summary>
    [DataField("dragRadius")] public float DragRadius = 90f;

    private Vector2 _pressPoint;

    /// <summary>This frame's direction: x to the right, y forward (up the screen), length at most 1.</summary>
    public Vector2 Steer { get; private set; }

    /// <summary>Whether a drag is under way (the button went down and is held).</summary>
    public bool IsDragging { get; private set; }

    /// <inheritdoc/>
    public override void OnInitInput()
    {
        Steer = Vector2.Zero;
        IsDragging = false;
    }

    /// <inheritdoc/>
    public override void OnSetRenderingCamera(Camera? camera)
    {
        // Steering works in screen directions; no camera is needed.
    }

    /// <inheritdoc/>
    public override void OnProcessInput()
    {
        InputModule? input = InputWorld?.Input;
        if (input is null) return;

        var keys = new Vector2(
            Axis(input, KeyCode.ArrowRight, KeyCode.D) - Axis(input, KeyCode.ArrowLeft, KeyCode.A),
            Axis(input, KeyCode.ArrowUp, KeyCode.W) - Axis(input, KeyCode.ArrowDown, KeyCode.S));

        // A drag steers from the point where it started, like a joystick under the finger.
        Vector2 drag = Vector2.Zero;
        if (input.GetMouseButtonDown(0)) _pressPoint = input.MousePosition;
        IsDragging = input.GetMouseButton(0);
        if (IsDragging && DragRadius > 0f) drag = (input.MousePosition - _pressPoint) / DragRadius;

        Vector2 steer = keys + drag;
        float length = steer.Length();
        Steer = length > 1f ? steer / length : steer;
    }

    private static float Axis(InputModule input, KeyCode key, KeyCode other) => input.GetKey(key) || input.GetKey(other) ? 1f : 0f;
}

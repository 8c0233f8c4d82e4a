using System.Numerics;
using Engine;
using Engine.Events;

namespace VorlaSDK.InputLib;

/// <summary>
/// A drag joystick on the primary pointer: screen and world positions at press and now, directions
/// from the press and from the previous frame, and sensitivity-scaled deltas per frame.
/// </summary>
[AuthoringMenu("VorlaSDK/Data/Input/Joypad Control Data")]
public class JoypadControl : BaseInputModule
{
#pragma warning disable CS1591 // members keep the names the game data and code use; the type summary says what they are for
    /// <summary>Distance in front of the camera at which screen points become world points.</summary>
    public const float WorldPointDepth = 12f;

    // The event lists exist from construction so that gameplay code can subscribe to them.
    public WiredEvent? onTouchDown = new();
    public WiredEvent? onTouchUp = new();
    public Engine.Rendering.Camera? cam;
    public float touchSensitivity = 1f;
    public Vector3 mouseStartPos;
    public Vector3 mousePosPrev;
    public Vector3 mousePosCurr;
    public Vector3 mousePosDelta;
    public Vector3 mouseDirectionFromStartTouch;
    public Vector3 mouseDirectionFromDeltaTouch;
    public Vector3 mouseStartWorldPos;
    public Vector3 mouseWorldPosPrev;
    public Vector3 mouseWorldPosCurr;
    public Vector3 mouseWorldPosDelta;
    public Vector3 mouseDirectionWorldFromStartTouch;
    public Vector3 mouseDirectionWorldFromDeltaTouch;
    public float mouseDeltaX;
    public float mouseDeltaY;
    public float mouseDeltaWorldX;
    public float mouseDeltaWorldY;
    public bool isTouchDown;

    public WiredEvent? OnTouchDown => onTouchDown;

    public WiredEvent? OnTouchUp => onTouchUp;

    public Vector3 MousePosCurr => mousePosCurr;

    public Vector3 MouseDirectionFromStartTouch => mouseDirectionFromStartTouch;

    public Vector3 MouseDirectionFromDeltaTouch => mouseDirectionFromDeltaTouch;

    public float MouseDeltaX => mouseDeltaX;

    public float MouseDeltaY => mouseDeltaY;

    public Vector3 MouseWorldPosCurr => mouseWorldPosCurr;

    public Vector3 MouseDirectionWorldFromStartTouch => mouseDirectionWorldFromStartTouch;

    public Vector3 MouseDirectionWorldFromDeltaTouch => mouseDirectionWorldFromDeltaTouch;

    public float MouseDeltaWorldX => mouseDeltaWorldX;

    public float MouseDeltaWorldY => mouseDeltaWorldY;

    public bool IsTouchDown => isTouchDown;

    public override void OnInitInput() => ResetInput();

    public override void OnSetRenderingCamera(Engine.Rendering.Camera? camera) => cam = camera;

    /// <summary>Zeroes positions, deltas and the touch flag; the direction vectors keep their last values.</summary>
    public void ResetInput()
    {
        mouseStartPos = Vector3.Zero;
        mousePosPrev = Vector3.Zero;
        mousePosCurr = Vector3.Zero;
        mousePosDelta = Vector3.Zero;
        mouseStartWorldPos = Vector3.Zero;
        mouseWorldPosCurr = Vector3.Zero;
        mouseDeltaX = 0f;
        mouseDeltaY = 0f;
        isTouchDown = false;
    }

    public override void OnProcessInput()
    {
        if (InputWorld is not { } world) return;
        Engine.Input.InputModule input = world.Input;
        if (input.GetMouseButtonDown(0))
        {
            Vector3 p = Screen(input.MousePosition);
            mouseStartPos = p;
            mousePosPrev = p;
            mousePosCurr = p;
            mousePosDelta = Vector3.Zero;
            mouseDeltaX = 0f;
            mouseDeltaY = 0f;
            Vector3 w = WorldPoint(p);
            mouseStartWorldPos = w;
            mouseWorldPosPrev = w;
            mouseWorldPosCurr = w;
            isTouchDown = true;
            onTouchDown?.Invoke();
        }
        else if (input.GetMouseButton(0))
        {
            Vector3 c = Screen(input.MousePosition);
            float dt = world.Time.DeltaTime;
            mousePosCurr = c;
            mousePosDelta = c - mousePosPrev;
            mouseDeltaX = touchSensitivity * mousePosDelta.X * dt;
            mouseDeltaY = touchSensitivity * mousePosDelta.Y * dt;
            mouseDirectionFromStartTouch = c - mouseStartPos;
            mouseDirectionFromDeltaTouch = c - mousePosPrev;
            Vector3 w = WorldPoint(c);
            mouseWorldPosCurr = w;
            mouseDirectionWorldFromStartTouch = w - mouseStartWorldPos;
            mousePosPrev = c;
        }
        else if (input.GetMouseButtonUp(0))
        {
            ResetInput();
            onTouchUp?.Invoke();
        }
    }

    private static Vector3 Screen(Vector2 pointer) => new(pointer.X, pointer.Y, 0f);

    // Without a live camera there is no world point to take; the world values then read zero.
    private Vector3 WorldPoint(Vector3 screen) =>
        cam.Exists() ? cam.ScreenToWorldPoint(screen.X, screen.Y, WorldPointDepth) : Vector3.Zero;
#pragma warning restore CS1591
}

/*
 * Checks the values JoypadControl publishes while a pointer is pressed, dragged and released.
 * Start wires the control into a hub, and each Frame feeds input and then steps the world once, so
 * the assertions that follow see exactly that frame's result. Screen values are compared exactly,
 * and most world points within a small tolerance against the camera's own projection. The mouse
 * and a finger go through the same checks.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Sdk.Tests.Support;
using Vorla.Testing;
using VorlaSDK.InputLib;

namespace Sdk.Tests.Input;

[Collection(SdkWorldCollection.Name)]
public sealed class JoypadControlTests
{
    /// <summary>
    /// One step's duration, needed because the expected MouseDeltaX and MouseDeltaY are scaled by
    /// frame time.
    /// </summary>
    private const float Dt = (float)TestWorld.FrameDelta;

    private readonly World _world = TestWorld.NewWorld();
    private readonly JoypadControl _pad = DataAsset.Create<JoypadControl>();
    private readonly List<string> _events = new();
    private Camera? _camera;

    private void Start(bool withCamera = true, float sensitivity = 1f)
    {
        // The camera is created before the hub, so it already exists when the hub starts up.
        if (withCamera) _camera = _world.MainCamera();
        _pad.touchSensitivity = sensitivity;
        _pad.OnTouchDown!.AddListener(() => _events.Add("down"));
        _pad.OnTouchUp!.AddListener(() => _events.Add("up"));
        _world.Hub("Hub", _pad);
    }

    private void Frame(Action<Engine.Input.InputFeed>? feed = null)
    {
        // Input has to be fed before the step, because the step is what processes it.
        feed?.Invoke(_world.Input.Feed);
        _world.Step();
    }

    /// <summary>
    /// Projected points carry float rounding, so they are compared by distance and not for
    /// equality.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Reads _camera, so it works only after Start has created one.
    /// </summary>
    private Vector3 WorldAt(float x, float y) => _camera!.ScreenToWorldPoint(x, y, 12f);

    [Fact]
    public void The_press_frame_has_zero_deltas_and_every_position_at_the_press_point()
    {
        Start();
        Frame(f => { f.SetPointer(100, 200); f.PressButton(0); });

        Assert.True(_pad.IsTouchDown);
        // On the press frame start, previous and current position coincide, which is why the
        // deltas below are zero.
        Assert.Equal(new Vector3(100, 200, 0), _pad.mouseStartPos);
        Assert.Equal(_pad.mouseStartPos, _pad.mousePosPrev);
        Assert.Equal(_pad.mouseStartPos, _pad.MousePosCurr);
        Assert.Equal(Vector3.Zero, _pad.mousePosDelta);
        Assert.Equal(0f, _pad.MouseDeltaX);
        Assert.Equal(0f, _pad.MouseDeltaY);
        Near(WorldAt(100, 200), _pad.mouseStartWorldPos);
        Assert.Equal(_pad.mouseStartWorldPos, _pad.mouseWorldPosPrev);
        Assert.Equal(_pad.mouseStartWorldPos, _pad.MouseWorldPosCurr);
        Assert.Equal(new[] { "down" }, _events);
    }

    // The primary pointer: the mouse, or a finger on a touch screen.
    private void PressAt(bool finger, float x, float y) =>
        Frame(f =>
        {
            // The finger uses touch id 1 throughout; later moves and the final EndTouch must name
            // the same id.
            if (finger)
            {
                f.BeginTouch(1, new(x, y));
            }
            else
            {
                f.SetPointer(x, y);
                f.PressButton(0);
            }
        });

    private void DragTo(bool finger, float x, float y) =>
        Frame(f => { if (finger) f.MoveTouch(1, new(x, y)); else f.SetPointer(x, y); });

    [Theory]
    [InlineData(1f, false)]
    [InlineData(2.5f, false)]
    [InlineData(1f, true)]
    public void Held_frames_measure_from_the_press_and_from_the_previous_frame(float sensitivity, bool finger)
    {
        Start(sensitivity: sensitivity);
        PressAt(finger, 100, 200);
        Assert.True(_pad.IsTouchDown);
        Assert.Equal(new Vector3(100, 200, 0), _pad.mouseStartPos);
        DragTo(finger, 130, 180);

        // From (100, 200) to (130, 180) is (30, -20). Sensitivity and frame time affect only
        // MouseDeltaX and MouseDeltaY: with 2.5 the X value is 75 * Dt, while this raw delta stays
        // the same.
        Assert.Equal(new Vector3(30, -20, 0), _pad.mousePosDelta);
        Assert.Equal(sensitivity * 30f * Dt, _pad.MouseDeltaX, 5);
        Assert.Equal(sensitivity * -20f * Dt, _pad.MouseDeltaY, 5);
        Assert.Equal(new Vector3(30, -20, 0), _pad.MouseDirectionFromStartTouch);
        Assert.Equal(new Vector3(30, -20, 0), _pad.MouseDirectionFromDeltaTouch);
        Near(WorldAt(130, 180), _pad.MouseWorldPosCurr);
        Near(WorldAt(130, 180) - WorldAt(100, 200), _pad.MouseDirectionWorldFromStartTouch);

        // The second drag separates the two measures: from the previous frame it is (10, 0), from
        // the press it is (40, -20).
        DragTo(finger, 140, 180);
        Assert.Equal(new Vector3(10, 0, 0), _pad.mousePosDelta);
        Assert.Equal(new Vector3(40, -20, 0), _pad.MouseDirectionFromStartTouch);
        Assert.Equal(new Vector3(10, 0, 0), _pad.MouseDirectionFromDeltaTouch);
        Assert.Equal(new Vector3(140, 180, 0), _pad.mousePosPrev);
        // the previous world point is written only at the press
        Near(WorldAt(100, 200), _pad.mouseWorldPosPrev);
        Assert.Equal(new[] { "down" }, _events);

        Frame(f => { if (finger) f.EndTouch(1); else f.ReleaseButton(0); });
        Assert.False(_pad.IsTouchDown);
        Assert.Equal(new[] { "down", "up" }, _events);
    }

    [Fact]
    public void Release_zeroes_positions_and_deltas_but_the_directions_keep_their_last_values()
    {
        Start();
        Frame(f => { f.SetPointer(100, 200); f.PressButton(0); });
        Frame(f => f.SetPointer(130, 180));
        // Saved before the release, to show afterwards that these two values survive it while the
        // rest are zeroed.
        Vector3 worldDirection = _pad.MouseDirectionWorldFromStartTouch;
        Vector3 worldPrev = _pad.mouseWorldPosPrev;
        Frame(f => f.ReleaseButton(0));

        Assert.False(_pad.IsTouchDown);
        Assert.Equal(Vector3.Zero, _pad.mouseStartPos);
        Assert.Equal(Vector3.Zero, _pad.mousePosPrev);
        Assert.Equal(Vector3.Zero, _pad.MousePosCurr);
        Assert.Equal(Vector3.Zero, _pad.mousePosDelta);
        Assert.Equal(Vector3.Zero, _pad.mouseStartWorldPos);
        Assert.Equal(Vector3.Zero, _pad.MouseWorldPosCurr);
        Assert.Equal(0f, _pad.MouseDeltaX);
        Assert.Equal(0f, _pad.MouseDeltaY);
        Assert.Equal(new Vector3(30, -20, 0), _pad.MouseDirectionFromStartTouch);
        Assert.Equal(new Vector3(30, -20, 0), _pad.MouseDirectionFromDeltaTouch);
        Assert.Equal(worldDirection, _pad.MouseDirectionWorldFromStartTouch);
        Assert.Equal(worldPrev, _pad.mouseWorldPosPrev);
        Assert.Equal(new[] { "down", "up" }, _events);

        // no pointer activity: nothing changes
        Frame(f => f.SetPointer(500, 500));
        // The pointer moved to (500, 500) with no button held, and the current position still
        // reads zero.
        Assert.Equal(Vector3.Zero, _pad.MousePosCurr);
        Assert.Equal(new Vector3(30, -20, 0), _pad.MouseDirectionFromStartTouch);
    }

    /// <summary>
    /// The pointer moves by (200, 200) and then by (20, -20) while held, so the zeros do not come
    /// from a pointer at rest.
    /// </summary>
    [Fact]
    public void The_world_delta_values_always_read_zero()
    {
        Start();
        Frame(f => { f.SetPointer(100, 200); f.PressButton(0); });
        Frame(f => f.SetPointer(300, 400));
        Frame(f => f.SetPointer(320, 380));
        Assert.Equal(Vector3.Zero, _pad.MouseDirectionWorldFromDeltaTouch);
        Assert.Equal(Vector3.Zero, _pad.mouseWorldPosDelta);
        Assert.Equal(0f, _pad.MouseDeltaWorldX);
        Assert.Equal(0f, _pad.MouseDeltaWorldY);
    }

    /// <summary>
    /// World positions need a camera to project through. Without one the control keeps tracking the
    /// screen, here 10 pixels to the right, and leaves the world values at zero instead of failing.
    /// </summary>
    [Fact]
    public void Without_a_camera_the_screen_values_work_and_the_world_values_read_zero()
    {
        Start(withCamera: false);
        Assert.Null(_pad.cam);
        Frame(f => { f.SetPointer(100, 200); f.PressButton(0); });
        Frame(f => f.SetPointer(110, 200));
        Assert.Equal(new Vector3(10, 0, 0), _pad.MouseDirectionFromStartTouch);
        Assert.Equal(Vector3.Zero, _pad.MouseWorldPosCurr);
        Assert.Equal(Vector3.Zero, _pad.MouseDirectionWorldFromStartTouch);
    }
}

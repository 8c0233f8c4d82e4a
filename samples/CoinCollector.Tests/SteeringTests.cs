/*
 * Feeds keys and pointer positions into the world's input and follows them through the SteerInput
 * module to the player's movement, facing and clips, and on to the camera. Full steer moves the
 * player about 6 m/s, and the expected distances come from that speed times the steer and the time
 * held. Starting positions are recorded before the input begins, because the checks measure
 * differences.
 */
using System.Numerics;
using Engine.Input;
using VorlaSDK.Camera;
using VorlaSDK.InputLib;

namespace CoinCollector.Tests;

/// <summary>The input hub's steering module and what the player makes of it: its body, its facing, its clips.</summary>
public sealed class SteeringTests
{
    [Fact]
    public void Holding_the_up_arrow_runs_the_player_forward_and_letting_go_stands_it_idle()
    {
        var run = new LevelRun();
        Vector3 start = run.Player.Transform.Position;

        // The key is pressed once and stays down until ReleaseKey, so it acts through all 60
        // frames. The half metre of tolerance leaves room for getting up to speed.
        run.Story()
            .Expect("clip before moving", "idle", run.PlayerClip)
            .Step("holding up for a second", () => run.Input.PressKey(KeyCode.ArrowUp), frames: 60)
            .Expect("steer", new Vector2(0f, 1f), VInput.GetModule<SteerInput>()!.Steer)
            .Expect("metres forward", 6f, run.Player.Transform.Position.Z - start.Z, tolerance: 0.5f)
            .Expect("metres sideways", 0f, run.Player.Transform.Position.X - start.X, tolerance: 0.01f)
            .Expect("the model faces forward", 0f, run.Player.Model!.EulerAngles.Y, tolerance: 1f)
            .Expect("clip while moving", "run", run.PlayerClip)
            .Expect("the hint is gone", false, run.Round.Hint!.ActiveSelf)
            .Step("after letting go", () => run.Input.ReleaseKey(KeyCode.ArrowUp), frames: 10)
            .Expect("ground speed", 0f, run.Player.GroundSpeed, tolerance: 0.01f)
            .Expect("clip standing", "idle", run.PlayerClip);
    }

    /// <summary>
    /// Headings run clockwise from +Z: +X is 90, -X is -90 and -Z is 180. Arrow and letter keys are
    /// mixed so that both sets are covered.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.ArrowRight, 1f, 0f, 90f)]
    [InlineData(KeyCode.A, -1f, 0f, -90f)]
    [InlineData(KeyCode.S, 0f, -1f, 180f)]
    public void Each_key_steers_its_way_and_the_model_turns_to_it(KeyCode key, float x, float z, float heading)
    {
        var run = new LevelRun();
        // Start in the open middle of the lawn, away from hedges, rocks and crabs' first moves.
        run.Teleport(0f, 0.5f);
        // Lets the body catch up with the teleported transform before the start is recorded;
        // otherwise that settling could count as movement.
        run.World.Step(2);
        Vector3 start = run.Player.Transform.Position;

        // Half a second at 6 m/s gives the 3 m that scale each direction.
        run.Story()
            .Step("holding the key for half a second", () => run.Input.PressKey(key), frames: 30)
            .Expect("x moved", x * 3f, run.Player.Transform.Position.X - start.X, tolerance: 0.4f)
            .Expect("z moved", z * 3f, run.Player.Transform.Position.Z - start.Z, tolerance: 0.4f)
            .Expect("heading", 0f, DeltaAngle(heading, run.Player.Model!.EulerAngles.Y), tolerance: 1f);
    }

    [Fact]
    public void A_drag_steers_from_where_it_began_and_stops_when_released()
    {
        var run = new LevelRun();
        run.Teleport(0f, 0.5f);
        run.World.Step(2);
        SteerInput steer = VInput.GetModule<SteerInput>()!;
        float startX = run.Player.Transform.Position.X;

        // Moving 45 pixels from the press at x = 540 gives a steer of 0.5, so the full radius here
        // is 90 pixels. Half steer for half a second is 0.5 * 6 * 0.5 = 1.5 m. The last drag is
        // 300 pixels off on both axes, about 424 in all, and must be cut to length 1.
        run.Story()
            .Step("pressing in the middle of the screen", () =>
            {
                run.Input.SetPointer(540f, 900f);
                run.Input.PressButton(0);
            }, frames: 1)
            .Expect("steer at the press", Vector2.Zero, steer.Steer)
            .Step("dragging half the radius to the right", () => run.Input.SetPointer(585f, 900f), frames: 30)
            .Expect("steer", 0.5f, steer.Steer.X, tolerance: 1e-4f)
            .Expect("metres to the right", 1.5f, run.Player.Transform.Position.X - startX, tolerance: 0.3f)
            .Step("dragging far beyond the radius, up and right", () => run.Input.SetPointer(840f, 1200f), frames: 1)
            .Expect("steer is at most full", 1f, steer.Steer.Length(), tolerance: 1e-4f)
            .Step("releasing", () => run.Input.ReleaseButton(0), frames: 2)
            .Expect("steer after release", Vector2.Zero, steer.Steer)
            .Expect("dragging", false, steer.IsDragging);
    }

    [Fact]
    public void The_camera_follower_keeps_its_offset_to_the_player_smoothly()
    {
        var run = new LevelRun();
        CameraFollower follower = run.World.FindFirst<CameraFollower>()!;
        // A local function and not a stored value, so each check uses the player's position at
        // that moment.
        Vector3 Wanted() => run.Player.Transform.Position + follower.offset;

        // After one frame more than 3 of the 4 m must remain, which rules out a camera that snaps
        // to its mark; after 60 more it must be within 0.1 m. The 48 degree pitch shows that
        // following moves the camera without turning it.
        run.Story()
            .Expect("the follower's target", true, ReferenceEquals(follower.target, run.Player.Transform))
            .Expect("at rest, on its mark", 0f, Vector3.Distance(Wanted(), follower.Transform.Position), tolerance: 0.01f)
            .Step("the player jumps 4 m to the right", () => run.Teleport(run.Player.Transform.Position.X + 4f, run.Player.Transform.Position.Z), frames: 1)
            .Expect("the camera lags behind", true, Vector3.Distance(Wanted(), follower.Transform.Position) > 3f)
            .Step("a second later", frames: 60)
            .Expect("the camera has caught up", 0f, Vector3.Distance(Wanted(), follower.Transform.Position), tolerance: 0.1f)
            .Expect("and still looks the same way", 48f, follower.Transform.EulerAngles.X, tolerance: 0.01f);
    }

    /// <summary>
    /// Signed shortest turn from a to b, from -180 up to but not including 180. Adding 540 keeps
    /// the second remainder's input positive, as C#'s % keeps the sign. For a = -90 and b = 270:
    /// 360 % 360 = 0, 540 % 360 = 180, minus 180 is 0, so both count as the same heading.
    /// </summary>
    private static float DeltaAngle(float a, float b) => ((b - a) % 360f + 540f) % 360f - 180f;
}

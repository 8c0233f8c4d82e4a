/*
 * Checks CameraFollower's two jobs, holding the frame rate and moving the camera towards its
 * target, in a world whose VirtualClock charges a chosen time per frame. NewWorld makes the world
 * and its clock, and Follower adds a configured camera. The pacing tests add a FrameClock, step
 * the world and compare the Gaps between frame starts with 1/fps. The movement tests step the
 * world and look at the follower's position and velocity.
 */
using System.Numerics;
using Engine;
using Engine.Timing;
using VorlaSDK.Camera;

namespace Sdk.Tests.Cameras;

/// <summary>Records the real time at which every frame starts.</summary>
public sealed class FrameClock : Behaviour
{
    public readonly List<double> starts = new();

    protected override void OnFrame() => starts.Add(World.Time.RealTimeSinceStartup);
}

public sealed class CameraFollowerTests
{
    /// <summary>
    /// The clock is returned with the world so that a test can change the cost of a frame midway.
    /// </summary>
    private static (World World, VirtualClock Clock) NewWorld(double frameDelta)
    {
        var clock = new VirtualClock(frameDelta);
        return (new World(new WorldOptions { Clock = clock, FixedDeltaTime = 0.02f, Seed = 1 }), clock);
    }

    /// <summary>
    /// The creation batch holds back the component's start-up until it ends, so the fields are
    /// already set when the follower first runs.
    /// </summary>
    private static CameraFollower Follower(World world, float fps = 60f, Transform? target = null, Vector3 offset = default, float smoothTime = 0.3f)
    {
        world.BeginCreationBatch();
        var follower = world.CreateObject("Camera").AddComponent<CameraFollower>();
        follower.fps = fps;
        follower.target = target;
        follower.offset = offset;
        follower.smoothTime = smoothTime;
        world.EndCreationBatch();
        return follower;
    }

    /// <summary>
    /// Pairs each start with the next one, so n starts give n - 1 gaps: 0, 0.005, 0.010 becomes
    /// 0.005, 0.005.
    /// </summary>
    private static double[] Gaps(List<double> starts) => starts.Zip(starts.Skip(1), (a, b) => b - a).ToArray();

    [Fact]
    public void Creation_lifts_the_frame_cap_drops_vertical_sync_and_silences_the_debug_log()
    {
        var (world, _) = NewWorld(1 / 60.0);
        // Set to 1 first so that the drop to 0 is visible. The step moves real time off its
        // starting value, which gives the currentFrameTime check something other than zero to
        // match.
        world.Time.VSyncCount = 1;
        world.Step();
        CameraFollower follower = Follower(world);
        Assert.Equal(0, world.Time.VSyncCount);
        Assert.Equal(9999, world.Time.TargetFrameRate);
        Assert.False(world.Log.DebugOutputEnabled);
        Assert.Equal(world.Time.RealTimeSinceStartup, follower.currentFrameTime, 3);
    }

    /// <summary>
    /// The cost must stay below 1/fps for a wait to be needed. At 60 fps a frame lasts 0.0167 s, so
    /// a cost of 0.005 leaves about 0.0117 s to wait and a cost of 0.016 less than a millisecond.
    /// </summary>
    [Theory]
    [InlineData(60f, 0.005)]
    [InlineData(30f, 0.005)]
    [InlineData(60f, 0.016)]
    public void Fast_frames_are_held_to_the_rate(float fps, double frameCost)
    {
        var (world, _) = NewWorld(frameCost);
        var clock = world.CreateObject("Clock").AddComponent<FrameClock>();
        Follower(world, fps);
        world.Step(60);

        // Frame 0 starts a frame's cost after creation, so the first frames may run behind the schedule.
        foreach (double gap in Gaps(clock.starts).TakeLast(30)) Assert.Equal(1.0 / fps, gap, 4);
    }

    /// <summary>
    /// A 0.05 s frame overruns the 0.0167 s period by 0.0333 s, so ten of them leave the schedule
    /// about 0.33 s behind. Each 0.005 s frame then wins back about 0.0117 s, which makes some 28
    /// frames before the first wait; the test asks only for more than 10.
    /// </summary>
    [Fact]
    public void Slow_frames_do_not_wait_and_a_stall_is_caught_up_before_waiting_again()
    {
        var (world, clock) = NewWorld(0.05);
        var frames = world.CreateObject("Clock").AddComponent<FrameClock>();
        CameraFollower follower = Follower(world, 60f);
        world.Step(10);
        foreach (double gap in Gaps(frames.starts)) Assert.Equal(0.05, gap, 4);

        // Now frames are fast again, but the schedule is behind: no waiting until it catches up.
        clock.FrameDelta = 0.005;
        // Drops the slow frames, so that the gaps below cover the fast ones only.
        frames.starts.Clear();
        world.Step(200);
        double[] gaps = Gaps(frames.starts);
        // The limit of 0.006 lies between an unpaced gap of 0.005 and a paced one of 0.0167. If no
        // frame waits, FindIndex gives -1 and the next assertion fails as well.
        int firstWait = Array.FindIndex(gaps, g => g > 0.006);
        Assert.True(firstWait > 10, $"waited after {firstWait} frames");
        Assert.All(gaps.Take(firstWait), g => Assert.Equal(0.005, g, 4));
        // The first waiting frame is left out because it only fills up what remains of its period
        // and may be shorter than 1/60 s.
        Assert.All(gaps.Skip(firstWait + 1), g => Assert.Equal(1.0 / 60.0, g, 3));
        Assert.True(follower.currentFrameTime > 0f);
    }

    /// <summary>
    /// For these rates 1/fps is infinite, negative, zero and NaN, none of which is a period to wait
    /// for. The gaps must therefore stay at the bare frame cost.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NaN)]
    public void A_rate_that_is_not_positive_and_finite_paces_nothing_instead_of_hanging(float fps)
    {
        var (world, _) = NewWorld(0.005);
        var frames = world.CreateObject("Clock").AddComponent<FrameClock>();
        Follower(world, fps);
        world.Step(5);
        Assert.All(Gaps(frames.starts), g => Assert.Equal(0.005, g, 4));
    }

    /// <summary>
    /// The goal is target plus offset, so the first row heads for (0, 3, 4), 5 units away. The last
    /// row covers a smooth time of zero.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, float> Convergence => new()
    {
        // camera start, target, offset, smooth time
        { Vector3.Zero, new Vector3(0, 0, 10), new Vector3(0, 3, -6), 0.3f },
        { new Vector3(5, 5, 5), new Vector3(-3, 1, 2), Vector3.Zero, 0.1f },
        { new Vector3(0, 10, -20), Vector3.Zero, new Vector3(0, 2, -4), 1f },
        { Vector3.Zero, new Vector3(100, 0, 0), Vector3.Zero, 0f },
    };

    [Theory]
    [MemberData(nameof(Convergence))]
    public void A_still_target_is_approached_monotonically_without_overshoot(Vector3 start, Vector3 targetAt, Vector3 offset, float smoothTime)
    {
        var (world, _) = NewWorld(1 / 60.0);
        Transform target = world.CreateObject("Target").Transform;
        target.Position = targetAt;
        CameraFollower follower = Follower(world, 60f, target, offset, smoothTime);
        follower.Transform.Position = start;
        Vector3 goal = targetAt + offset;
        // Unit direction of the whole trip. The rest of the way projected on it turns negative
        // once the camera is past the goal: with the goal at x = 100, a camera at 100.5 gives
        // -0.5.
        Vector3 axis = Vector3.Normalize(goal - start);

        float previous = float.MaxValue;
        // 600 frames are 10 s, ten times the longest smooth time in the table.
        for (int i = 0; i < 600; i++)
        {
            world.Step();
            Vector3 at = follower.Transform.Position;
            float remaining = Vector3.Distance(at, goal);
            Assert.True(remaining <= previous + 1e-5f, $"frame {i}: moved away ({remaining} after {previous})");
            Assert.True(Vector3.Dot(goal - at, axis) >= -1e-4f, $"frame {i}: passed the goal at {at}");
            previous = remaining;
        }
        Assert.True(previous < 1e-3f, $"still {previous} from the goal");
    }

    [Fact]
    public void The_follower_uses_the_smoothing_spring_on_the_scaled_frame_delta()
    {
        var (world, _) = NewWorld(0.1);
        Transform target = world.CreateObject("Target").Transform;
        target.Position = new Vector3(10, 0, 0);
        // At 1000 fps the period is far below the 0.1 s frame cost, so pacing adds no wait and the
        // frame delta stays 0.1. The time scale of 0.5 makes it the 0.05 passed to SmoothDamp
        // below.
        CameraFollower follower = Follower(world, 1000f, target, new Vector3(0, 1, 0), 0.5f);
        world.Time.TimeScale = 0.5f;
        world.Step();

        Vector3 velocity = Vector3.Zero;
        Vector3 expected = Engine.Mathematics.Maths.SmoothDamp(Vector3.Zero, new Vector3(10, 1, 0), ref velocity, 0.5f, 0.05f);
        Assert.Equal(expected, follower.Transform.Position);
        Assert.Equal(velocity, follower.velocity);

        // Moving the target gives the camera a reason to move, so standing still can only come
        // from the zero delta.
        target.Position = new Vector3(0, 0, 0);
        world.Time.TimeScale = 0f;
        Vector3 held = follower.Transform.Position;
        world.Step();
        Assert.Equal(held, follower.Transform.Position);
    }

    [Fact]
    public void A_missing_or_destroyed_target_leaves_the_camera_where_it_is()
    {
        var (world, _) = NewWorld(1 / 60.0);
        Transform target = world.CreateObject("Target").Transform;
        target.Position = new Vector3(0, 0, 50);
        CameraFollower follower = Follower(world, 60f, target);
        // After five frames the camera is still on its way to z = 50, so any further following
        // would show as movement.
        world.Step(5);
        world.Destroy(target.SceneObject);
        // One frame passes after the destruction before the resting position is read.
        world.Step();
        Vector3 at = follower.Transform.Position;
        world.Step(5);
        Assert.Equal(at, follower.Transform.Position);
        follower.target = null;
        world.Step();
        Assert.Equal(at, follower.Transform.Position);
    }
}

/*
 * Checks how the fps set on LevelManager paces frames, on a virtual clock whose FrameDelta is the
 * length of a frame that nothing holds back. The tests launch a LevelWorld with a chosen fps, step
 * it, and compare the measured frame time with the budget of 1 / fps. LevelManager.Instance is
 * static, so the class joins a shared collection, whose tests xUnit runs one after another.
 */
using Engine;
using Engine.Timing;
using Game.Tests.Support;
using Vorla.Testing;

namespace Game.Tests;

[Collection(GameStaticsCollection.Name)]
public sealed class FramePacingTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// In these rows the clock runs three or four times faster than fps asks: at 30 fps a 1/120 s
    /// frame must be stretched to 1/30 s.
    /// </summary>
    [Theory]
    [InlineData(30f, 1.0 / 120.0)]
    [InlineData(60f, 1.0 / 240.0)]
    [InlineData(20f, 1.0 / 60.0)]
    public void Frames_end_on_the_schedule_of_fps_when_they_would_run_faster(float fps, double frameDelta)
    {
        var clock = new VirtualClock(frameDelta);
        var game = new LevelWorld(_dir.File("prefs.json"), configure: m => m.fps = fps, clock: clock).Launch();
        LevelManager manager = LevelManager.Instance!;
        game.World.Step(10);

        for (int frame = 0; frame < 30; frame++)
        {
            game.World.Step();
            // The pacing routine returns once the real-time clock has reached the frame's deadline.
            Assert.InRange(game.World.Time.RealTimeSinceStartup - manager.currentFrameTime, 0, 1e-3);
            Assert.Equal(1.0 / fps, game.World.Time.UnscaledDeltaTime, 1e-3);
        }
        // Expected to be 60 in the 20 and 30 fps rows too, so this setting does not follow fps.
        Assert.Equal(60, game.World.Time.TargetFrameRate);
        Assert.Equal(0, game.World.Time.VSyncCount);
    }

    [Fact]
    public void Slow_frames_are_not_held_back_and_the_schedule_catches_up_later()
    {
        var clock = new VirtualClock(1.0 / 60.0);
        var game = new LevelWorld(_dir.File("prefs.json"), configure: m => m.fps = 60f, clock: clock).Launch();
        LevelManager manager = LevelManager.Instance!;

        clock.FrameDelta = 0.05; // three times the budget
        game.World.Step(10);
        Assert.Equal(0.05, game.World.Time.UnscaledDeltaTime, 1e-4);
        // Each 0.05 s frame overruns its 1/60 s budget by about 0.033 s, so ten of them leave the
        // schedule some 0.33 s behind.
        double behind = game.World.Time.RealTimeSinceStartup - manager.currentFrameTime;
        Assert.True(behind > 0.3, $"the schedule lags by {behind:F3} s");

        // Back to fast frames: unpaced until the schedule is reached, then paced again.
        clock.FrameDelta = 1.0 / 240.0;
        // A 1/240 s frame wins back 0.0125 s, so the lag is gone after roughly 27 frames and the
        // last of the 200 is paced again.
        game.World.Step(200);
        Assert.Equal(1.0 / 60.0, game.World.Time.UnscaledDeltaTime, 1e-3);
    }

    /// <summary>
    /// NaN needs its own row because a comparison such as fps &lt;= 0 is false for it.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-30f)]
    [InlineData(float.NaN)]
    public void A_non_positive_fps_is_reported_once_and_frames_run_unpaced(float fps)
    {
        var clock = new VirtualClock(1.0 / 120.0);
        var game = new LevelWorld(_dir.File("prefs.json"), configure: m => m.fps = fps, clock: clock).Launch();

        game.World.Step(20);

        Assert.Equal(1.0 / 120.0, game.World.Time.UnscaledDeltaTime, 1e-4);
        Assert.Single(game.Errors.Entries, e => e.Message.Contains("fps must be positive and finite"));
    }
}

/*
 * Checks the TestWorld that the other tests stand on: how registered scenes form the build list,
 * how its virtual clock advances, and where logs, caught exceptions and probe callbacks end up.
 * Each test makes its own world, usually boots it, steps it and reads the result from its clock,
 * log or journal.
 */
using Engine;
using Engine.Timing;
using Vorla.Testing;

namespace Testing.Tests;

/// <summary>The test world: its build list, its clock and stepping, its logs and its probes' journal.</summary>
public sealed class TestWorldTests
{
    [Fact]
    public void Without_a_build_list_the_registered_scenes_are_the_build_list_in_order()
    {
        var test = new TestWorld();
        Assert.Equal(new[] { "boot" }, test.World.Scenes.BuildList);

        // Registering "boot" a second time adds no second entry, so "level" keeps index 1, which
        // the load below relies on.
        test.Scene("boot", w => w.CreateObject("B")).Scene("level", w => w.CreateObject("L")).Scene("boot", w => w.CreateObject("B2"));
        Assert.Equal(new[] { "boot", "level" }, test.World.Scenes.BuildList);

        test.Boot().Load(1);
        Assert.Equal("level", test.World.Scenes.ActiveScene.Name);
        Assert.NotNull(test.World.FindObject("L"));
    }

    [Fact]
    public void A_given_build_list_is_kept_and_an_unregistered_first_scene_boots_empty()
    {
        // Here the given list wins: "extra" is registered but not added, and "boot" has no
        // builder, so it opens with no objects.
        var test = new TestWorld("boot", "level").Scene("extra", w => w.CreateObject("X")).Boot();
        Assert.Equal(new[] { "boot", "level" }, test.World.Scenes.BuildList);
        Assert.Equal("boot", test.World.Scenes.ActiveScene.Name);
        Assert.Empty(test.World.Objects);
    }

    [Fact]
    public void A_test_world_needs_a_virtual_clock()
    {
        var e = Assert.Throws<ArgumentException>(() => new TestWorld(new WorldOptions { Clock = new RealClock() }));
        Assert.Contains("virtual clock", e.Message);
    }

    [Fact]
    public void Frames_run_at_the_headless_rate_whatever_the_machine()
    {
        var test = new TestWorld().Boot().Step(60);
        Assert.Equal(59, test.World.Time.FrameCount);
        Assert.Equal(1.0 / 60.0, test.Clock.FrameDelta);
        Assert.Equal(1f / 60f, test.World.Time.DeltaTime);
        Assert.Equal(0.02f, test.World.Time.FixedDeltaTime);
        // Time is checked to six decimals because it is the sum of sixty frame lengths.
        Assert.Equal(1.0, test.World.Time.UnscaledTime, 6);
    }

    /// <summary>
    /// 0.01 s is 0.6 of a frame and rounds up to 1. The value 0.15f is slightly above 0.15, so a
    /// bare ceiling of its exact product with 60 would give 10 instead of 9.
    /// </summary>
    [Theory]
    [InlineData(0.15f, 9)]
    [InlineData(0.1f, 6)]
    [InlineData(0.01f, 1)]
    [InlineData(1f, 60)]
    public void StepSeconds_runs_whole_frames_rounded_up(float seconds, int frames)
    {
        var test = new TestWorld().Boot();
        test.StepSeconds(seconds);
        Assert.Equal(frames - 1, test.World.Time.FrameCount);
    }

    [Fact]
    public void StepUntilFixedStep_runs_until_a_fixed_step_and_refuses_a_stopped_clock()
    {
        var test = new TestWorld().Boot();
        Probe probe = test.CreateProbe("A");
        test.Step();
        // Clearing drops any fixed step from the first frame, so the count below covers only the
        // call under test. A frame of 1/60 s is shorter than the 0.02 s fixed step, so some frames
        // have none.
        test.Journal.Clear();

        test.StepUntilFixedStep();
        Assert.Equal(1, test.Journal.CountOf("fixed:A"));

        // At time scale 0 no fixed step would ever come, so the call must throw instead of
        // stepping on without end.
        test.World.Time.TimeScale = 0f;
        Assert.Throws<InvalidOperationException>(() => test.StepUntilFixedStep());
        Assert.True(probe.Exists());
    }

    [Fact]
    public void Errors_are_kept_even_with_debug_output_off_and_caught_exceptions_are_listed()
    {
        var test = new TestWorld().Boot();
        test.World.Log.Warning("shown");
        test.World.Log.DebugOutputEnabled = false;
        test.World.Log.Error("kept");
        test.World.Log.Warning("dropped");
        test.CreateProbe("Thrower").WhenFrame = _ => throw new InvalidOperationException("boom");
        test.Step();

        // "kept" is missing here because debug output was off when it was logged; it is found only
        // in Errors.
        Assert.Equal(new[] { "shown" }, test.Log.Entries.Where(e => e.Level != Engine.Diagnostics.LogLevel.Exception).Select(e => e.Message));
        Assert.Equal("kept", test.Errors[0]);
        Assert.Contains("boom", Assert.Single(test.Exceptions));
    }

    [Fact]
    public void Probes_write_their_callbacks_under_their_label_into_the_worlds_journal()
    {
        var test = new TestWorld().Boot();
        // With RecordsFrames off, Coin leaves out its frame and after entries but still records
        // create, enable, start, disable and destroy.
        test.AddProbe(test.World.CreateObject("Object"), "Coin").RecordsFrames = false;
        test.CreateProbe("Runner");
        test.Step();
        test.World.Destroy(test.World.FindObject("Object")!);
        test.Step();

        // Coin's disable and destroy come after the second frame's Runner entries, so Destroy
        // takes effect at the end of the next step, not at the call. Fixed entries are filtered
        // out because they do not fall in every frame.
        Assert.Equal(new[]
        {
            "create:Coin", "enable:Coin", "create:Runner", "enable:Runner",
            "start:Coin", "start:Runner", "frame:Runner", "after:Runner",
            "frame:Runner", "after:Runner", "disable:Coin", "destroy:Coin",
        }, test.Journal.Where(e => !e.StartsWith("fixed:", StringComparison.Ordinal)));
        Assert.Same(test.Journal, Probe.JournalOf(test.World));
        // The journal belongs to one world, so a new world starts with an empty one.
        Assert.Empty(Probe.JournalOf(new TestWorld().World));
    }
}

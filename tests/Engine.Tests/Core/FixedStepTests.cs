/*
 * Verifies how frame time is gathered and spent in fixed steps of 0.02 s, using one StepCounter
 * that the constructor adds to a booted world. The counter records the steps run per frame and the
 * time values seen inside each callback. Tests step the host, advancing its clock by hand to
 * imitate a hitch, and compare the counts. Fixed steps run before the frame callback of the same
 * frame, which the per-frame count relies on.
 */
using Vorla.Testing;

namespace Engine.Tests.Core;

public sealed class FixedStepTests
{
    private sealed class StepCounter : Behaviour
    {
        public int Steps;
        /// <summary>
        /// Filled by both callbacks in the order they run, so an entry's index tells which callback
        /// of which frame made it.
        /// </summary>
        public readonly List<(float Delta, float Time, bool InFixed)> Seen = new();
        public readonly List<int> StepsPerFrame = new();
        /// <summary>
        /// Total at the previous OnFrame. If Steps was 2 then and is 3 now, one fixed step ran for
        /// this frame.
        /// </summary>
        private int _stepsAtFrameStart;

        protected internal override void OnFixedStep()
        {
            Steps++;
            Seen.Add((World.Time.DeltaTime, World.Time.Time, World.Time.InFixedStep));
        }

        protected internal override void OnFrame()
        {
            StepsPerFrame.Add(Steps - _stepsAtFrameStart);
            _stepsAtFrameStart = Steps;
            Seen.Add((World.Time.DeltaTime, World.Time.Time, World.Time.InFixedStep));
        }
    }

    private readonly TestWorld _host = new TestWorld().Boot();
    private readonly StepCounter _counter;

    public FixedStepTests() => _counter = _host.World.CreateObject("Counter").AddComponent<StepCounter>();

    [Theory]
    [InlineData(1f, 50)]
    [InlineData(2f, 100)]
    [InlineData(0.5f, 25)]
    [InlineData(0f, 0)]
    public void Sixty_frames_of_one_sixtieth_run_fixed_steps_of_scaled_time(float timeScale, int steps)
    {
        // Sixty frames gather one second times the scale: at 0.5 that is 0.5 s, or 25 steps of
        // 0.02 s. At 0 nothing gathers and no step runs.
        _host.World.Time.TimeScale = timeScale;
        _host.Step(60);
        Assert.Equal(steps, _counter.Steps);
    }

    [Fact]
    public void Fixed_steps_are_spread_over_frames_as_whole_steps_of_gathered_time()
    {
        _host.Step(6);
        // 1/60 s per frame into 0.02 s steps: the sixth frame reaches 0.1 s, exactly five steps.
        Assert.Equal(new[] { 0, 1, 1, 1, 1, 1 }, _counter.StepsPerFrame);
    }

    [Fact]
    public void A_long_frame_is_capped_at_a_third_of_a_second_of_fixed_steps()
    {
        // Three frames gather 0.05 s. Two steps use 0.04 s of it and 0.01 s waits for the long
        // frame.
        _host.Step(3);
        int before = _counter.Steps;
        _host.Clock.Advance(5.0);
        _host.Step();
        // 0.01 s left over from frame 2 plus the capped 0.333 s: 17 whole steps, not 250.
        Assert.Equal(17, _counter.Steps - before);
    }

    [Fact]
    public void The_most_steps_per_frame_drops_the_rest_of_a_hitch()
    {
        _host.World.MaxFixedStepsPerFrame = 4;
        _host.Step(3);
        int before = _counter.Steps;
        _host.Clock.Advance(5.0);
        // The second frame brings only 1/60 s, less than one step, so a step there would show that
        // backlog had been kept.
        _host.Step(2);
        // Four steps in the long frame, none of its backlog afterwards.
        Assert.Equal(new[] { 4, 0 }, _counter.StepsPerFrame.TakeLast(2));
        Assert.Equal(4, _counter.Steps - before);
    }

    [Fact]
    public void Delta_time_reads_the_fixed_delta_inside_a_fixed_step_and_the_frame_delta_outside()
    {
        // Frame 0 gathers about 0.0167 s, too little for a step. Frame 1 brings the total to
        // 0.0333 s, enough for one.
        _host.Step(2);

        Assert.Equal(3, _counter.Seen.Count); // frame 0; frame 1's fixed step, then its frame
        var (frameDelta, _, inFixed0) = _counter.Seen[0];
        Assert.False(inFixed0);
        Assert.Equal(1f / 60, frameDelta, 5);
        var (fixedDelta, fixedTime, inFixed1) = _counter.Seen[1];
        Assert.True(inFixed1);
        Assert.Equal(0.02f, fixedDelta);
        // Inside the step, Time follows the fixed timeline at 0.02 s, while the frame callback
        // right after it reads 2/60 s.
        Assert.Equal(0.02f, fixedTime, 5);
        var (delta2, time2, inFixed2) = _counter.Seen[2];
        Assert.False(inFixed2);
        Assert.Equal(1f / 60, delta2, 5);
        Assert.Equal(2f / 60, time2, 5);
        Assert.False(_host.World.Time.InFixedStep);
    }
}

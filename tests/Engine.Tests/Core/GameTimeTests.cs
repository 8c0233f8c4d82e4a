/*
 * Tests the world's clock values: frame count, scaled and unscaled deltas, running totals and real
 * time. The world runs on a virtual clock that moves by 1/60 s per frame, and also when the main
 * thread sleeps, when a test advances it and when real time is read. That last point lets code
 * that spins on real time come to an end, which FramePacer demonstrates with a sleep-then-spin
 * loop.
 */
using System.Collections;
using Engine.Routines;
using Vorla.Testing;
using Engine.Timing;

namespace Engine.Tests.Core;

public sealed class GameTimeTests
{
    private readonly TestWorld _host = new TestWorld().Boot();

    private GameTime Time => _host.World.Time;

    [Fact]
    public void Frames_count_from_zero_and_deltas_follow_the_virtual_clock_and_the_time_scale()
    {
        // The count stands at -1 until a frame has run, which makes the first frame number 0.
        Assert.Equal(-1, Time.FrameCount);
        _host.Step();
        Assert.Equal(0, Time.FrameCount);
        Assert.Equal(1f / 60, Time.UnscaledDeltaTime, 5);

        Time.TimeScale = 0.5f;
        _host.Step(2);
        Assert.Equal(2, Time.FrameCount);
        Assert.Equal(1f / 120, Time.DeltaTime, 5);
        Assert.Equal(1f / 60, Time.UnscaledDeltaTime, 5);
        // One frame at full scale and two at half give 1/60 + 2 × 1/120 = 2/60, while unscaled
        // time counts three whole frames.
        Assert.Equal(2f / 60, Time.Time, 4);
        Assert.Equal(3f / 60, Time.UnscaledTime, 4);
    }

    /// <summary>
    /// The cap holds before and after scaling: 0.5 turns the capped 1/3 into 1/6, while 3 would
    /// turn it into 1 s and is cut back to 1/3.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f / 3)]
    [InlineData(0.5f, 1f / 6)]
    [InlineData(3f, 1f / 3)]
    public void After_a_stall_every_frame_delta_is_capped_at_a_third_of_a_second(float timeScale, float scaledDelta)
    {
        _host.Step(5);
        float timeBefore = Time.Time;
        Time.TimeScale = timeScale;
        _host.Clock.Advance(10.0);
        _host.Step();

        Assert.Equal(1f / 3, Time.UnscaledDeltaTime, 6);
        Assert.Equal(scaledDelta, Time.DeltaTime, 6);
        Assert.Equal(timeBefore + scaledDelta, Time.Time, 4);
        Assert.True(Time.SmoothDeltaTime <= scaledDelta);
        // Real time is not capped: it says how long the stall really was.
        Assert.True(Time.RealTimeSinceStartup > 10.0);

        _host.Step();
        Assert.Equal(1f / 60, Time.UnscaledDeltaTime, 5);
    }

    [Fact]
    public void Sleeping_the_main_thread_advances_the_virtual_clock_and_every_read_moves_it_on()
    {
        _host.Step();
        double before = Time.RealTimeSinceStartup;
        _host.World.SleepMainThread(0.25);
        double after = Time.RealTimeSinceStartup;
        // Slightly more than 0.25 is allowed because reading real time itself moves the clock on.
        Assert.InRange(after - before, 0.25, 0.2501);
        Assert.True(Time.RealTimeSinceStartup > after);
    }

    [Fact]
    public void After_100000_frames_of_a_sixtieth_every_running_total_still_reads_the_time_played()
    {
        _host.Step(100_000);

        // About 1666.667 s, where neighbouring floats lie some 0.00012 s apart, so the tolerance
        // below is far tighter than any visible drift.
        double played = 100_000 / 60.0;
        // A float total drifted to 1668.657 s here; a float can only be within half a step of its value.
        float step = MathF.BitIncrement((float)played) - (float)played;
        Assert.InRange(Time.UnscaledTime, played - step, played + step);
        Assert.InRange(Time.Time, played - step, played + step);
        // Fixed time moves in whole steps, so it may differ from the time played by up to one step
        // of 0.02 s.
        Assert.InRange(Time.FixedTime, played - 0.02, played + 0.02);
        Assert.InRange(Time.RealTimeSinceStartup, played, played + 0.2);
    }

    [Fact]
    public void Invalid_time_settings_are_refused_with_the_value()
    {
        var scale = Assert.Throws<ArgumentOutOfRangeException>(() => Time.TimeScale = -1);
        Assert.Contains("-1", scale.Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.FixedDeltaTime = 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => new VirtualClock(0));
    }

    /// <summary>Holds frames to a fixed rate by sleeping to just short of the deadline, then spinning on real time.</summary>
    private sealed class FramePacer : Behaviour
    {
        public int Fps = 30;
        public int Spins;
        /// <summary>
        /// Real time at which the current pass should end. Each pass adds 1/Fps to the previous
        /// deadline and not to the present time, so a late pass does not shift the later ones.
        /// </summary>
        private double _deadline;

        protected internal override void OnCreate()
        {
            // Must be set before the routine starts, because its first pass runs within that call
            // and adds to this value.
            _deadline = World.Time.RealTimeSinceStartup;
            StartRoutine(Pace());
        }

        private IEnumerator Pace()
        {
            while (true)
            {
                _deadline += 1.0 / Fps;
                double now = World.Time.RealTimeSinceStartup;
                // Leaves 0.01 s to spin. At 30 fps about 0.0233 s remains, which is cut to a sleep
                // of 0.023 s in whole milliseconds.
                double ahead = _deadline - now - 0.01;
                if (ahead > 0) World.SleepMainThread(Math.Truncate(ahead * 1000) / 1000);
                // Tests the time read before the sleep, so a pass that began past its deadline
                // skips the spin. The loop ends because each read advances the virtual clock.
                if (now < _deadline)
                {
                    while (World.Time.RealTimeSinceStartup < _deadline) Spins++;
                }
                // Resumes once per frame, so each frame is held to one deadline.
                yield return Wait.EndOfFrame;
            }
        }
    }

    [Fact]
    public void A_loop_that_sleeps_then_spins_on_real_time_ends_and_paces_the_virtual_frames()
    {
        var pacer = _host.World.CreateObject("Pacer").AddComponent<FramePacer>();
        _host.Step(31);

        Assert.True(pacer.Spins > 0);
        Assert.Equal(1f / 30, Time.UnscaledDeltaTime, 4);
        // The first pass runs at creation, so 31 frames end at about 32 thirtieths of a second.
        Assert.InRange(Time.RealTimeSinceStartup, 31.0 / 30, 32.0 / 30 + 0.001);
    }
}

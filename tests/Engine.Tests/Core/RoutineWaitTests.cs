/*
 * Checks when a waiting routine goes on, down to the frame and the phase, and how routines end,
 * fail and wait for one another. The constructor runs frame 0, so a routine started directly by a
 * test begins between frames 0 and 1, with 0.0167 s on the clock. Routines record the frame they
 * resumed in, and the tests compare those entries after a fixed number of 1/60 s steps. The later
 * tests add faults, stops and the sharing of wait objects. The expected frame numbers depend on
 * the constructor's single step.
 */
using System.Collections;
using Engine.Routines;
using Vorla.Testing;

namespace Engine.Tests.Core;

public sealed class RoutineWaitTests
{
    private readonly TestWorld _host = new();
    private readonly Probe _probe;

    public RoutineWaitTests()
    {
        _host.Boot();
        _probe = _host.CreateProbe("A");
        _probe.RecordsFrames = false;
        // Gets the start callback out of the way and fixes the starting point: the next step is
        // frame 1.
        _host.Step();
        _host.Journal.Clear();
    }

    private int Frame => _host.World.Time.FrameCount;

    /// <summary>Yields <paramref name="wait"/> once and records the frame and phase it resumed in.</summary>
    private IEnumerator WaitOnce(object? wait)
    {
        yield return wait;
        _probe.Record($"resumed@{Frame}/{_host.World.Phase}");
    }

    public static TheoryData<string, int, string> OneShotWaits => new()
    {
        // A routine started between frames 0 and 1.
        { "null", 1, "Routines" },
        { "next-frame", 1, "Routines" },
        { "end-of-frame", 1, "EndOfFrame" },
        // Frame 1 ends 0.0333 s in: the first 0.02 s step runs in frame 1.
        { "fixed-step", 1, "FixedSteps" },
        // 0.11 s scaled from 0.0167 s: the first frame at or past 0.1267 s is frame 7 (0.1333 s).
        { "seconds", 7, "Routines" },
        { "real-seconds", 7, "Routines" },
    };

    /// <summary>
    /// Turns a row's name into its wait. An unknown name throws, so a mistyped row fails instead of
    /// testing another wait.
    /// </summary>
    private static object? WaitNamed(string name) => name switch
    {
        "null" => null,
        "next-frame" => Wait.NextFrame,
        "end-of-frame" => Wait.EndOfFrame,
        "fixed-step" => Wait.FixedStep,
        "seconds" => Wait.Seconds(0.11f),
        "real-seconds" => Wait.RealSeconds(0.11f),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(OneShotWaits))]
    public void Each_wait_resumes_at_its_point_of_the_frame(string wait, int frame, string phase)
    {
        _probe.StartRoutine(WaitOnce(WaitNamed(wait)));
        // Ten frames go past the latest expected resume, frame 7, so a second resume would show up
        // as well.
        _host.Step(10);
        Assert.Equal(new[] { $"resumed@{frame}/{phase}:A" }, _host.Journal);
    }

    [Fact]
    public void A_one_frame_wait_yielded_in_a_frame_callback_resumes_in_the_next_frames_routine_phase()
    {
        _probe.WhenFrame = p =>
        {
            // Clears itself first, or a new routine would start in every frame.
            p.WhenFrame = null;
            // Frame 1's routine phase is still ahead here, but a one-frame wait does not count it:
            // the routine goes on in frame 2.
            p.StartRoutine(WaitOnce(null));
        };
        _host.Step(3);
        Assert.Equal(new[] { "resumed@2/Routines:A" }, _host.Journal);
    }

    [Fact]
    public void A_condition_yielded_before_the_routine_phase_is_checked_in_that_phase_already()
    {
        bool ready = true;
        _probe.WhenFrame = p =>
        {
            p.WhenFrame = null;
            // Unlike a one-frame wait, a condition that already holds lets the routine go on in
            // the routine phase of this same frame.
            p.StartRoutine(WaitOnce(Wait.Until(() => ready)));
        };
        _host.Step(2);
        Assert.Equal(new[] { "resumed@1/Routines:A" }, _host.Journal);
    }

    [Fact]
    public void Until_and_while_resume_in_the_first_routine_phase_where_the_condition_says_so()
    {
        bool flag = false;
        _probe.StartRoutine(WaitOnce(Wait.Until(() => flag)));
        _probe.StartRoutine(WaitOnce(Wait.While(() => !flag)));
        _host.Step(3);
        Assert.Empty(_host.Journal);

        // Set between frames 3 and 4, so both waits end in frame 4, the first to see the change.
        flag = true;
        _host.Step();
        Assert.Equal(new[] { "resumed@4/Routines:A", "resumed@4/Routines:A" }, _host.Journal);
    }

    [Fact]
    public void Scaled_seconds_do_not_pass_while_the_time_scale_is_zero_but_real_seconds_do()
    {
        _host.World.Time.TimeScale = 0;
        Routine scaled = _probe.StartRoutine(WaitOnce(Wait.Seconds(0.1f)));
        Routine real = _probe.StartRoutine(WaitOnce(Wait.RealSeconds(0.1f)));
        // Sixty frames are one real second, well past 0.1 s, while the scaled clock stands still.
        _host.Step(60);
        Assert.True(real.IsDone);
        Assert.False(scaled.IsDone);

        _host.World.Time.TimeScale = 1;
        // The scaled wait needs 0.1 s, which is six frames. Checking after five and after seven
        // keeps the result off the exact boundary, where rounding could decide.
        _host.Step(5);
        Assert.False(scaled.IsDone);
        _host.Step(2);
        Assert.True(scaled.IsDone);
    }

    [Fact]
    public void Real_seconds_count_a_sleep_of_the_main_thread()
    {
        Routine real = _probe.StartRoutine(WaitOnce(Wait.RealSeconds(5f)));
        _host.Step();
        Assert.False(real.IsDone);
        // One frame is far short of 5 s; the sleep supplies the rest, and the routine goes on in
        // the next frame.
        _host.World.SleepMainThread(5);
        _host.Step();
        Assert.True(real.IsDone);
    }

    [Fact]
    public void A_cached_wait_object_serves_many_routines_and_many_yields()
    {
        // Both routines yield this one object with different start times, so the deadline has to
        // be kept per routine and not in the object.
        WaitInstruction shared = Wait.Seconds(0.05f);
        IEnumerator Twice(string name)
        {
            yield return shared;
            _probe.Record($"{name}@{Frame}");
            yield return shared;
            _probe.Record($"{name}@{Frame}");
        }
        _probe.StartRoutine(Twice("x"));
        _host.Step();
        _probe.StartRoutine(Twice("y"));
        _host.Step(12);
        // x waits from 0.0167 s, y from 0.0333 s; 0.05 s each time.
        Assert.Equal(new[] { "x@3:A", "y@4:A", "x@6:A", "y@7:A" }, _host.Journal);
    }

    [Fact]
    public void Waiting_for_a_routine_resumes_when_it_ends_and_a_nested_enumerator_runs_as_a_sub_routine()
    {
        IEnumerator Inner(string name, int frames)
        {
            // Started in frame 0's wake with 3, it goes on in frames 1, 2 and 3 and records in
            // frame 3.
            for (int i = 0; i < frames; i++) yield return null;
            _probe.Record($"{name}-done@{Frame}");
        }
        IEnumerator Outer()
        {
            Routine other = _probe.StartRoutine(Inner("other", 3));
            yield return other;
            _probe.Record($"awaited@{Frame}");
            // The nested body begins at once in frame 3, so its two waits end in frames 4 and 5,
            // and the outer routine goes on in frame 5 too.
            yield return Inner("nested", 2);
            _probe.Record($"after-nested@{Frame}");
        }
        _probe.StartRoutine(Outer());
        _host.Step(8);
        // The waiter resumes in the phase in which the awaited routine ends, though it is listed after it.
        Assert.Equal(new[] { "other-done@3:A", "awaited@3:A", "nested-done@5:A", "after-nested@5:A" }, _host.Journal);
    }

    [Fact]
    public void A_routine_ended_by_an_exception_counts_as_finished_for_its_waiters()
    {
        IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("boom");
        }
        IEnumerator Waiter(Routine awaited)
        {
            // Waiting ends when the awaited routine ends, whether it ran to its end or threw; the
            // fault does not spread to the waiter by itself.
            yield return awaited;
            _probe.Record($"waited@{Frame}");
        }
        Routine failing = _probe.StartRoutine(Failing());
        Routine waiter = _probe.StartRoutine(Waiter(failing));
        _host.Step(2);

        Assert.True(failing.IsDone);
        Assert.True(failing.Faulted);
        Assert.True(waiter.IsDone);
        Assert.False(waiter.Faulted);
        Assert.Equal(new[] { "waited@1:A" }, _host.Journal);
        // The exception is reported once, though another routine was waiting for it.
        Assert.Single(_host.Errors, e => e.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void A_fault_passed_on_along_a_chain_faults_every_link_releases_their_waiters_and_is_reported_once()
    {
        IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("boom");
        }
        IEnumerator Link(Routine awaited, string name)
        {
            yield return awaited;
            // Waiting does not rethrow, so a link has to look at Faulted and throw this exception
            // to pass the fault on.
            if (awaited.Faulted) throw new RoutineFaultedException(awaited);
            _probe.Record($"{name} went on");
        }
        IEnumerator Waiter(Routine awaited)
        {
            yield return awaited;
            _probe.Record($"released@{Frame}");
        }
        Routine failing = _probe.StartRoutine(Failing());
        Routine first = _probe.StartRoutine(Link(failing, "first"));
        Routine second = _probe.StartRoutine(Link(first, "second"));
        Routine waiter = _probe.StartRoutine(Waiter(second));
        // The fault happens in frame 1 and passes through both links to the waiter within that
        // same frame.
        _host.Step(2);

        Assert.True(first.Faulted);
        Assert.True(second.Faulted);
        Assert.False(waiter.Faulted);
        Assert.Equal(new[] { "released@1:A" }, _host.Journal);
        // Only the original exception is reported; the two that pass it on add no entries of their
        // own.
        Assert.Single(_host.Errors);
        Assert.Contains("boom", _host.Errors[0], StringComparison.Ordinal);
    }

    [Fact]
    public void Passing_on_a_fault_that_did_not_happen_is_reported_as_an_error()
    {
        // The body is empty, so this routine has already ended without a fault when the next one
        // waits for it.
        Routine fine = _probe.StartRoutine(Empty());
        IEnumerator Liar()
        {
            yield return fine;
            // The routine named here did not fault, so no earlier report covers this exception and
            // it has to be reported itself.
            throw new RoutineFaultedException(fine);
        }
        Routine liar = _probe.StartRoutine(Liar());
        _host.Step();

        Assert.True(liar.Faulted);
        Assert.Single(_host.Errors, e => e.Contains(nameof(RoutineFaultedException), StringComparison.Ordinal));

        static IEnumerator Empty()
        {
            yield break;
        }
    }

    [Fact]
    public void Starting_a_routine_runs_it_at_once_up_to_its_first_wait()
    {
        IEnumerator Body()
        {
            _probe.Record("first-step");
            yield return null;
            _probe.Record("second-step");
        }
        Routine r = _probe.StartRoutine(Body());
        // No frame has been stepped yet, so the entry comes from the StartRoutine call.
        Assert.Equal(new[] { "first-step:A" }, _host.Journal);
        Assert.True(r.IsRunning);
    }

    [Fact]
    public void A_routine_that_stops_itself_finishes_its_step_runs_its_finally_and_reports_nothing()
    {
        IEnumerator Body()
        {
            try
            {
                yield return null;
                // The stop takes effect at the next yield: the rest of the step is recorded, then
                // the finally block runs and "never" is not reached.
                _probe.StopAllRoutines();
                _probe.Record("rest-of-step");
                yield return null;
                _probe.Record("never");
            }
            finally
            {
                _probe.Record("finally");
            }
        }
        IEnumerator StopsAndEnds()
        {
            yield return null;
            // Ends by itself right after the stop, with no further yield; this must not count as a
            // fault or be reported either.
            _probe.StopAllRoutines();
        }
        Routine a = _probe.StartRoutine(Body());
        _host.Step(3);
        Routine b = _probe.StartRoutine(StopsAndEnds());
        _host.Step(2);

        Assert.True(a.IsDone && b.IsDone);
        Assert.False(a.Faulted || b.Faulted);
        Assert.Equal(new[] { "rest-of-step:A", "finally:A" }, _host.Journal);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void Stopping_a_routine_ends_it_and_runs_its_finally_blocks()
    {
        IEnumerator Body()
        {
            try
            {
                yield return null;
                _probe.Record("never");
            }
            finally
            {
                _probe.Record("finally");
            }
        }
        // Starting runs the body up to the yield inside the try, so there is a finally block to
        // run when the routine is stopped.
        Routine r = _probe.StartRoutine(Body());
        r.Stop();
        _host.Step(2);
        Assert.True(r.IsDone);
        Assert.Equal(new[] { "finally:A" }, _host.Journal);
    }

    [Fact]
    public void A_timed_wait_of_a_duration_is_shared_and_keeps_its_kind_and_seconds()
    {
        // Waits of the same kind and duration are one shared object, while scaled and real waits
        // of equal length stay apart.
        Assert.Same(Wait.Seconds(0.37f), Wait.Seconds(0.37f));
        Assert.Same(Wait.RealSeconds(0.37f), Wait.RealSeconds(0.37f));
        Assert.NotSame(Wait.Seconds(0.37f), Wait.RealSeconds(0.37f));
        // Runs through 200 durations from 0 to 9.95 s; sharing must not hand out an object with
        // another duration or kind.
        for (int i = 0; i < 200; i++)
        {
            float seconds = i * 0.05f;
            WaitInstruction scaled = Wait.Seconds(seconds), real = Wait.RealSeconds(seconds);
            Assert.Equal((WaitKind.ScaledSeconds, seconds), (scaled.Kind, scaled.Seconds));
            Assert.Equal((WaitKind.RealSeconds, seconds), (real.Kind, real.Seconds));
        }
    }
}

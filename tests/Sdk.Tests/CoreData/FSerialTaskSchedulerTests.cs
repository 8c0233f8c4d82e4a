/*
 * Exercises FSerialTaskScheduler, which runs callback and routine jobs strictly one after another
 * on a routine host. ScheduleTask collects jobs, PushForExecution starts the batch, and stepping
 * the world advances routines that have yielded. The tests write to a shared event list and
 * compare it whole, so it shows both the order and the jobs that must not run. Jobs scheduled
 * during a batch wait for its end, and a fault holds the scheduler in its executing state until
 * AbortAll.
 */
using System.Collections;
using Engine;
using Engine.Diagnostics;
using Vorla.Testing;
using VorlaSDK.CoreDataLib;

namespace Sdk.Tests.CoreData;

public sealed class FSerialTaskSchedulerTests
{
    /// <summary>
    /// Passed to the test world, so tests can check which exceptions were logged, or that nothing
    /// was.
    /// </summary>
    private readonly MemoryLogSink _log = new();
    private readonly World _world;
    private readonly RoutineHost _host;
    private readonly FSerialTaskScheduler _scheduler;
    private readonly List<string> _events = new();

    public FSerialTaskSchedulerTests()
    {
        _world = TestWorld.NewWorld(_log);
        _host = _world.AddHost<RoutineHost>();
        _scheduler = new FSerialTaskScheduler(_host);
    }

    /// <summary>
    /// Returns a callback that writes the text only when it runs, so scheduling a job leaves no
    /// trace in the events.
    /// </summary>
    private OnDoAnything Note(string text) => () => _events.Add(text);

    /// <summary>
    /// An iterator body runs only once it is advanced, so ":start" marks the real start of the job.
    /// With zero frames it ends without yielding.
    /// </summary>
    private IEnumerator Frames(string name, int frames)
    {
        _events.Add(name + ":start");
        for (int i = 0; i < frames; i++) yield return null;
        _events.Add(name + ":end");
    }

    [Fact]
    public void Callback_jobs_run_in_order_inside_the_push()
    {
        _scheduler.ScheduleTask(Note("a"), "a", 1);
        _scheduler.ScheduleTask(Note("b"), "b", 2);
        _scheduler.ScheduleTask(Note("c"), "c", 3);
        // No world step follows: callback jobs need no frame, and the batch is already over when
        // the push returns.
        _scheduler.PushForExecution();
        Assert.Equal(new[] { "a", "b", "c" }, _events);
        Assert.False(_scheduler.IsExecuting);
    }

    [Fact]
    public void A_routine_job_blocks_the_batch_until_it_ends_then_its_completion_runs()
    {
        _scheduler.ScheduleTask(Note("A"), "", 0);
        _scheduler.ScheduleTask(Frames("R", 2), Note("R:complete"), "", 0);
        _scheduler.ScheduleTask(Note("B"), "", 0);
        _scheduler.PushForExecution();
        // The push runs the routine up to its first yield and then returns, so B is held back.
        Assert.Equal(new[] { "A", "R:start" }, _events);
        Assert.True(_scheduler.IsExecuting);

        // More steps than the two yields need, so the assertion does not depend on the exact frame
        // in which the routine ends.
        _world.Step(5);
        Assert.Equal(new[] { "A", "R:start", "R:end", "R:complete", "B" }, _events);
        Assert.False(_scheduler.IsExecuting);
    }

    [Fact]
    public void A_job_scheduled_by_a_running_job_waits_for_the_end_of_the_batch()
    {
        _scheduler.ScheduleTask(() =>
        {
            _events.Add("first");
            _scheduler.ScheduleTask(Note("scheduled-inside"), "", 0);
            _scheduler.PushForExecution(); // executing: no effect, the job is queued
        }, "", 0);
        _scheduler.ScheduleTask(Frames("R", 1), null, "", 0);
        _scheduler.ScheduleTask(Note("last-of-batch"), "", 0);
        _scheduler.PushForExecution();
        _world.Step(4);
        // The inner job comes after the whole first batch, including the routine that spans
        // frames, and it runs without a further push from outside.
        Assert.Equal(new[] { "first", "R:start", "R:end", "last-of-batch", "scheduled-inside" }, _events);
        Assert.False(_scheduler.IsExecuting);
    }

    [Fact]
    public void Pushing_with_nothing_scheduled_does_nothing()
    {
        _scheduler.PushForExecution();
        Assert.False(_scheduler.IsExecuting);
        _world.Step(2);
        Assert.False(_scheduler.IsExecuting);
    }

    [Fact]
    public void AbortAll_stops_the_running_routine_skips_its_completion_and_accepts_new_jobs_at_once()
    {
        _scheduler.ScheduleTask(Frames("R", 3), Note("R:complete"), "", 0);
        _scheduler.ScheduleTask(Note("after-R"), "", 0);
        _scheduler.PushForExecution();
        // The abort happens while the routine is still waiting, since it has three yields to get
        // through.
        _world.Step(1);
        _scheduler.AbortAll();
        Assert.False(_scheduler.IsExecuting);

        _scheduler.ScheduleTask(Note("fresh"), "", 0);
        _scheduler.PushForExecution();
        // Enough frames for the old routine to have finished had it survived, so the missing
        // "R:end" proves that it was stopped.
        _world.Step(6);
        Assert.Equal(new[] { "R:start", "fresh" }, _events);
        Assert.False(_scheduler.IsExecuting);
    }

    [Fact]
    public void AbortAll_from_inside_a_callback_job_ends_the_batch_there()
    {
        _scheduler.ScheduleTask(() => { _events.Add("abort"); _scheduler.AbortAll(); }, "", 0);
        _scheduler.ScheduleTask(Note("never"), "", 0);
        _scheduler.PushForExecution();
        _world.Step(2);
        Assert.Equal(new[] { "abort" }, _events);
        Assert.False(_scheduler.IsExecuting);
        // Aborting from within a job is an ordinary end of the batch and must log nothing.
        Assert.Empty(_log.Entries);
    }

    /// <summary>
    /// The suffix shows the kind of job, and a null process name acts like an empty one, giving
    /// just "_Async". Both dictionaries share one running key: the jobs get 0, 1 and 2 in
    /// scheduling order, whichever dictionary holds them.
    /// </summary>
    [Fact]
    public void Jobs_are_named_after_their_process_with_a_kind_suffix()
    {
        _scheduler.ScheduleTask(Frames("R", 1), null, "", 7);
        _scheduler.ScheduleTask(Note("x"), "Boot", 8);
        _scheduler.ScheduleTask(Frames("S", 1), null, null, 9);
        AsyncTask routineJob = _scheduler.asyncCol!.GetData(0, true)!;
        SyncTask callbackJob = _scheduler.syncCol!.GetData(1, true)!;
        Assert.Equal("_Async", routineJob.TaskName);
        Assert.Equal(7, routineJob.ProcessID);
        Assert.Equal("Boot_Sync", callbackJob.TaskName);
        Assert.Equal("_Async", _scheduler.asyncCol.GetData(2, true)!.TaskName);
        // Each key holds a job in exactly one of the two dictionaries.
        Assert.Null(_scheduler.syncCol.GetData(0, true));
        Assert.Null(_scheduler.asyncCol.GetData(1, true));
    }

    [Fact]
    public void Job_flags_move_from_executing_to_executed()
    {
        SyncTask? seen = null;
        // The callback fetches its own job object while running; its flags are read after the
        // push, when the job has finished.
        _scheduler.ScheduleTask(() => seen = _scheduler.syncCol!.GetData(0, true), "", 0);
        _scheduler.ScheduleTask(Frames("R", 1), null, "", 0);
        AsyncTask routineJob = _scheduler.asyncCol!.GetData(1, true)!;
        _scheduler.PushForExecution();
        // At this point the callback job is done and the routine job is waiting at its yield, so
        // the two show both states at once.
        Assert.True(seen!.Executed);
        Assert.False(seen.IsExecuting);
        Assert.True(routineJob.IsExecuting);
        Assert.False(routineJob.Executed);
        _world.Step(3);
        Assert.True(routineJob.Executed);
        Assert.False(routineJob.IsExecuting);
    }

    [Fact]
    public void A_batch_with_a_hole_stops_with_the_sync_error_and_stays_executing()
    {
        _scheduler.ScheduleTask(Note("a"), "", 0);
        // Key 1 gets null in both dictionaries, so the batch reaches a position that has no job of
        // either kind.
        _scheduler.asyncCol!.AddValue(1, null, true);
        _scheduler.syncCol!.AddValue(1, null, true);
        _scheduler.ScheduleTask(Note("never"), "", 0);
        _scheduler.PushForExecution();
        Assert.Equal(new[] { "a" }, _events);
        // A faulted batch does not clear the executing state by itself; AbortAll is what resets
        // it.
        Assert.True(_scheduler.IsExecuting);
        Assert.True(_scheduler.IsFaulted);
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Exception && e.Message.Contains("Double dictionary data null sync error! BUG!"));
        _scheduler.AbortAll();
        Assert.False(_scheduler.IsExecuting);
    }

    [Fact]
    public void An_error_in_a_callback_job_ends_the_kernel_and_leaves_it_executing()
    {
        _scheduler.ScheduleTask(() => throw new InvalidOperationException("boom"), "", 0);
        _scheduler.ScheduleTask(Note("never"), "", 0);
        // The exception does not reach the caller of the push; it appears as IsFaulted, and the
        // second job is never run.
        _scheduler.PushForExecution();
        _world.Step(2);
        Assert.Empty(_events);
        Assert.True(_scheduler.IsExecuting);
        Assert.True(_scheduler.IsFaulted);
    }

    [Fact]
    public void A_routine_job_that_ends_by_an_exception_stops_the_batch_without_its_completion_until_AbortAll()
    {
        IEnumerator Failing()
        {
            _events.Add("R:start");
            yield return null;
            throw new InvalidOperationException("boom");
        }
        _scheduler.ScheduleTask(Failing(), Note("R:complete"), "", 0);
        _scheduler.ScheduleTask(Note("after-R"), "", 0);
        _scheduler.ScheduleTask(Frames("S", 1), Note("S:complete"), "", 0);
        _scheduler.PushForExecution();
        // Scheduled while the batch is executing, so it is queued; the later AbortAll discards it
        // along with the rest.
        _scheduler.ScheduleTask(Note("queued"), "", 0);
        _world.Step(4);

        Assert.Equal(new[] { "R:start" }, _events);
        Assert.True(_scheduler.IsExecuting);
        Assert.True(_scheduler.IsFaulted);
        // A routine that ends by an exception is not marked as executed, and its completion is
        // skipped.
        Assert.False(_scheduler.asyncCol!.GetData(0, true)!.Executed);
        Assert.Single(_log.Entries, e => e.Level == LogLevel.Exception);
        Assert.Contains("boom", _log.Entries[0].Message);

        _scheduler.AbortAll();
        Assert.False(_scheduler.IsFaulted);
        _scheduler.ScheduleTask(Note("fresh"), "", 0);
        _scheduler.PushForExecution();
        // Neither the old batch nor the queued job comes back after the abort; only the new job
        // runs.
        Assert.Equal(new[] { "R:start", "fresh" }, _events);
        Assert.False(_scheduler.IsExecuting);
    }

    [Fact]
    public void Empty_actions_and_completions_are_skipped()
    {
        _scheduler.ScheduleTask((OnDoAnything?)null, "", 0);
        // With zero frames the routine ends inside the push, so the batch completes without a
        // world step. Its null completion is passed over like the null action before it.
        _scheduler.ScheduleTask(Frames("R", 0), null, "", 0);
        _scheduler.ScheduleTask(Note("done"), "", 0);
        _scheduler.PushForExecution();
        Assert.Equal(new[] { "R:start", "R:end", "done" }, _events);
        Assert.False(_scheduler.IsExecuting);
    }
}

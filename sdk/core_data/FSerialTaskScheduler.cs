using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Engine.Routines;
using Engine;

namespace VorlaSDK.CoreDataLib;

/// <summary>
/// Runs callback jobs and routine jobs strictly one after another, in scheduling order, on a host
/// behaviour. Jobs scheduled while a batch runs form the next batch, which starts when the current
/// one ends. A plain object: its owner creates it and keeps it.
/// <para>Job i of a batch sits at key i of exactly one of the two dictionaries of a pair; the other
/// holds an empty entry there.</para>
/// </summary>
[Serializable]
[SuppressMessage("Design", "CA1001", Justification = "The dictionaries are disposable only as their own enumerators; they hold nothing to release.")]
public class FSerialTaskScheduler
{
    private const string MissingJobError = "Double dictionary data null sync error! BUG!";

    /// <summary>Routine jobs of the running batch, by position.</summary>
    [CanNotEdit] public FOrderedDictionary<int, AsyncTask?>? asyncCol;
    /// <summary>Callback jobs of the running batch, by position.</summary>
    [CanNotEdit] public FOrderedDictionary<int, SyncTask?>? syncCol;
    /// <summary>Routine jobs waiting for the next batch, by position.</summary>
    [CanNotEdit] public FOrderedDictionary<int, AsyncTask?>? asyncCol_Queued;
    /// <summary>Callback jobs waiting for the next batch, by position.</summary>
    [CanNotEdit] public FOrderedDictionary<int, SyncTask?>? syncCol_Queued;

    private readonly Behaviour mono;
    private bool isExecuting;
    private Routine? mainKernelHandle;
    private Routine? currentTaskHandle;

    // Bumped by AbortAll so that a kernel aborted from inside its own step stops at once.
    private int generation;

    // Set while the kernel stands stopped on a failed job, until AbortAll.
    private bool faulted;

    /// <summary>A scheduler whose routines run on <paramref name="host"/>.</summary>
    public FSerialTaskScheduler(Behaviour host)
    {
        mono = host;
        InitCollectionIfNull();
    }

    /// <summary>True while a batch runs.</summary>
    public bool IsExecuting => isExecuting;

    /// <summary>
    /// True when the kernel stopped on a job that failed (a callback job that threw, a routine job
    /// that ended by an exception, a missing job): the scheduler stays executing, and nothing more
    /// runs, until <see cref="AbortAll"/>.
    /// </summary>
    public bool IsFaulted => faulted;

    /// <summary>Creates any of the four job tables that is missing.</summary>
    public void InitCollectionIfNull()
    {
        asyncCol ??= new FOrderedDictionary<int, AsyncTask?>();
        syncCol ??= new FOrderedDictionary<int, SyncTask?>();
        asyncCol_Queued ??= new FOrderedDictionary<int, AsyncTask?>();
        syncCol_Queued ??= new FOrderedDictionary<int, SyncTask?>();
    }

    /// <summary>Appends a routine job; <paramref name="onComplete"/> runs when the routine has ended.</summary>
    public void ScheduleTask(IEnumerator routine, OnDoAnything? onComplete, string? processName, int PID)
    {
        InitCollectionIfNull();
        bool executing = isExecuting;
        FOrderedDictionary<int, AsyncTask?> asyncTarget = executing ? asyncCol_Queued! : asyncCol!;
        FOrderedDictionary<int, SyncTask?> syncTarget = executing ? syncCol_Queued! : syncCol!;
        var job = new AsyncTask
        {
            taskName = (processName ?? "") + "_Async",
            PID = PID,
            task = routine,
            onComplete = onComplete,
        };
        asyncTarget.AddValue(asyncTarget.Count, job, true);
        syncTarget.AddValue(syncTarget.Count, null, true);
    }

    /// <summary>Appends a callback job.</summary>
    public void ScheduleTask(OnDoAnything? action, string? processName, int PID)
    {
        InitCollectionIfNull();
        bool executing = isExecuting;
        FOrderedDictionary<int, AsyncTask?> asyncTarget = executing ? asyncCol_Queued! : asyncCol!;
        FOrderedDictionary<int, SyncTask?> syncTarget = executing ? syncCol_Queued! : syncCol!;
        asyncTarget.AddValue(asyncTarget.Count, null, true);
        var job = new SyncTask
        {
            taskName = (processName ?? "") + "_Sync",
            PID = PID,
            task = action,
        };
        syncTarget.AddValue(syncTarget.Count, job, true);
    }

    /// <summary>
    /// Starts the kernel when idle and there is work. The kernel runs at once up to its first wait,
    /// so callback jobs at the head of the batch run before this returns.
    /// </summary>
    public void PushForExecution()
    {
        if (isExecuting || asyncCol is null || syncCol is null) return;
        if (asyncCol.Count == 0 || syncCol.Count == 0 || asyncCol.Count != syncCol.Count) return;
        isExecuting = true;
        mainKernelHandle = mono.StartRoutine(Kernel());
    }

    /// <summary>Stops the kernel and the running job and forgets every job; completion callbacks of aborted jobs never run.</summary>
    public void AbortAll()
    {
        generation++;
        mainKernelHandle?.Stop();
        currentTaskHandle?.Stop();
        mainKernelHandle = null;
        currentTaskHandle = null;
        asyncCol = new FOrderedDictionary<int, AsyncTask?>();
        syncCol = new FOrderedDictionary<int, SyncTask?>();
        asyncCol_Queued = new FOrderedDictionary<int, AsyncTask?>();
        syncCol_Queued = new FOrderedDictionary<int, SyncTask?>();
        isExecuting = false;
        faulted = false;
    }

    /// <summary>
    /// Runs the current batch, then each batch queued meanwhile, back to back. A job that fails ends
    /// the kernel there, as faulted: an error raised by a callback job, and a routine job that ends
    /// by an exception, whose completion callback is then not called. No later job runs and the
    /// scheduler stays executing (<see cref="IsFaulted"/>) until <see cref="AbortAll"/>.
    /// </summary>
    public IEnumerator Kernel()
    {
        int gen = generation;
        while (true)
        {
            // Later jobs go to the queued pair, so the batch size is fixed here.
            int count = asyncCol!.Count;
            for (int i = 0; i < count; i++)
            {
                AsyncTask? routineJob = asyncCol.GetData(i, true);
                SyncTask? callbackJob = syncCol!.GetData(i, true);
                if (callbackJob is not null && routineJob is null)
                {
                    callbackJob.executing = true;
                    // Stays set when the action throws, which ends the kernel here.
                    faulted = true;
                    callbackJob.task?.Invoke();
                    // An action that aborted the scheduler left the flag to the scheduler's new state.
                    if (gen == generation) faulted = false;
                    callbackJob.executed = true;
                    callbackJob.executing = false;
                }
                else if (routineJob is not null && callbackJob is null)
                {
                    routineJob.executing = true;
                    Routine handle = mono.StartRoutine(routineJob.task!);
                    currentTaskHandle = handle;
                    if (!handle.IsDone) yield return handle;
                    if (gen != generation) yield break;
                    if (handle.Faulted)
                    {
                        // Its error was reported when it happened; the job did not complete.
                        routineJob.executing = false;
                        faulted = true;
                        throw new RoutineFaultedException(handle);
                    }
                    routineJob.executed = true;
                    routineJob.executing = false;
                    routineJob.onComplete?.Invoke();
                }
                else
                {
                    faulted = true;
                    throw new InvalidOperationException(MissingJobError);
                }
                // A job may abort the scheduler from inside the kernel's own step.
                if (gen != generation) yield break;
            }

            asyncCol = new FOrderedDictionary<int, AsyncTask?>();
            syncCol = new FOrderedDictionary<int, SyncTask?>();
            if (asyncCol_Queued is { Count: > 0 } && syncCol_Queued is { Count: > 0 } && asyncCol_Queued.Count == syncCol_Queued.Count)
            {
                for (int i = 0; i < asyncCol_Queued.Count; i++)
                {
                    asyncCol.AddValue(i, asyncCol_Queued.GetData(i, true), true);
                    syncCol.AddValue(i, syncCol_Queued.GetData(i, true), true);
                }
            }
            asyncCol_Queued = new FOrderedDictionary<int, AsyncTask?>();
            syncCol_Queued = new FOrderedDictionary<int, SyncTask?>();

            // The queued batch runs next, in this same kernel; isExecuting stays set throughout.
            if (asyncCol.Count > 0 && asyncCol.Count == syncCol.Count) continue;
            isExecuting = false;
            mainKernelHandle = null;
            currentTaskHandle = null;
            yield break;
        }
    }
}

using System.Collections;
using Engine;
using Engine.Animation;
using Engine.Routines;
using VorlaSDK.CoreDataLib;
using VorlaSDK.PredicateLib;

namespace VorlaSDK.Animation;

/// <summary>
/// Plays clips one after another (each once its predecessor has completed or faded out), then the
/// end controller. The task's callback fires when the end controller has faded out after a later
/// request, or right after the last clip when there is no end controller. At most one sequence runs
/// per animator, on its sequence runner; running a sequence again while it runs stops the first run
/// and fires the first run's callback before the second starts.
/// </summary>
[Serializable]
public class PlaySequence : IAnimationTask
{
#pragma warning disable CS1591 // members keep the names the game data and code use; the type summary says what they are for
    public ConditionFile? condition;
    public List<SequenceClip?>? sequence = new();
    public float startTimeForEndController = 1.5f;
    public bool freshPlayEndControllerEverytime;
    public AnimatorController? endController;

    private Routine? cor;
    private OnDoAnything? OnComplete;
    private FAnimator? anim;
    private bool ranByPlaylist;

    // Tells the runs apart, so that a late callback of an earlier run cannot settle a later one.
    private int run;

    public ConditionFile? Condition { get => condition; set => condition = value; }
    public List<SequenceClip?>? Sequence { get => sequence; set => sequence = value; }
    public float StartTimeForEndController { get => startTimeForEndController; set => startTimeForEndController = value; }
    public bool FreshPlayEndControllerEverytime { get => freshPlayEndControllerEverytime; set => freshPlayEndControllerEverytime = value; }
    public AnimatorController? EndController { get => endController; set => endController = value; }

    public ConditionFile? RunCondition => condition;

    public void RunAnimTask(FAnimator animator, OnDoAnything? OnComplete, bool isPartOfPlaylist)
    {
        if (!AnimationTaskGate.Begin(animator, this, OnComplete, isPartOfPlaylist, playlistFlag: true)) return;
        anim = animator;
        ranByPlaylist = isPartOfPlaylist;
        AnimationSequenceRunner runner = animator.SequenceRunner!;
        PlaySequence? cut = runner.running;
        runner.running = null;
        runner.StopAllRoutines();
        // A run elsewhere (another animator) ends too: one task object runs one sequence.
        cor?.Stop();
        if (cut is not null && !ReferenceEquals(cut, this)) cut.SettleCut();
        if (cor is not null) SettleCut();

        if (!AnimationTaskGate.Passes(condition))
        {
            OnComplete?.Invoke();
            return;
        }
        this.OnComplete = OnComplete;
        int thisRun = ++run;
        runner.running = this;
        cor = runner.StartRoutine(SequenceCOR(animator, thisRun, isPartOfPlaylist));
    }

    public IEnumerator SequenceCOR(FAnimator animator, int thisRun, bool byPlaylist)
    {
        List<SequenceClip?>? list = sequence;
        for (int i = 0; list is not null && i < list.Count; i++)
        {
            SequenceClip? entry = list[i];
            if (entry is null || !entry.clip.Exists()) continue;
            var finished = new FinishedMark();
            animator.PlayTovoAnimationClip(entry.clip, true, entry.freshPlayEverytime, entry.normalizedStartTime, finished.Set);
            while (!finished.IsSet) yield return null;
        }

        if (!endController.Exists())
        {
            SettleStored();
        }
        else
        {
            animator.Play(endController, false, freshPlayEndControllerEverytime, startTimeForEndController, () =>
            {
                if (run == thisRun) SettleStored();
            });
        }

        // A callback above may have run this task again; the new run owns the runner from here on.
        AnimationSequenceRunner runner = animator.SequenceRunner!;
        if (run != thisRun || !ReferenceEquals(runner.running, this)) yield break;
        runner.running = null;
        runner.StopAllRoutines();
        if (!byPlaylist && animator.Runner is { } playlist)
        {
            playlist.StopAllRoutines();
            playlist.IsPlayingPlaylist = false;
            playlist.ExtTasks = new List<Routine>();
        }
    }

    /// <summary>
    /// Settles the callback of a run that is cut short by a new one. A run whose routine ended by an
    /// exception never completed, so its callback is dropped rather than reported as a completion.
    /// </summary>
    private void SettleCut()
    {
        if (cor is { Faulted: true })
        {
            OnComplete = null;
            return;
        }
        SettleStored();
    }

    /// <summary>Takes out and invokes the callback stored by the latest run.</summary>
    private void SettleStored()
    {
        OnDoAnything? pending = OnComplete;
        OnComplete = null;
        pending?.Invoke();
    }

    private sealed class FinishedMark
    {
        public bool IsSet;

        public void Set() => IsSet = true;
    }
#pragma warning restore CS1591
}

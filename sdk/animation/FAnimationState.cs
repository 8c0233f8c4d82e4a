using Engine.Animation;
using Engine.Mathematics;
using VorlaSDK.CoreDataLib;

namespace VorlaSDK.Animation;

/// <summary>
/// One input of an <see cref="FAnimator"/>'s mixer: a clip node (with its settings) or a controller
/// node, the fade moving its weight, its own weighted clock, and the completion callback of the
/// request being served. The animator calls <see cref="UpdateState"/> before every graph evaluation.
/// <para>The weight that counts is the mixer input weight, read at the start of every update, so
/// weights set directly on the mixer are respected. The clock advances with scaled time times the
/// present weight: a clip fading in or out runs its clock more slowly than its node plays, and it
/// completes when its weighted time passes its duration.</para>
/// <para>Callbacks and events may issue new animator requests, for this state too. The state is put
/// into its new condition before anything fires, and a pending callback is taken out before it
/// runs, so such a request is never undone or called back twice by the update that fired it.</para>
/// </summary>
[Serializable]
public class FAnimationState
{
    /// <summary>Debug name: the clip's name, or "No clip!"; none for controller states.</summary>
    public string? dbName;

    /// <summary>Seconds of the present fade.</summary>
    public float transitionTime;

    /// <summary>The fade now moving the state's weight.</summary>
    public TransitionFlag flag = TransitionFlag.Done;

    /// <summary>True for a clip state, false for a controller state.</summary>
    public bool isClipType;

    /// <summary>End weight of <see cref="TransitionFlag.RaisingWeightToTarget"/>.</summary>
    public float targetWeight;

    /// <summary>The state takes part in a mix.</summary>
    public bool inMixedMode;

    /// <summary>Start the clip at <see cref="offSetValue"/> seconds.</summary>
    public bool firstTimeOffset;

    /// <summary>Seconds into the clip at which it starts when <see cref="firstTimeOffset"/> is set.</summary>
    public float offSetValue;

    /// <summary>Completion has fired since the last start: the clock stands still and raising is suspended.</summary>
    public bool completedEvents;

    /// <summary>The completion came from the clip's own mode; reaching weight 0 then fires nothing again.</summary>
    public bool firedSignalToEndAutomatically;

    /// <summary>Weighted seconds within the present cycle.</summary>
    public float timer;

    /// <summary>Cycles finished since the last start.</summary>
    public int playCount;

    /// <summary>The weight seen or set during the last update.</summary>
    public float weight;

    private bool isPlaying;

    /// <summary>Weighted seconds of play accumulated since the state was created.</summary>
    public float AnimationTime { get; set; }

    /// <summary>Weighted seconds of play since the last start; the limit of <see cref="FAnimationClipMode.LoopEndWithTime"/> applies to it.</summary>
    public float PlayTime { get; private set; }

    /// <summary><see cref="timer"/> ÷ <see cref="Duration"/>, updated every clock step.</summary>
    public float NormalizedAnimationTime { get; set; }

    /// <summary>Settings of the latest request for this clip (clip states).</summary>
    public FAnimationClip? Clip { get; set; }

    /// <summary>The controller (controller states).</summary>
    public AnimatorController? Controller { get; set; }

    /// <summary>The graph node of a clip state.</summary>
    public ClipNode? ClipPlayable { get; set; }

    /// <summary>The graph node of a controller state.</summary>
    public ControllerNode? ControllerPlayable { get; set; }

    /// <summary>The owning animator's mixer.</summary>
    public MixerNode? Mixer { get; set; }

    /// <summary>This state's input index on <see cref="Mixer"/>.</summary>
    public int PlayableIDOnMixer { get; set; }

    /// <summary>Completion callback of the request being served; fired once.</summary>
    public OnDoAnything? OnComplete { get; set; }

    /// <summary>True from a start until the state stops.</summary>
    public bool IsPlaying => isPlaying;

    /// <summary>Seconds of one cycle of the settings; 0 without settings.</summary>
    public float Duration => Clip?.Duration ?? 0f;

    /// <summary>A clip state with <paramref name="clip"/>'s settings, not yet on a mixer.</summary>
    public static FAnimationState CreateWith(FAnimationClip? clip) => new() { Clip = clip };

    /// <summary>A controller state for <paramref name="controller"/>, not yet on a mixer.</summary>
    public static FAnimationState CreateWith(AnimatorController? controller) => new() { Controller = controller };

    /// <summary>Re-arms the start, end and custom events of the state's clip settings.</summary>
    public void RefreshEvents()
    {
        FAnimationClip? settings = Clip;
        if (settings is null) return;
        settings.onStartEvent?.RefreshEvent();
        settings.onEndEvent?.RefreshEvent();
        List<FAnimationMiddleEvent?>? custom = settings.customEvents;
        if (custom is null) return;
        for (int i = 0; i < custom.Count; i++) custom[i]?.RefreshEvent();
    }

    /// <summary>Plays from the start (or the start offset): events re-armed, then the start event fires. The weight and <see cref="AnimationTime"/> are kept.</summary>
    public void Start()
    {
        RefreshEvents();
        isPlaying = true;
        timer = 0f;
        playCount = 0;
        PlayTime = 0f;
        if (isClipType && ClipPlayable is not null)
        {
            if (firstTimeOffset)
            {
                timer = offSetValue;
                ClipPlayable.Time = offSetValue;
            }
            else
            {
                ClipPlayable.Time = 0;
            }
        }
        completedEvents = false;
        firedSignalToEndAutomatically = false;
        Clip?.onStartEvent?.TryFireEvent();
    }

    /// <summary>Fires the end event, re-arms every event, then takes out and invokes the pending completion callback.</summary>
    public void StopOrCompleteEvents()
    {
        // Taken out first: a request made by the end event installs its own callback, which must not run now.
        OnDoAnything? pending = OnComplete;
        OnComplete = null;
        completedEvents = true;
        Clip?.onEndEvent?.TryFireEvent();
        RefreshEvents();
        pending?.Invoke();
    }

    /// <summary>Fades the state out over its present transition time.</summary>
    public void SignalToComplete() => flag = TransitionFlag.LoweringWeight;

    /// <summary>Cuts the state to silence: weight 0, stopped, counters and mixed mode cleared; then its end event and pending callback fire.</summary>
    public void SetInitForce()
    {
        flag = TransitionFlag.Done;
        Mixer?.SetInputWeight(PlayableIDOnMixer, 0f);
        weight = 0f;
        isPlaying = false;
        timer = 0f;
        playCount = 0;
        inMixedMode = false;
        StopOrCompleteEvents();
    }

    /// <summary>Sets the state's mixer input weight to 1 at once.</summary>
    public void SetWeightOne() => Mixer?.SetInputWeight(PlayableIDOnMixer, 1f);

    /// <summary>One tick: moves the weight by the present fade, then advances the weighted clock, fires events and decides completion.</summary>
    public void UpdateState(float deltaTime, float timeScale)
    {
        if (!isPlaying) return;
        MixerNode? mixer = Mixer;
        if (mixer is null) return;
        FAnimationClip? settings = Clip;
        if (isClipType && settings is not null && ClipPlayable is not null) ClipPlayable.Speed = settings.speed * timeScale;

        int id = PlayableIDOnMixer;
        float w = mixer.GetInputWeight(id);
        weight = w;
        float d = deltaTime * timeScale;
        float step = FadeStep(d, transitionTime);
        switch (flag)
        {
            case TransitionFlag.RaisingWeight:
                if (completedEvents) break;
                w = Clamp(w + step, 0f, 1f);
                if (w >= 1f || Maths.Approximately(w, 1f))
                {
                    flag = TransitionFlag.Done;
                    w = 1f;
                }
                mixer.SetInputWeight(id, w);
                break;
            case TransitionFlag.RaisingWeightToTarget:
                if (completedEvents) break;
                float target = targetWeight > 0f ? targetWeight : 0f;
                w = Clamp(w + step, 0f, target);
                if (w >= target || Maths.Approximately(w, target))
                {
                    flag = TransitionFlag.Done;
                    w = target;
                }
                mixer.SetInputWeight(id, w);
                break;
            case TransitionFlag.LoweringWeight:
                w = Clamp(w - step, 0f, 1f);
                if (w <= 0f || Maths.Approximately(w, 0f))
                {
                    FadeOutEnded(mixer, id);
                    return;
                }
                mixer.SetInputWeight(id, w);
                break;
        }
        weight = w;

        if (!isClipType || settings is null || completedEvents || Maths.Approximately(w, 0f)) return;
        float played = d * w;
        timer += played;
        AnimationTime += played;
        PlayTime += played;
        float duration = settings.Duration;
        List<FAnimationMiddleEvent?>? custom = settings.customEvents;
        if (timer > duration)
        {
            timer = 0f;
            playCount++;
            if (custom is not null)
            {
                for (int i = 0; i < custom.Count; i++) custom[i]?.RefreshEvent();
            }
            if (settings.mode == FAnimationClipMode.OneTime || settings.mode == FAnimationClipMode.PlayNTimes && playCount >= settings.repeatation)
            {
                CompleteByMode();
                return;
            }
        }
        NormalizedAnimationTime = timer / duration;
        if (custom is not null)
        {
            for (int i = 0; i < custom.Count; i++)
            {
                FAnimationMiddleEvent? e = custom[i];
                if (e is null || !(e.eventFireTime < NormalizedAnimationTime)) continue;
                e.TryFireEvent();
                // A listener may have cut, restarted or completed this state; its new condition stands.
                if (!isPlaying || completedEvents || !ReferenceEquals(settings, Clip)) return;
            }
        }
        if (settings.mode == FAnimationClipMode.LoopEndWithTime && PlayTime > settings.loopingAnimationTime) CompleteByMode();
    }

    private void CompleteByMode()
    {
        flag = TransitionFlag.LoweringWeight;
        firedSignalToEndAutomatically = true;
        StopOrCompleteEvents();
    }

    private void FadeOutEnded(MixerNode mixer, int id)
    {
        flag = TransitionFlag.Done;
        mixer.SetInputWeight(id, 0f);
        weight = 0f;
        isPlaying = false;
        timer = 0f;
        playCount = 0;
        if (!firedSignalToEndAutomatically) StopOrCompleteEvents();
    }

    /// <summary>Weight moved by one tick of a fade of <paramref name="seconds"/>; a fade of 0 completes on the first tick that moves time.</summary>
    private static float FadeStep(float scaledDelta, float seconds)
    {
        if (seconds > 0f) return scaledDelta / seconds;
        return scaledDelta > 0f ? float.PositiveInfinity : 0f;
    }

    private static float Clamp(float value, float min, float max) => MathF.Min(MathF.Max(value, min), max);

    /// <inheritdoc/>
    public override string ToString() => $"{dbName ?? Controller?.Name ?? "state"} ({flag}, weight {weight})";
}

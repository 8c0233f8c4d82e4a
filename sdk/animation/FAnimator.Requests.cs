using Engine;
using Engine.Animation;
using VorlaSDK.CoreDataLib;

namespace VorlaSDK.Animation;

// Play, mix and cut requests. Each runs at once when the animator is ready, else it is deferred
// with its arguments (the deferring closures live in their own methods, so that a ready call
// allocates nothing).
public partial class FAnimator
{
    /// <summary>
    /// Fades to <paramref name="clip"/> over <paramref name="startIn"/> seconds. A clip played for the
    /// first time gets a state with default settings (speed 1; looping when the clip loops, else
    /// one-shot). Without <paramref name="freshPlay"/> a clip that is still playing is not restarted.
    /// <paramref name="OnComplete"/> fires once: when the clip completes by its mode, when its state
    /// has faded out or been cut, or when the same clip is requested again.
    /// </summary>
    public void PlayTovoAnimationClip(AnimationClip? clip, bool partOfPlaylist, bool freshPlay, float startIn, OnDoAnything? OnComplete)
    {
        if (!isReady)
        {
            Defer(LaterPlayTovo(clip, partOfPlaylist, freshPlay, startIn, OnComplete, normalized: false));
            return;
        }
        FAnimationClip settings = SettingsFor(clip);
        LeaveMixedMode(settings);
        Play(settings, partOfPlaylist, freshPlay, startIn, OnComplete);
    }

    /// <summary>As <see cref="PlayTovoAnimationClip"/>, the fade given as a fraction of the clip's duration (at least <see cref="defaultTransitionTime"/>).</summary>
    public void PlayTovoAnimationClipNormalized(AnimationClip? clip, bool partOfPlaylist, bool freshPlay, float normalizedFadeInAmount, OnDoAnything? OnComplete)
    {
        if (!isReady)
        {
            Defer(LaterPlayTovo(clip, partOfPlaylist, freshPlay, normalizedFadeInAmount, OnComplete, normalized: true));
            return;
        }
        FAnimationClip settings = SettingsFor(clip);
        LeaveMixedMode(settings);
        PlayNormalized(settings, partOfPlaylist, freshPlay, normalizedFadeInAmount, OnComplete);
    }

    /// <summary>Fades to a clip with explicit settings over <paramref name="startInSeconds"/>; nothing happens without a clip.</summary>
    public void Play(FAnimationClip? clip, bool partOfPlaylist, bool freshPlay, float startInSeconds, OnDoAnything? OnComplete)
    {
        if (!isReady)
        {
            Defer(LaterPlay(clip, partOfPlaylist, freshPlay, startInSeconds, OnComplete, normalized: false));
            return;
        }
        runner!.IsPlayingPlaylist = partOfPlaylist;
        AnimUtil.UpdateAnimationStoreIfReq(this, clip, out FAnimationState? state);
        if (state is null) return;
        PlayInternal(state, freshPlay, startInSeconds, OnComplete);
    }

    /// <summary>Fades to a controller over <paramref name="startTime"/> seconds; a controller never completes by itself.</summary>
    public void Play(AnimatorController? controller, bool partOfPlaylist, bool freshPlay, float startTime, OnDoAnything? OnComplete)
    {
        if (!isReady)
        {
            Defer(LaterPlay(controller, partOfPlaylist, freshPlay, startTime, OnComplete));
            return;
        }
        runner!.IsPlayingPlaylist = partOfPlaylist;
        AnimUtil.UpdateAnimationStoreIfReq(this, controller, out FAnimationState? state);
        if (state is null) return;
        PlayInternal(state, freshPlay, startTime, OnComplete);
    }

    /// <summary>
    /// As <see cref="Play(FAnimationClip, bool, bool, float, OnDoAnything)"/>, the fade a fraction of the
    /// clip's duration, raised to <see cref="defaultTransitionTime"/>. Without a clip nothing happens
    /// and <paramref name="OnComplete"/> is not called.
    /// </summary>
    public void PlayNormalized(FAnimationClip? clip, bool partOfPlaylist, bool freshPlay, float normalizedFadeAmount, OnDoAnything? OnComplete)
    {
        if (!isReady)
        {
            Defer(LaterPlay(clip, partOfPlaylist, freshPlay, normalizedFadeAmount, OnComplete, normalized: true));
            return;
        }
        if (clip is null || !clip.clip.Exists()) return;
        float fade = clip.Duration * normalizedFadeAmount;
        if (fade < defaultTransitionTime) fade = defaultTransitionTime;
        Play(clip, partOfPlaylist, freshPlay, fade, OnComplete);
    }

    /// <summary>Adds engine clips at their mix weights on top of the current state.</summary>
    public void MixTovoAnimationClipWithCurrent(bool partOfPlaylist, bool freshPlay, float startInSeconds, OnDoAnything? OnComplete, MixableAnimationClip?[]? clips)
    {
        if (!isReady)
        {
            Defer(LaterMixTovo(partOfPlaylist, freshPlay, startInSeconds, OnComplete, clips, withCurrent: true));
            return;
        }
        FMixableAnimationClip[] converted = ConvertForMix(clips);
        if (converted.Length == 0) return;
        MixWithCurrent(partOfPlaylist, freshPlay, startInSeconds, OnComplete, converted);
    }

    /// <summary>
    /// Replaces the current state by engine clips at their mix weights. The current state joins the
    /// mix first, so it fades out at its own previous transition time.
    /// </summary>
    public void MixTovoAnimationClipAndPlay(bool partOfPlaylist, bool freshPlay, float startInSeconds, OnDoAnything? OnComplete, MixableAnimationClip?[]? clips)
    {
        if (!isReady)
        {
            Defer(LaterMixTovo(partOfPlaylist, freshPlay, startInSeconds, OnComplete, clips, withCurrent: false));
            return;
        }
        FMixableAnimationClip[] converted = ConvertForMix(clips);
        if (converted.Length == 0) return;
        MixAndPlay(partOfPlaylist, freshPlay, startInSeconds, OnComplete, converted);
    }

    /// <summary>Adds clips with explicit settings at their mix weights on top of the current state; with no usable entry <paramref name="OnComplete"/> fires at once.</summary>
    public void MixWithCurrent(bool partOfPlaylist, bool freshPlay, float startInSeconds, OnDoAnything? OnComplete, FMixableAnimationClip?[]? clips)
    {
        if (!isReady)
        {
            Defer(LaterMix(partOfPlaylist, freshPlay, startInSeconds, OnComplete, clips, withCurrent: true));
            return;
        }
        runner!.IsPlayingPlaylist = partOfPlaylist;
        MixInternal(true, freshPlay, startInSeconds, OnComplete, clips);
    }

    /// <summary>Replaces the current state (which fades out at its own transition time) by clips at their mix weights; with no usable entry <paramref name="OnComplete"/> fires at once.</summary>
    public void MixAndPlay(bool partOfPlaylist, bool freshPlay, float startInSeconds, OnDoAnything? OnComplete, FMixableAnimationClip?[]? clips)
    {
        if (!isReady)
        {
            Defer(LaterMix(partOfPlaylist, freshPlay, startInSeconds, OnComplete, clips, withCurrent: false));
            return;
        }
        if (_CurrentState is not null)
        {
            _CurrentState.targetWeight = 0f;
            _CurrentState.flag = TransitionFlag.LoweringWeight;
        }
        runner!.IsPlayingPlaylist = partOfPlaylist;
        MixInternal(false, freshPlay, startInSeconds, OnComplete, clips);
    }

    /// <summary>Adds controllers at their mix weights on top of the current state; with no usable entry <paramref name="OnComplete"/> fires at once.</summary>
    public void MixWithCurrent(bool partOfPlaylist, bool freshPlay, float startInSeconds, OnDoAnything? OnComplete, FMixableController?[]? clips)
    {
        if (!isReady)
        {
            Defer(LaterMix(partOfPlaylist, freshPlay, startInSeconds, OnComplete, clips, withCurrent: true));
            return;
        }
        runner!.IsPlayingPlaylist = partOfPlaylist;
        MixInternal(true, freshPlay, startInSeconds, OnComplete, clips);
    }

    /// <summary>Replaces the current state by controllers at their mix weights; with no usable entry <paramref name="OnComplete"/> fires at once.</summary>
    public void MixAndPlay(bool partOfPlaylist, bool freshPlay, float startInSeconds, OnDoAnything? OnComplete, FMixableController?[]? clips)
    {
        if (!isReady)
        {
            Defer(LaterMix(partOfPlaylist, freshPlay, startInSeconds, OnComplete, clips, withCurrent: false));
            return;
        }
        runner!.IsPlayingPlaylist = partOfPlaylist;
        MixInternal(false, freshPlay, startInSeconds, OnComplete, clips);
    }

    /// <summary>Fades back to the default controller over <see cref="defaultTransitionTime"/>.</summary>
    public void OnStartDefaultController()
    {
        if (!isReady)
        {
            Defer(OnStartDefaultController);
            return;
        }
        if (!AnimUtil.GetDefaultControllerState(this, out FAnimationState? controllerState) || controllerState is null) return;
        FAnimationState? current = _CurrentState;
        if (current is null)
        {
            controllerState.flag = TransitionFlag.Done;
            controllerState.Start();
            controllerState.SetWeightOne();
            _CurrentState = controllerState;
            return;
        }
        if (!ReferenceEquals(current, controllerState))
        {
            current.flag = TransitionFlag.LoweringWeight;
            current.transitionTime = defaultTransitionTime;
        }
        if (controllerState.IsPlaying)
        {
            if (ReferenceEquals(current, controllerState)) return;
            // Still fading out after an earlier request: it rises again from where it is, or both would fade to the rest pose.
            controllerState.flag = TransitionFlag.RaisingWeight;
            controllerState.transitionTime = defaultTransitionTime;
            _CurrentState = controllerState;
            return;
        }
        controllerState.flag = TransitionFlag.RaisingWeight;
        controllerState.transitionTime = defaultTransitionTime;
        controllerState.Start();
        _CurrentState = controllerState;
    }

    /// <summary>
    /// Cuts every state to its initial, silent condition: weight 0, stopped, counters and mixed mode
    /// cleared; each state's end event and pending callback fire. <see cref="CurrentState"/> is kept.
    /// </summary>
    public void SetAllInitForcefully()
    {
        List<FAnimationState?> list = _states.data;
        for (int i = 0; i < list.Count; i++) list[i]?.SetInitForce();
    }

    private void PlayInternal(FAnimationState target, bool freshPlay, float fade, OnDoAnything? OnComplete)
    {
        UpdatePlaylistTasks();
        LowerUnlessTarget(target, fade);
        List<FAnimationState?> list = _states.data;
        for (int i = 0; i < list.Count; i++)
        {
            FAnimationState? s = list[i];
            if (s is null || !s.inMixedMode) continue;
            s.inMixedMode = false;
            s.flag = TransitionFlag.LoweringWeight;
            s.transitionTime = fade;
        }
        FirePending(target);
        if (freshPlay || !target.IsPlaying) target.Start();
        // The callback and the start event may have made requests of their own. This one finishes
        // last, so it wins: a state they made current fades out, and a callback they installed on
        // the target fires as superseded instead of being lost.
        LowerUnlessTarget(target, fade);
        while (target.OnComplete is not null)
        {
            FirePending(target);
            LowerUnlessTarget(target, fade);
        }
        target.flag = TransitionFlag.RaisingWeight;
        target.transitionTime = fade;
        target.targetWeight = 1f;
        target.OnComplete = OnComplete;
        _CurrentState = target;
    }

    private void LowerUnlessTarget(FAnimationState target, float fade)
    {
        FAnimationState? current = _CurrentState;
        if (current is null || ReferenceEquals(current, target)) return;
        current.flag = TransitionFlag.LoweringWeight;
        current.transitionTime = fade;
        current.targetWeight = 0f;
    }

    private void MixInternal(bool willMixWithCurrent, bool freshPlay, float fade, OnDoAnything? OnComplete, FMixableAnimationClip?[]? entries)
    {
        FAnimationState? last = null;
        if (entries is not null)
        {
            for (int i = 0; i < entries.Length; i++)
            {
                FMixableAnimationClip? entry = entries[i];
                if (entry?.clip is null || !entry.clip.clip.Exists()) continue;
                AnimUtil.UpdateAnimationStoreIfReq(this, entry.clip, out FAnimationState? state);
                if (state is null) continue;
                MixedInternalCore(state, freshPlay, fade, entry.mixing, willMixWithCurrent);
                last = state;
            }
        }
        FinishMix(last, OnComplete);
    }

    private void MixInternal(bool willMixWithCurrent, bool freshPlay, float fade, OnDoAnything? OnComplete, FMixableController?[]? entries)
    {
        FAnimationState? last = null;
        if (entries is not null)
        {
            for (int i = 0; i < entries.Length; i++)
            {
                FMixableController? entry = entries[i];
                if (entry is null || !entry.controller.Exists()) continue;
                AnimUtil.UpdateAnimationStoreIfReq(this, entry.controller, out FAnimationState? state);
                if (state is null) continue;
                MixedInternalCore(state, freshPlay, fade, entry.mixing, willMixWithCurrent);
                last = state;
            }
        }
        FinishMix(last, OnComplete);
    }

    private void MixedInternalCore(FAnimationState state, bool freshPlay, float fade, float mixing, bool willMixWithCurrent)
    {
        UpdatePlaylistTasks();
        FAnimationState? current = _CurrentState;
        ApplyMixToCurrent(current, state, fade, willMixWithCurrent);
        FirePending(state);
        if (freshPlay || !state.IsPlaying) state.Start();
        // A request made by the callback or the start event must not leave a state outside the mix
        // playing unnoticed; the current state stays the same through the whole walk.
        if (!ReferenceEquals(_CurrentState, current))
        {
            ApplyMixToCurrent(_CurrentState, state, fade, willMixWithCurrent);
            _CurrentState = current;
        }
        state.flag = TransitionFlag.RaisingWeightToTarget;
        state.targetWeight = mixing;
        state.inMixedMode = true;
        state.transitionTime = fade;
    }

    private static void ApplyMixToCurrent(FAnimationState? current, FAnimationState state, float fade, bool willMixWithCurrent)
    {
        if (current is null) return;
        if (willMixWithCurrent)
        {
            current.inMixedMode = true;
        }
        else if (!ReferenceEquals(current, state) && !current.inMixedMode)
        {
            current.flag = TransitionFlag.LoweringWeight;
            current.transitionTime = fade;
        }
    }

    private void FinishMix(FAnimationState? last, OnDoAnything? OnComplete)
    {
        if (last is null)
        {
            OnComplete?.Invoke();
            return;
        }
        while (last.OnComplete is not null) FirePending(last);
        last.OnComplete = OnComplete;
        _CurrentState = last;
    }

    /// <summary>Takes the state's pending callback out and invokes it, so a request it makes installs its own.</summary>
    private static void FirePending(FAnimationState state)
    {
        OnDoAnything? pending = state.OnComplete;
        if (pending is null) return;
        state.OnComplete = null;
        pending();
    }

    private void LeaveMixedMode(FAnimationClip settings)
    {
        if (_CurrentState is not null) _CurrentState.inMixedMode = false;
        FAnimationState? own = GetStateForClip(settings);
        if (own is not null) own.inMixedMode = false;
    }

    /// <summary>Converts engine-clip entries; the current state and each entry's state join the mix.</summary>
    private FMixableAnimationClip[] ConvertForMix(MixableAnimationClip?[]? clips)
    {
        FMixableAnimationClip[] converted = GetFMixableAnimationClip(clips);
        for (int i = 0; i < converted.Length; i++)
        {
            if (_CurrentState is not null) _CurrentState.inMixedMode = true;
            FAnimationState? own = GetStateForClip(converted[i].clip);
            if (own is not null) own.inMixedMode = true;
        }
        return converted;
    }

    private OnDoAnything LaterPlayTovo(AnimationClip? clip, bool partOfPlaylist, bool freshPlay, float fade, OnDoAnything? onComplete, bool normalized)
        => normalized
            ? () => PlayTovoAnimationClipNormalized(clip, partOfPlaylist, freshPlay, fade, onComplete)
            : () => PlayTovoAnimationClip(clip, partOfPlaylist, freshPlay, fade, onComplete);

    private OnDoAnything LaterPlay(FAnimationClip? clip, bool partOfPlaylist, bool freshPlay, float fade, OnDoAnything? onComplete, bool normalized)
        => normalized
            ? () => PlayNormalized(clip, partOfPlaylist, freshPlay, fade, onComplete)
            : () => Play(clip, partOfPlaylist, freshPlay, fade, onComplete);

    private OnDoAnything LaterPlay(AnimatorController? controller, bool partOfPlaylist, bool freshPlay, float fade, OnDoAnything? onComplete)
        => () => Play(controller, partOfPlaylist, freshPlay, fade, onComplete);

    private OnDoAnything LaterMixTovo(bool partOfPlaylist, bool freshPlay, float fade, OnDoAnything? onComplete, MixableAnimationClip?[]? clips, bool withCurrent)
        => withCurrent
            ? () => MixTovoAnimationClipWithCurrent(partOfPlaylist, freshPlay, fade, onComplete, clips)
            : () => MixTovoAnimationClipAndPlay(partOfPlaylist, freshPlay, fade, onComplete, clips);

    private OnDoAnything LaterMix(bool partOfPlaylist, bool freshPlay, float fade, OnDoAnything? onComplete, FMixableAnimationClip?[]? clips, bool withCurrent)
        => withCurrent
            ? () => MixWithCurrent(partOfPlaylist, freshPlay, fade, onComplete, clips)
            : () => MixAndPlay(partOfPlaylist, freshPlay, fade, onComplete, clips);

    private OnDoAnything LaterMix(bool partOfPlaylist, bool freshPlay, float fade, OnDoAnything? onComplete, FMixableController?[]? clips, bool withCurrent)
        => withCurrent
            ? () => MixWithCurrent(partOfPlaylist, freshPlay, fade, onComplete, clips)
            : () => MixAndPlay(partOfPlaylist, freshPlay, fade, onComplete, clips);
}

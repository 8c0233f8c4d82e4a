using Engine;
using Engine.Animation;

namespace VorlaSDK.Animation;

/// <summary>The animator's store of states: lookups by clip or controller, and creation on first use.</summary>
public static class AnimUtil
{
    /// <summary>The first state whose settings are present and play <paramref name="clip"/>.</summary>
    public static bool ExistOnStates(List<FAnimationState?>? list, AnimationClip? clip, out FAnimationState? state)
    {
        state = null;
        if (list is null || list.Count == 0 || !clip.Exists()) return false;
        for (int i = 0; i < list.Count; i++)
        {
            FAnimationState? s = list[i];
            if (s?.Clip is not null && ReferenceEquals(s.Clip.clip, clip))
            {
                state = s;
                return true;
            }
        }
        return false;
    }

    /// <summary>The first state playing <paramref name="controller"/>.</summary>
    public static bool ExistOnStates(List<FAnimationState?>? list, AnimatorController? controller, out FAnimationState? state)
    {
        state = null;
        if (list is null || list.Count == 0 || !controller.Exists()) return false;
        for (int i = 0; i < list.Count; i++)
        {
            FAnimationState? s = list[i];
            if (s is not null && ReferenceEquals(s.Controller, controller))
            {
                state = s;
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The state of <paramref name="clip"/>'s clip, created (with a new clip node on a new mixer input
    /// of weight 0) when there is none, then bound to these settings. True when it was created.
    /// </summary>
    public static bool UpdateAnimationStoreIfReq(FAnimator? anim, FAnimationClip? clip, out FAnimationState? state)
    {
        state = null;
        if (!anim.Exists() || anim!.states is null || clip is null || !clip.clip.Exists() || !CanGrow(anim)) return false;
        bool created = false;
        if (!ExistOnStates(anim.states, clip.clip, out state))
        {
            state = CreateClipState(anim, clip);
            created = true;
        }
        state!.Clip = clip;
        state.dbName = clip.clip.Exists() ? clip.clip!.Name : "No clip!";
        state.Controller = null;
        state.ControllerPlayable = null;
        return created;
    }

    /// <summary>The state of <paramref name="controller"/>, created when there is none, then bound to it. True when it was created.</summary>
    public static bool UpdateAnimationStoreIfReq(FAnimator? anim, AnimatorController? controller, out FAnimationState? state)
    {
        state = null;
        if (!anim.Exists() || anim!.states is null || !controller.Exists() || !CanGrow(anim)) return false;
        bool created = false;
        if (!ExistOnStates(anim.states, controller, out state))
        {
            ControllerNode node = anim.Graph!.CreateControllerNode(controller!);
            MixerNode mixer = anim.Mixer!;
            mixer.AddInput(node, 0f);
            state = FAnimationState.CreateWith(controller);
            state.ControllerPlayable = node;
            state.isClipType = false;
            state.ClipPlayable = null;
            state.PlayableIDOnMixer = mixer.InputCount - 1;
            state.Mixer = mixer;
            anim.states.Add(state);
            created = true;
        }
        state!.Controller = controller;
        state.Clip = null;
        state.ClipPlayable = null;
        return created;
    }

    /// <summary>The state of the animator's default controller.</summary>
    public static bool GetDefaultControllerState(FAnimator anim, out FAnimationState? state)
    {
        state = null;
        if (!anim.Exists()) return false;
        return ExistOnStates(anim.states, anim.DefaultController, out state);
    }

    /// <summary>Resets every trigger of <paramref name="anim"/> named by the hashes, in order.</summary>
    public static void ResetAllTrigger(Animator? anim, int[]? stateHashes)
    {
        if (stateHashes is null || !anim.Exists()) return;
        for (int i = 0; i < stateHashes.Length; i++) anim!.ResetTrigger(stateHashes[i]);
    }

    /// <summary>A new clip state at the end of the list, its node on a new mixer input of weight 0 (no duplicate test).</summary>
    internal static FAnimationState CreateClipState(FAnimator anim, FAnimationClip clip)
    {
        ClipNode node = anim.Graph!.CreateClipNode(clip.clip!);
        MixerNode mixer = anim.Mixer!;
        mixer.AddInput(node, 0f);
        FAnimationState state = FAnimationState.CreateWith(clip);
        state.dbName = clip.clip!.Name;
        state.ClipPlayable = node;
        state.isClipType = true;
        state.ControllerPlayable = null;
        state.PlayableIDOnMixer = mixer.InputCount - 1;
        state.Mixer = mixer;
        anim.states.Add(state);
        return state;
    }

    /// <summary>Nodes can be added: the animator has started and its graph still exists.</summary>
    internal static bool CanGrow(FAnimator anim) => anim.Graph is { IsValid: true } && anim.Mixer is not null;
}

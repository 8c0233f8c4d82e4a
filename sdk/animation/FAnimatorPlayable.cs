using Engine.Animation;

namespace VorlaSDK.Animation;

/// <summary>The script node of an <see cref="FAnimator"/>'s graph: its prepare-frame hook is the animator's tick.</summary>
public class FAnimatorPlayable : IPrepareFrame
{
    /// <summary>The animator the node ticks.</summary>
    public FAnimator? anim;

    /// <summary>Off while the visibility policy holds the animator still.</summary>
    public bool tickAnimation;

    /// <summary>Attaches the node to <paramref name="anim"/>, ticking off until the animator switches it on.</summary>
    public void Init(FAnimator anim)
    {
        this.anim = anim;
        tickAnimation = false;
    }

    /// <summary>Every mixer input weight to 0.</summary>
    public void ResetWeights()
    {
        MixerNode? mixer = anim?.Mixer;
        if (mixer is null || !mixer.IsValid) return;
        for (int i = 0; i < mixer.InputCount; i++) mixer.SetInputWeight(i, 0f);
    }

    /// <inheritdoc/>
    public void PrepareFrame(float deltaTime)
    {
        FAnimator? a = anim;
        if (!tickAnimation || a is null || !a.IsReady) return;
        a.TickStates(deltaTime);
    }
}

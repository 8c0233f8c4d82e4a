using Engine;
using Engine.Animation;
using VorlaSDK.Animation;

namespace Game.Tests.Pickables;

/// <summary>Animated models and clips for small scenes.</summary>
internal static class Rigs
{
    /// <summary>A child "Model" of <paramref name="parent"/> with an engine animator, an <see cref="FAnimator"/> and an "Arm" the clips move.</summary>
    public static FAnimator Model(World world, Transform parent)
    {
        SceneObject model = world.CreateObject("Model", parent);
        world.CreateObject("Arm", model.Transform);
        model.AddComponent<Animator>();
        return model.AddComponent<FAnimator>();
    }

    /// <summary>A clip of <paramref name="length"/> seconds moving "Arm" along x.</summary>
    public static AnimationClip Clip(string name, float length = 1f, bool loop = false)
        => AnimationClip.Build(name, length, loop,
            new ClipCurve("Arm", ClipProperty.LocalPosition, KeyInterpolation.Linear,
                new ClipKey(0f, 0f, 0f, 0f), new ClipKey(length, 1f, 0f, 0f)));

    /// <summary>The clip of the state the animator plays now.</summary>
    public static AnimationClip? Current(FAnimator anim) => anim.CurrentState?.Clip?.clip;
}

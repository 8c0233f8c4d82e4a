namespace Engine.Animation;

/// <summary>A clip bound to one model: for each of the clip's curves, the model's slot it drives (−1 when the model lacks the transform).</summary>
internal sealed class ClipBinding
{
    public ClipBinding(AnimationClip clip, int version, int generation, int[] slots)
    {
        Clip = clip;
        Version = version;
        Generation = generation;
        Slots = slots;
    }

    public AnimationClip Clip { get; }

    /// <summary>The clip's version the binding was made for; a refreshed clip is bound again.</summary>
    public int Version { get; }

    /// <summary>The model's <see cref="ModelPose.Generation"/> it was made in.</summary>
    public int Generation { get; }

    public int[] Slots { get; }

    public bool IsCurrent(ModelPose pose) => Version == Clip.Version && Generation == pose.Generation;
}

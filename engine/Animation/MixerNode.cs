namespace Engine.Animation;

/// <summary>
/// Blends its inputs by their weights as given, without normalising them: where the weights sum
/// below 1 the model's rest pose takes the remainder; above 1 positions and scales overshoot.
/// </summary>
public sealed class MixerNode : AnimationNode
{
    internal MixerNode(PlayableGraph graph, int inputCount) : base(graph) => SetInputCount(inputCount);

    /// <inheritdoc/>
    public override bool TakesInputs => true;

    internal override void Accumulate(ModelPose pose, float weight) => AccumulateInputs(pose, weight);

    /// <inheritdoc/>
    public override string ToString() => "mixer";
}

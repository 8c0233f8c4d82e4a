namespace Engine.Animation;

/// <summary>
/// A node whose <see cref="Behaviour"/> hears every evaluation of the graph before any clip time
/// moves (its prepare-frame hook); its pose is its inputs blended like a <see cref="MixerNode"/>'s.
/// </summary>
public sealed class ScriptNode : AnimationNode
{
    internal ScriptNode(PlayableGraph graph, IPrepareFrame? behaviour, int inputCount) : base(graph)
    {
        Behaviour = behaviour;
        SetInputCount(inputCount);
    }

    /// <summary>The hook called before each evaluation, or null.</summary>
    public IPrepareFrame? Behaviour { get; set; }

    /// <inheritdoc/>
    public override bool TakesInputs => true;

    internal void Prepare(float deltaTime)
    {
        IPrepareFrame? behaviour = Behaviour;
        if (behaviour is null) return;
        try
        {
            behaviour.PrepareFrame(deltaTime);
        }
        catch (Exception e)
        {
            Graph.World.ReportException(e, $"Prepare-frame hook of a script node in graph '{Graph.Name}'");
        }
    }

    internal override void Accumulate(ModelPose pose, float weight) => AccumulateInputs(pose, weight);

    /// <inheritdoc/>
    public override string ToString() => Behaviour is null ? "script node" : $"script node ({Behaviour.GetType().Name})";
}

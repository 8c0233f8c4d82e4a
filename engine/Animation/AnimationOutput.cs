namespace Engine.Animation;

/// <summary>
/// Where a graph's pose goes: the <see cref="Source"/> node's pose is written to the transforms of
/// the <see cref="Target"/> animator's model at every evaluation. Invalid once the graph is
/// destroyed or the target's scene object is; writes nothing while the target is disabled or
/// inactive.
/// </summary>
public sealed class AnimationOutput
{
    private Animator? _target;
    private AnimationNode? _source;
    private bool _invalid;

    internal AnimationOutput(PlayableGraph graph, string name, Animator? target)
    {
        Graph = graph;
        Name = name;
        Target = target;
    }

    /// <summary>The graph the output belongs to.</summary>
    public PlayableGraph Graph { get; }

    /// <summary>The output's name, as given when it was created.</summary>
    public string Name { get; }

    /// <summary>False once the graph was destroyed or the target animator was.</summary>
    public bool IsValid => !_invalid && Graph.IsValid && (_target is null || !_target.IsDestroyed);

    /// <summary>The animator whose model receives the pose; null writes nowhere.</summary>
    public Animator? Target
    {
        get => _target;
        set
        {
            if (_invalid || !Graph.IsValid) throw new InvalidOperationException($"Cannot retarget output '{Name}': graph '{Graph.Name}' was destroyed.");
            if (ReferenceEquals(value, _target)) return;
            if (value is not null && value.IsDestroyed) throw new ArgumentException($"Cannot target output '{Name}' at a destroyed animator.", nameof(value));
            _target?.RemoveOutput(this);
            _target = value;
            _target?.AddOutput(this);
        }
    }

    /// <summary>The node whose pose is written; null writes nothing.</summary>
    public AnimationNode? Source
    {
        get => _source;
        set
        {
            if (_invalid || !Graph.IsValid) throw new InvalidOperationException($"Cannot set the source of output '{Name}': graph '{Graph.Name}' was destroyed.");
            if (value is not null && !ReferenceEquals(value.Graph, Graph))
                throw new InvalidOperationException($"Cannot feed output '{Name}' of graph '{Graph.Name}' from {value} of graph '{value.Graph.Name}'.");
            _source = value;
        }
    }

    internal void Write()
    {
        Animator? target = _target;
        AnimationNode? source = _source;
        if (_invalid || target is null || source is null || !target.CanWrite || !source.IsValid) return;
        ModelPose pose = target.Pose;
        pose.Begin();
        source.Accumulate(pose, 1f);
        pose.Finish();
    }

    internal void Invalidate()
    {
        _invalid = true;
        _target?.RemoveOutput(this);
    }

    /// <inheritdoc/>
    public override string ToString() => $"output '{Name}'";
}

using System.Runtime.InteropServices;

namespace Engine.Animation;

/// <summary>
/// A node of a <see cref="PlayableGraph"/>: it produces a pose. Mixers and script nodes blend the
/// nodes connected to their inputs by the inputs' weights (never normalised; where the weights sum
/// below 1 the model's rest pose fills the remainder); clip and controller nodes have no inputs.
/// Nodes are made by the graph and live until it is destroyed.
/// </summary>
public abstract class AnimationNode
{
    private readonly List<NodeInput> _inputs = new();
    private bool _invalid;

    private struct NodeInput
    {
        public AnimationNode? Source;
        public float Weight;
    }

    private protected AnimationNode(PlayableGraph graph) => Graph = graph;

    /// <summary>The graph the node belongs to.</summary>
    public PlayableGraph Graph { get; }

    /// <summary>False once the graph was destroyed.</summary>
    public bool IsValid => !_invalid && Graph.IsValid;

    /// <summary>The number of input slots.</summary>
    public int InputCount => _inputs.Count;

    /// <summary>Whether the node blends inputs (mixers and script nodes do).</summary>
    public virtual bool TakesInputs => false;

    /// <summary>Grows or shrinks the inputs; new ones are unconnected with weight 0.</summary>
    public void SetInputCount(int count)
    {
        CheckInputs("set the input count of");
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        while (_inputs.Count > count) _inputs.RemoveAt(_inputs.Count - 1);
        while (_inputs.Count < count) _inputs.Add(default);
    }

    /// <summary>Appends an input fed by <paramref name="source"/> and returns its index.</summary>
    public int AddInput(AnimationNode? source, float weight = 0f)
    {
        CheckInputs("add an input to");
        CheckSource(source);
        CheckWeight(weight);
        _inputs.Add(new NodeInput { Source = source, Weight = weight });
        return _inputs.Count - 1;
    }

    /// <summary>Feeds input <paramref name="index"/> from <paramref name="source"/> (null disconnects it).</summary>
    public void ConnectInput(int index, AnimationNode? source, float weight)
    {
        CheckInputs("connect an input of");
        CheckIndex(index);
        CheckSource(source);
        CheckWeight(weight);
        _inputs[index] = new NodeInput { Source = source, Weight = weight };
    }

    /// <summary>Disconnects the node fed into input <paramref name="index"/>; the slot stays, empty.</summary>
    public void DisconnectInput(int index)
    {
        CheckInputs("disconnect an input of");
        CheckIndex(index);
        CollectionsMarshal.AsSpan(_inputs)[index].Source = null;
    }

    /// <summary>The node connected to input <paramref name="index"/>, or null when the slot is empty.</summary>
    public AnimationNode? GetInput(int index)
    {
        CheckIndex(index);
        return _inputs[index].Source;
    }

    /// <summary>Sets the weight of an input (0 or more; never normalised against the others).</summary>
    public void SetInputWeight(int index, float weight)
    {
        CheckValid("set an input weight of");
        CheckIndex(index);
        CheckWeight(weight);
        CollectionsMarshal.AsSpan(_inputs)[index].Weight = weight;
    }

    /// <summary>The blend weight of input <paramref name="index"/>.</summary>
    public float GetInputWeight(int index)
    {
        CheckIndex(index);
        return _inputs[index].Weight;
    }

    /// <summary>Moves the node's own time forward (clip and controller nodes).</summary>
    internal virtual void Advance(float deltaTime) { }

    /// <summary>Adds this node's pose to <paramref name="pose"/> with <paramref name="weight"/>.</summary>
    internal abstract void Accumulate(ModelPose pose, float weight);

    internal void Invalidate() => _invalid = true;

    /// <summary>Blends the inputs by their weights; the rest pose takes what the weights leave below 1.</summary>
    private protected void AccumulateInputs(ModelPose pose, float weight)
    {
        float sum = 0f;
        Span<NodeInput> inputs = CollectionsMarshal.AsSpan(_inputs);
        for (int i = 0; i < inputs.Length; i++)
        {
            float w = inputs[i].Weight;
            AnimationNode? source = inputs[i].Source;
            if (!(w > 0f) || source is null || source._invalid) continue;
            sum += w;
            source.Accumulate(pose, weight * w);
        }
        if (sum < 1f) pose.AddRest(weight * (1f - sum));
    }

    private protected void CheckValid(string action)
    {
        if (!IsValid) throw new InvalidOperationException($"Cannot {action} {this}: graph '{Graph.Name}' was destroyed.");
    }

    private void CheckInputs(string action)
    {
        CheckValid(action);
        if (!TakesInputs) throw new InvalidOperationException($"Cannot {action} {this}: it takes no inputs; connect it to a mixer or a script node instead.");
    }

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)_inputs.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"{this} has {_inputs.Count} inputs; there is no input {index}.");
    }

    private void CheckSource(AnimationNode? source)
    {
        if (source is null) return;
        if (!ReferenceEquals(source.Graph, Graph))
            throw new InvalidOperationException($"Cannot connect {source} of graph '{source.Graph.Name}' to {this} of graph '{Graph.Name}': nodes connect within one graph.");
        if (!source.IsValid) throw new InvalidOperationException($"Cannot connect {source}: graph '{Graph.Name}' was destroyed.");
        if (source.IsFedBy(this) || ReferenceEquals(source, this))
            throw new InvalidOperationException($"Cannot connect {source} to {this}: it would feed itself through a loop.");
    }

    /// <summary>True when <paramref name="node"/> is among this node's inputs, at any depth.</summary>
    private bool IsFedBy(AnimationNode node)
    {
        for (int i = 0; i < _inputs.Count; i++)
        {
            AnimationNode? s = _inputs[i].Source;
            if (s is null) continue;
            if (ReferenceEquals(s, node) || s.IsFedBy(node)) return true;
        }
        return false;
    }

    private static void CheckWeight(float weight)
    {
        if (!float.IsFinite(weight) || weight < 0f)
            throw new ArgumentOutOfRangeException(nameof(weight), weight, "An input weight must be a finite number, 0 or more.");
    }
}

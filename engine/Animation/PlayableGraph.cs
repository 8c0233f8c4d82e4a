using System.Text;

namespace Engine.Animation;

/// <summary>
/// A graph of animation nodes that writes poses to animators. While playing, the world's animation
/// phase evaluates it every frame with the delta time of its <see cref="TimeMode"/>: first the
/// prepare-frame hooks of all playing graphs, then every graph's clip and controller times
/// advance, then each output blends its source and writes the pose. A <see cref="GraphTimeMode.Manual"/>
/// graph moves only through <see cref="Evaluate"/>. A world holds any number of graphs (one per
/// animator is usual); <see cref="Destroy"/> ends one for good.
/// </summary>
public sealed class PlayableGraph
{
    private readonly List<AnimationNode> _nodes = new();
    private readonly List<ScriptNode> _scripts = new();
    private readonly List<AnimationOutput> _outputs = new();
    private bool _destroyed;

    private PlayableGraph(World world, string name)
    {
        World = world;
        Name = name;
    }

    /// <summary>A new, stopped graph in <paramref name="world"/>.</summary>
    public static PlayableGraph Create(World world, string name)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(name);
        var graph = new PlayableGraph(world, name);
        world.NoteInstantiation();
        world.Animation.Add(graph);
        return graph;
    }

    /// <summary>The world that evaluates the graph.</summary>
    public World World { get; }

    /// <summary>The graph's name, for messages and the inspector.</summary>
    public string Name { get; }

    /// <summary>Which time advances the graph: scaled, unscaled, or only manual evaluation.</summary>
    public GraphTimeMode TimeMode { get; set; } = GraphTimeMode.Scaled;

    /// <summary>Evaluated by the world every frame (unless the time mode is manual).</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>False once destroyed.</summary>
    public bool IsValid => !_destroyed;

    /// <summary>The delta time of the latest evaluation, in the graph's time mode.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Every node, in creation order. Do not modify.</summary>
    public IReadOnlyList<AnimationNode> Nodes => _nodes;

    /// <summary>Every output, in creation order. Do not modify.</summary>
    public IReadOnlyList<AnimationOutput> Outputs => _outputs;

    /// <summary>Set by the animation phase for the graphs it evaluates this frame.</summary>
    internal bool EvaluatingThisFrame { get; set; }

    /// <summary>Adds a node that plays <paramref name="clip"/>.</summary>
    public ClipNode CreateClipNode(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        CheckValid("create a clip node in");
        return AddNode(new ClipNode(this, clip));
    }

    /// <summary>Adds a node that plays <paramref name="controller"/>'s states and transitions.</summary>
    public ControllerNode CreateControllerNode(AnimatorController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        CheckValid("create a controller node in");
        return AddNode(new ControllerNode(this, controller));
    }

    /// <summary>A mixer with <paramref name="inputCount"/> unconnected inputs of weight 0.</summary>
    public MixerNode CreateMixer(int inputCount = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(inputCount);
        CheckValid("create a mixer in");
        return AddNode(new MixerNode(this, inputCount));
    }

    /// <summary>A script node whose <paramref name="behaviour"/> hears every evaluation before any time moves.</summary>
    public ScriptNode CreateScriptNode(IPrepareFrame? behaviour, int inputCount = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(inputCount);
        CheckValid("create a script node in");
        var node = AddNode(new ScriptNode(this, behaviour, inputCount));
        _scripts.Add(node);
        return node;
    }

    /// <summary>An output writing to <paramref name="target"/>'s model; set its <see cref="AnimationOutput.Source"/>.</summary>
    public AnimationOutput CreateAnimationOutput(string name, Animator? target)
    {
        ArgumentNullException.ThrowIfNull(name);
        CheckValid("create an output in");
        var output = new AnimationOutput(this, name, target);
        World.NoteInstantiation();
        _outputs.Add(output);
        return output;
    }

    /// <summary>Starts evaluating the graph every frame.</summary>
    public void Play()
    {
        CheckValid("play");
        IsPlaying = true;
    }

    /// <summary>Stops evaluating the graph; its outputs keep the last pose.</summary>
    public void Stop()
    {
        CheckValid("stop");
        IsPlaying = false;
    }

    /// <summary>
    /// Evaluates the graph now, whether playing or not: prepare-frame hooks, then times advance by
    /// <paramref name="deltaTime"/>, then outputs write. With 0 it only writes the present pose.
    /// </summary>
    public void Evaluate(float deltaTime = 0f)
    {
        CheckValid("evaluate");
        if (!float.IsFinite(deltaTime)) throw new ArgumentOutOfRangeException(nameof(deltaTime), deltaTime, $"Graph '{Name}' needs a finite delta time.");
        PrepareFrame(deltaTime);
        if (!IsValid) return;
        Advance(deltaTime);
        WriteOutputs();
    }

    /// <summary>Ends the graph: it stops, its nodes and outputs become invalid, and it writes nothing again. Safe to repeat.</summary>
    public void Destroy()
    {
        if (_destroyed) return;
        _destroyed = true;
        IsPlaying = false;
        for (int i = 0; i < _nodes.Count; i++) _nodes[i].Invalidate();
        for (int i = 0; i < _outputs.Count; i++) _outputs[i].Invalidate();
        World.Animation.Remove(this);
    }

    /// <summary>A text picture of the graph (debugging aid; allocates).</summary>
    public string Describe()
    {
        var sb = new StringBuilder();
        sb.Append($"Graph '{Name}' ({TimeMode}, {(IsValid ? IsPlaying ? "playing" : "stopped" : "destroyed")})\n");
        foreach (AnimationOutput output in _outputs)
        {
            sb.Append($"  {output} → {(output.Target is null ? "(nothing)" : output.Target.ToString())}\n");
            if (output.Source is not null) DescribeNode(sb, output.Source, 2, 1f);
        }
        return sb.ToString();
    }

    internal void PrepareFrame(float deltaTime)
    {
        DeltaTime = deltaTime;
        // Counted live: hooks may add script nodes, and those hear this frame too.
        for (int i = 0; i < _scripts.Count && !_destroyed; i++) _scripts[i].Prepare(deltaTime);
    }

    internal void Advance(float deltaTime)
    {
        for (int i = 0; i < _nodes.Count; i++) _nodes[i].Advance(deltaTime);
    }

    internal void WriteOutputs()
    {
        for (int i = 0; i < _outputs.Count; i++) _outputs[i].Write();
    }

    /// <summary>The first controller node of this graph playing <paramref name="controller"/>, or null.</summary>
    internal ControllerNode? FindControllerNode(AnimatorController controller)
    {
        for (int i = 0; i < _nodes.Count; i++)
        {
            if (_nodes[i] is ControllerNode c && ReferenceEquals(c.Controller, controller)) return c;
        }
        return null;
    }

    /// <inheritdoc/>
    public override string ToString() => $"graph '{Name}'";

    private T AddNode<T>(T node) where T : AnimationNode
    {
        World.NoteInstantiation();
        _nodes.Add(node);
        return node;
    }

    private void CheckValid(string action)
    {
        if (_destroyed) throw new InvalidOperationException($"Cannot {action} graph '{Name}': it was destroyed.");
    }

    private static void DescribeNode(StringBuilder sb, AnimationNode node, int depth, float weight)
    {
        sb.Append(' ', depth * 2).Append(node).Append(FormattableString.Invariant($" ×{weight:0.###}"));
        if (node is ClipNode clip) sb.Append(FormattableString.Invariant($" t={clip.Time:0.###} speed={clip.Speed:0.###}"));
        if (node is ControllerNode ctrl) sb.Append($" state={ctrl.CurrentState}");
        sb.Append('\n');
        for (int i = 0; i < node.InputCount; i++)
        {
            AnimationNode? input = node.GetInput(i);
            if (input is not null) DescribeNode(sb, input, depth + 1, node.GetInputWeight(i));
        }
    }
}

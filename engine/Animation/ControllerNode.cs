namespace Engine.Animation;

/// <summary>
/// Runs its own playback of an <see cref="AnimatorController"/> inside a graph: its pose is the
/// controller's current state (cross-faded with the previous one during a cross-fade), and its
/// clock moves by the graph's delta times <see cref="Speed"/>. An <see cref="Animator"/> driven by
/// this graph passes its play, cross-fade and trigger requests for its own controller here.
/// </summary>
public sealed class ControllerNode : AnimationNode
{
    private float _speed = 1f;

    internal ControllerNode(PlayableGraph graph, AnimatorController controller) : base(graph)
    {
        Controller = controller;
        Playback = new ControllerPlayback(graph.World.Log, controller, $"Controller node in graph '{graph.Name}'");
    }

    /// <summary>The controller the node plays.</summary>
    public AnimatorController Controller { get; }

    internal ControllerPlayback Playback { get; }

    /// <summary>Factor on the graph's delta time.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, $"The speed of {this} must be a finite number.");
            _speed = value;
        }
    }

    /// <summary>The state playing (the one faded to, during a cross-fade).</summary>
    public ControllerStateInfo CurrentState => Playback.CurrentState;

    /// <summary>The state fading out during a cross-fade; empty otherwise.</summary>
    public ControllerStateInfo PreviousState => Playback.PreviousState;

    /// <summary>True while the controller blends from one state to the next.</summary>
    public bool IsInTransition => Playback.IsInTransition;

    /// <summary>Whether the controller has a state with this name hash.</summary>
    public bool HasState(int stateHash) => Controller.HasState(stateHash);

    /// <summary>Jumps to a state, at a normalised time (−∞: stay where it is if it is current, else its start).</summary>
    public void Play(int stateHash, int layer = -1, float normalizedTime = float.NegativeInfinity)
        => Playback.Play(stateHash, layer, normalizedTime, fixedTime: false);

    /// <summary>Jumps to a state, at a time in seconds (−∞: stay where it is if it is current, else its start).</summary>
    public void PlayInFixedTime(int stateHash, int layer = -1, float fixedTime = float.NegativeInfinity)
        => Playback.Play(stateHash, layer, fixedTime, fixedTime: true);

    /// <summary>Cross-fades to a state over a share of the current state's length, starting it at a normalised time (−∞: its start).</summary>
    public void CrossFade(int stateHash, float normalizedDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity)
        => Playback.CrossFade(stateHash, normalizedDuration, layer, normalizedTimeOffset, fixedTime: false);

    /// <summary>Cross-fades to a state over seconds, starting it at a time in seconds.</summary>
    public void CrossFadeInFixedTime(int stateHash, float fixedDuration, int layer = -1, float fixedTimeOffset = 0f)
        => Playback.CrossFade(stateHash, fixedDuration, layer, fixedTimeOffset, fixedTime: true);

    /// <summary>Sets a trigger parameter; it stays set until a transition uses it or it is reset.</summary>
    public void SetTrigger(int nameHash) => Playback.SetTrigger(nameHash, true);

    /// <summary>Sets the trigger named <paramref name="name"/>.</summary>
    public void SetTrigger(string name) => Playback.SetTrigger(NameHash.Of(name), true);

    /// <summary>Clears a trigger parameter.</summary>
    public void ResetTrigger(int nameHash) => Playback.SetTrigger(nameHash, false);

    /// <summary>Clears the trigger named <paramref name="name"/>.</summary>
    public void ResetTrigger(string name) => Playback.SetTrigger(NameHash.Of(name), false);

    /// <summary>Whether a trigger parameter is set now.</summary>
    public bool GetTrigger(int nameHash) => Playback.GetTrigger(nameHash);

    internal override void Advance(float deltaTime) => Playback.Advance(deltaTime * _speed);

    internal override void Accumulate(ModelPose pose, float weight) => Playback.Accumulate(pose, weight);

    /// <inheritdoc/>
    public override string ToString() => $"controller node '{Controller.Name}'";
}

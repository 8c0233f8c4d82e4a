using Engine.Data;

namespace Engine.Animation;

/// <summary>
/// Animates the model made of its scene object and the objects below it. A graph's
/// <see cref="AnimationOutput"/> targeting this animator writes poses to the model; while no graph
/// drives it, an animator with a <see cref="Controller"/> plays that controller itself on scaled
/// time. Play, cross-fade and trigger requests go to the playback of <see cref="Controller"/>:
/// the first controller node for it in a graph that drives this animator, else the animator's own.
/// <para>Clip curves name transforms by path below this object. Each transform's local placement
/// when a clip first binds to it is its rest pose, which fills in where blend weights sum below 1.</para>
/// </summary>
public sealed class Animator : Component
{
    /// <summary>The designer's state machine for this model, or null.</summary>
    [DataField("controller")] public AnimatorController? Controller;

    /// <summary>While false nothing writes to the model.</summary>
    [DataField("enabled")] public bool Enabled = true;

    /// <summary>Factor on the time of the animator's own controller playback (not on graphs).</summary>
    [DataField("speed")] public float Speed = 1f;

    private readonly List<AnimationOutput> _outputs = new();
    private ModelPose? _pose;
    private ControllerPlayback? _own;
    private string? _description;

    /// <summary>True while some valid graph output targets this animator (its own controller playback then rests).</summary>
    public bool IsDriven
    {
        get
        {
            for (int i = 0; i < _outputs.Count; i++)
            {
                if (_outputs[i].IsValid) return true;
            }
            return false;
        }
    }

    /// <summary>The state playing on <see cref="Controller"/> (the one faded to, during a cross-fade); empty without a controller.</summary>
    public ControllerStateInfo CurrentState => Playback()?.CurrentState ?? default;

    /// <summary>The state fading out during a cross-fade; empty otherwise.</summary>
    public ControllerStateInfo PreviousState => Playback()?.PreviousState ?? default;

    /// <summary>True while the controller blends from one state to the next.</summary>
    public bool IsInTransition => Playback()?.IsInTransition ?? false;

    /// <summary>Whether the controller has a state with this name hash (see <see cref="NameHash"/>).</summary>
    public bool HasState(int stateHash) => Controller?.HasState(stateHash) ?? false;

    /// <summary>Jumps to a state, at a normalised time (−∞: stay where it is if it is current, else its start).</summary>
    public void Play(int stateHash, int layer = -1, float normalizedTime = float.NegativeInfinity)
        => Playback(report: true)?.Play(stateHash, layer, normalizedTime, fixedTime: false);

    /// <summary>Jumps to the state named <paramref name="stateName"/>; see <see cref="Play(int, int, float)"/>.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
        => Play(NameHash.Of(stateName), layer, normalizedTime);

    /// <summary>Jumps to a state, at a time in seconds (−∞: stay where it is if it is current, else its start).</summary>
    public void PlayInFixedTime(int stateHash, int layer = -1, float fixedTime = float.NegativeInfinity)
        => Playback(report: true)?.Play(stateHash, layer, fixedTime, fixedTime: true);

    /// <summary>Cross-fades to a state over a share of the current state's length, starting it at a normalised time (−∞: its start).</summary>
    public void CrossFade(int stateHash, float normalizedDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity)
        => Playback(report: true)?.CrossFade(stateHash, normalizedDuration, layer, normalizedTimeOffset, fixedTime: false);

    /// <summary>Cross-fades to a state over seconds, starting it at a time in seconds.</summary>
    public void CrossFadeInFixedTime(int stateHash, float fixedDuration, int layer = -1, float fixedTimeOffset = 0f)
        => Playback(report: true)?.CrossFade(stateHash, fixedDuration, layer, fixedTimeOffset, fixedTime: true);

    /// <summary>Sets a trigger parameter; it stays set until a transition uses it or it is reset.</summary>
    public void SetTrigger(int nameHash) => Playback(report: true)?.SetTrigger(nameHash, true);

    /// <summary>Sets the trigger named <paramref name="name"/>.</summary>
    public void SetTrigger(string name) => SetTrigger(NameHash.Of(name));

    /// <summary>Clears a trigger parameter.</summary>
    public void ResetTrigger(int nameHash) => Playback(report: true)?.SetTrigger(nameHash, false);

    /// <summary>Clears the trigger named <paramref name="name"/>.</summary>
    public void ResetTrigger(string name) => ResetTrigger(NameHash.Of(name));

    /// <summary>Whether a trigger parameter is set now.</summary>
    public bool GetTrigger(int nameHash) => Playback()?.GetTrigger(nameHash) ?? false;

    /// <summary>Forgets the bound clips and rest poses; the next pose written captures the transforms' present placement as rest.</summary>
    public void Rebind() => _pose?.Reset();

    /// <summary>Enabled, not destroyed, on an active object.</summary>
    internal bool CanWrite => Enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    internal ModelPose Pose => _pose ??= new ModelPose(this);

    internal void AddOutput(AnimationOutput output) => _outputs.Add(output);

    internal void RemoveOutput(AnimationOutput output) => _outputs.Remove(output);

    /// <summary>Plays <see cref="Controller"/> on this animator's own playback when no graph drives it.</summary>
    internal void RunOwnController(float deltaTime)
    {
        if (Controller is null || !CanWrite || IsDriven) return;
        ControllerPlayback playback = OwnPlayback(Controller);
        playback.Advance(deltaTime * Speed);
        ModelPose pose = Pose;
        pose.Begin();
        playback.Accumulate(pose, 1f);
        pose.Finish();
    }

    internal override void OnAttached() => World.Animation.Add(this);

    internal override void OnDetached()
    {
        World.Animation.Remove(this);
        _outputs.Clear();
    }

    private ControllerPlayback? Playback(bool report = false)
    {
        AnimatorController? controller = Controller;
        if (controller is null)
        {
            if (report) World.Log.WarningOnce($"animator-no-controller|{Sequence}", $"{Describe()} has no controller; play, cross-fade and trigger requests do nothing.");
            return null;
        }
        for (int i = 0; i < _outputs.Count; i++)
        {
            AnimationOutput output = _outputs[i];
            if (!output.IsValid) continue;
            ControllerNode? node = output.Graph.FindControllerNode(controller);
            if (node is not null) return node.Playback;
        }
        return OwnPlayback(controller);
    }

    private ControllerPlayback OwnPlayback(AnimatorController controller)
    {
        if (_own is null || !ReferenceEquals(_own.Controller, controller)) _own = new ControllerPlayback(World.Log, controller, Describe());
        return _own;
    }

    private string Describe() => _description ??= $"Animator on '{SceneObject.Name}'";
}

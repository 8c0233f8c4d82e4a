/*
 * Turns play, cross-fade and trigger requests into weighted clip samples added to a model pose.
 * Requests set the current and previous state indices, Advance moves both clocks and the fade and
 * fires transitions, and Accumulate only reads that result to blend one or two states. State,
 * trigger and binding indices refer to the controller's present version, so the public members
 * that use them call Sync first, and the private helpers rely on their caller having done so.
 */
using Engine.Diagnostics;

namespace Engine.Animation;

/// <summary>
/// One running copy of an <see cref="AnimatorController"/>'s state machine: the current state and
/// its time, the state fading out during a cross-fade, and the triggers. Owned by an
/// <see cref="Animator"/> (its own playback) or a <see cref="ControllerNode"/>.
/// </summary>
internal sealed class ControllerPlayback
{
    private readonly Log _log;
    private readonly string _owner;
    /// <summary>
    /// As long as the controller's version differs from this start value, the constructor's Sync
    /// loads the default state and sizes the arrays.
    /// </summary>
    private int _version = int.MinValue;
    private int _current = -1;
    /// <summary>
    /// Clip seconds, left unwrapped at a loop's end so exit times beyond 1 can be reached; a double
    /// still registers small steps once it has grown large.
    /// </summary>
    private double _time;
    private int _previous = -1;
    private double _previousTime;
    /// <summary>
    /// Weight of the current state; the previous one gets the remainder.
    /// </summary>
    private float _fade = 1f;
    private float _fadeDuration;
    private bool[] _triggers = Array.Empty<bool>();
    /// <summary>
    /// One entry per state index, valid only for the pose in _bindingPose.
    /// </summary>
    private ClipBinding?[] _bindings = Array.Empty<ClipBinding?>();
    private ModelPose? _bindingPose;
    /// <summary>
    /// Sync does not clear these three sets, so each unknown hash or layer is warned about once per
    /// playback, even after a controller refresh.
    /// </summary>
    private readonly HashSet<int> _reportedStates = new();
    private readonly HashSet<int> _reportedTriggers = new();
    private readonly HashSet<int> _reportedLayers = new();

    public ControllerPlayback(Log log, AnimatorController controller, string owner)
    {
        _log = log;
        Controller = controller;
        _owner = owner;
        Sync();
    }

    public AnimatorController Controller { get; }

    public bool IsInTransition
    {
        get { Sync(); return _previous >= 0; }
    }

    /// <summary>0 at the start of a cross-fade, 1 when it is over (and when none runs).</summary>
    public float TransitionProgress
    {
        get { Sync(); return _previous >= 0 ? _fade : 1f; }
    }

    public ControllerStateInfo CurrentState
    {
        get { Sync(); return Info(_current, _time); }
    }

    public ControllerStateInfo PreviousState
    {
        get { Sync(); return _previous >= 0 ? Info(_previous, _previousTime) : default; }
    }

    public void Play(int stateHash, int layer, float normalizedTime, bool fixedTime)
    {
        Sync();
        if (!CheckLayer(layer)) return;
        int index = Find(stateHash);
        if (index < 0) return;
        // With a non-finite time the current state keeps its clock and another starts at 0. A
        // normalised 0.5 in a 2-second clip gives 1 second. Enter ends a running fade in either
        // case.
        double time = float.IsFinite(normalizedTime)
            ? (fixedTime ? normalizedTime : normalizedTime * (double)LengthOf(index))
            : index == _current ? _time : 0.0;
        Enter(index, time);
    }

    public void CrossFade(int stateHash, float duration, int layer, float offset, bool fixedTime)
    {
        Sync();
        if (!CheckLayer(layer)) return;
        int index = Find(stateHash);
        if (index < 0) return;
        // Asking every frame for the fade already under way must not restart it.
        if (index == _current && _previous >= 0) return;
        // The share is of the state being left: 0.25 while a 2-second clip plays gives a
        // 0.5-second fade. A non-finite result becomes 0, which switches at once.
        float seconds = fixedTime ? duration : duration * LengthOf(_current >= 0 ? _current : index);
        double start = float.IsFinite(offset) ? (fixedTime ? offset : offset * (double)LengthOf(index)) : 0.0;
        StartFade(index, float.IsFinite(seconds) ? seconds : 0f, start);
    }

    public void SetTrigger(int nameHash, bool value)
    {
        Sync();
        int index = Controller.FindTrigger(nameHash);
        if (index < 0)
        {
            if (_reportedTriggers.Add(nameHash))
                _log.Warning($"{_owner}: controller '{Controller.Name}' has no trigger with name hash {nameHash}; setting or resetting it does nothing.");
            return;
        }
        _triggers[index] = value;
    }

    public bool GetTrigger(int nameHash)
    {
        Sync();
        int index = Controller.FindTrigger(nameHash);
        return index >= 0 && _triggers[index];
    }

    /// <summary>
    /// Triggers are checked before the clocks move, so a state entered by one already advances in
    /// this step. A zero delta returns early and leaves set triggers waiting.
    /// </summary>
    public void Advance(float deltaTime)
    {
        Sync();
        if (_current < 0 || deltaTime == 0f) return;
        FireTriggeredTransition();
        double before = Normalized(_current, _time);
        _time += deltaTime * (double)SpeedOf(_current);
        if (_previous >= 0)
        {
            _previousTime += deltaTime * (double)SpeedOf(_previous);
            // The fade runs on the caller's delta, not on state speeds, and the absolute value
            // lets it finish when time runs backwards. A step of 0.05 in a 0.2-second fade adds
            // 0.25. StartFade guarantees a duration above 0.
            _fade += MathF.Abs(deltaTime) / _fadeDuration;
            if (_fade >= 1f)
            {
                _fade = 1f;
                _previous = -1;
            }
        }
        FireExitTransition(before, Normalized(_current, _time));
    }

    public void Accumulate(ModelPose pose, float weight)
    {
        Sync();
        if (_current < 0)
        {
            pose.AddRest(weight);
            return;
        }
        // Cached bindings hold slot numbers of one pose, so another pose must start with none.
        if (!ReferenceEquals(_bindingPose, pose))
        {
            Array.Clear(_bindings);
            _bindingPose = pose;
        }
        if (_previous >= 0)
        {
            // The two shares add up to the given weight, so a fade neither gains nor loses weight
            // in the pose.
            AddState(pose, _previous, _previousTime, weight * (1f - _fade));
            AddState(pose, _current, _time, weight * _fade);
        }
        else
        {
            AddState(pose, _current, _time, weight);
        }
    }

    private void AddState(ModelPose pose, int index, double time, float weight)
    {
        AnimationClip? clip = Controller.States[index].Clip;
        if (clip is null)
        {
            pose.AddRest(weight);
            return;
        }
        ClipBinding? binding = _bindings[index];
        if (binding is null || !binding.IsCurrent(pose)) binding = _bindings[index] = pose.Bind(clip);
        pose.AddClip(binding, clip.WrapTime(time), weight);
    }

    /// <summary>
    /// The first match in array order wins, and at most one fires per step; only its trigger is
    /// used up, the others stay set. A negative From matches any state except the target itself,
    /// whereas a named From may lead back to itself.
    /// </summary>
    private void FireTriggeredTransition()
    {
        AnimatorController.ResolvedTransition[] transitions = Controller.ResolvedTransitions;
        for (int i = 0; i < transitions.Length; i++)
        {
            AnimatorController.ResolvedTransition t = transitions[i];
            if (t.Trigger < 0 || !_triggers[t.Trigger]) continue;
            if (t.From >= 0 ? t.From != _current : t.To == _current) continue;
            _triggers[t.Trigger] = false;
            StartFade(t.To, t.Duration, 0.0);
            return;
        }
    }

    private void FireExitTransition(double before, double after)
    {
        AnimatorController.ResolvedTransition[] transitions = Controller.ResolvedTransitions;
        for (int i = 0; i < transitions.Length; i++)
        {
            AnimatorController.ResolvedTransition t = transitions[i];
            if (t.Trigger >= 0 || t.From != _current) continue;
            // Fires only on the step that crosses the exit time going forward: in a 2-second clip,
            // 1.9 to 2.1 seconds is 0.95 to 1.05 and crosses 1. A state entered at or beyond its
            // exit time does not fire.
            if (before < t.ExitTime && after >= t.ExitTime)
            {
                StartFade(t.To, t.Duration, 0.0);
                return;
            }
        }
    }

    private void Enter(int index, double time)
    {
        _current = index;
        _time = time;
        _previous = -1;
        _fade = 1f;
    }

    private void StartFade(int index, float seconds, double start)
    {
        // The negated test also sends NaN to the immediate switch.
        if (_current < 0 || !(seconds > 0f))
        {
            Enter(index, start);
            return;
        }
        // Only two states are held, so a fade begun during another drops the one that was fading
        // out.
        _previous = _current;
        _previousTime = _time;
        _current = index;
        _time = start;
        _fade = 0f;
        _fadeDuration = seconds;
    }

    /// <summary>Starts again from the default state when the controller was refreshed (or at first use).</summary>
    private void Sync()
    {
        int version = Controller.Version;
        if (version == _version) return;
        _version = version;
        if (Controller.Error is { } error)
        {
            _log.Error($"{_owner}: controller '{Controller.Name}' cannot play: {error}");
        }
        // Indices from the earlier version may now mean other triggers or states, so set triggers,
        // bindings and any running fade are discarded together.
        _triggers = new bool[Controller.TriggerCount];
        _bindings = new ClipBinding?[Controller.StateCount];
        _bindingPose = null;
        _current = Controller.DefaultIndex;
        _time = 0;
        _previous = -1;
        _fade = 1f;
    }

    private int Find(int stateHash)
    {
        int index = Controller.FindState(stateHash);
        if (index < 0 && _reportedStates.Add(stateHash))
            _log.Warning($"{_owner}: controller '{Controller.Name}' has no state with name hash {stateHash}; the request is ignored.");
        return index;
    }

    private bool CheckLayer(int layer)
    {
        if (layer is 0 or -1) return true;
        if (_reportedLayers.Add(layer))
            _log.Warning($"{_owner}: controller '{Controller.Name}' has only layer 0; requests for layer {layer} are ignored.");
        return false;
    }

    private float LengthOf(int index)
    {
        AnimationClip? clip = Controller.States[index].Clip;
        // A state without a clip (or with an empty one) counts as one second, so normalised times stay defined.
        float length = clip?.PreparedLength ?? 1f;
        return length > 0f ? length : 1f;
    }

    private float SpeedOf(int index) => Controller.States[index].Speed;

    private double Normalized(int index, double time) => time / LengthOf(index);

    private ControllerStateInfo Info(int index, double time)
    {
        if (index < 0) return default;
        ControllerState s = Controller.States[index];
        return new ControllerStateInfo(s, Controller.StateHash(index), time, LengthOf(index), s.Speed);
    }
}

using System.Globalization;
using Engine.Data;

namespace Engine.Animation;

/// <summary>
/// A state machine of clips: named states (clip and speed), the state it starts in, trigger
/// parameters, and transitions that cross-fade on a trigger or at the end of a state. Code plays
/// and cross-fades its states by name hash (<see cref="NameHash.Of"/>) through an
/// <see cref="Animator"/> or a <see cref="ControllerNode"/>; each of those runs its own playback
/// of the shared asset. A controller has a single layer (layer 0; −1 means the same).
/// </summary>
public sealed class AnimatorController : DataAsset, IDataValidator
{
    /// <summary>The state entered first; empty for the first state in the list.</summary>
    [DataField("defaultState")] public string DefaultState = "";

    /// <summary>The states, in order; the first is entered when playback starts.</summary>
    [DataField("states")] public List<ControllerState> States = new();

    /// <summary>Names of the trigger parameters: flags that stay set until a transition uses them or they are reset.</summary>
    [DataField("triggers")] public List<string> Triggers = new();

    /// <summary>The transitions between states, each fired by a trigger or at the end of its source state.</summary>
    [DataField("transitions")] public List<ControllerTransition> Transitions = new();

    private int[] _stateHashes = Array.Empty<int>();
    private int[] _triggerHashes = Array.Empty<int>();
    private ResolvedTransition[] _transitions = Array.Empty<ResolvedTransition>();
    private int _defaultIndex = -1;
    private bool _prepared;
    private int _version;
    private string? _error;

    internal readonly struct ResolvedTransition
    {
        public ResolvedTransition(int from, int to, int trigger, float duration, float exitTime)
        {
            From = from;
            To = to;
            Trigger = trigger;
            Duration = duration;
            ExitTime = exitTime;
        }

        /// <summary>State index, or −1 for any state.</summary>
        public int From { get; }
        public int To { get; }
        /// <summary>Trigger index, or −1 for the exit time.</summary>
        public int Trigger { get; }
        public float Duration { get; }
        public float ExitTime { get; }
    }

    /// <summary>A controller made in code.</summary>
    public static AnimatorController Build(string name, string defaultState, IEnumerable<ControllerState> states,
        IEnumerable<string>? triggers = null, IEnumerable<ControllerTransition>? transitions = null)
    {
        var c = Create<AnimatorController>();
        c.Name = name;
        c.DefaultState = defaultState;
        c.States = new List<ControllerState>(states);
        if (triggers is not null) c.Triggers = new List<string>(triggers);
        if (transitions is not null) c.Transitions = new List<ControllerTransition>(transitions);
        c.Refresh();
        return c;
    }

    /// <summary>Takes edited states, triggers and transitions into use; throws when they break a rule of <see cref="ValidateData"/>.</summary>
    public void Refresh()
    {
        Prepare();
        if (_error is not null) throw new InvalidOperationException($"Animator controller '{Name}' cannot be used: {_error}");
    }

    /// <summary>The index in <see cref="States"/> of the state with that name hash, or −1.</summary>
    public int FindState(int nameHash)
    {
        EnsurePrepared();
        return Array.IndexOf(_stateHashes, nameHash);
    }

    /// <summary>Whether a state with this name hash exists.</summary>
    public bool HasState(int nameHash) => FindState(nameHash) >= 0;

    /// <summary>The index in <see cref="Triggers"/> of the trigger with that name hash, or −1.</summary>
    public int FindTrigger(int nameHash)
    {
        EnsurePrepared();
        return Array.IndexOf(_triggerHashes, nameHash);
    }

    internal int Version
    {
        get { EnsurePrepared(); return _version; }
    }

    internal string? Error
    {
        get { EnsurePrepared(); return _error; }
    }

    internal int DefaultIndex
    {
        get { EnsurePrepared(); return _defaultIndex; }
    }

    internal int StateCount
    {
        get { EnsurePrepared(); return _stateHashes.Length; }
    }

    internal int TriggerCount
    {
        get { EnsurePrepared(); return _triggerHashes.Length; }
    }

    internal int StateHash(int index) => _stateHashes[index];

    internal ResolvedTransition[] ResolvedTransitions
    {
        get { EnsurePrepared(); return _transitions; }
    }

    /// <summary>Null when the controller's data keeps the rules, else the first rule broken and where.</summary>
    public string? ValidateData()
    {
        if (States is null) return "states is missing; a controller needs a list of states.";
        if (Triggers is null) return "triggers is missing; give an empty list when there are none.";
        if (Transitions is null) return "transitions is missing; give an empty list when there are none.";
        var names = new HashSet<string>(StringComparer.Ordinal);
        var hashes = new Dictionary<int, string>();
        for (int i = 0; i < States.Count; i++)
        {
            ControllerState? s = States[i];
            if (s is null) return Invariant($"states[{i}] is empty; every entry must be a state.");
            if (string.IsNullOrEmpty(s.Name)) return Invariant($"states[{i}] has no name; states are played by name.");
            if (!names.Add(s.Name)) return Invariant($"states[{i}]: a second state named '{s.Name}'; state names must be unique.");
            int hash = NameHash.Of(s.Name);
            if (hashes.TryGetValue(hash, out string? other)) return Invariant($"states[{i}]: '{s.Name}' has the same name hash as '{other}'; rename one of them.");
            hashes[hash] = s.Name;
            if (!float.IsFinite(s.Speed)) return Invariant($"states[{i}] ('{s.Name}'): speed is {s.Speed}; it must be a finite number.");
        }
        if (!string.IsNullOrEmpty(DefaultState) && !names.Contains(DefaultState))
            return $"defaultState '{DefaultState}' is not one of the states.";
        var triggers = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < Triggers.Count; i++)
        {
            if (string.IsNullOrEmpty(Triggers[i])) return Invariant($"triggers[{i}] is empty; every trigger needs a name.");
            if (!triggers.Add(Triggers[i])) return Invariant($"triggers[{i}]: a second trigger named '{Triggers[i]}'; trigger names must be unique.");
        }
        for (int i = 0; i < Transitions.Count; i++)
        {
            ControllerTransition? t = Transitions[i];
            if (t is null) return Invariant($"transitions[{i}] is empty; every entry must be a transition.");
            string where = Invariant($"transitions[{i}] ('{t.From}' → '{t.To}')");
            if (!string.IsNullOrEmpty(t.From) && !names.Contains(t.From)) return $"{where}: from '{t.From}' is not one of the states.";
            if (string.IsNullOrEmpty(t.To) || !names.Contains(t.To)) return $"{where}: to '{t.To}' is not one of the states.";
            if (!string.IsNullOrEmpty(t.Trigger) && !triggers.Contains(t.Trigger)) return $"{where}: trigger '{t.Trigger}' is not one of the triggers.";
            if (string.IsNullOrEmpty(t.From) && string.IsNullOrEmpty(t.Trigger)) return $"{where}: a transition from any state needs a trigger.";
            if (!float.IsFinite(t.Duration) || t.Duration < 0f) return Invariant($"{where}: duration is {t.Duration}; it must be a finite number of seconds, 0 or more.");
            if (!float.IsFinite(t.ExitTime) || t.ExitTime <= 0f) return Invariant($"{where}: exitTime is {t.ExitTime}; it must be a finite normalised time above 0.");
        }
        return null;
    }

    private void EnsurePrepared()
    {
        if (!_prepared) Prepare();
    }

    private void Prepare()
    {
        _prepared = true;
        _version++;
        _error = ValidateData();
        if (_error is not null)
        {
            _stateHashes = Array.Empty<int>();
            _triggerHashes = Array.Empty<int>();
            _transitions = Array.Empty<ResolvedTransition>();
            _defaultIndex = -1;
            return;
        }
        _stateHashes = new int[States.Count];
        for (int i = 0; i < States.Count; i++) _stateHashes[i] = NameHash.Of(States[i].Name);
        _triggerHashes = new int[Triggers.Count];
        for (int i = 0; i < Triggers.Count; i++) _triggerHashes[i] = NameHash.Of(Triggers[i]);
        _defaultIndex = States.Count == 0 ? -1 : string.IsNullOrEmpty(DefaultState) ? 0 : States.FindIndex(s => s.Name == DefaultState);
        _transitions = new ResolvedTransition[Transitions.Count];
        for (int i = 0; i < Transitions.Count; i++)
        {
            ControllerTransition t = Transitions[i];
            int from = string.IsNullOrEmpty(t.From) ? -1 : States.FindIndex(s => s.Name == t.From);
            int to = States.FindIndex(s => s.Name == t.To);
            int trigger = string.IsNullOrEmpty(t.Trigger) ? -1 : Triggers.IndexOf(t.Trigger);
            _transitions[i] = new ResolvedTransition(from, to, trigger, t.Duration, t.ExitTime);
        }
    }

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}

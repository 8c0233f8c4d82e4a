namespace Engine.Animation;

/// <summary>What a controller is playing: a state, how far into it, and how long it is.</summary>
public readonly struct ControllerStateInfo
{
    internal ControllerStateInfo(ControllerState state, int nameHash, double time, float length, float speed)
    {
        State = state;
        NameHash = nameHash;
        Time = time;
        Length = length;
        Speed = speed;
    }

    /// <summary>The state, or null when nothing plays (a controller without states).</summary>
    public ControllerState? State { get; }

    /// <summary><see cref="Animation.NameHash.Of"/> of the state's name; 0 when nothing plays.</summary>
    public int NameHash { get; }

    /// <summary>The state's name; empty when there is no state.</summary>
    public string Name => State?.Name ?? "";

    /// <summary>Seconds of clip time played since the state was entered (not wrapped at the end of a loop; speeds included).</summary>
    public double Time { get; }

    /// <summary>Seconds of one cycle of the state's clip.</summary>
    public float Length { get; }

    /// <summary>The state's speed factor.</summary>
    public float Speed { get; }

    /// <summary>Cycles played: 0.5 half-way through the first, 2.25 a quarter into the third.</summary>
    public float NormalizedTime => Length > 0f ? (float)(Time / Length) : 0f;

    /// <summary>Whether the state's clip loops.</summary>
    public bool Loop => State?.Clip?.Loop ?? false;

    /// <summary>Whether this is the state named <paramref name="name"/>.</summary>
    public bool IsName(string name) => State is not null && State.Name == name;

    /// <inheritdoc/>
    public override string ToString() => State is null ? "(no state)" : $"{State.Name} at {NormalizedTime:0.###}";
}

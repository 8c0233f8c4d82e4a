using Engine.Data;

namespace Engine.Animation;

/// <summary>One state of an <see cref="AnimatorController"/>: a named clip played at a speed.</summary>
public sealed class ControllerState
{
    /// <summary>The state's name; it is played by <see cref="NameHash.Of"/> of this name.</summary>
    [DataField("name")] public string Name = "";

    /// <summary>The clip shown in this state, or null for the model's rest pose (a state without a clip lasts one second).</summary>
    [DataField("clip")] public AnimationClip? Clip;

    /// <summary>Playback speed factor of the clip.</summary>
    [DataField("speed")] public float Speed = 1f;

    /// <summary>An unnamed state without a clip, for the loader.</summary>
    public ControllerState() { }

    /// <summary>A state named <paramref name="name"/> that plays <paramref name="clip"/> at <paramref name="speed"/>.</summary>
    public ControllerState(string name, AnimationClip? clip, float speed = 1f)
    {
        Name = name;
        Clip = clip;
        Speed = speed;
    }

    /// <inheritdoc/>
    public override string ToString() => $"State '{Name}'";
}

namespace Engine.Animation;

/// <summary>
/// Plays one clip: its pose at <see cref="Time"/>, which moves by the graph's delta times
/// <see cref="Speed"/> every evaluation (whatever the node's weight). The time is not wrapped: a
/// looping clip repeats, any other holds its last pose past <see cref="Duration"/>.
/// </summary>
public sealed class ClipNode : AnimationNode
{
    private double _time;
    private float _speed = 1f;
    private ClipBinding? _binding;
    private ModelPose? _bindingPose;

    internal ClipNode(PlayableGraph graph, AnimationClip clip) : base(graph) => Clip = clip;

    /// <summary>The clip the node plays.</summary>
    public AnimationClip Clip { get; }

    /// <summary>Seconds into the clip.</summary>
    public double Time
    {
        get => _time;
        set
        {
            if (!double.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, $"The time of {this} must be a finite number of seconds.");
            _time = value;
        }
    }

    /// <summary>Factor on the graph's delta time; negative plays backwards.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, $"The speed of {this} must be a finite number.");
            _speed = value;
        }
    }

    /// <summary>The clip's length in seconds.</summary>
    public double Duration => Clip.PreparedLength;

    /// <summary>A clip that does not loop has played to its end (or, backwards, to its start).</summary>
    public bool IsDone => !Clip.Loop && (_speed >= 0f ? _time >= Duration : _time <= 0);

    internal override void Advance(float deltaTime) => _time += deltaTime * (double)_speed;

    internal override void Accumulate(ModelPose pose, float weight)
    {
        if (!ReferenceEquals(_bindingPose, pose) || _binding is null || !_binding.IsCurrent(pose))
        {
            _binding = pose.Bind(Clip);
            _bindingPose = pose;
        }
        pose.AddClip(_binding, Clip.WrapTime(_time), weight);
    }

    /// <inheritdoc/>
    public override string ToString() => $"clip node '{Clip.Name}'";
}

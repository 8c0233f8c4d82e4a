using System.Numerics;

namespace Engine.Animation;

/// <summary>
/// The animated transforms of one model (an <see cref="Animator"/>'s object and its descendants)
/// and the buffers a frame's pose is blended in. A transform becomes a slot the first time a clip
/// curve names it; its local placement at that moment is its rest pose.
/// <para>Blending: every contribution is a whole pose with a weight. A clip contributes its curves
/// and, for what it does not animate, the rest pose; <see cref="AddRest"/> contributes the rest pose
/// alone. Per property, the result is Σ wᵢ·valueᵢ, plus the rest pose times whatever of the
/// weights is missing below 1. Weights are never normalised, so a sum above 1 overshoots
/// positions and scales (rotations are normalised after the weighted sum).</para>
/// </summary>
internal sealed class ModelPose
{
    private const byte PositionBit = 1, RotationBit = 2, ScaleBit = 4;

    private readonly Animator _animator;
    private readonly Dictionary<Transform, int> _slotOf = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AnimationClip, ClipBinding> _bindings = new(ReferenceEqualityComparer.Instance);
    private readonly List<Transform> _slots = new();
    // Survives Reset, so a problem is reported once per clip and model however often it is bound.
    private readonly HashSet<(AnimationClip Clip, string What)> _reported = new();

    private Vector3[] _restPosition = Array.Empty<Vector3>();
    private Quaternion[] _restRotation = Array.Empty<Quaternion>();
    private Vector3[] _restScale = Array.Empty<Vector3>();
    private byte[] _animated = Array.Empty<byte>();

    private Vector3[] _positionSum = Array.Empty<Vector3>();
    private Vector4[] _rotationSum = Array.Empty<Vector4>();
    private Vector3[] _scaleSum = Array.Empty<Vector3>();
    private float[] _positionWeight = Array.Empty<float>();
    private float[] _rotationWeight = Array.Empty<float>();
    private float[] _scaleWeight = Array.Empty<float>();
    private float _total;

    public ModelPose(Animator animator) => _animator = animator;

    public int SlotCount => _slots.Count;

    /// <summary>Changes at every <see cref="Reset"/>; cached bindings of another generation are stale.</summary>
    public int Generation { get; private set; }

    /// <summary>The binding of <paramref name="clip"/> to this model, made (and missing transforms reported) on first use.</summary>
    public ClipBinding Bind(AnimationClip clip)
    {
        if (_bindings.TryGetValue(clip, out ClipBinding? binding) && binding.Version == clip.Version && binding.Generation == Generation) return binding;
        binding = CreateBinding(clip);
        _bindings[clip] = binding;
        return binding;
    }

    /// <summary>Forgets every binding and rest pose; the next frame captures them again from the transforms as they are.</summary>
    public void Reset()
    {
        Generation++;
        _bindings.Clear();
        _slotOf.Clear();
        _slots.Clear();
        Array.Clear(_animated);
    }

    public void Begin()
    {
        int n = _slots.Count;
        Array.Clear(_positionSum, 0, n);
        Array.Clear(_rotationSum, 0, n);
        Array.Clear(_scaleSum, 0, n);
        Array.Clear(_positionWeight, 0, n);
        Array.Clear(_rotationWeight, 0, n);
        Array.Clear(_scaleWeight, 0, n);
        _total = 0f;
    }

    public void AddRest(float weight)
    {
        if (weight > 0f) _total += weight;
    }

    public void AddClip(ClipBinding binding, float time, float weight)
    {
        if (!(weight > 0f)) return;
        _total += weight;
        ClipTrack[] tracks = binding.Clip.Tracks;
        int[] slots = binding.Slots;
        for (int i = 0; i < slots.Length; i++)
        {
            int slot = slots[i];
            if (slot < 0) continue;
            ClipTrack track = tracks[i];
            Vector4 v = track.Sample(time);
            switch (track.Property)
            {
                case ClipProperty.LocalPosition:
                    _positionSum[slot] += weight * new Vector3(v.X, v.Y, v.Z);
                    _positionWeight[slot] += weight;
                    break;
                case ClipProperty.LocalRotation:
                    Quaternion rest = _restRotation[slot];
                    // Both q and −q are the same turn; take the one nearer the rest pose so sums do not cancel.
                    if (v.X * rest.X + v.Y * rest.Y + v.Z * rest.Z + v.W * rest.W < 0f) v = -v;
                    _rotationSum[slot] += weight * v;
                    _rotationWeight[slot] += weight;
                    break;
                default:
                    _scaleSum[slot] += weight * new Vector3(v.X, v.Y, v.Z);
                    _scaleWeight[slot] += weight;
                    break;
            }
        }
    }

    /// <summary>Writes the blended pose to every slot transform that some bound clip animates.</summary>
    public void Finish()
    {
        // Every node contributes its whole weight (mixers top theirs up with the rest pose), so the
        // rest pose of a property is the weight of the contributions that do not animate it.
        float total = _total;
        for (int slot = 0; slot < _slots.Count; slot++)
        {
            byte animated = _animated[slot];
            if (animated == 0) continue;
            Transform t = _slots[slot];
            if (t.IsDestroyed) continue;
            if ((animated & PositionBit) != 0)
            {
                float rest = MathF.Max(0f, total - _positionWeight[slot]);
                Vector3 p = _positionSum[slot] + rest * _restPosition[slot];
                if ((animated & RotationBit) != 0) t.SetLocalPositionAndRotation(p, BlendRotation(slot, total));
                else t.LocalPosition = p;
            }
            else if ((animated & RotationBit) != 0)
            {
                t.LocalRotation = BlendRotation(slot, total);
            }
            if ((animated & ScaleBit) != 0)
            {
                float rest = MathF.Max(0f, total - _scaleWeight[slot]);
                t.LocalScale = _scaleSum[slot] + rest * _restScale[slot];
            }
        }
    }

    private Quaternion BlendRotation(int slot, float total)
    {
        Quaternion restQ = _restRotation[slot];
        float rest = MathF.Max(0f, total - _rotationWeight[slot]);
        Vector4 sum = _rotationSum[slot] + rest * new Vector4(restQ.X, restQ.Y, restQ.Z, restQ.W);
        float length = sum.Length();
        if (!(length > 1e-6f)) return restQ;
        sum /= length;
        return new Quaternion(sum.X, sum.Y, sum.Z, sum.W);
    }

    private ClipBinding CreateBinding(AnimationClip clip)
    {
        Transform root = _animator.Transform;
        string? error = clip.Error;
        if (error is not null)
        {
            if (_reported.Add((clip, "\0invalid"))) _animator.World.Log.Error($"Animation clip '{clip.Name}' cannot play on '{root.SceneObject.Name}': {error}");
            return new ClipBinding(clip, clip.Version, Generation, Array.Empty<int>());
        }
        ClipTrack[] tracks = clip.Tracks;
        int[] slots = new int[tracks.Length];
        for (int i = 0; i < tracks.Length; i++)
        {
            ClipTrack track = tracks[i];
            Transform? target = track.Path.Length == 0 ? root : root.Find(track.Path);
            if (target is null)
            {
                slots[i] = -1;
                if (_reported.Add((clip, track.Path)))
                    _animator.World.Log.Warning($"Animation clip '{Describe(clip)}' animates '{track.Path}', which model '{root.SceneObject.Name}' does not have; that curve is skipped, the rest of the clip plays.");
                continue;
            }
            int slot = SlotFor(target);
            slots[i] = slot;
            _animated[slot] |= track.Property switch
            {
                ClipProperty.LocalPosition => PositionBit,
                ClipProperty.LocalRotation => RotationBit,
                _ => ScaleBit,
            };
        }
        return new ClipBinding(clip, clip.Version, Generation, slots);
    }

    private int SlotFor(Transform t)
    {
        if (_slotOf.TryGetValue(t, out int slot)) return slot;
        slot = _slots.Count;
        _slots.Add(t);
        _slotOf[t] = slot;
        if (_restPosition.Length <= slot) Grow(Math.Max(8, slot * 2));
        _restPosition[slot] = t.LocalPosition;
        _restRotation[slot] = t.LocalRotation;
        _restScale[slot] = t.LocalScale;
        _animated[slot] = 0;
        return slot;
    }

    private void Grow(int size)
    {
        Array.Resize(ref _restPosition, size);
        Array.Resize(ref _restRotation, size);
        Array.Resize(ref _restScale, size);
        Array.Resize(ref _animated, size);
        Array.Resize(ref _positionSum, size);
        Array.Resize(ref _rotationSum, size);
        Array.Resize(ref _scaleSum, size);
        Array.Resize(ref _positionWeight, size);
        Array.Resize(ref _rotationWeight, size);
        Array.Resize(ref _scaleWeight, size);
    }

    private static string Describe(AnimationClip clip) => clip.SourcePath is null ? clip.Name : $"{clip.Name}' ('{clip.SourcePath}";
}

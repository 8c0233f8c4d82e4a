using System.Numerics;
using Engine;
using Engine.Data;
using Engine.Mathematics;

/// <summary>Moves its object up and down about its starting position on a sine wave.</summary>
public class WaterBob : Behaviour
{
    /// <summary>Amplitude in world units.</summary>
    public float height = 0.1f;

    /// <summary>Angular rate of the wave in radians per second.</summary>
    public float period = 1f;

    /// <summary>The rest position, taken at creation.</summary>
    [RuntimeOnly] public Vector3 initialPosition;

    /// <summary>Random phase in [-1, 1] seconds, so equal props do not bob in step.</summary>
    [RuntimeOnly] public float offset;

    // The parent's world-to-local matrix, kept while the parent does not move (most props stand
    // under a fixed holder): setting the world position would invert it every frame.
    private Transform? _parent;
    private int _parentVersion;
    private Matrix4x4 _parentInverse;

    protected override void OnCreate()
    {
        initialPosition = Transform.Position;
        offset = 1f - 2f * World.Random.Value;
    }

    protected override void OnFrame()
    {
        float wave = MathF.Sin((World.Time.Time + offset) * period);
        Vector3 target = initialPosition - Maths.Up * (wave * height);
        Transform t = Transform;
        Transform? parent = t.Parent;
        if (parent is null)
        {
            t.Position = target;
            return;
        }
        int version = parent.Version;
        if (!ReferenceEquals(parent, _parent) || version != _parentVersion)
        {
            _parent = parent;
            _parentVersion = version;
            _parentInverse = parent.WorldToLocal;
        }
        // The same point as setting the world position: the target carried through the parent's inverse.
        t.LocalPosition = Vector3.Transform(target, _parentInverse);
    }
}

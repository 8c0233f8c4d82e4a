using System.Numerics;
using Engine;
using Engine.Data;
using Engine.Mathematics;

/// <summary>
/// Swings its object back and forth between two rotations: it eases toward one end and, once there,
/// heads for the other.
/// </summary>
public class LightShaftTween : Behaviour
{
    // Closer than this (degrees) counts as arrived.
    private const float ArrivedAngle = 0.1f;

    /// <summary>One end rotation, Euler angles in degrees.</summary>
    public Vector3 from;

    /// <summary>The other end rotation, Euler angles in degrees.</summary>
    public Vector3 to;

    /// <summary>Turn rate: the share of the remaining turn taken per second.</summary>
    public float speed = 10f;

    [RuntimeOnly] public Quaternion fromQot = Quaternion.Identity;
    [RuntimeOnly] public Quaternion toQot = Quaternion.Identity;

    /// <summary>The end currently headed for.</summary>
    [RuntimeOnly] public Quaternion targetQot = Quaternion.Identity;

    private Transform? _transform;

    // Set up again on enable and start, so ends edited before then take effect.
    protected override void OnCreate() => SetUp();

    protected override void OnEnable() => SetUp();

    protected override void OnStart() => SetUp();

    protected override void OnFrame()
    {
        Transform own = _transform!;
        Quaternion rotation = Maths.Slerp(own.Rotation, targetQot, speed * World.Time.DeltaTime);
        own.Rotation = rotation;
        if (Maths.Angle(rotation, targetQot) < ArrivedAngle)
            targetQot = Maths.Angle(rotation, fromQot) > Maths.Angle(rotation, toQot) ? fromQot : toQot;
    }

    private void SetUp()
    {
        _transform = Transform;
        fromQot = Maths.Euler(from);
        toQot = Maths.Euler(to);
        targetQot = fromQot;
    }
}

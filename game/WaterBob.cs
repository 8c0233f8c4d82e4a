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

    protected override void OnCreate()
    {
        initialPosition = Transform.Position;
        offset = 1f - 2f * World.Random.Value;
    }

    protected override void OnFrame()
    {
        float wave = MathF.Sin((World.Time.Time + offset) * period);
        Transform.Position = initialPosition - Maths.Up * (wave * height);
    }
}

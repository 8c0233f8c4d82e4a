using System.Numerics;
using Engine;
using Engine.Mathematics;

namespace VorlaSDK.Movement;

/// <summary>
/// Scaffold of a sideways sine-wave motion through a tunnel. Its fields are defined and it can
/// compute heading points (<see cref="GetHeadingPoint"/>); its motion is not written yet.
/// </summary>
[AuthoringMenu("VorlaSDK/Data/Movement/Horizontal Sine Wave Movement")]
public class HorizontalSineWaveMovement : MoveDescription
{
#pragma warning disable CS1591 // members keep the names the game data and code use; the type summary says what they are for
    public const string ZeroLoopErr = "A sine-wave heading needs a loop count other than 0.";

    public float duration;
    public bool isInfinite;
    public bool isDamped;
    public bool horizontal;
    public float tunnelLength;
    public float movingTime;
    public int loop;
    public float speedMultiplier;
    public ActorTag? buttonTag;
    public FloatCurve? speedCurve;
    public FloatCurve? rotationSpeedCurve;
    public List<Transform?>? inputPosList = new();
    public List<Vector3>? headingPointList = new();
    public Transform? transform;
    public Vector3 heading;
    public int id;

    public override MoveDescription Get()
    {
        var copy = Clone<HorizontalSineWaveMovement>();
        copy.speedCurve = CatalogueCopy.Curve(speedCurve);
        copy.rotationSpeedCurve = CatalogueCopy.Curve(rotationSpeedCurve);
        return copy;
    }

    public override void OnInitModule(MoveableActor actor)
    {
        id = 0;
        if (!buttonTag.Exists()) buttonTag = null;
    }

    public override void OnTickPhysics() { }

    public override void OnTick() { }

    public override void OnDestroyMovement() { }

    public override void SetCurve(List<Transform?> pts) { }

    public override bool UseNavmesh => false;

    /// <summary>
    /// One heading point per present entry of <see cref="inputPosList"/>, in order: for a point at
    /// (x, y, z), b = tan(tunnelLength ÷ <paramref name="loop"/> ÷ 360 × x) in radians, and the
    /// heading is (−|b|, y, z). A loop count of 0 has no wave length and is refused.
    /// </summary>
    public List<Vector3> GetHeadingPoint(int loop)
    {
        if (loop == 0) throw new ArgumentOutOfRangeException(nameof(loop), loop, ZeroLoopErr);
        List<Transform?>? points = inputPosList;
        var result = new List<Vector3>(points?.Count ?? 0);
        if (points is null) return result;
        for (int i = 0; i < points.Count; i++)
        {
            Transform? p = points[i];
            if (!p.Exists()) continue;
            Vector3 at = p.Position;
            float b = MathF.Tan(tunnelLength / loop / 360f * at.X);
            result.Add(new Vector3(-MathF.Abs(b), at.Y, at.Z));
        }
        return result;
    }
#pragma warning restore CS1591
}

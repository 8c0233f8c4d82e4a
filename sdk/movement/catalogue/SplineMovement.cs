using Engine;
using Engine.Data;
using Engine.Mathematics;

namespace VorlaSDK.Movement;

/// <summary>
/// Scaffold of a follower of the points in <see cref="posList"/>, with a speed curve, a
/// rotation-speed curve and a multiplier. It takes paths, but its frame step is not written yet:
/// each copy says so once through the debug log and otherwise does nothing.
/// </summary>
[AuthoringMenu("VorlaSDK/Data/Movement/Spline Movement")]
public class SplineMovement : MoveDescription
{
#pragma warning disable CS1591 // members keep the names the game data and code use; the type summary says what they are for
    public const string NullPointErr = "Null transform can not be added to the spline data";
    public const string NoHeadingErr = "Movement spline points can never be destroyed or null";

    public FloatCurve? speedCurve = FloatCurve.Linear(0f, 0f, 1f, 1f);
    public FloatCurve? rotationSpeedCurve = FloatCurve.Linear(0f, 0f, 1f, 1f);
    public float speedMultiplier = 2f;
    public List<Transform?>? posList;
    public Transform? transform;
    public Transform? heading;
    public int id;

    // Per copy: the first frame tick reports, later ones stay quiet.
    [RuntimeOnly]
    public bool notImplementedReported;

    public override MoveDescription Get()
    {
        var copy = Clone<SplineMovement>();
        copy.speedCurve = CatalogueCopy.Curve(speedCurve);
        copy.rotationSpeedCurve = CatalogueCopy.Curve(rotationSpeedCurve);
        return copy;
    }

    public override void OnInitModule(MoveableActor actor) => transform = actor._Transform;

    public override void OnTickPhysics() { }

    public override void OnTick()
    {
        if (notImplementedReported) return;
        notImplementedReported = true;
        // Without a bound actor there is no world to report to.
        if (transform.Exists()) transform.World.Log.Info($"{nameof(SplineMovement)} '{Name}' on '{transform.SceneObject.Name}': following the spline is not implemented; the description does nothing.");
    }

    /// <summary>
    /// Takes <paramref name="pts"/> as the new point list and heads for its first point. A missing
    /// point fails (the points before it stay); so does a call that leaves no heading.
    /// </summary>
    public override void SetCurve(List<Transform?> pts)
    {
        posList = new List<Transform?>();
        if (pts is not null)
        {
            for (int i = 0; i < pts.Count; i++)
            {
                Transform? p = pts[i];
                if (!p.Exists()) throw new InvalidOperationException(NullPointErr);
                posList.Add(p);
            }
        }
        if (posList.Count > 0) heading = posList[0];
        if (!heading.Exists()) throw new InvalidOperationException(NoHeadingErr);
        id = 0;
    }

    public override void OnDestroyMovement() { }

    public override bool UseNavmesh => false;
#pragma warning restore CS1591
}

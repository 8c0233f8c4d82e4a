using System.Numerics;
using Engine;

namespace VorlaSDK.Movement;

/// <summary>Scaffold of a follower of a spline through world positions, which gather over every path it is given.</summary>
[AuthoringMenu("VorlaSDK/Data/Movement/Volume Spline Movement")]
public class VolumeSplineMovement : MoveDescription
{
#pragma warning disable CS1591 // members keep the names the game data and code use; the type summary says what they are for
    public List<Vector3>? posList = new();
    public Transform? _transform;
    public Transform? destination;
    public MoveDescription? copyClass;

    /// <summary>A new copy, which the asset also keeps in <see cref="copyClass"/> (the latest one made).</summary>
    public override MoveDescription Get()
    {
        var copy = Clone<VolumeSplineMovement>();
        copyClass = copy;
        return copy;
    }

    public override void OnInitModule(MoveableActor actor) { }

    public override void OnTickPhysics() { }

    public override void OnTick() { }

    /// <summary>Appends the world position of every point that exists; earlier positions stay.</summary>
    public override void SetCurve(List<Transform?> pts)
    {
        posList ??= new List<Vector3>();
        if (pts is null) return;
        for (int i = 0; i < pts.Count; i++)
        {
            Transform? p = pts[i];
            if (p.Exists()) posList.Add(p.Position);
        }
    }

    public override void OnDestroyMovement() { }

    public override bool UseNavmesh => false;
#pragma warning restore CS1591
}

using Engine;

namespace VorlaSDK.Movement;

/// <summary>Scaffold of a long jump over a path: it copies the path's points into the scene, and has no motion yet.</summary>
[AuthoringMenu("VorlaSDK/Data/Movement/Big Jump Movement")]
public class BigJumpMovement : MoveDescription
{
#pragma warning disable CS1591 // members keep the names the game data and code use; the type summary says what they are for
    public override MoveDescription Get() => Clone<BigJumpMovement>();

    public override void OnInitModule(MoveableActor actor) { }

    public override void OnTickPhysics() { }

    public override void OnTick() { }

    public override void OnDestroyMovement() { }

    /// <summary>Clones the scene object of every point that exists, in order, at the point's world placement.</summary>
    public override void SetCurve(List<Transform?> pts)
    {
        if (pts is null) return;
        for (int i = 0; i < pts.Count; i++)
        {
            Transform? p = pts[i];
            if (p.Exists()) p.World.Clone(p.SceneObject);
        }
    }

    public override bool UseNavmesh => false;
#pragma warning restore CS1591
}

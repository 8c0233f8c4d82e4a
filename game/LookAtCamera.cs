using Engine;
using Engine.Data;
using Engine.Mathematics;

/// <summary>Turns its object so its forward axis points at the main camera (billboards).</summary>
public class LookAtCamera : Behaviour
{
    /// <summary>Turn rate: the share of the remaining turn taken per second.</summary>
    public float followSpeed = 50f;

    /// <summary>The main camera's transform, taken when enabled.</summary>
    [RuntimeOnly] public Transform? camTr;

    private Transform? _transform;

    protected override void OnEnable()
    {
        camTr = World.MainCamera?.Transform;
        _transform = Transform;
    }

    protected override void OnFrame()
    {
        // A scene may gain its main camera after this object was enabled, or swap it; look again only then.
        if (!camTr.Exists())
        {
            camTr = World.MainCamera?.Transform;
            if (camTr is null) return;
        }
        Transform own = _transform!;
        var goal = Maths.LookRotation(camTr.Position - own.Position, Maths.Up);
        own.Rotation = Maths.Slerp(own.Rotation, goal, followSpeed * World.Time.DeltaTime);
    }
}

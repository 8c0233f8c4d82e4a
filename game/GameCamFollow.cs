using System.Numerics;
using Engine;
using Engine.Data;
using Engine.Mathematics;
using VorlaSDK;

/// <summary>
/// Keeps its object (a camera) at a fixed offset in the target's local frame and turns it toward the
/// target after every frame, keeping the pitch it was placed with.
/// </summary>
public class GameCamFollow : Behaviour
{
    /// <summary>The followed object.</summary>
    public Transform? target;

    /// <summary>Y of the initial forward direction: the pitch the camera keeps.</summary>
    [RuntimeOnly, CanNotEdit] public float yOffset;

    /// <summary>Camera position in the target's local frame (rotation only).</summary>
    [RuntimeOnly] public Vector3 offSet;

    /// <summary>The look direction of the last frame.</summary>
    [RuntimeOnly] public Vector3 lookDir;

    private Transform? _transform;

    // The offset can only be measured against a target; one assigned after creation is measured on its first frame.
    private bool _measured;

    protected override void OnCreate()
    {
        _transform = Transform;
        yOffset = Vector3.Normalize(_transform.Forward).Y;
        Measure();
    }

    protected override void OnAfterFrame()
    {
        if (!target.Exists()) return;
        if (!_measured) Measure();
        Transform own = _transform!;
        Vector3 targetPosition = target.Position;
        own.Position = targetPosition + target.TransformDirection(offSet);
        Vector3 d = Maths.SafeNormalize(targetPosition - own.Position);
        lookDir = new Vector3(d.X, yOffset, d.Z);
        own.Rotation = Maths.LookRotation(lookDir, Maths.Up);
    }

    private void Measure()
    {
        if (!target.Exists()) return;
        // Measured and applied with rotation only, so a scaled target does not pull the camera in or out on the first frame.
        offSet = target.InverseTransformDirection(_transform!.Position - target.Position);
        _measured = true;
    }
}

using System.Numerics;
using Engine;
using Engine.Data;
using Engine.Mathematics;
using VorlaSDK;

/// <summary>
/// Keeps its object (a camera) at a fixed offset in the target's local frame and turns it toward the
/// target after every frame, keeping the pitch it was placed with. Once given a view (at the finish),
/// it eases to that pose and stays there.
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

    /// <summary>The pose the camera eases to once the race is over (the end point sets it); none while following.</summary>
    [RuntimeOnly] public Transform? view;

    /// <summary>Seconds of scaled time the ease to <see cref="view"/> takes.</summary>
    [RuntimeOnly] public float viewEaseTime;

    /// <summary>How far the ease to <see cref="view"/> has gone, 0 to 1.</summary>
    [RuntimeOnly] public float viewBlend;

    private Transform? _transform;
    private Vector3 _viewFromPosition;
    private Quaternion _viewFromRotation = Quaternion.Identity;

    // The offset can only be measured against a target; one assigned after creation is measured on its first frame.
    private bool _measured;

    protected override void OnCreate()
    {
        _transform = Transform;
        yOffset = Vector3.Normalize(_transform.Forward).Y;
        Measure();
    }

    /// <summary>
    /// Eases the camera from where following puts it to <paramref name="pose"/> over
    /// <paramref name="seconds"/> (at once for 0 or less) and keeps it there: the finish stage is
    /// framed whole instead of from the running offset.
    /// </summary>
    public void FrameView(Transform? pose, float seconds)
    {
        view = pose;
        viewEaseTime = MathF.Max(seconds, 0f);
        viewBlend = 0f;
        Transform own = _transform ??= Transform;
        _viewFromPosition = own.Position;
        _viewFromRotation = own.Rotation;
    }

    protected override void OnAfterFrame()
    {
        Transform own = _transform ??= Transform;
        if (target.Exists())
        {
            if (!_measured) Measure();
            Vector3 targetPosition = target.Position;
            own.Position = targetPosition + target.TransformDirection(offSet);
            Vector3 d = Maths.SafeNormalize(targetPosition - own.Position);
            lookDir = new Vector3(d.X, yOffset, d.Z);
            own.Rotation = Maths.LookRotation(lookDir, Maths.Up);
            // The ease starts from the following pose of each frame, so the hand-over has no jump.
            _viewFromPosition = own.Position;
            _viewFromRotation = own.Rotation;
        }
        if (view.Exists()) EaseToView(own);
    }

    private void EaseToView(Transform own)
    {
        viewBlend = viewEaseTime > 0f ? MathF.Min(1f, viewBlend + World.Time.DeltaTime / viewEaseTime) : 1f;
        float s = viewBlend * viewBlend * (3f - 2f * viewBlend);
        own.Position = Vector3.Lerp(_viewFromPosition, view!.Position, s);
        own.Rotation = Maths.Slerp(_viewFromRotation, view.Rotation, s);
    }

    private void Measure()
    {
        if (!target.Exists()) return;
        // Measured and applied with rotation only, so a scaled target does not pull the camera in or out on the first frame.
        offSet = target.InverseTransformDirection(_transform!.Position - target.Position);
        _measured = true;
    }
}

using System.Numerics;
using Engine;
using Engine.Diagnostics;
using Engine.Mathematics;
using Engine.Physics;

/// <summary>
/// A narrow bridge over a gap that gets narrower as it goes: <see cref="startWidth"/> at its near
/// end (the object's position), <see cref="endWidth"/> at its far end, <see cref="length"/> metres
/// along its forward axis. Its planks are its direct children, in order; at creation it lays them
/// end to end, each as wide as the rule is at the plank's far end, so no board reaches past the
/// width the rule gives. A runner whose centre leaves the boards falls into the gap below.
/// </summary>
public class Catwalk : Behaviour
{
    /// <summary>The narrowest a runner can still cross (a runner's footprint and a little room).</summary>
    public const float MinWidth = 0.6f;

    public static readonly Color GizmoColor = Color.FromHex("#FFD23C");

    public float length = 16f;
    public float startWidth = 3f;
    public float endWidth = 1f;

    /// <summary>How thick the boards are; their tops lie at the object's height.</summary>
    public float thickness = 0.3f;

    /// <summary>Planks laid out at creation (the direct children).</summary>
    public int PlankCount => Transform.ChildCount;

    protected override void OnCreate() => Layout();

    /// <summary>The width the rule gives at <paramref name="distance"/> metres from the near end (0 outside the catwalk).</summary>
    public float WidthAt(float distance)
    {
        if (!(length > 0f) || distance < 0f || distance > length) return 0f;
        return startWidth + (endWidth - startWidth) * (distance / length);
    }

    /// <summary>The width of the boards at <paramref name="distance"/> metres from the near end (0 outside the catwalk).</summary>
    public float BoardWidthAt(float distance)
    {
        int n = PlankCount;
        if (n == 0 || !(length > 0f) || distance < 0f || distance > length) return 0f;
        int i = Math.Min((int)(distance / length * n), n - 1);
        return WidthAt((i + 1) * length / n);
    }

    /// <summary>Lays the planks end to end along the rule.</summary>
    public void Layout()
    {
        Transform t = Transform;
        int n = t.ChildCount;
        if (n == 0 || !(length > 0f)) return;
        float step = length / n, h = MathF.Max(thickness, 0.01f);
        for (int i = 0; i < n; i++)
        {
            Transform plank = t.GetChild(i);
            float width = MathF.Max(WidthAt((i + 1) * step), 0.01f);
            plank.LocalPosition = new Vector3(0f, -h / 2f, (i + 0.5f) * step);
            plank.LocalRotation = Quaternion.Identity;
            plank.LocalScale = new Vector3(width, h, step);
        }
    }

    // The rule's outline: both edges, the two ends and the centre line.
    protected override void OnDrawDebug(DebugDraw draw)
    {
        Transform t = Transform;
        Vector3 nearL = t.TransformPoint(new Vector3(-startWidth / 2f, 0.05f, 0f));
        Vector3 nearR = t.TransformPoint(new Vector3(startWidth / 2f, 0.05f, 0f));
        Vector3 farL = t.TransformPoint(new Vector3(-endWidth / 2f, 0.05f, length));
        Vector3 farR = t.TransformPoint(new Vector3(endWidth / 2f, 0.05f, length));
        draw.Line(nearL, farL, GizmoColor);
        draw.Line(nearR, farR, GizmoColor);
        draw.Line(nearL, nearR, GizmoColor);
        draw.Line(farL, farR, GizmoColor);
        draw.Line((nearL + nearR) / 2f, (farL + farR) / 2f, GizmoColor);
    }
}

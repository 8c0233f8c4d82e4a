using System.Numerics;
using Engine.Data;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>
/// Places a UI object inside its parent's rectangle. Anchors are fractions of the parent (0, 0
/// bottom-left, 1, 1 top-right): with <see cref="AnchorMin"/> = <see cref="AnchorMax"/> the object
/// keeps <see cref="Size"/>; with them apart it stretches over that span, and <see cref="Size"/> is
/// added to the span (negative to inset). The <see cref="Pivot"/> point of the object (fractions of
/// its own size) sits at the same fraction of the anchor span, moved by <see cref="Position"/>.
/// Sizes and offsets are in reference pixels of the canvas.
/// </summary>
public sealed class UIRect : Component
{
    /// <summary>Lower-left anchor, as a share of the parent rectangle.</summary>
    [DataField("anchorMin")] public Vector2 AnchorMin = new(0.5f, 0.5f);

    /// <summary>Upper-right anchor, as a share of the parent rectangle.</summary>
    [DataField("anchorMax")] public Vector2 AnchorMax = new(0.5f, 0.5f);

    /// <summary>The point of the rectangle that the anchored position places, as a share of its size.</summary>
    [DataField("pivot")] public Vector2 Pivot = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from its anchor point.</summary>
    [DataField("position")] public Vector2 Position;

    /// <summary>Size in reference pixels (added to the anchors' span when they differ).</summary>
    [DataField("size")] public Vector2 Size = new(100f, 100f);

    /// <summary>Rectangle in screen pixels (bottom-left origin) from the last layout.</summary>
    public Rect ScreenRect { get; internal set; }

    /// <summary>Anchors at one point: fixed size.</summary>
    public void SetAnchors(Vector2 anchor) => SetAnchors(anchor, anchor);

    /// <summary>Sets both anchors.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
    }

    /// <summary>Stretches over the whole parent (Size and Position zero).</summary>
    public void Fill()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Size = Vector2.Zero;
        Position = Vector2.Zero;
    }

    /// <summary>This rectangle inside <paramref name="parent"/> (screen pixels) at <paramref name="scale"/> screen pixels per reference pixel.</summary>
    public Rect Compute(Rect parent, float scale)
    {
        Vector2 origin = new(parent.X, parent.Y);
        Vector2 parentSize = new(parent.Width, parent.Height);
        Vector2 spanMin = origin + AnchorMin * parentSize;
        Vector2 span = (AnchorMax - AnchorMin) * parentSize;
        Vector2 size = span + Size * scale;
        Vector2 pivotAt = spanMin + span * Pivot + Position * scale;
        return new Rect(pivotAt - size * Pivot, size);
    }
}

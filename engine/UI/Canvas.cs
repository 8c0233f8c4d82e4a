using System.Numerics;
using Engine.Data;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>
/// The root of a UI tree. The UI elements are components on the scene objects below it (a
/// <see cref="UIRect"/> places an object inside its parent's rectangle; an object without one fills
/// its parent). Sizes and positions are in reference pixels: a screen canvas is laid out on a
/// <see cref="ReferenceWidth"/> × <see cref="ReferenceHeight"/> portrait design and scaled by
/// <see cref="ScaleMode"/> (by default the smaller of the two ratios, so the whole design fits;
/// anchors still follow the real screen edges). A world canvas is a panel that follows a scene point.
/// Canvases draw world panels first, then screen canvases, each group by <see cref="SortOrder"/>
/// and then creation order.
/// </summary>
public sealed class Canvas : Behaviour, IDataValidator
{
    /// <summary>Screen canvases lie over the screen; world canvases follow a point of the scene.</summary>
    [DataField("mode")] public CanvasMode Mode = CanvasMode.Screen;

    /// <summary>Width of the design, in reference pixels.</summary>
    [DataField("referenceWidth")] public float ReferenceWidth = 1080f;

    /// <summary>Height of the design, in reference pixels.</summary>
    [DataField("referenceHeight")] public float ReferenceHeight = 1920f;

    /// <summary>How the design scales to the real screen.</summary>
    [DataField("scaleMode")] public CanvasScaleMode ScaleMode = CanvasScaleMode.Fit;

    /// <summary>Draw order among canvases of the same mode: higher draws later, on top.</summary>
    [DataField("sortOrder")] public int SortOrder;

    /// <summary>World mode: the transform followed; null follows the canvas's own transform.</summary>
    [DataField("followTarget")] public Transform? FollowTarget;

    /// <summary>World mode: offset added to the followed position, in world units.</summary>
    [DataField("worldOffset")] public Vector3 WorldOffset;

    /// <summary>World mode: the panel's size in reference pixels, centred on the projected point.</summary>
    [DataField("panelSize")] public Vector2 PanelSize = new(200f, 100f);

    /// <summary>Reference pixels to screen pixels, from the last layout.</summary>
    public float Scale { get; internal set; } = 1f;

    /// <summary>The canvas's rectangle in screen pixels (bottom-left origin) from the last layout.</summary>
    public Rect ScreenRect { get; internal set; }

    /// <summary>False when the last layout did not show it (disabled, or a world panel with no main camera or behind it).</summary>
    public bool IsShown { get; internal set; }

    /// <summary>The scale for a screen of the given size.</summary>
    public float ScaleFor(int screenWidth, int screenHeight)
    {
        float sx = ReferenceWidth > 0f ? screenWidth / ReferenceWidth : 1f;
        float sy = ReferenceHeight > 0f ? screenHeight / ReferenceHeight : 1f;
        return ScaleMode switch
        {
            CanvasScaleMode.MatchWidth => sx,
            CanvasScaleMode.MatchHeight => sy,
            _ => MathF.Min(sx, sy),
        };
    }

    /// <summary>Refuses a reference resolution that cannot be scaled from.</summary>
    public string? ValidateData()
    {
        if (!(ReferenceWidth > 0f && ReferenceHeight > 0f) || !float.IsFinite(ReferenceWidth) || !float.IsFinite(ReferenceHeight))
            return $"A canvas's reference resolution must be positive and finite, not {ReferenceWidth} × {ReferenceHeight}.";
        return null;
    }

    internal override void OnAttached() => World.UI.AddCanvas(this);

    internal override void OnDetached() => World.UI.RemoveCanvas(this);
}

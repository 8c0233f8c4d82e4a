using Engine.Data;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>Something a canvas draws: an image or a text. It fills its object's rectangle.</summary>
public abstract class UIGraphic : Behaviour
{
    /// <summary>The graphic's colour (tint for images).</summary>
    [DataField("color")] public Color Color = Color.White;

    /// <summary>Whether the pointer hits it: a hit graphic takes presses and blocks what lies below.</summary>
    [DataField("raycastTarget")] public bool RaycastTarget = true;

    /// <summary>Rectangle in screen pixels (bottom-left origin) from the last layout.</summary>
    public Rect ScreenRect { get; internal set; }
}

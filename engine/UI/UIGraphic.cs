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

    /// <summary>
    /// Whether a press that begins on it (or on an element inside it) belongs to the UI and not to
    /// the game, as one on a button does; a panel's backdrop that must not start or steer play sets
    /// it. It makes the graphic hit by the pointer even when <see cref="RaycastTarget"/> is false.
    /// </summary>
    [DataField("blocksPress")] public bool BlocksPress;

    /// <summary>Rectangle in screen pixels (bottom-left origin) from the last layout.</summary>
    public Rect ScreenRect { get; internal set; }
}

namespace Engine.UI;

/// <summary>How a canvas is placed on the screen.</summary>
public enum CanvasMode
{
    /// <summary>Covers the whole screen.</summary>
    Screen,

    /// <summary>A panel of <see cref="Canvas.PanelSize"/> centred on the screen projection of a scene point.</summary>
    World,
}

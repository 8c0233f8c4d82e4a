namespace Engine.UI;

/// <summary>The side a partly filled image grows from.</summary>
public enum FillOrigin
{
    /// <summary>The fill grows from the left edge.</summary>
    Left,
    /// <summary>The fill grows from the right edge.</summary>
    Right,
}

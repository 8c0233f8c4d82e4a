namespace Engine.UI;

/// <summary>The side a partly filled image grows from.</summary>
public enum FillOrigin
{
    Left,
    Right,
}

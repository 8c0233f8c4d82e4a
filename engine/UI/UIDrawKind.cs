namespace Engine.UI;

/// <summary>What a draw item shows.</summary>
public enum UIDrawKind
{
    /// <summary>A filled rectangle (<see cref="UIDrawItem.FillRect"/>) in <see cref="UIDrawItem.Color"/>, or its <see cref="UIDrawItem.Texture"/> tinted by it.</summary>
    Image,

    /// <summary>Text (<see cref="UIDrawItem.Text"/>) laid out inside <see cref="UIDrawItem.Rect"/>.</summary>
    Text,
}

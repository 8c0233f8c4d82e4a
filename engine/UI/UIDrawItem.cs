using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>One thing for the window to draw this frame; sizes are in screen pixels, origin bottom-left.</summary>
public readonly struct UIDrawItem
{
    internal UIDrawItem(UIGraphic graphic, Rect rect, float scale)
    {
        Graphic = graphic;
        Rect = rect;
        Scale = scale;
    }

    /// <summary>The image or text drawn.</summary>
    public UIGraphic Graphic { get; }

    /// <summary>Whether the item is text or an image.</summary>
    public UIDrawKind Kind => Graphic is UIText ? UIDrawKind.Text : UIDrawKind.Image;

    /// <summary>The element's whole rectangle.</summary>
    public Rect Rect { get; }

    /// <summary>Screen pixels per reference pixel of the canvas.</summary>
    public float Scale { get; }

    /// <summary>The graphic's colour.</summary>
    public Color Color => Graphic.Color;

    /// <summary>For an image, the part of <see cref="Rect"/> to fill; for a text, the whole rectangle.</summary>
    public Rect FillRect => Graphic is UIImage image ? UIImage.FillRectOf(Rect, image.FillAmount, image.FillOrigin) : Rect;

    /// <summary>For an image, the picture stretched over <see cref="Rect"/> (cut like <see cref="FillRect"/>); null for a plain rectangle or a text.</summary>
    public Texture? Texture => Graphic is UIImage image && image.Texture.Exists() ? image.Texture : null;

    /// <summary>The characters of a text item; empty for an image.</summary>
    public ReadOnlySpan<char> Text => Graphic is UIText text ? text.Chars : default;

    /// <summary>Line height of a text item in pixels.</summary>
    public float FontSize => Graphic is UIText text ? text.FontSize * Scale : 0f;

    /// <summary>The text's alignment; centred for images.</summary>
    public TextAlignment Alignment => Graphic is UIText text ? text.Alignment : TextAlignment.Center;

    /// <summary>The text's outline colour; clear for images.</summary>
    public Color OutlineColor => Graphic is UIText text ? text.OutlineColor : Color.Clear;

    /// <summary>Outline thickness of a text item in pixels; 0 for none.</summary>
    public float OutlineWidth => Graphic is UIText text ? text.OutlineWidth * Scale : 0f;
}

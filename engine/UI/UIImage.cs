using Engine.Data;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A coloured rectangle that can be partly filled from one side (a progress bar), or a picture
/// (<see cref="Texture"/>) stretched over it and tinted by its colour.
/// </summary>
public sealed class UIImage : UIGraphic
{
    /// <summary>The picture shown, or null for a plain rectangle of <see cref="UIGraphic.Color"/>.</summary>
    [DataField("texture")] public Texture? Texture;

    [DataField("fillAmount")] private float _fillAmount = 1f;

    /// <summary>The edge a partial fill grows from.</summary>
    [DataField("fillOrigin")] public FillOrigin FillOrigin = FillOrigin.Left;

    /// <summary>Share of the width shown, from <see cref="FillOrigin"/>; clamped to [0, 1] (NaN counts as 0).</summary>
    public float FillAmount
    {
        get => Clamp(_fillAmount); // loaded data is not clamped on the way in
        set => _fillAmount = Clamp(value);
    }

    /// <summary>The part of <see cref="UIGraphic.ScreenRect"/> that is drawn.</summary>
    public Rect FilledRect => FillRectOf(ScreenRect, FillAmount, FillOrigin);

    private static float Clamp(float value) => float.IsNaN(value) ? 0f : Maths.Clamp01(value);

    internal static Rect FillRectOf(Rect rect, float fill, FillOrigin origin)
    {
        float w = rect.Width * fill;
        float x = origin == FillOrigin.Right ? rect.X + rect.Width - w : rect.X;
        return new Rect(x, rect.Y, w, rect.Height);
    }
}

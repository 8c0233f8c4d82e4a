/*
 * Paints a tab from the text and colours passed to Show, which stores no selection, so call it
 * again whenever the selection changes.
 */
using Engine;
using Engine.Mathematics;
using Engine.UI;

/// <summary>A tab of the wardrobe: the characters or one slot's items.</summary>
public class WardrobeTab : Behaviour
{
    public UIButton? button;
    public UIImage? face;
    public UIText? label;

    public void Show(string text, bool selected, Color selectedColor, Color idleColor, Color selectedInk, Color idleInk)
    {
        if (label.Exists())
        {
            label.SetText(text);
            label.Color = selected ? selectedInk : idleInk;
        }
        if (face.Exists()) face.Color = selected ? selectedColor : idleColor;
    }

    /// <summary>
    /// Read back from the label itself; empty when no label exists.
    /// </summary>
    public string LabelText => label.Exists() ? label.Text : "";
}

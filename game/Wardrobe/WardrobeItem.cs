using Engine.Mathematics;
using Engine.Rendering;

/// <summary>A cosmetic item: bought once with coins, then worn or taken off; one per slot is worn.</summary>
public class WardrobeItem
{
    public string id = "";
    public string title = "";

    /// <summary>The <see cref="WardrobeSlot.id"/> it is worn in.</summary>
    public string slot = "";

    /// <summary>Coins it costs, once.</summary>
    public int price;

    /// <summary>Colour of the card's dot, shown when the item has no picture.</summary>
    public Color swatch = Color.White;

    /// <summary>The item drawn by the model tool, shown on its card.</summary>
    public Texture? picture;

    /// <summary>Materials it changes (a hair colour).</summary>
    public List<MaterialSwap?>? swaps = new();

    /// <summary>Pieces it puts on the body (a cap, wings).</summary>
    public List<WardrobeAttachment?>? attachments = new();
}

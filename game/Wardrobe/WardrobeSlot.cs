/// <summary>A place on the body that holds one item at a time (hair colour, head piece, back piece).</summary>
public class WardrobeSlot
{
    /// <summary>Name the items and the saved wardrobe use.</summary>
    public string id = "";

    /// <summary>Tab label in the wardrobe.</summary>
    public string title = "";
}

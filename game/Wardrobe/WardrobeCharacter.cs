using Engine.Mathematics;

/// <summary>One of the player's characters: a face, hair and skin over the player's model and outfits.</summary>
public class WardrobeCharacter
{
    public string id = "";
    public string title = "";

    /// <summary>Colour of the card's dot (the skin).</summary>
    public Color swatch = Color.White;

    /// <summary>Colour of the dot's ring (the hair).</summary>
    public Color ring = Color.Black;

    /// <summary>The skin, hair and face materials; none for the model's own character.</summary>
    public List<MaterialSwap?>? swaps = new();

    /// <summary>Features of the face (freckles, lashes).</summary>
    public List<WardrobeAttachment?>? attachments = new();
}

/*
 * Holds the wardrobe's data as three ordered lists and answers lookups on them by id, slot or
 * position. The lookups scan the lists on each call and keep no index, so they follow whatever the
 * lists hold at that moment; they pass over null entries and return null, -1 or an empty result
 * when nothing matches. ValidateData checks the lists in dependency order, slots before the items
 * that name them, and reports the first problem it meets. Callers that dereference SlotAt's result
 * without a null check rely on the rules it enforces.
 */
using Engine;
using Engine.Data;

/// <summary>
/// What the wardrobe offers: the slots, the player's characters (the first is the one a new player
/// has) and the items with their prices. Shared by the wardrobe panel and the player's look.
/// </summary>
public class WardrobeCatalog : DataAsset, IDataValidator
{
    public List<WardrobeSlot?>? slots = new();
    /// <summary>
    /// Order matters: index 0 is the default character, and the panel's first tab maps card
    /// positions straight to indexes here.
    /// </summary>
    public List<WardrobeCharacter?>? characters = new();
    public List<WardrobeItem?>? items = new();

    /// <summary>The character a new player has: the first one.</summary>
    public WardrobeCharacter? DefaultCharacter => characters is { Count: > 0 } ? characters[0] : null;

    /// <summary>
    /// Ids match by exact, case-sensitive comparison, and the first match wins. A null or unknown
    /// id gives null, which PlayerLook takes as no character changes to apply.
    /// </summary>
    public WardrobeCharacter? FindCharacter(string? id)
    {
        if (characters is null || id is null) return null;
        foreach (WardrobeCharacter? c in characters)
        {
            if (c is not null && c.id == id) return c;
        }
        return null;
    }

    public WardrobeItem? FindItem(string? id)
    {
        if (items is null || id is null) return null;
        foreach (WardrobeItem? item in items)
        {
            if (item is not null && item.id == id) return item;
        }
        return null;
    }

    /// <summary>The items of <paramref name="slot"/>, in catalog order, into <paramref name="results"/> (cleared first).</summary>
    public void ItemsIn(string slot, List<WardrobeItem> results)
    {
        // Cleared before the null check, so a caller reusing one list for several slots never
        // keeps the previous slot's items.
        results.Clear();
        if (items is null) return;
        foreach (WardrobeItem? item in items)
        {
            if (item is not null && item.slot == slot) results.Add(item);
        }
    }

    /// <summary>
    /// Counts null entries too, so an index below this count gives a non-null slot only when the
    /// list has no holes.
    /// </summary>
    public int SlotCount => slots?.Count ?? 0;

    /// <summary>
    /// Out-of-range indexes give null instead of throwing: with 3 slots, 0 to 2 reach the list,
    /// while -1 and 3 return null.
    /// </summary>
    public WardrobeSlot? SlotAt(int index) => slots is not null && index >= 0 && index < slots.Count ? slots[index] : null;

    /// <summary>Position of <paramref name="slot"/> in <see cref="slots"/>, or -1.</summary>
    public int SlotIndex(string? slot)
    {
        if (slots is null || slot is null) return -1;
        for (int i = 0; i < slots.Count; i++)
        {
            if (slots[i] is { } s && s.id == slot) return i;
        }
        return -1;
    }

    /// <summary>
    /// Returns null when the catalog is valid, otherwise a message naming the list and index at
    /// fault.
    /// </summary>
    public string? ValidateData()
    {
        if (slots is null || slots.Count == 0) return "the wardrobe needs at least one slot in 'slots'";
        if (characters is null || characters.Count == 0) return "the wardrobe needs at least one character in 'characters' (the first is a new player's)";
        var slotIds = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < slots.Count; i++)
        {
            WardrobeSlot? slot = slots[i];
            if (slot is null) return $"slots[{i}] is empty";
            if (!WardrobeState.IsId(slot.id)) return $"slots[{i}]: the id '{slot.id}' is not one of 1 to {WardrobeState.MaxIdLength} lower-case letters, digits or '_'";
            if (!slotIds.Add(slot.id)) return $"slots[{i}]: the id '{slot.id}' is used twice";
        }
        var ids = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < characters.Count; i++)
        {
            WardrobeCharacter? c = characters[i];
            if (c is null) return $"characters[{i}] is empty";
            if (!WardrobeState.IsId(c.id)) return $"characters[{i}]: the id '{c.id}' is not one of 1 to {WardrobeState.MaxIdLength} lower-case letters, digits or '_'";
            if (!ids.Add(c.id)) return $"characters[{i}]: the id '{c.id}' is used twice";
            if (string.IsNullOrWhiteSpace(c.title)) return $"characters[{i}] '{c.id}' needs a title";
            if (Holes(c.swaps, c.attachments) is { } hole) return $"characters[{i}] '{c.id}': {hole}";
        }
        // The set is reused for items, so ids must be unique within each list, but an item may
        // share a character's id.
        ids.Clear();
        // A catalog without items is valid, unlike one without slots or characters.
        if (items is null) return null;
        for (int i = 0; i < items.Count; i++)
        {
            WardrobeItem? item = items[i];
            if (item is null) return $"items[{i}] is empty";
            if (!WardrobeState.IsId(item.id)) return $"items[{i}]: the id '{item.id}' is not one of 1 to {WardrobeState.MaxIdLength} lower-case letters, digits or '_'";
            if (!ids.Add(item.id)) return $"items[{i}]: the id '{item.id}' is used twice";
            if (string.IsNullOrWhiteSpace(item.title)) return $"items[{i}] '{item.id}' needs a title";
            if (!slotIds.Contains(item.slot)) return $"items[{i}] '{item.id}': the slot '{item.slot}' is not one of 'slots' ({string.Join(", ", slotIds)})";
            if (item.price < 0) return $"items[{i}] '{item.id}': the price {item.price} is below 0";
            if (Holes(item.swaps, item.attachments) is { } hole) return $"items[{i}] '{item.id}': {hole}";
        }
        return null;
    }

    /// <summary>
    /// Finds the first null entry, such as "swaps[1] is empty", which the caller prefixes with its
    /// owner. A null list counts as having no entries.
    /// </summary>
    private static string? Holes(List<MaterialSwap?>? swaps, List<WardrobeAttachment?>? attachments)
    {
        if (swaps is not null)
        {
            for (int i = 0; i < swaps.Count; i++)
            {
                if (swaps[i] is null) return $"swaps[{i}] is empty";
            }
        }
        if (attachments is not null)
        {
            for (int i = 0; i < attachments.Count; i++)
            {
                if (attachments[i] is null) return $"attachments[{i}] is empty";
            }
        }
        return null;
    }
}

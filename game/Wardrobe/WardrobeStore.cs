using System.Runtime.CompilerServices;
using Engine;
using Engine.Storage;

/// <summary>
/// The player's wardrobe in the preference store: the key "wardrobe" holds a <see cref="WardrobeState"/>
/// line. Reading checks it against the catalog. A value that is not a wardrobe line (damaged, or from
/// a newer game) is kept under "wardrobeDamaged" and replaced by a new player's wardrobe, with a
/// warning; ids the catalog does not have are dropped from the worn items, a worn item that was
/// never bought is taken off, and a second item worn in one slot is taken off, each with a warning
/// and written back; bought items stay bought even when the catalog no longer has them. The coin
/// bank is another key and is never touched by any of this. Every change is written at once, so the
/// store saves it at the end of the frame; a purchase writes the bank and the wardrobe together.
/// </summary>
public static class WardrobeStore
{
    public const string Key = "wardrobe";

    /// <summary>Where a saved value that could not be read is kept, so it is never lost.</summary>
    public const string SetAsideKey = "wardrobeDamaged";

    private static readonly ConditionalWeakTable<World, HashSet<string>> Warned = new();

    /// <summary>The saved wardrobe, or a new player's one; never throws on what the file holds.</summary>
    public static WardrobeState Load(World world, WardrobeCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(catalog);
        string start = catalog.DefaultCharacter?.id ?? "";
        PreferenceStore? store = world.Preferences;
        if (store is null) return new WardrobeState(start);
        switch (store.GetKind(Key))
        {
            case PreferenceKind.None:
                return new WardrobeState(start);
            case PreferenceKind.Int:
                SetAside(world, store, store.GetInt(Key).ToString(System.Globalization.CultureInfo.InvariantCulture), "it is a number, not a wardrobe line", start);
                return new WardrobeState(start);
        }
        string text = store.GetString(Key);
        WardrobeState? state = WardrobeState.Parse(text, start, out string? problem);
        if (state is null)
        {
            SetAside(world, store, text, problem!, start);
            return new WardrobeState(start);
        }
        List<string>? repairs = Reconcile(state, catalog);
        if (repairs is not null)
        {
            Warn(world, $"The saved wardrobe {Key}=\"{Shorten(text)}\" did not fit the game's wardrobe: {string.Join("; ", repairs)}. Saved it so; the coin bank is unchanged.");
            store.SetString(Key, state.Format());
        }
        else
        {
            foreach (string id in state.Owned)
            {
                if (catalog.FindItem(id) is null) Warn(world, $"The saved wardrobe owns '{id}', which the game's wardrobe does not have; it stays owned.");
            }
        }
        return state;
    }

    /// <summary>Writes <paramref name="state"/>; nothing happens without a store.</summary>
    public static void Save(World world, WardrobeState state)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(state);
        world.Preferences?.SetString(Key, state.Format());
    }

    /// <summary>Buys <paramref name="item"/> with the bank's coins and wears it, taking off what was worn in its slot.</summary>
    public static WardrobePurchase Buy(World world, WardrobeCatalog catalog, WardrobeState state, WardrobeItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        ArgumentNullException.ThrowIfNull(state);
        if (state.Owns(item.id)) return WardrobePurchase.AlreadyOwned;
        if (!CoinBank.TrySpend(world, item.price)) return WardrobePurchase.NotEnoughCoins;
        state.AddOwned(item.id);
        PutOn(catalog, state, item);
        Save(world, state);
        return WardrobePurchase.Bought;
    }

    /// <summary>Wears an owned item, taking off what was worn in its slot; false when it is not owned.</summary>
    public static bool Wear(World world, WardrobeCatalog catalog, WardrobeState state, WardrobeItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (!state.Owns(item.id)) return false;
        PutOn(catalog, state, item);
        Save(world, state);
        return true;
    }

    /// <summary>Takes a worn item off; false when it was not worn.</summary>
    public static bool TakeOff(World world, WardrobeState state, WardrobeItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (!state.RemoveWorn(item.id)) return false;
        Save(world, state);
        return true;
    }

    /// <summary>Chooses the player's character.</summary>
    public static void Choose(World world, WardrobeState state, WardrobeCharacter character)
    {
        ArgumentNullException.ThrowIfNull(character);
        state.Character = character.id;
        Save(world, state);
    }

    private static void PutOn(WardrobeCatalog catalog, WardrobeState state, WardrobeItem item)
    {
        for (int i = state.Worn.Count - 1; i >= 0; i--)
        {
            string worn = state.Worn[i];
            if (worn != item.id && catalog.FindItem(worn) is { } other && other.slot == item.slot) state.RemoveWorn(worn);
        }
        state.AddWorn(item.id);
    }

    /// <summary>Makes a well-formed state fit the catalog; the changes made, or null when none were needed.</summary>
    private static List<string>? Reconcile(WardrobeState state, WardrobeCatalog catalog)
    {
        List<string>? repairs = null;
        if (catalog.FindCharacter(state.Character) is null)
        {
            string start = catalog.DefaultCharacter?.id ?? "";
            (repairs ??= new()).Add($"the character '{state.Character}' is not one of the game's, so '{start}' is chosen");
            state.Character = start;
        }
        var slotsTaken = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string id in state.Worn.ToArray())
        {
            WardrobeItem? item = catalog.FindItem(id);
            string? why = item is null ? $"the worn item '{id}' is not one of the game's"
                : !state.Owns(id) ? $"the worn item '{id}' was never bought"
                : slotsTaken.TryGetValue(item.slot, out string? first) ? $"'{id}' is worn in the {item.slot} slot beside '{first}'"
                : null;
            if (why is null)
            {
                slotsTaken.Add(item!.slot, id);
                continue;
            }
            state.RemoveWorn(id);
            (repairs ??= new()).Add(why + ", so it is taken off");
        }
        return repairs;
    }

    private static void SetAside(World world, PreferenceStore store, string text, string problem, string start)
    {
        // The first damaged value is the one worth keeping; a later one does not replace it.
        bool kept = !store.HasKey(SetAsideKey);
        if (kept)
        {
            try
            {
                store.SetString(SetAsideKey, text);
            }
            catch (ArgumentException)
            {
                kept = false; // text the store refuses to keep (a lone surrogate) is lost, not the game
            }
        }
        store.SetString(Key, new WardrobeState(start).Format());
        Warn(world, $"The saved wardrobe {Key}=\"{Shorten(text)}\" cannot be read ({problem}); "
            + (kept ? $"kept it under \"{SetAsideKey}\" and " : "")
            + "started from a new player's wardrobe. The coin bank is unchanged.");
    }

    // Read again at every level load; a problem is told once per run.
    private static void Warn(World world, string message)
    {
        if (Warned.GetOrCreateValue(world).Add(message)) world.Log.ContentWarning(message);
    }

    private static string Shorten(string text)
    {
        const int Longest = 120;
        return text.Length <= Longest ? text : text[..Longest] + "...";
    }
}

/*
 * Runs the wardrobe and coin bank against an in-memory preference store that is reached through a
 * World, with a log sink catching the warnings. The constructor wires world, log and store
 * together, and tests then plant raw values under the two keys, call WardrobeStore or CoinBank,
 * and compare the returned state, the saved text and the log. Wardrobe and bank have separate
 * keys, so damage to one can be shown to leave the other alone. The last test checks the catalog's
 * own validation instead. The shared collection keeps these tests from running in parallel with
 * others in it.
 */
using Engine;
using Engine.Diagnostics;
using Engine.Storage;
using Engine.Timing;
using Game.Tests.Support;

namespace Game.Tests.Wardrobe;

/// <summary>The wardrobe and the coin bank in the preference store, against a small catalog built in code.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class WardrobeStoreTests
{
    private readonly World _world = new(new WorldOptions { Clock = new VirtualClock(1.0 / 60.0) });
    private readonly MemoryLogSink _log = new();
    /// <summary>
    /// Assigned in the constructor and not here, because the store is created with the world's log.
    /// </summary>
    private readonly PreferenceStore _prefs;
    private readonly WardrobeCatalog _catalog = Catalog();

    /// <summary>
    /// The sink is added before the store is created and loaded, so that a warning from either step
    /// would be in _log too. xUnit creates a new instance of the class for each test case, so keys
    /// and log entries do not carry over between them.
    /// </summary>
    public WardrobeStoreTests()
    {
        _world.Log.AddSink(_log);
        _prefs = PreferenceStore.InMemory(_world.Log);
        _prefs.Load();
        _world.Preferences = _prefs;
    }

    /// <summary>
    /// Builds a new catalog on each call, so a test may damage its copy. The order of entries
    /// matters: ruby comes first and is therefore the character a new player gets, and cap and bow
    /// are items 0 and 1, which the fault cases at the end pick by index. Cap and bow share the
    /// head slot so that one can push out the other.
    /// </summary>
    public static WardrobeCatalog Catalog()
    {
        var catalog = DataAsset.Create<WardrobeCatalog>();
        catalog.slots = [new WardrobeSlot { id = "hair", title = "HAIR" }, new WardrobeSlot { id = "head", title = "HEAD" }];
        catalog.characters = [new WardrobeCharacter { id = "ruby", title = "RUBY" }, new WardrobeCharacter { id = "maya", title = "MAYA" }];
        catalog.items =
        [
            new WardrobeItem { id = "cap", title = "CAP", slot = "head", price = 70 },
            new WardrobeItem { id = "bow", title = "BOW", slot = "head", price = 50 },
            new WardrobeItem { id = "hair_pink", title = "PINK HAIR", slot = "hair", price = 40 },
        ];
        Assert.Null(catalog.ValidateData());
        return catalog;
    }

    private WardrobeItem Item(string id) => _catalog.FindItem(id)!;

    /// <summary>
    /// Reads the store anew on each use, so a comparison shows what was really written and not just
    /// what the state in memory holds.
    /// </summary>
    private string Saved => _prefs.GetString(WardrobeStore.Key);

    [Fact]
    public void A_new_player_has_the_first_character_nothing_bought_and_an_empty_bank()
    {
        WardrobeState state = WardrobeStore.Load(_world, _catalog);

        Assert.Equal("ruby", state.Character);
        Assert.Empty(state.Owned);
        Assert.Equal(0, CoinBank.Read(_world));
        Assert.False(_prefs.HasKey(WardrobeStore.Key), "reading alone writes nothing");
    }

    [Fact]
    public void Buying_pays_once_wears_the_item_and_takes_off_the_one_worn_in_its_slot()
    {
        // 150 coins pay for the cap (70) and the pink hair (40) and leave 40. The second try at
        // the cap returns AlreadyOwned and takes nothing.
        _prefs.SetInt(CoinBank.Key, 150);
        WardrobeState state = WardrobeStore.Load(_world, _catalog);

        Assert.Equal(WardrobePurchase.Bought, WardrobeStore.Buy(_world, _catalog, state, Item("cap")));
        Assert.Equal(WardrobePurchase.Bought, WardrobeStore.Buy(_world, _catalog, state, Item("hair_pink")));
        Assert.Equal(WardrobePurchase.AlreadyOwned, WardrobeStore.Buy(_world, _catalog, state, Item("cap")));
        Assert.Equal(40, CoinBank.Read(_world));
        Assert.Equal("v1;character=ruby;owned=cap,hair_pink;worn=cap,hair_pink", Saved);

        // The bow costs 50 of the 40 left: nothing is paid, nothing changes.
        Assert.Equal(WardrobePurchase.NotEnoughCoins, WardrobeStore.Buy(_world, _catalog, state, Item("bow")));
        Assert.Equal(40, CoinBank.Read(_world));
        Assert.Equal("v1;character=ruby;owned=cap,hair_pink;worn=cap,hair_pink", Saved);

        _prefs.SetInt(CoinBank.Key, 50);
        // The bank goes from 50 to exactly 0, so a price equal to the balance is accepted. The cap
        // leaves the worn list and the bow is added at its end, which turns 'cap,hair_pink' into
        // 'hair_pink,bow', while owned only grows.
        Assert.Equal(WardrobePurchase.Bought, WardrobeStore.Buy(_world, _catalog, state, Item("bow")));
        Assert.Equal(0, CoinBank.Read(_world));
        Assert.Equal("v1;character=ruby;owned=cap,hair_pink,bow;worn=hair_pink,bow", Saved);

        // Wearing the cap again takes the bow off; taking the cap off leaves the head bare, both still owned.
        Assert.True(WardrobeStore.Wear(_world, _catalog, state, Item("cap")));
        Assert.Equal("v1;character=ruby;owned=cap,hair_pink,bow;worn=hair_pink,cap", Saved);
        Assert.True(WardrobeStore.TakeOff(_world, state, Item("cap")));
        // The second call returns false because the cap is no longer worn.
        Assert.False(WardrobeStore.TakeOff(_world, state, Item("cap")));
        WardrobeStore.Choose(_world, state, _catalog.FindCharacter("maya")!);
        Assert.Equal("v1;character=maya;owned=cap,hair_pink,bow;worn=hair_pink", Saved);
        Assert.Equal(0, CoinBank.Read(_world));
        // Refused purchases and a needless take-off are ordinary results and must not leave
        // warnings in the log.
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void An_item_not_bought_cannot_be_worn()
    {
        WardrobeState state = WardrobeStore.Load(_world, _catalog);

        // Wear answers false for an item that is not owned, and it neither changes the state nor
        // creates the key.
        Assert.False(WardrobeStore.Wear(_world, _catalog, state, Item("cap")));
        Assert.Empty(state.Worn);
        Assert.False(_prefs.HasKey(WardrobeStore.Key));
    }

    [Theory]
    [InlineData("not a wardrobe", "does not start with a format number")]
    [InlineData("v9;character=ruby;owned=cap,bow", "format 9, from a newer version")]
    [InlineData("v1;owned=cap;owned=bow", "given twice")]
    public void A_damaged_value_is_kept_aside_and_replaced_by_a_new_players_wardrobe_and_the_bank_stays(string damaged, string reason)
    {
        _prefs.SetInt(CoinBank.Key, 321);
        // Each case is a text that Parse refuses. Load must then copy it unchanged to the
        // set-aside key before the fresh wardrobe takes its place, or the player's only record
        // would be lost.
        _prefs.SetString(WardrobeStore.Key, damaged);

        WardrobeState state = WardrobeStore.Load(_world, _catalog);

        Assert.Equal(("ruby", 0, 0), (state.Character, state.Owned.Count, state.Worn.Count));
        Assert.Equal(damaged, _prefs.GetString(WardrobeStore.SetAsideKey));
        // The replacement is saved during Load itself, which is why the next Load finds a valid
        // line and adds no second warning.
        Assert.Equal("v1;character=ruby;owned=;worn=", Saved);
        Assert.Equal(321, CoinBank.Read(_world));
        (LogLevel level, string message) = Assert.Single(_log.Entries);
        Assert.Equal(LogLevel.Warning, level);
        Assert.Contains(reason, message);
        Assert.Contains("wardrobeDamaged", message);
        Assert.Contains("coin bank is unchanged", message);

        // Read again (the next level), the repaired value loads without a word; a later damage keeps the first one aside.
        WardrobeStore.Load(_world, _catalog);
        Assert.Single(_log.Entries);
        _prefs.SetString(WardrobeStore.Key, "garbage again");
        WardrobeStore.Load(_world, _catalog);
        Assert.Equal(damaged, _prefs.GetString(WardrobeStore.SetAsideKey));
    }

    [Fact]
    public void A_number_under_the_wardrobe_key_is_kept_aside_too()
    {
        // A stored value of the wrong kind counts as damage: 7 is kept aside as the text '7', and
        // the key holds a string afterwards.
        _prefs.SetInt(WardrobeStore.Key, 7);

        WardrobeState state = WardrobeStore.Load(_world, _catalog);

        Assert.Equal("ruby", state.Character);
        Assert.Equal("7", _prefs.GetString(WardrobeStore.SetAsideKey));
        Assert.Equal(PreferenceKind.String, _prefs.GetKind(WardrobeStore.Key));
        Assert.Contains(_log.Entries, e => e.Message.Contains("it is a number", StringComparison.Ordinal));
    }

    [Fact]
    public void A_well_formed_value_that_does_not_fit_the_catalog_is_mended_and_saved_and_what_was_bought_stays_bought()
    {
        // An unknown character, a worn item never bought, one the game does not have, and two worn on the head.
        _prefs.SetString(WardrobeStore.Key, "v1;character=zed;owned=cap,bow,old_hat;worn=hair_pink,cap,old_hat,bow");

        WardrobeState state = WardrobeStore.Load(_world, _catalog);

        Assert.Equal("v1;character=ruby;owned=cap,bow,old_hat;worn=cap", Saved);
        Assert.Equal("v1;character=ruby;owned=cap,bow,old_hat;worn=cap", state.Format());
        // All four repairs are told in a single warning, so one bad save gives one log entry.
        string warning = Assert.Single(_log.Entries).Message;
        Assert.Contains("'zed' is not one of the game's", warning);
        Assert.Contains("'hair_pink' was never bought", warning);
        Assert.Contains("'old_hat' is not one of the game's", warning);
        Assert.Contains("'bow' is worn in the head slot beside 'cap'", warning);
        // Setting aside is for values that cannot be read. This one parses, so it is mended in
        // place.
        Assert.False(_prefs.HasKey(WardrobeStore.SetAsideKey));
    }

    [Fact]
    public void The_bank_takes_a_levels_coins_stops_at_the_top_of_its_key_and_reads_a_negative_one_as_empty()
    {
        Assert.Equal(14, CoinBank.Deposit(_world, 14));
        // Deposits of zero or less leave the balance as it is and return it, so the result is 14
        // both times.
        Assert.Equal(14, CoinBank.Deposit(_world, 0));
        Assert.Equal(14, CoinBank.Deposit(_world, -5));
        Assert.Equal(14, _prefs.GetInt(CoinBank.Key));
        // A spend beyond the balance returns false and takes nothing, which the next line proves
        // by spending all 14.
        Assert.False(CoinBank.TrySpend(_world, 15));
        Assert.True(CoinBank.TrySpend(_world, 14));
        Assert.Equal(0, _prefs.GetInt(CoinBank.Key));

        // Adding 10 to a balance 3 below the maximum would overflow an int and turn negative, so
        // the deposit stops at int.MaxValue.
        _prefs.SetInt(CoinBank.Key, int.MaxValue - 3);
        Assert.Equal(int.MaxValue, CoinBank.Deposit(_world, 10));

        _prefs.SetInt(CoinBank.Key, -40);
        Assert.Equal(0, CoinBank.Read(_world));
        Assert.Equal(0, CoinBank.Read(_world));
        // The deposit counts from 0 and not from -40, so it gives 5 and not -35. Two reads and
        // this deposit together log the problem once.
        Assert.Equal(5, CoinBank.Deposit(_world, 5));
        Assert.Single(_log.Entries, e => e.Message.Contains("below 0", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_store_the_wardrobe_is_a_new_players_and_nothing_is_kept()
    {
        // This world gets no Preferences, unlike the one the constructor sets up. Load must still
        // return a usable state, and the bank reads as 0, so the cap at 70 cannot be bought.
        var world = new World(new WorldOptions { Clock = new VirtualClock(1.0 / 60.0) });
        WardrobeState state = WardrobeStore.Load(world, _catalog);

        Assert.Equal(WardrobePurchase.NotEnoughCoins, WardrobeStore.Buy(world, _catalog, state, Item("cap")));
        Assert.Equal(0, CoinBank.Deposit(world, 0));
        Assert.Equal(0, CoinBank.Read(world));
    }

    [Theory]
    [InlineData("slots", "at least one slot")]
    [InlineData("characters", "at least one character")]
    [InlineData("slot", "the slot 'feet' is not one of 'slots'")]
    [InlineData("price", "the price -1 is below 0")]
    [InlineData("id", "the id 'Cap!' is not one of")]
    [InlineData("twice", "the id 'cap' is used twice")]
    public void A_catalog_that_cannot_work_is_refused_with_the_entry_named(string fault, string expected)
    {
        WardrobeCatalog catalog = Catalog();
        // Each name puts one fault into an otherwise valid catalog; 'twice' gives the bow the
        // cap's id. A misspelt name would match no case, leave the catalog valid and fail the
        // assertion below, as ValidateData would return null.
        switch (fault)
        {
            case "slots": catalog.slots = []; break;
            case "characters": catalog.characters = []; break;
            case "slot": catalog.items![0]!.slot = "feet"; break;
            case "price": catalog.items![1]!.price = -1; break;
            case "id": catalog.items![0]!.id = "Cap!"; break;
            case "twice": catalog.items![1]!.id = "cap"; break;
        }

        Assert.Contains(expected, catalog.ValidateData());
    }
}

/*
 * These tests work the wardrobe by pointer, clicking the centres of buttons, tabs and cards, and
 * compare the card texts, the preference file and the pieces on the runner. Open sets the bank,
 * boots the game and enters the panel from the home screen. After that Tab has to bring up the
 * right cards before Tap can find one by its title. Saved reads coins and wardrobe from the file
 * together, so a purchase is checked as one change to both.
 */
using System.Text.Json;
using Engine;
using Engine.Mathematics;
using Engine.Rendering;
using Game.Tests.Slice;
using Game.Tests.Support;

namespace Game.Tests.Wardrobe;

/// <summary>The wardrobe on the shipped first level, worked with clicks: what it saves and what the runner wears at once.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class WardrobePanelTests : IDisposable
{
    /// <summary>
    /// Positions in Panel.Tabs. The first tab holds characters and the others the catalog's slots,
    /// so the slot for a tab is its index less one.
    /// </summary>
    private const int LookTab = 0, HairTab = 1, HeadTab = 2, BackTab = 3;

    private readonly ShippedGame _game = new();

    public void Dispose() => _game.Dispose();

    private WardrobePanel Panel => WardrobePanel.Instance!;

    /// <summary>
    /// The bank is written before the boot, so the game starts with these coins.
    /// </summary>
    private void Open(int coins)
    {
        _game.Preferences.SetInt(CoinBank.Key, coins);
        _game.Boot();
        _game.Click(ShippedGame.CentreOf(_game.World.FindFirst<HomeScreen>()!.wardrobeButton!.SceneObject));
        Assert.True(Panel.IsOpen);
    }

    private void Tab(int index) => _game.Click(ShippedGame.CentreOf(Panel.Tabs[index].SceneObject));

    /// <summary>
    /// Cards of other tabs may be in the list but inactive, hence the filter. Single throws when no
    /// card or more than one matches, so a tap on the wrong tab fails at once.
    /// </summary>
    private WardrobeCard Card(string title) => Panel.Cards.Single(c => c.SceneObject.ActiveSelf && c.TitleText == title);

    private void Tap(string title) => _game.Click(ShippedGame.CentreOf(Card(title).SceneObject));

    private (int Coins, string Wardrobe) Saved()
    {
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(_game.Preferences.FilePath));
        JsonElement values = doc.RootElement.GetProperty("values");
        // A missing bank throws, while a missing wardrobe gives an empty string, as nothing need
        // have been chosen yet.
        return (values.GetProperty(CoinBank.Key).GetInt32(), values.TryGetProperty(WardrobeStore.Key, out JsonElement w) ? w.GetString()! : "");
    }

    private PlayerLook Look => _game.Player.GetComponent<PlayerLook>()!;

    [Fact]
    public void Buying_wearing_and_taking_off_by_clicks_are_saved_at_once_and_worn_at_once()
    {
        Open(coins: 100);
        Tab(HeadTab);
        Assert.Equal(["SUNGLASSES", "BIG BOW", "CAP", "TIARA"], Panel.Cards.Where(c => c.SceneObject.ActiveSelf).Select(c => c.TitleText));
        Assert.Equal("30", Card("SUNGLASSES").StatusText);

        Tap("SUNGLASSES");
        // One tap buys and wears: 100 - 30 = 70, and the item is listed both as owned and as worn.
        Assert.Equal((70, "v1;character=ruby;owned=sunglasses;worn=sunglasses"), Saved());
        Assert.Equal(WardrobePanel.WornText, Card("SUNGLASSES").StatusText);
        Assert.Equal("70", Panel.bankTxt!.Text);
        Assert.Equal(["Wardrobe Sunglasses"], Look.Pieces.Select(p => p.Name));
        Assert.Equal("SUNGLASSES BOUGHT!", Panel.Message);

        // The bow takes the head from the sunglasses, which stay bought.
        Tap("BIG BOW");
        // The price of 50 leaves 70 - 50 = 20. The owned list keeps the order of buying, and the
        // worn list holds only the bow.
        Assert.Equal((20, "v1;character=ruby;owned=sunglasses,bow;worn=bow"), Saved());
        Assert.Equal(WardrobePanel.WearText, Card("SUNGLASSES").StatusText);
        Assert.Equal(["Wardrobe Bow"], Look.Pieces.Select(p => p.Name));

        // 20 coins do not buy the cap: nothing changes, and the card says what it costs.
        Tap("CAP");
        Assert.Equal((20, "v1;character=ruby;owned=sunglasses,bow;worn=bow"), Saved());
        Assert.Equal(WardrobePanel.NotEnoughCoinsText, Panel.Message);
        Assert.Equal("70", Card("CAP").StatusText);

        // A tap on a worn item takes it off. It stays owned, and no coins come back.
        Tap("BIG BOW");
        Assert.Equal((20, "v1;character=ruby;owned=sunglasses,bow;worn="), Saved());
        Assert.Empty(Look.Pieces);
        // Wearing an item already owned costs nothing, so the bank stays at 20.
        Tap("SUNGLASSES");
        Assert.Equal((20, "v1;character=ruby;owned=sunglasses,bow;worn=sunglasses"), Saved());
        Assert.False(_game.UI.gameStarted);
        Assert.Empty(_game.Errors.Entries);
    }

    [Fact]
    public void Choosing_a_character_and_a_hair_colour_recolours_the_runner_at_once()
    {
        // Enough for the pink hair at 40, which leaves 20; choosing a character takes no coins.
        Open(coins: 60);
        Assert.Equal(["RUBY", "MAYA", "KIKO", "SKYE"], Panel.Cards.Where(c => c.SceneObject.ActiveSelf).Select(c => c.TitleText));
        Assert.Equal(WardrobePanel.ChosenText, Card("RUBY").StatusText);

        Tap("KIKO");
        Assert.Equal(WardrobePanel.ChosenText, Card("KIKO").StatusText);
        Assert.Equal(WardrobePanel.ChooseText, Card("RUBY").StatusText);
        Tab(HairTab);
        Tap("PINK HAIR");

        Assert.Equal((20, "v1;character=kiko;owned=hair_pink;worn=hair_pink"), Saved());
        Transform model = Look.model!;
        List<SkinnedMeshRenderer> drawn = model.SceneObject.GetComponentsInChildren<SkinnedMeshRenderer>().Where(r => r.IsDrawn).ToList();
        Assert.Contains(drawn, r => r.SharedMaterial?.SourcePath == "materials/characters/kiko_skin.json");
        Assert.Contains(drawn, r => r.SharedMaterial?.SourcePath == "materials/wardrobe/hair_pink.json");
        // The lashes come with Kiko. The hair colour changes a material and adds no piece.
        Assert.Equal(["Wardrobe Lashes"], Look.Pieces.Select(p => p.Name));
    }

    [Fact]
    public void Every_tab_shows_its_own_cards_and_each_slot_has_four_items()
    {
        Open(coins: 0);
        Assert.Equal(["LOOK", "HAIR", "HEAD", "BACK"], Panel.Tabs.Select(t => t.LabelText));
        // The look tab is left out because its cards say chosen or choose where an item's card
        // shows a price.
        foreach (int tab in new[] { HairTab, HeadTab, BackTab })
        {
            Tab(tab);
            List<WardrobeCard> shown = Panel.Cards.Where(c => c.SceneObject.ActiveSelf).ToList();
            Assert.Equal(4, shown.Count);
            // Nothing is affordable with an empty bank: every card names its price.
            Assert.All(shown, c => Assert.True(int.TryParse(c.StatusText, out int price) && price > 0, $"{c.TitleText}: {c.StatusText}"));
        }
        Tab(LookTab);
        Assert.Equal(4, Panel.Cards.Count(c => c.SceneObject.ActiveSelf));
    }

    [Fact]
    public void Every_item_card_shows_the_items_own_picture_and_a_character_card_its_dot()
    {
        Open(coins: 60);
        // Kept across the three tabs, so a picture used in two different slots is caught as well.
        var seen = new HashSet<Texture>();
        foreach (int tab in new[] { HairTab, HeadTab, BackTab })
        {
            Tab(tab);
            List<WardrobeItem> items = new();
            // Fills the list with the slot's items; the hair tab, index 1, reads slot 0.
            Panel.catalog!.ItemsIn(Panel.catalog.SlotAt(tab - 1)!.id, items);
            List<WardrobeCard> shown = Panel.Cards.Where(c => c.SceneObject.ActiveSelf).ToList();
            for (int i = 0; i < items.Count; i++)
            {
                WardrobeItem item = items[i];
                // Cards and items are paired by position, so the panel has to show a slot in the
                // catalog's order.
                WardrobeCard card = shown[i];
                Texture picture = Assert.IsType<Texture>(item.picture);
                Assert.True(seen.Add(picture), $"{item.id} shares its picture");
                Assert.Same(picture, card.picture!.Texture);
                Assert.True(card.picture.SceneObject.ActiveInHierarchy, item.id);
                Assert.False(card.dot!.SceneObject.ActiveSelf, item.id);
                Assert.False(card.ring!.SceneObject.ActiveSelf, item.id);
                // A picture of the piece, not an empty frame: its own colours cover a good part of it.
                int drawn = 0;
                foreach (Color c in picture.PixelSpan) if (c.A > 0.5f) drawn++;
                // Between an eighth and nine tenths of the pixels must be more than half opaque. A
                // picture of 80 by 80 has 6400 pixels, so 800 to 5760 pass.
                Assert.InRange(drawn, picture.Width * picture.Height / 8, picture.Width * picture.Height * 9 / 10);
                // What the bank cannot pay for yet is faded.
                Assert.Equal(item.price > 60 ? Panel.lockedPicture : Color.White, card.picture.Color);
            }
        }
        // Three tabs of four items each, with no picture used twice.
        Assert.Equal(12, seen.Count);

        Tab(LookTab);
        WardrobeCard first = Panel.Cards[0];
        Assert.False(first.picture!.SceneObject.ActiveSelf);
        Assert.True(first.dot!.SceneObject.ActiveSelf);
        Assert.True(first.ring!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void What_was_bought_and_worn_is_there_after_a_restart()
    {
        // The wings cost 300, which leaves the 200 checked after the restart.
        Open(coins: 500);
        Tab(BackTab);
        Tap("ANGEL WINGS");
        Tab(LookTab);
        Tap("SKYE");
        (int coins, string wardrobe) = Saved();

        // A new run on the same file.
        using var again = new ShippedGame(preferencesFrom: _game.Preferences.FilePath);
        again.Boot();

        // These values were read from the file before the second game was created, so they show
        // what the first one left behind.
        Assert.Equal((200, "v1;character=skye;owned=wings_angel;worn=wings_angel"), (coins, wardrobe));
        Assert.Equal(200, CoinBank.Read(again.World));
        PlayerLook look = again.Player.GetComponent<PlayerLook>()!;
        // The order counts here: the character's own piece comes first, then the worn item.
        Assert.Equal(["Wardrobe Freckles", "Wardrobe Angel wings"], look.Pieces.Select(p => p.Name));
        Assert.Equal("200", again.World.FindFirst<HomeScreen>()!.bankTxt!.Text);
    }
}

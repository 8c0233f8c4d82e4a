/*
 * Each test boots the first level in its own game, ends it by a loss, a win or a run to the end
 * point, and follows the coins through three places: the HUD text, the number in the preference
 * file and the counter on the result panel. A starting bank is set in the preferences before Boot,
 * and Collect feeds coins in during the run. SavedBank reads the file, not the memory, so a frame
 * has to pass between a change and its check.
 */
using System.Text.Json;
using Engine;
using Game.Tests.Slice;
using Game.Tests.Support;
using VorlaSDK.Pickables;

namespace Game.Tests.Wardrobe;

/// <summary>On the shipped first level: a level's coins go into the bank when its result panel opens, once, and are on disk at once.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class LevelCoinBankTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no bank or level progress carries
    /// over from one test to the next.
    /// </summary>
    private readonly ShippedGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>The integers saved in the preference file now (the store writes it at the end of each frame).</summary>
    private Dictionary<string, int> SavedInts()
    {
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(_game.Preferences.FilePath));
        // The same section also holds strings, such as the saved wardrobe, and GetInt32 throws on
        // those, so the numbers are picked out first.
        return doc.RootElement.GetProperty("values").EnumerateObject()
            .Where(p => p.Value.ValueKind == JsonValueKind.Number).ToDictionary(p => p.Name, p => p.Value.GetInt32());
    }

    /// <summary>
    /// The file is read again on each use. A result of -1 means the key was never written, which a
    /// saved bank of 0 must not be mistaken for.
    /// </summary>
    private int SavedBank => SavedInts().GetValueOrDefault(CoinBank.Key, -1);

    /// <summary>
    /// Hands the coins to the stat absorber under the UI's own coin tag, so the level counts them
    /// without a coin on the track. Calls add up: 4 and then 3 make the HUD show 7.
    /// </summary>
    private void Collect(int coins)
    {
        GameUI ui = _game.UI;
        ui.statAbsorber!.OnAddStats([new PickableStat { tag = ui.coinTag, pickable_value = coins }], null);
    }

    private ResultCoinCounter CounterOn(SceneObject panel) => panel.GetComponentInChildren<ResultCoinCounter>()!;

    [Fact]
    public void A_lost_level_banks_its_coins_as_the_failure_panel_opens_once_and_a_retried_play_banks_its_own()
    {
        _game.Preferences.SetInt(CoinBank.Key, 10);
        _game.Boot();
        _game.Press();
        _game.Step(30);
        Collect(4);
        Collect(3);
        _game.Step();
        GameUI ui = _game.UI;

        // During the run the HUD counts the level's coins and the bank waits.
        Assert.Equal("7", ui.coinTxt!.Text);
        Assert.Equal(10, SavedBank);

        // Sounds played up to here are skipped in the count below, which leaves only those from
        // the result panel.
        int soundsBefore = _game.Sounds.Played.Count;
        // So large a loss of richness ends the run by the game's own rules, so the failure panel
        // opens without a direct call to MarkLevelFailed.
        _game.Player.GetComponent<RunnerActor>()!.AddRichness(-100f);
        _game.Step();
        Assert.True(ui.levelFailed!.ActiveSelf);
        // 10 + 7 = 17 is in the file after the one step that opened the panel, while the counter
        // on it still shows 10.
        Assert.Equal(17, SavedBank);

        // The panel counts from the old bank to the new one, with coin sounds, and ends there.
        ResultCoinCounter counter = CounterOn(ui.levelFailed);
        Assert.Equal("+7", counter.gainedTxt!.Text);
        Assert.Equal("10", counter.bankTxt!.Text);
        // The counter holds the old bank for these 20 frames, is strictly between 10 and 17 after
        // 40 more, and has finished after another 60.
        _game.Step(20);
        Assert.Equal("10", counter.bankTxt!.Text);
        _game.Step(40);
        int midway = int.Parse(counter.bankTxt!.Text);
        Assert.InRange(midway, 11, 16);
        _game.Step(60);
        Assert.True(counter.Done);
        Assert.Equal("17", counter.bankTxt!.Text);
        Assert.Equal(counter.ticks, _game.Sounds.Played.Skip(soundsBefore).Count(s => s == nameof(GameSound.Coin)));

        // A second result call on the same level (both are unguarded) banks nothing more.
        GameUI.MarkLevelCompleted();
        _game.Step(120);
        Assert.Equal(17, SavedBank);
        // The success panel still reports the gain of 7 and the bank of 17, although its opening
        // added nothing to the file.
        Assert.Equal(("+7", "17"), (CounterOn(ui.levelSuccess!).gainedTxt!.Text, CounterOn(ui.levelSuccess!).bankTxt!.Text));

        // The press has been held since the run began, so it is let go before the click on the
        // retry button.
        _game.Release();
        _game.Step(30);
        _game.Click(ShippedGame.CentreOf(ui.retry!.SceneObject));
        _game.Step(3);
        Assert.Equal(17, SavedBank);
        _game.Press();
        _game.Step(30);
        Collect(5);
        _game.Player.GetComponent<RunnerActor>()!.AddRichness(-100f);
        _game.Step();
        // 17 + 5 = 22. A count left over from the first play would give 29, and a level still
        // marked as banked would stay at 17.
        Assert.Equal(22, SavedBank);
        Assert.Empty(_game.Errors.Entries);
    }

    [Fact]
    public void A_won_level_banks_at_the_success_panel_and_next_stores_the_level_keys_without_banking_again()
    {
        _game.Boot();
        _game.Press();
        _game.Step(30);
        Collect(9);
        _game.Release();
        _game.Step();
        Dictionary<string, int> atStart = SavedInts();
        // No bank was set before Boot, so the key must be missing altogether, not merely 0.
        Assert.False(atStart.ContainsKey(CoinBank.Key), "nothing is banked before the level ends");

        GameUI.MarkLevelCompleted();
        _game.Step();
        // On disk in the frame the panel opened: a quit now loses nothing.
        Dictionary<string, int> atPanel = SavedInts();
        Assert.Equal(9, atPanel[CoinBank.Key]);
        // Opening the panel must not move the level number on; only the click on next does. A key
        // not yet written reads as 0 on both sides.
        Assert.Equal(atStart.GetValueOrDefault(LevelManager.CurLevelNumKey), atPanel.GetValueOrDefault(LevelManager.CurLevelNumKey));

        _game.Step(60);
        _game.Click(ShippedGame.CentreOf(_game.UI.next!.SceneObject));
        _game.Step(3);
        Dictionary<string, int> next = SavedInts();
        Assert.Equal(2, next[LevelManager.CurLevelNumKey]);
        Assert.Equal(3, next[LevelManager.CurRealLevelNumKey]);
        // A second banking on the way to the next level would make this 18.
        Assert.Equal(9, next[CoinBank.Key]);
        Assert.Equal("0", _game.UI.coinTxt!.Text);
        Assert.Empty(_game.Errors.Entries);
    }

    [Fact]
    public void Reaching_the_end_point_banks_the_coins_before_the_dance_and_the_success_panel_shows_the_same_count()
    {
        _game.Boot();
        RunnerActor actor = _game.Player.GetComponent<RunnerActor>()!;
        EndPointControl finish = _game.World.FindFirst<EndPointControl>()!;
        GameUI ui = _game.UI;
        _game.Press();
        // At 60 frames a second this allows 75 seconds, or 4500 frames. A runner that never
        // arrives ends the loop and fails on the assertion after it.
        for (int i = 0; i < 75 * 60 && !finish.PlayerReached; i++)
        {
            _game.Step();
            // Adds just what is missing up to 5, so a target of 3.5 gets 1.5. Without it, bad
            // pickups could use up the richness and end the run in a loss.
            if (actor.richnessTarget < 5f) actor.AddRichness(5f - actor.richnessTarget);
        }
        Assert.True(finish.PlayerReached, $"the player did not reach the end point: {_game.Player.Transform.Position}");
        // How many coins the run takes is not fixed here, so the HUD's count at arrival becomes
        // the expected value for the file and the panel.
        int coins = int.Parse(ui.coinTxt!.Text);
        Assert.True(coins > 0, "the run took no coin");

        // On disk while the runner still walks to its spot: a quit during the dance keeps the coins.
        Assert.False(ui.levelSuccess!.ActiveSelf);
        Assert.Equal(coins, SavedBank);

        _game.Release();
        for (int i = 0; i < 20 * 60 && !ui.levelSuccess!.ActiveSelf; i++) _game.Step();
        _game.Step(120);
        Assert.Equal(coins, SavedBank);
        Assert.Equal(("+" + coins, coins.ToString()), (CounterOn(ui.levelSuccess!).gainedTxt!.Text, CounterOn(ui.levelSuccess!).bankTxt!.Text));
        Assert.Empty(_game.Errors.Entries);
    }

    [Fact]
    public void A_level_with_no_coins_banks_nothing_and_counts_nothing()
    {
        _game.Preferences.SetInt(CoinBank.Key, 40);
        _game.Boot();
        int soundsBefore = _game.Sounds.Played.Count;

        // The level fails with no press and no coins collected, so the panel opens on a gain of 0.
        GameUI.MarkLevelFailed();
        _game.Step(120);

        ResultCoinCounter counter = CounterOn(_game.UI.levelFailed!);
        Assert.Equal(("+0", "40"), (counter.gainedTxt!.Text, counter.bankTxt!.Text));
        Assert.Equal(40, SavedBank);
        Assert.DoesNotContain(nameof(GameSound.Coin), _game.Sounds.Played.Skip(soundsBefore));
    }
}

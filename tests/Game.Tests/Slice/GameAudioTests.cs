/*
 * Checks which sounds the shipped game plays for events in a run, and that muting silences them
 * and is remembered. Run boots the content, starts the run and clears the recorded list, so later
 * assertions see only what the test itself caused. Do turns a row of the Events table into a call
 * on the game, and the next frame must bring exactly the expected names. The mute tests share the
 * same helpers but go through the M key, the preferences and a level reload.
 */
using Engine.Input;
using Game.Tests.Support;
using VorlaSDK.Pickables;

namespace Game.Tests.Slice;

/// <summary>The sound wiring of the shipped boot scene, heard on the first level.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class GameAudioTests : IDisposable
{
    /// <summary>
    /// Constructed but not booted, so a test can still change the preferences before Run.
    /// </summary>
    private readonly ShippedGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Looked up on each use, so after a reload it gives the new level's player.
    /// </summary>
    private RunnerActor Actor => _game.Player.GetComponent<RunnerActor>()!;

    /// <summary>Boots, starts the run and forgets the sounds so far.</summary>
    private void Run()
    {
        _game.Boot();
        _game.Press();
        _game.Step(30);
        _game.Sounds.Played.Clear();
    }

    /// <summary>The first pickup of the level with this name (not a template's kept copy).</summary>
    private Pickable Item(string name) =>
        _game.World.FindAll<Pickable>().First(p => p.SceneObject.Name == name && p.Transform.Root.SceneObject.Name != "[Templates]");

    /// <summary>A collection by <paramref name="who"/>, as the item's trigger starts it.</summary>
    private void Collect(string name, RunnerActor? who = null) => Item(name).Pickable_OnEnter(who ?? Actor);

    // The player starts at richness 4 of 12: DECENT is (3, 6], BEAUTIFUL (6, 9], UGLY [0, 3].
    public static TheoryData<string, string[]> Events() => new()
    {
        { "collect Cash", ["GoodItem"] },
        { "collect Perfume", ["GoodItem"] },
        { "collect Mud", ["BadItem", "Demotion"] },
        { "collect Speed_up", ["GoodItem"] },
        { "collect Slow_down", ["BadItem"] },
        { "collect Coin 1", ["Coin"] },
        { "collect Cash twice", ["GoodItem"] },
        { "richness +3", ["Promotion"] },
        { "richness -2", ["Demotion"] },
        { "richness +1", [] },
        { "jump", ["Jump"] },
        { "richness -100", ["Lose"] },
        { "win", ["Win"] },
        { "a rival collects Cash", [] },
        { "nothing", [] },
    };

    private void Do(string what)
    {
        switch (what)
        {
            // Has to stand before the general "collect " case, which would otherwise search for an
            // item called "Cash twice". Two collections within one frame are expected to sound
            // once.
            case "collect Cash twice": Collect("Cash"); Collect("Cash"); break;
            case "a rival collects Cash":
                Item("Cash").whoCanPick = AllowableType.Both;
                Collect("Cash", _game.Rivals[0].GetComponent<RunnerActor>());
                // Proves that the rival really took the item; otherwise the expected silence would
                // mean nothing.
                Assert.True(Item("Cash").picked);
                break;
            case var c when c.StartsWith("collect ", StringComparison.Ordinal): Collect(c["collect ".Length..]); break;
            // From 4, +3 gives 7 and enters BEAUTIFUL, -2 gives 2 and drops to UGLY, while +1
            // gives 5, stays in DECENT and is silent.
            case "richness +3": Actor.AddRichness(3f); break;
            case "richness -2": Actor.AddRichness(-2f); break;
            case "richness +1": Actor.AddRichness(1f); break;
            case "richness -100": Actor.AddRichness(-100f); break;
            case "jump": _game.Player.MakeJump(new PlayerJumpDesc(), null); break;
            case "win": GameUI.MarkLevelCompleted(); break;
            case "nothing": break;
            // A misspelt row fails here and cannot pass as a silent event.
            default: throw new ArgumentException(what);
        }
    }

    [Theory]
    [MemberData(nameof(Events))]
    public void Each_change_of_the_players_run_sounds_once_in_its_frame(string what, string[] expected)
    {
        Run();

        Do(what);
        _game.Step();
        Assert.Equal(expected, _game.Sounds.Played);

        // The list is not cleared, so a sound repeated in the following ten frames would make it
        // longer than expected.
        _game.Step(10);
        Assert.Equal(expected, _game.Sounds.Played);
        Assert.Empty(_game.Errors.Entries);
    }

    [Fact]
    public void M_mutes_and_unmutes_and_the_choice_is_kept_in_the_preferences()
    {
        Run();
        GameAudio audio = _game.World.FindFirst<GameAudio>()!;

        _game.World.Input.Feed.PressKey(KeyCode.M);
        _game.Step();
        // The key has to come up again for the later press to count as a new one.
        _game.World.Input.Feed.ReleaseKey(KeyCode.M);
        Assert.True(audio.Muted);
        Assert.Equal(1, _game.Preferences.GetInt(GameAudio.MutedKey));
        // Unmuted, each of these three calls makes a sound, as the Events table shows.
        Collect("Cash");
        Collect("Coin 1");
        Actor.AddRichness(3f);
        _game.Step(3);
        Assert.Empty(_game.Sounds.Played);

        _game.Step();
        _game.World.Input.Feed.PressKey(KeyCode.M);
        _game.Step();
        Assert.False(audio.Muted);
        Assert.Equal(0, _game.Preferences.GetInt(GameAudio.MutedKey));
        // Cash and the coin are already taken, so a fresh item is used. A lone GoodItem also shows
        // that sounds missed while muted are not played later.
        Collect("Perfume");
        _game.Step();
        Assert.Equal(["GoodItem"], _game.Sounds.Played);
    }

    [Fact]
    public void A_muted_choice_saved_before_is_honoured_at_start_and_the_next_level_is_heard_again()
    {
        // Must come before Run, because the saved choice is to be honoured from the boot onwards.
        _game.Preferences.SetInt(GameAudio.MutedKey, 1);
        Run();
        Collect("Cash");
        _game.Step();
        Assert.Empty(_game.Sounds.Played);

        // After a reload the wiring finds the new level's player without sounding its start.
        GameAudio audio = _game.World.FindFirst<GameAudio>()!;
        // Unmuted before the reload, so the silence checked after it cannot be due to muting.
        audio.SetMuted(false);
        LevelManager.ReloadThisLevel();
        _game.Step(5);
        Assert.Empty(_game.Sounds.Played);
        _game.Press();
        _game.Step(5);
        Collect("Cash");
        _game.Step();
        // Only the new level's pickups are heard: the first level's are gone with it.
        Assert.Equal(["GoodItem"], _game.Sounds.Played);
    }
}

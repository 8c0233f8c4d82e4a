/*
 * Drives one long theory, run once per input way, through a launched game and then a second game
 * started from the first one's preference file. The nested player turns each intent, such as using
 * a button or steering, into pointer or key input, and the story checks the outcome after each
 * step. Steps are strictly ordered: each starts on the screen, bank and level that the one before
 * left behind, with locals carrying the expected numbers forward. Bank, wardrobe and sound checks
 * read the preference file itself, so they see what has been written and not what is only in
 * memory.
 */
using System.Numerics;
using System.Text.Json;
using Engine;
using Engine.Input;
using Engine.UI;
using Game.Tests.Menus;
using Game.Tests.Slice;
using Game.Tests.Support;
using Vorla.Testing;

namespace Game.Tests.Stories;

/// <summary>
/// A new player's first session on the shipped game, told as a story, once with the mouse alone and
/// once with the keyboard alone: start, play and win the first level, see its coins go into the
/// bank, buy and wear sunglasses, see them in the next level, pause and resume, turn music and sound
/// off, quit; then restart on the saved preference file and find it all as it was left.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class NewPlayerStoryTests : IDisposable
{
    /// <summary>
    /// Upper bound on the frames a level may take, 4500 or 75 seconds at 60 frames a second. A run
    /// that reaches it without a result panel fails the win assertion instead of looping forever.
    /// </summary>
    private const int LevelFrames = 75 * 60;

    private readonly List<ShippedGame> _games = new();

    /// <summary>
    /// Disposal waits for the end of the test, so the first game is still undisposed when the
    /// second is created from its preference file.
    /// </summary>
    public void Dispose()
    {
        foreach (ShippedGame g in _games) g.Dispose();
    }

    /// <summary>One of the player's two ways in: clicks and a drag, or keys only (a button reached with Tab, pressed with Enter).</summary>
    private sealed class Player(ShippedGame game, bool mouse)
    {
        private readonly Hands _hands = new(game);

        private InputFeed Feed => game.World.Input.Feed;

        /// <summary>
        /// A null button fails here at once, so callers can pass the result of a lookup unchecked.
        /// The screen must already show the button.
        /// </summary>
        public void Use(UIButton? button, int after = 3)
        {
            Assert.NotNull(button);
            if (mouse)
            {
                _hands.Click(button, after);
                return;
            }
            // Tabs one frame at a time until the focus is on this very button, and not at all if
            // it is there already. Forty presses is the limit; the assertion after the loop then
            // fails, so Enter never goes to a different button.
            for (int i = 0; i < 40 && !ReferenceEquals(_hands.Navigator.Focused, button); i++) _hands.Key(KeyCode.Tab, after: 1);
            Assert.Same(button, _hands.Navigator.Focused);
            _hands.Key(KeyCode.Enter, after);
        }

        public void Start()
        {
            if (mouse) _hands.StartRun(frames: 0);
            else _hands.Key(KeyCode.Space, after: 0);
        }

        /// <summary>Steers right a little: a half-second drag with the mouse, the right arrow held a fifth of a second with the keys.</summary>
        public void SteerRight()
        {
            if (mouse)
            {
                // The press gets a frame of its own before the pointer moves, so that the movement
                // is seen as a drag of a held button.
                game.Press(new Vector2(ShippedGame.ScreenWidth / 2f, ShippedGame.ScreenHeight * 0.3f));
                game.Step();
                for (int i = 0; i < 30; i++)
                {
                    // Reads the pointer back each time, so the moves add up: 30 frames of 3 pixels
                    // make a drag of 90 pixels.
                    Vector2 p = game.World.Input.MousePosition;
                    Feed.SetPointer(p.X + 3f, p.Y);
                    game.Step();
                }
                game.Release();
            }
            else
            {
                Feed.PressKey(KeyCode.ArrowRight);
                game.Step(12);
                Feed.ReleaseKey(KeyCode.ArrowRight);
            }
            // Runs one frame after the release in both ways, so the world has seen the input end
            // before the caller looks at the runner.
            game.Step();
        }

        public void Pause()
        {
            if (mouse) Use(game.World.FindFirst<PauseButton>()!.GetComponent<UIButton>());
            else _hands.Key(KeyCode.P);
        }

        public string Screen => _hands.Screen;
    }

    private ShippedGame NewGame(string? preferencesFrom = null)
    {
        var game = new ShippedGame(preferencesFrom: preferencesFrom);
        _games.Add(game);
        return game;
    }

    /// <summary>
    /// Parses the file afresh on each call, so a result is a snapshot that later play does not
    /// change. The elements are cloned because the document they belong to is disposed on return.
    /// </summary>
    private static Dictionary<string, JsonElement> Saved(ShippedGame game)
    {
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(game.Preferences.FilePath));
        return doc.RootElement.GetProperty("values").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.Clone());
    }

    /// <summary>
    /// A bank that has never been saved has no key in the file and counts as 0, which is what the
    /// first step expects of a new player.
    /// </summary>
    private static int Coins(ShippedGame game) => Saved(game).TryGetValue(CoinBank.Key, out JsonElement c) ? c.GetInt32() : 0;

    /// <summary>Starts the level, steers once, and runs it to its win (every loss made good at once); the level's coins.</summary>
    private static int PlayAndWin(ShippedGame game, Player player, string way)
    {
        player.Start();
        // Lets the run go on for 300 frames before the sideways position is noted, so the
        // comparison below measures the steering alone.
        game.Step(300);
        float x = game.Player.Transform.Position.X;
        player.SteerRight();
        Assert.True(game.Player.Transform.Position.X > x + 0.5f, $"{way}: the runner did not steer");
        RunnerActor actor = game.Player.GetComponent<RunnerActor>()!;
        for (int i = 0; i < LevelFrames && !game.UI.levelSuccess!.ActiveSelf && !game.UI.levelFailed!.ActiveSelf; i++)
        {
            game.Step();
            // Tops the target back up to 5 after each frame: a fall to 2, for example, adds 3.
            // Without it, losses along an almost unsteered run could pile up and end in the
            // failure panel.
            if (actor.richnessTarget < 5f) actor.AddRichness(5f - actor.richnessTarget);
        }
        Assert.True(game.UI.levelSuccess!.ActiveSelf, $"{way}: level {LevelManager.CurLevelNum} was not won");
        return game.World.FindFirst<LevelCoinBank>()!.levelCoins;
    }

    [Theory]
    [InlineData("mouse")]
    [InlineData("keyboard")]
    public void A_new_player_plays_banks_buys_wears_pauses_silences_quits_and_finds_it_all_again(string way)
    {
        bool mouse = way == "mouse";
        ShippedGame game = NewGame();
        // Bound to this game's world and input; the restarted game needs a player of its own.
        var player = new Player(game, mouse);
        var story = new Story(game.World);
        int levelCoins = 0;

        // Arguments of the chained checks are evaluated after the step call returns, so they read
        // the state that the step's action left.
        story.Step("1. the game starts", () => game.Boot())
            .Expect("screen", GameScreen.Home, player.Screen)
            .Expect("bank", 0, Coins(game));

        story.Step("2. the first level is started, steered and won", () => levelCoins = PlayAndWin(game, player, way))
            .Expect("screen", GameScreen.Won, player.Screen);

        // The coins are not looked for at the moment of the win: 120 frames pass first, for them
        // to reach the saved bank.
        story.Step("3. the level's coins are in the bank", frames: 120)
            .Check("the bank", () =>
            {
                Assert.True(levelCoins > 0, "the level gave no coins");
                Assert.Equal(levelCoins, Coins(game));
            });

        // Here bank is the expected balance and level the number of levels won. If the first level
        // gave 12 coins and the second 20, the loop below would stop at bank 32 and level 2, the
        // purchase would leave 2, and level 3 would be the next one played.
        int bank = levelCoins, level = 1;
        story.Step("3. more levels until the bank pays for sunglasses (30)", () =>
            {
                // The level limit ends the loop after at most five more wins, and the check after
                // the step then reports a bank that is still short of 30.
                while (bank < 30 && level < 6)
                {
                    player.Use(game.UI.next, after: 10);
                    bank += PlayAndWin(game, player, way);
                    level++;
                    game.Step(120);
                    Assert.Equal(bank, Coins(game));
                }
            })
            .Expect("bank pays", true, bank >= 30);

        // On to the next level's home screen, then the wardrobe.
        story.Step("4. sunglasses are bought and worn", () =>
            {
                player.Use(game.UI.next, after: 10);
                Assert.Equal(GameScreen.Home, player.Screen);
                player.Use(game.World.FindFirst<HomeScreen>()!.wardrobeButton, after: 5);
                Assert.Equal(GameScreen.Wardrobe, player.Screen);
                WardrobePanel panel = WardrobePanel.Instance!;
                player.Use(panel.Tabs[2].button);
                // The tab has to be pressed first, because only active cards are considered. First
                // throws if no active card has this title.
                player.Use(panel.Cards.First(c => c.SceneObject.ActiveSelf && c.TitleText == "SUNGLASSES").button);
                player.Use(panel.closeButton, after: 5);
            })
            .Expect("bank", bank - 30, Coins(game))
            .Expect("wardrobe", "v1;character=ruby;owned=sunglasses;worn=sunglasses", Saved(game)[WardrobeStore.Key].GetString())
            .Expect("screen", GameScreen.Home, player.Screen);

        story.Step("5. the next level's runner wears them", () =>
            {
                player.Start();
                game.Step(60);
            })
            .Expect("level", level + 1, LevelManager.CurLevelNum)
            .Expect("screen", GameScreen.Playing, player.Screen)
            .ExpectSequence("pieces", ["Wardrobe Sunglasses"], game.Player.GetComponent<PlayerLook>()!.Pieces.Select(p => p.Name));

        // Declared outside the steps because both use it: the pause must hold the runner at this
        // position, and resuming must carry it more than 1 past it.
        float z = 0f;
        story.Step("6. paused", () =>
            {
                player.Pause();
                // Taken once the pause input has been given, so the 30 frames that follow must
                // leave the runner in place.
                z = game.Player.Transform.Position.Z;
                game.Step(30);
            })
            .Expect("screen", GameScreen.Paused, player.Screen)
            .Expect("runner held", z, game.Player.Transform.Position.Z, 1e-4f);
        story.Step("6. resumed", () =>
            {
                player.Use(PausePanel.Instance!.resumeButton);
                game.Step(30);
            })
            .Expect("screen", GameScreen.Playing, player.Screen)
            .Expect("runner moves on", game.Player.Transform.Position.Z > z + 1f);

        // The settings are reached through the pause panel, and the back button is pressed last
        // because the next step uses that panel's home button. The two saved flags have opposite
        // senses: 1 means muted for sound, while 0 means off for music.
        story.Step("7. music and sound turned off in the settings", () =>
            {
                player.Pause();
                player.Use(PausePanel.Instance!.settingsButton);
                SettingsPanel settings = game.World.FindFirst<SettingsPanel>()!;
                player.Use(settings.soundButton);
                player.Use(settings.musicButton);
                player.Use(settings.backButton);
            })
            .Expect("sound muted", true, Saved(game)[GameAudio.MutedKey].GetInt32() == 1)
            .Expect("music off", 0, Saved(game)[GameSettings.MusicOnKey].GetInt32());

        story.Step("8. quit from the home screen", () =>
            {
                player.Use(PausePanel.Instance!.homeButton, after: 10);
                Assert.Equal(GameScreen.Home, player.Screen);
                if (mouse) game.World.Input.Feed.PressKey(KeyCode.Escape); // the mouse has no quit of its own: the window's close or Escape
                else new Hands(game).Key(KeyCode.Escape);
                game.Step(3);
                // Runs for both ways, and before the confirmation is answered, so Escape is no
                // longer held when the yes button is used.
                game.World.Input.Feed.ReleaseKey(KeyCode.Escape);
                player.Use(game.World.FindFirst<ConfirmPanel>()!.yesButton);
            })
            .Expect("quit asked", true, game.World.QuitRequested);

        // Taken before the second game exists, as the record of what the first session left. The
        // restart must reproduce it key for key; both sides are sorted as key=value text, so the
        // order of keys in the file does not matter.
        Dictionary<string, JsonElement> left = Saved(game);
        ShippedGame again = NewGame(preferencesFrom: game.Preferences.FilePath);
        var replay = new Story(again.World);
        replay.Step("9. restarted", () => again.Boot(), frames: 5)
            .Expect("screen", GameScreen.Home, new Player(again, mouse).Screen)
            .Expect("level", level + 1, LevelManager.CurLevelNum)
            .Expect("bank", bank - 30, Coins(again))
            .ExpectSequence("pieces", ["Wardrobe Sunglasses"], again.Player.GetComponent<PlayerLook>()!.Pieces.Select(p => p.Name))
            .Expect("sound on", false, GameSettings.Instance!.SoundOn)
            .Expect("music on", false, GameSettings.Instance.musicOn)
            .ExpectSequence("the file", left.Select(p => p.Key + "=" + p.Value.GetRawText()).Order(), Saved(again).Select(p => p.Key + "=" + p.Value.GetRawText()).Order());
        // Checked last, so an error logged at any point of either session fails the test even when
        // each step's own checks passed.
        Assert.Empty(game.Errors.Entries);
        Assert.Empty(again.Errors.Entries);
    }
}

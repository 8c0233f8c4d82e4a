/*
 * Runs the shipped game step by step and reads the music cue its sound output was given. The
 * playback tests boot first, change one thing such as the time scale, the pause, a setting, the
 * result or the scene, and then compare track, position and volume. The synthesis tests need no
 * boot: they call MusicSynth directly and examine the samples. xUnit creates the class anew for
 * each test, so the game and the hands that drive it are not shared between tests.
 */
using Engine.Audio;
using Engine.Input;
using Game.Tests.Slice;
using Game.Tests.Support;

namespace Game.Tests.Menus;

/// <summary>
/// The music of the shipped game as the audio output is told it, frame by frame: the level loop on
/// the unscaled clock, held while paused, off and quieter as the settings say, ducked under the
/// result jingles, the finish jingle once at the end point.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class GameMusicTests : IDisposable
{
    /// <summary>
    /// Length of one step in seconds, the unit of the cue's position.
    /// </summary>
    private const double Frame = 1.0 / 60.0;

    private readonly ShippedGame _game = new();
    private readonly Hands _hands;

    /// <summary>
    /// The hands are made here because a field initializer cannot refer to another instance field.
    /// </summary>
    public GameMusicTests() => _hands = new Hands(_game);

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Read from the output at each use, so a position to compare with later has to be kept in a
    /// local.
    /// </summary>
    private MusicCue Cue => _game.Sounds.Music;

    [Fact]
    public void The_level_loop_plays_from_the_boot_on_the_unscaled_clock_and_wraps_at_its_end()
    {
        _game.Boot();
        Assert.Same(MusicTracks.Shared.LevelLoop, Cue.Track);
        Assert.True(Cue.Playing);
        Assert.True(Cue.Loop);
        Assert.Equal(GameSettings.DefaultMusicVolume / 100f, Cue.Volume, 5);
        // Ties the number of music updates to the frame count, so a frame that skips the update or
        // sends it twice fails.
        Assert.Equal(_game.World.Time.FrameCount + 1, _game.Sounds.MusicUpdates);

        double at = Cue.Position;
        _game.World.Time.TimeScale = 0.25f;
        _game.Step(30);
        // 30 steps move the music 0.5 s although the time scale is a quarter; on the scaled clock
        // it would be 0.125 s.
        Assert.Equal(at + 30 * Frame, Cue.Position, 4);

        _game.World.Time.TimeScale = 1f;
        double length = MusicTracks.Shared.LevelLoop.Duration;
        double last = Cue.Position;
        bool wrapped = false;
        // One full length plus ten frames is certain to pass the end wherever the loop stood: 8 s
        // make 490 steps.
        for (int i = 0; i < (int)(length * 60) + 10; i++)
        {
            _game.Step();
            wrapped |= Cue.Position < last;
            Assert.InRange(Cue.Position, 0.0, length);
            last = Cue.Position;
        }
        Assert.True(wrapped, "the loop never started again");
    }

    [Fact]
    public void The_music_holds_while_paused_and_goes_on_from_there()
    {
        _game.Boot();
        _hands.StartRun(30);
        // With after at 0 only the frame of the press runs, so the position read next is the one
        // the pause holds.
        _hands.Key(KeyCode.P, after: 0);
        double at = Cue.Position;
        _game.Step(90);
        Assert.False(Cue.Playing);
        Assert.Equal(at, Cue.Position);
        Assert.Same(MusicTracks.Shared.LevelLoop, Cue.Track);

        _hands.Key(KeyCode.P, after: 0);
        Assert.True(Cue.Playing);
        Assert.InRange(Cue.Position, at, at + 3 * Frame);
    }

    [Fact]
    public void The_switch_and_the_volume_of_the_settings_are_followed()
    {
        _game.Boot();
        GameSettings settings = GameSettings.Instance!;
        settings.SetMusicOn(false);
        _game.Step();
        Assert.False(Cue.Playing);
        double at = Cue.Position;
        _game.Step(10);
        // The position was read after the step that turned the music off, so it has to stay
        // exactly the same.
        Assert.Equal(at, Cue.Position);

        settings.SetMusicOn(true);
        settings.SetMusicVolume(40);
        _game.Step();
        Assert.True(Cue.Playing);
        Assert.Equal(0.4f, Cue.Volume, 5);
    }

    [Fact]
    public void The_music_ducks_under_a_result_jingle_and_comes_back_after_it()
    {
        _game.Boot();
        _hands.StartRun(10);
        float full = Cue.Volume;
        GameMusic music = _game.World.FindFirst<GameMusic>()!;

        GameUI.MarkLevelFailed();
        _game.Step(12);
        Assert.Contains("Lose", _game.Sounds.Played);
        // 12 steps, or 0.2 s, are enough for the volume to come down fully.
        Assert.Equal(full * music.duckedVolume, Cue.Volume, 4);
        // Down for as long as the jingle lasts, then up again.
        _game.Step((int)(SoundSynth.LengthOf(GameSound.Lose) * 60) - 12);
        // The steps now add up to the jingle's length: for one of 1.5 s, 12 + 78 = 90. The volume
        // has to be down still at that point and gets half a second to rise again.
        Assert.Equal(full * music.duckedVolume, Cue.Volume, 4);
        _game.Step(30);
        Assert.Equal(full, Cue.Volume, 4);
    }

    [Fact]
    public void The_finish_plays_its_jingle_once_and_the_next_level_starts_the_loop_again()
    {
        _game.Boot();
        _hands.StartRun(10);
        EndPointControl end = (EndPointControl)_game.UI.endPoint!;
        // Setting the flag directly stands for arriving at the end, so the test need not run the
        // whole level.
        end.playerReached = true;
        _game.Step();
        Assert.Same(MusicTracks.Shared.FinishJingle, Cue.Track);
        Assert.False(Cue.Loop);
        Assert.InRange(Cue.Position, 0.0, Frame * 1.5);

        // Two steps beyond the jingle's length, so that rounding down to whole frames cannot leave
        // it still playing.
        _game.Step((int)(MusicSynth.JingleLength * 60) + 2);
        Assert.Null(Cue.Track);
        Assert.False(Cue.Playing);

        LevelManager.ReloadThisLevel();
        _game.Step(2);
        Assert.Same(MusicTracks.Shared.LevelLoop, Cue.Track);
        Assert.InRange(Cue.Position, 0.0, 3 * Frame);
    }

    [Fact]
    public void The_pieces_are_made_in_code_within_the_peak_and_the_loop_runs_into_its_start_without_a_jump()
    {
        float[] loop = MusicSynth.LevelLoop();
        // The double cast keeps the product from being rounded as a float before it becomes a
        // sample count.
        Assert.Equal((int)Math.Round(MusicSynth.LoopLength * (double)SoundSynth.SampleRate), loop.Length);
        Assert.Equal(8f, MusicSynth.LoopLength);
        Assert.Equal(SoundSynth.Peak, loop.Max(MathF.Abs), 4);
        // The last sample is followed by the first when the loop repeats, so a large step between
        // them would be heard as a click.
        Assert.True(MathF.Abs(loop[^1] - loop[0]) < 0.01f, $"the loop jumps from {loop[^1]} to {loop[0]} where it starts again");
        // A second call has to give the same samples, so the synthesis may not depend on chance or
        // on state left by the first.
        Assert.Equal(loop, MusicSynth.LevelLoop());

        float[] jingle = MusicSynth.FinishJingle();
        Assert.Equal((int)Math.Round(MusicSynth.JingleLength * (double)SoundSynth.SampleRate), jingle.Length);
        Assert.Equal(SoundSynth.Peak, jingle.Max(MathF.Abs), 4);
        Assert.True(MathF.Abs(jingle[^1]) < 0.01f, "the jingle does not end in silence");
    }

    [Fact]
    public void Each_look_plays_its_own_variation_of_the_loop_going_on_from_where_the_last_one_was()
    {
        _game.Boot();
        Assert.Same(MusicTracks.Shared.LevelLoop, Cue.Track);
        (string Scene, Look Look)[] loads = [("look_boardwalk", Look.Boardwalk), ("look_night", Look.NightAvenue), ("level_02", Look.Boulevard)];
        foreach ((string scene, Look look) in loads)
        {
            // 37 steps take the loop about 0.6 s onward, so a track that started over after the
            // load would fall clearly below the position kept here.
            _game.Step(37);
            double before = Cue.Position;
            _game.World.Scenes.LoadScene(scene);
            _game.Step(2);
            Assert.Equal(scene, _game.World.Scenes.ActiveScene.Name);
            Assert.Same(MusicTracks.Shared.LevelLoopFor(look), Cue.Track);
            Assert.True(Cue.Playing && Cue.Loop, $"{scene}: the loop should play");
            // The variations are equally long, so the change keeps the place in the bar.
            Assert.InRange(Cue.Position, before, before + 3 * Frame);
        }
    }

    [Theory]
    [InlineData(Look.Boulevard)]
    [InlineData(Look.Boardwalk)]
    [InlineData(Look.NightAvenue)]
    public void Every_variation_is_as_long_as_the_loop_within_the_peak_and_runs_into_its_start(Look look)
    {
        float[] loop = MusicSynth.LevelLoop(look);
        Assert.Equal((int)Math.Round(MusicSynth.LoopLength * (double)SoundSynth.SampleRate), loop.Length);
        Assert.Equal(SoundSynth.Peak, loop.Max(MathF.Abs), 4);
        Assert.True(MathF.Abs(loop[^1] - loop[0]) < 0.01f, $"{look}: the loop jumps from {loop[^1]} to {loop[0]} where it starts again");
        Assert.Equal(loop, MusicSynth.LevelLoop(look));
        // Equal durations are what lets a change of look keep its position in the loop.
        Assert.Equal(MusicTracks.Shared.LevelLoopFor(look).Duration, MusicTracks.Shared.LevelLoop.Duration, 6);
    }

    [Fact]
    public void The_variations_differ_from_each_other_and_the_boulevard_keeps_the_tune_it_had()
    {
        Assert.Equal(MusicSynth.LevelLoop(), MusicSynth.LevelLoop(Look.Boulevard));
        Look[] looks = Enum.GetValues<Look>();
        float[][] loops = looks.Select(MusicSynth.LevelLoop).ToArray();
        for (int a = 0; a < looks.Length; a++)
        {
            // Starting at a + 1 compares each pair once and no loop with itself.
            for (int b = a + 1; b < looks.Length; b++)
            {
                // Root mean square of the difference against that of the first: a different piece, not a quieter copy.
                double diff = 0, level = 0;
                // Both loops are indexed by the length of the first, which relies on the
                // variations being equally long.
                for (int i = 0; i < loops[a].Length; i++)
                {
                    double d = loops[a][i] - loops[b][i];
                    diff += d * d;
                    level += loops[a][i] * (double)loops[a][i];
                }
                // A copy at half the volume differs by half of each sample, so diff is 0.25 of
                // level and fails. Passing takes a root mean square difference above about 0.71 of
                // the first loop's.
                Assert.True(diff > 0.5 * level, $"{looks[a]} and {looks[b]} sound nearly alike (difference {Math.Sqrt(diff / level):0.00} of the level)");
            }
        }
        // A value outside the enum falls back to the default loop.
        Assert.Same(MusicTracks.Shared.LevelLoop, MusicTracks.Shared.LevelLoopFor((Look)99));
    }
}

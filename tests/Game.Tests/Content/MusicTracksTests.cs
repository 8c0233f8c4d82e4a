/*
 * Checks how MusicTracks builds, finds and refuses its tracks. The first tests pass recipes that
 * return one or three samples, so they control when a build ends and need no real music. The last
 * one takes the shared set and compares it with what MusicSynth renders. Building runs on other
 * threads and a track's first use waits for it, so a test that holds a recipe back must do its
 * using on another thread and then release it.
 */
using Engine.Audio;

namespace Game.Tests.Content;

/// <summary>The music tracks: built from a list of recipes off the making thread, waited for when used early, refused when the list cannot serve the game.</summary>
public sealed class MusicTracksTests
{
    [Fact]
    public async Task Every_recipe_of_the_list_is_built_off_the_making_thread_and_a_use_waits_for_its_track()
    {
        using var held = new ManualResetEventSlim(false);
        // Three samples with the value in the middle, so that a track can be recognised by
        // Samples[1]: 0.5 is the level loop, 0.25 the jingle and 0.125 the boardwalk.
        float[] Quick(float value)
        {
            return [0f, value, 0f];
        }
        var tracks = new MusicTracks(
        [
            new MusicRecipe(MusicTracks.LevelLoopName, () =>
            {
                held.Wait();
                return Quick(0.5f);
            }),
            new MusicRecipe(MusicTracks.FinishJingleName, () => Quick(0.25f)),
            new MusicRecipe("LevelLoopBoardwalk", () => Quick(0.125f)),
        ]);
        Assert.False(tracks.IsReady);
        Assert.Equal([MusicTracks.LevelLoopName, MusicTracks.FinishJingleName, "LevelLoopBoardwalk"], tracks.Names);

        Task<SampleBuffer> use = Task.Run(() => tracks.LevelLoop);
        // The delay ending first shows that the use is still blocked by the held recipe.
        Assert.NotSame(use, await Task.WhenAny(use, Task.Delay(100)));
        held.Set();
        SampleBuffer used = await use.WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal([0f, 0.5f, 0f], used.Samples.ToArray());
        Assert.Equal(SoundSynth.SampleRate, used.SampleRate);
        Assert.Equal(0.25f, tracks.FinishJingle.Samples[1]);
        Assert.True(tracks.TryGet("LevelLoopBoardwalk", out SampleBuffer beach));
        Assert.Equal("LevelLoopBoardwalk", beach.Name);
        // A look's loop by its name; a look the list has no loop for plays the level loop.
        Assert.Same(beach, tracks.LevelLoopFor(Look.Boardwalk));
        Assert.Same(tracks.LevelLoop, tracks.LevelLoopFor(Look.NightAvenue));
        // Names are matched with their case, and a null name gives false and does not throw.
        Assert.False(tracks.TryGet("levelloopboardwalk", out _));
        Assert.False(tracks.TryGet(null, out _));
        Assert.True(tracks.IsReady);
    }

    /// <summary>
    /// Each list breaks one rule, and the text beside it must appear in the message: a required
    /// track is missing, a name occurs twice, or a name is only blank.
    /// </summary>
    public static TheoryData<string[], string> BadLists() => new()
    {
        { [MusicTracks.LevelLoopName], "'FinishJingle'" },
        { [MusicTracks.FinishJingleName, "Other"], "'LevelLoop'" },
        { [MusicTracks.LevelLoopName, MusicTracks.FinishJingleName, MusicTracks.LevelLoopName], "twice" },
        { [MusicTracks.LevelLoopName, MusicTracks.FinishJingleName, " "], "no name" },
    };

    [Theory]
    [MemberData(nameof(BadLists))]
    public void A_list_without_the_games_two_tracks_or_with_a_name_twice_is_refused(string[] names, string expected)
    {
        // The list is checked in the constructor itself, so a bad one fails on the caller's thread
        // and not later in a build.
        var e = Assert.Throws<ArgumentException>(() => new MusicTracks(names.Select(n => new MusicRecipe(n, () => [0f])).ToArray()));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_shared_set_is_the_games_recipes_built_once()
    {
        Assert.Same(MusicTracks.Shared, MusicTracks.Shared);
        Assert.Equal(MusicTracks.GameRecipes.Select(r => r.Name), MusicTracks.Shared.Names);
        Assert.Equal(MusicSynth.LevelLoop(), MusicTracks.Shared.LevelLoop.Samples.ToArray());
        // The night avenue has a recipe in the game's list, so here it gets its own loop and not
        // the level loop used as a fallback above.
        Assert.Equal(MusicSynth.LevelLoop(Look.NightAvenue), MusicTracks.Shared.LevelLoopFor(Look.NightAvenue).Samples.ToArray());
        Assert.Equal(MusicSynth.FinishJingle(), MusicTracks.Shared.FinishJingle.Samples.ToArray());
        Assert.Same(MusicTracks.Shared.LevelLoop, MusicTracks.Shared.LevelLoop);
    }
}

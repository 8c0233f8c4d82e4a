/*
 * Checks how play moves on without a win. SkipToNextLevel is first compared with LoadNextLevel in
 * twin worlds, then used through the button of LevelLoadFailedUI, which appears when the scene
 * source throws while preparing a level. A refusing wrapper around the code-built scenes provokes
 * that failure for chosen names. A move updates the static numbers and stored keys even if the
 * scene then fails to load, and World.Step has to run before the outcome of a move can be checked.
 */
using Engine;
using Engine.Scenes;
using Engine.UI;
using Game.Tests.Support;
using Vorla.Testing;

namespace Game.Tests;

/// <summary>
/// Moving on without a win: <see cref="LevelManager.SkipToNextLevel"/>, and the panel shown in
/// place of a level that cannot be loaded, whose button uses it.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class LevelSkipTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>Refuses the named scenes as a loader refuses a broken file; the rest come from the code source.</summary>
    private sealed class RefusingSource(ISceneSource inner, params string[] broken) : ISceneSource
    {
        /// <summary>
        /// The exception names the same file that FileOf returns, so the panel's file line and
        /// problem text can both be checked against it.
        /// </summary>
        public PreparedScene Prepare(string sceneName) =>
            broken.Contains(sceneName) ? throw new Engine.Data.DataException(FileOf(sceneName)!, "$", "malformed JSON at line 1") : inner.Prepare(sceneName);

        /// <summary>
        /// Gives a path for any name, broken or not; nothing is read from it.
        /// </summary>
        public string? FileOf(string sceneName) => $"scenes/{sceneName}.json";
    }

    private LevelWorld Game(params string[] broken)
    {
        // A new file name per call starts each world without saved progress, even when one test
        // makes several.
        var game = new LevelWorld(_dir.File(Guid.NewGuid().ToString("N") + ".json"));
        // The wrapper has to be in place before Launch, since the first level may itself be among
        // the broken ones.
        if (broken.Length > 0) game.World.Scenes.Source = new RefusingSource(game.Source, broken);
        return game;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)] // onto the last level: what follows it is decided the same way
    [InlineData(5)] // past the last level
    public void Skipping_moves_on_as_next_does_but_reports_no_completion(int movesBefore)
    {
        (int Index, int[] Numbers, int?[] Keys, AnalyticsReport[] Reports) MoveOnce(bool skip)
        {
            LevelWorld game = Game().Launch();
            // Counting from 1 makes movesBefore the shown number of the level that the measured
            // move leaves: 1 makes no earlier move, while 5 makes four and stands on the last
            // level.
            for (int i = 1; i < movesBefore; i++) game.Next();
            game.Analytics.Reports.Clear();
            if (skip) LevelManager.SkipToNextLevel();
            else LevelManager.LoadNextLevel();
            game.World.Step();
            // Everything is gathered before returning, because the second run works on the same
            // statics.
            return (game.Active.BuildIndex, LevelWorld.Numbers(), game.StoredKeys(), [.. game.Analytics.Reports]);
        }

        var next = MoveOnce(skip: false);
        var skipped = MoveOnce(skip: true);

        Assert.Equal(next.Index, skipped.Index);
        Assert.Equal(next.Numbers, skipped.Numbers);
        Assert.Equal(next.Keys, skipped.Keys);
        string shown = next.Numbers[0].ToString();
        // The shown number grows by one per move even past the last level, so leaving shown level
        // 5 for build index 1 gives 6 here and 5 for the level left.
        string left = (next.Numbers[0] - 1).ToString();
        Assert.Equal([new AnalyticsReport("gameFinished", left, true, 0f), new AnalyticsReport("gameStarted", shown, null, null)], next.Reports);
        Assert.Equal([new AnalyticsReport("gameStarted", shown, null, null)], skipped.Reports);
    }

    [Fact]
    public void A_level_that_cannot_be_loaded_gets_the_panel_over_the_scene_left_and_its_button_skips_it()
    {
        LevelWorld game = Game("level_02").Launch();
        // Preparing level_02 throws during this move, yet the exception does not reach the test;
        // it ends up as the panel's text.
        game.Next();

        // The scene left stays under the panel; the numbers already name the level that failed.
        Assert.Equal("level_01", game.Active.Name);
        LevelLoadFailedUI panel = Assert.IsType<LevelLoadFailedUI>(LevelLoadFailedUI.Instance);
        Assert.Equal((2, "level_02", "scenes/level_02.json"), (panel.levelNum, panel.sceneName, panel.sceneFile));
        Assert.Equal("LEVEL 2", panel.titleTxt!.Text);
        Assert.Equal("scenes/level_02.json", panel.fileTxt!.Text);
        Assert.Equal("scenes/level_02.json: $: malformed JSON at line 1", panel.problemTxt!.Text);
        Assert.Equal([2, 3, 3, 4], LevelWorld.Numbers());
        Assert.Equal([2, 3, 3, 4], game.StoredKeys());

        // It covers the screen and takes every press, so nothing of the scene left can be clicked.
        game.World.UI.Refresh();
        Canvas canvas = panel.SceneObject.GetComponent<Canvas>()!;
        Assert.Equal(new Engine.Mathematics.Rect(0f, 0f, game.World.Input.ScreenWidth, game.World.Input.ScreenHeight), canvas.ScreenRect);
        Assert.Same(panel.nextButton, game.World.UI.ButtonAt(panel.nextButton!.ScreenRect.Center));

        // Clearing leaves only what the skip itself reports: a start for level 3, and no
        // gameFinished for the level that never loaded.
        game.Analytics.Reports.Clear();
        panel.nextButton.Click();
        game.World.Step();

        Assert.Equal("level_03", game.Active.Name);
        Assert.Null(LevelLoadFailedUI.Instance);
        Assert.False(panel.Exists()); // it went with the scene it was shown over
        Assert.Equal([3, 4, 4, 5], LevelWorld.Numbers());
        Assert.Equal([3, 4, 4, 5], game.StoredKeys());
        Assert.Equal([new AnalyticsReport("gameStarted", "3", null, null)], game.Analytics.Reports);
    }

    [Fact]
    public void At_launch_and_for_levels_broken_in_a_row_the_one_panel_names_each_in_turn()
    {
        LevelWorld game = Game("level_01", "level_02").Launch();

        // With the first level broken too, the boot scene is the one that stays active under the
        // panel.
        Assert.Equal("boot", game.Active.Name);
        LevelLoadFailedUI panel = Assert.IsType<LevelLoadFailedUI>(LevelLoadFailedUI.Instance);
        Assert.Equal((1, "level_01", 1), (panel.levelNum, panel.sceneName, panel.ShownCount));

        panel.nextButton!.Click();
        game.World.Step();

        // The same panel is filled again instead of a second one being stacked on it, so the
        // instance stays while ShownCount goes from 1 to 2.
        Assert.Same(panel, LevelLoadFailedUI.Instance);
        Assert.Equal((2, "level_02", 2), (panel.levelNum, panel.sceneName, panel.ShownCount));
        Assert.Equal("LEVEL 2", panel.titleTxt!.Text);

        panel.nextButton.Click();
        game.World.Step();

        Assert.Equal("level_03", game.Active.Name);
        Assert.Null(LevelLoadFailedUI.Instance);
        Assert.Equal([3, 4, 4, 5], game.StoredKeys());
        // Levels 1 and 2 report a start although their scenes never loaded, so gameStarted does
        // not prove that a scene arrived.
        Assert.Equal(["1", "2", "3"], game.Analytics.Reports.Select(r => r.LevelNumber));
        Assert.All(game.Analytics.Reports, r => Assert.Equal("gameStarted", r.Event));
        Assert.Equal(2, game.Errors.Entries.Count(e => e.Message.Contains("was not loaded", StringComparison.Ordinal)));
    }
}

/*
 * Checks how LevelManager picks the scene to play, numbers it, saves progress and reports it, by
 * booting small worlds through LevelWorld. Two counts run side by side: the real number is the
 * scene's build index plus one, so with the boot scene at index 0 the first level is real number
 * 2, while the shown number goes on counting when play wraps round. Arrays of four numbers or keys
 * run current shown, current real, next shown, next real. A typical test saves keys, launches,
 * moves on with Next, then compares the active scene, the static numbers, the stored keys and the
 * analytics reports.
 */
using Engine;
using Engine.Diagnostics;
using Game.Tests.Support;
using Vorla.Testing;

namespace Game.Tests;

/// <summary>
/// LevelManager keeps its numbers in statics, so two tests running at once would overwrite each
/// other's. xUnit runs the classes of one collection one after another.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class LevelProgressionTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so progress saved by one test is not
    /// found by the next.
    /// </summary>
    private readonly TempDirectory _dir = new();

    private string Prefs => _dir.File("prefs.json");

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void First_launch_loads_build_index_1_as_level_1_and_stores_only_the_real_number()
    {
        var game = new LevelWorld(Prefs);

        game.World.Boot();
        Assert.Equal("boot", game.Active.Name); // the level arrives at the end of frame 0
        game.World.Step();

        Assert.Equal(1, game.Active.BuildIndex);
        Assert.True(LevelManager.HasBootScene);
        Assert.Equal(new[] { 1, 2, 2, 3 }, LevelWorld.Numbers());
        // Null stands for a key that was not written. A first launch saves the current real number
        // alone; the other three numbers exist only in memory.
        Assert.Equal(new int?[] { null, 2, null, null }, game.StoredKeys());
        Assert.Equal(new[] { new AnalyticsReport("gameStarted", "1", null, null) }, game.Analytics.Reports);
        Assert.True(game.Log.Contains(LogLevel.Info, "<color='green'>Level started: 1</color>"));
        // The boot objects persist into the level.
        Assert.NotNull(game.World.FindObject("Boot"));
    }

    /// <summary>
    /// Saved real number 4 loads build index 3. When the current real number has to be raised to 2,
    /// the next one is worked out again from it, giving 3 in place of the saved 2 or -6. In the
    /// last row 6 is the last of six scenes, so the next real number 7 becomes 2.
    /// </summary>
    public static TheoryData<int[], int, int[]> SavedLaunches => new()
    {
        // saved cur, curReal, next, nextReal → loaded build index, numbers cur, curReal, next, nextReal
        { [4, 4, 5, 5], 3, [4, 4, 5, 5] },
        // A real number of 1 would name the boot scene: raised to the first level.
        { [3, 1, 4, 2], 1, [3, 2, 4, 3] },
        { [2, -7, 3, -6], 1, [2, 2, 3, 3] },
        // The last level: what follows it is decided at once (not stored until the player moves on).
        { [9, 6, 10, 7], 5, [9, 6, 10, 2] },
    };

    [Theory]
    [MemberData(nameof(SavedLaunches))]
    public void A_later_launch_resumes_the_saved_level(int[] saved, int loadedIndex, int[] numbers)
    {
        LevelWorld.Save(Prefs, (LevelManager.CurLevelNumKey, saved[0]), (LevelManager.CurRealLevelNumKey, saved[1]),
            (LevelManager.NextLevelNumKey, saved[2]), (LevelManager.NextRealLevelNumKey, saved[3]));

        var game = new LevelWorld(Prefs).Launch();

        Assert.Equal(loadedIndex, game.Active.BuildIndex);
        Assert.Equal(numbers, LevelWorld.Numbers());
        // Of the four keys, launch rewrites only the current real number. In the last row the next
        // real key still holds 7 although the number in memory is already 2.
        Assert.Equal(new int?[] { saved[0], numbers[1], saved[2], saved[3] }, game.StoredKeys());
        Assert.Equal(new[] { new AnalyticsReport("gameStarted", saved[0].ToString(), null, null) }, game.Analytics.Reports);
        Assert.Empty(game.Errors.Entries);
    }

    /// <summary>
    /// With six scenes the highest usable real number is 6, so 7 is the first one past the end and
    /// the other rows lie far beyond it.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(42)]
    [InlineData(int.MaxValue)]
    public void A_saved_real_number_past_the_build_list_restarts_at_the_first_level_and_is_corrected(int savedReal)
    {
        LevelWorld.Save(Prefs, (LevelManager.CurLevelNumKey, 12), (LevelManager.CurRealLevelNumKey, savedReal),
            (LevelManager.NextLevelNumKey, 13), (LevelManager.NextRealLevelNumKey, 99));

        var game = new LevelWorld(Prefs).Launch();

        Assert.Equal(1, game.Active.BuildIndex);
        // The shown numbers 12 and 13 survive. The saved next real number 99 is replaced by the
        // one that follows the corrected 2.
        Assert.Equal(new[] { 12, 2, 13, 3 }, LevelWorld.Numbers());
        // A real number that is too low leaves the saved next real key as it was; here both real
        // keys are rewritten.
        Assert.Equal(new int?[] { 12, 2, 13, 3 }, game.StoredKeys());
        Assert.True(game.Log.Contains(LogLevel.Warning, $"curRealLevelNum={savedReal} names no scene of the build list (6 scenes)"));
        Assert.Empty(game.Errors.Entries);

        // The corrected numbers are what the next launch finds on disk.
        var relaunch = new LevelWorld(Prefs).Launch();
        Assert.Equal(1, relaunch.Active.BuildIndex);
        // A second warning would mean that the first launch had corrected the numbers in memory
        // only.
        Assert.Equal(0, relaunch.Log.Count(LogLevel.Warning));
    }

    [Fact]
    public void Playing_on_past_the_last_level_goes_to_levelStartNumAfterAllDone_while_the_shown_number_keeps_counting()
    {
        var game = new LevelWorld(Prefs).Launch();
        var seen = new List<(int Index, int Shown, int Real)>();
        seen.Add((game.Active.BuildIndex, LevelManager.CurLevelNum, LevelManager.CurRealLevelNum));
        // Four moves reach the last level, the fifth wraps to build index 1, and two more show
        // that ordinary steps resume after the wrap.
        for (int i = 0; i < 7; i++)
        {
            game.Next();
            seen.Add((game.Active.BuildIndex, LevelManager.CurLevelNum, LevelManager.CurRealLevelNum));
        }

        Assert.Equal(new[] { (1, 1, 2), (2, 2, 3), (3, 3, 4), (4, 4, 5), (5, 5, 6), (1, 6, 2), (2, 7, 3), (3, 8, 4) }, seen);
        Assert.Equal(new int?[] { 8, 4, 9, 5 }, game.StoredKeys());
    }

    [Fact]
    public void A_shown_number_at_the_top_of_its_key_stays_there_after_a_win_and_is_reported_so()
    {
        // Starting one below the top lets the first win reach int.MaxValue, and the second would
        // overflow if the count were simply raised by one. The real numbers start at 3 so that
        // both moves stay inside the build list and no wrap interferes.
        LevelWorld.Save(Prefs, (LevelManager.CurLevelNumKey, int.MaxValue - 1), (LevelManager.CurRealLevelNumKey, 3),
            (LevelManager.NextLevelNumKey, int.MaxValue), (LevelManager.NextRealLevelNumKey, 4));
        var game = new LevelWorld(Prefs).Launch();

        game.Next();
        // The next shown number already sticks at the limit, so current and next are equal from
        // here on while the real numbers still advance.
        Assert.Equal(new[] { int.MaxValue, 4, int.MaxValue, 5 }, LevelWorld.Numbers());
        game.Next();

        Assert.Equal(new[] { int.MaxValue, 5, int.MaxValue, 6 }, LevelWorld.Numbers());
        Assert.Equal(new int?[] { int.MaxValue, 5, int.MaxValue, 6 }, game.StoredKeys());
        string top = int.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Only the first level reports int.MaxValue - 1. The two levels after it share the top
        // number in their reports.
        Assert.Equal(new[]
        {
            new AnalyticsReport("gameStarted", (int.MaxValue - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), null, null),
            new AnalyticsReport("gameFinished", (int.MaxValue - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), true, 0f),
            new AnalyticsReport("gameStarted", top, null, null),
            new AnalyticsReport("gameFinished", top, true, 0f),
            new AnalyticsReport("gameStarted", top, null, null),
        }, game.Analytics.Reports);
    }

    /// <summary>
    /// The two keys are judged separately. A current number below 1 becomes 1 and leaves a valid
    /// next number alone (0 and 7 give 1 and 7). A next number below 1 becomes the current one plus
    /// one (5 and -3 give 5 and 6). With both bad, the next number follows from the replaced
    /// current one: 1, then 2.
    /// </summary>
    [Theory]
    [InlineData(0, 7, 1, 7)]
    [InlineData(int.MinValue, int.MinValue + 1, 1, 2)] // what an older build left after wrapping
    [InlineData(5, -3, 5, 6)]
    public void A_saved_shown_number_below_1_is_replaced_with_a_warning(int savedCur, int savedNext, int cur, int next)
    {
        LevelWorld.Save(Prefs, (LevelManager.CurLevelNumKey, savedCur), (LevelManager.CurRealLevelNumKey, 2),
            (LevelManager.NextLevelNumKey, savedNext), (LevelManager.NextRealLevelNumKey, 3));

        var game = new LevelWorld(Prefs).Launch();

        Assert.Equal((cur, next), (LevelManager.CurLevelNum, LevelManager.NextLevelNum));
        Assert.Equal(new[] { new AnalyticsReport("gameStarted", cur.ToString(System.Globalization.CultureInfo.InvariantCulture), null, null) }, game.Analytics.Reports);
        // One warning is due per bad key, so the row with two negative numbers expects two.
        int expectedWarnings = (savedCur < 1 ? 1 : 0) + (savedNext < 1 ? 1 : 0);
        Assert.Equal(expectedWarnings, game.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("is below 1, where shown level numbers start", StringComparison.Ordinal)));
    }

    [Fact]
    public void LevelStartNumAfterAllDone_chooses_where_play_resumes_after_the_last_level()
    {
        // Real number 4 is build index 3. Four moves reach the last level and the fifth goes where
        // the setting points, as shown level 6.
        var game = new LevelWorld(Prefs, configure: m => m.levelStartNumAfterAllDone = 4).Launch();
        for (int i = 0; i < 5; i++) game.Next();

        Assert.Equal(3, game.Active.BuildIndex);
        Assert.Equal(new[] { 6, 4, 7, 5 }, LevelWorld.Numbers());
    }

    [Fact]
    public void A_levelStartNumAfterAllDone_that_names_no_level_falls_back_to_the_first_level_with_an_error()
    {
        // Real number 1 is the boot scene at build index 0, so real number 2 is used in its place
        // when play passes the last level.
        var game = new LevelWorld(Prefs, configure: m => m.levelStartNumAfterAllDone = 1).Launch();
        for (int i = 0; i < 5; i++) game.Next();

        Assert.Equal(1, game.Active.BuildIndex);
        Assert.Contains(game.Errors.Entries, e => e.Message.Contains("real number 1, names no level scene"));
    }

    [Fact]
    public void Random_choice_after_the_last_level_excludes_the_level_being_left_not_the_last_one()
    {
        var followers = new HashSet<int>();
        // Four followers are possible, so many seeds are tried to see all of them drawn and
        // nothing else. Each seed has its own file, so no run starts from progress saved by
        // another.
        for (int seed = 1; seed <= 40; seed++)
        {
            string prefs = _dir.File($"prefs-{seed}.json");
            LevelWorld.Save(prefs, (LevelManager.CurLevelNumKey, 4), (LevelManager.CurRealLevelNumKey, 5),
                (LevelManager.NextLevelNumKey, 5), (LevelManager.NextRealLevelNumKey, 6));
            var game = new LevelWorld(prefs, seed: seed, configure: m => m.loadRandomlyAfterDone = true).Launch();
            Assert.Equal(4, game.Active.BuildIndex);

            game.Next(); // onto the last level, real number 6: the draw happens here
            Assert.Equal(5, game.Active.BuildIndex);
            // The drawn number is readable and stored before the last level is left. The following
            // move must go exactly there rather than draw again.
            int follower = LevelManager.NextRealLevelNum;
            Assert.Equal(follower, game.Stored(LevelManager.NextRealLevelNumKey));

            game.Next();
            Assert.Equal(follower - 1, game.Active.BuildIndex);
            followers.Add(follower);
        }

        // Real number 5 is missing because it was being left when the draw was made, while 6 may
        // come up, so the last level can follow itself. A set promises no order, hence the sort.
        Assert.Equal(new[] { 2, 3, 4, 6 }, followers.Order());
    }

    [Fact]
    public void With_one_level_the_random_choice_has_no_candidate_and_replays_real_number_2()
    {
        // The single level is both first and last, so what follows it is already decided at
        // launch: real number 2 again.
        var game = new LevelWorld(Prefs, ["boot", "only"], configure: m => m.loadRandomlyAfterDone = true).Launch();
        Assert.Equal(new[] { 1, 2, 2, 2 }, LevelWorld.Numbers());

        game.Next();

        Assert.Equal(1, game.Active.BuildIndex);
        Assert.Equal(new[] { 2, 2, 3, 2 }, LevelWorld.Numbers());
        Assert.Equal(new int?[] { 2, 2, 3, 2 }, game.StoredKeys());
    }

    [Fact]
    public void Retry_reloads_the_same_scene_and_changes_no_number_or_key()
    {
        var game = new LevelWorld(Prefs).Launch().Next();
        // The build index alone could not tell a reload from no load at all, so the scene's handle
        // is kept to compare.
        int handle = game.Active.Handle;
        int?[] keys = game.StoredKeys();
        int[] numbers = LevelWorld.Numbers();
        game.Analytics.Reports.Clear();
        // A score other than zero shows that the last field of the gameFinished report is taken
        // from here.
        VorlaSDK.Pickables.StatAbsorber.Score = 5;

        LevelManager.ReloadThisLevel();
        game.World.Step();

        Assert.Equal(2, game.Active.BuildIndex);
        Assert.NotEqual(handle, game.Active.Handle);
        Assert.Equal(numbers, LevelWorld.Numbers());
        Assert.Equal(keys, game.StoredKeys());
        // A retry is reported as an unsuccessful finish of shown level 2, and no new gameStarted
        // follows it.
        Assert.Equal(new[] { new AnalyticsReport("gameFinished", "2", false, 5f) }, game.Analytics.Reports);
    }

    [Fact]
    public void A_second_level_manager_in_a_level_scene_destroys_itself_and_the_first_keeps_its_numbers()
    {
        var game = new LevelWorld(Prefs);
        // The stray manager has a different setting and its own analytics control, so taking over
        // would show in Instance or as an extra report. The callback is registered before play
        // reaches level_02, where it creates the object.
        game.Source.Add("level_02", (world, _) =>
        {
            SceneObject extra = world.CreateObject("Stray manager");
            extra.AddComponent<LevelManager>().levelStartNumAfterAllDone = 5;
            extra.AddComponent<SDKAnalyticsControl>().man = extra.GetComponent<LevelManager>();
        });
        game.Launch();
        LevelManager first = LevelManager.Instance!;

        game.Next();

        Assert.Same(first, LevelManager.Instance);
        Assert.Null(game.World.FindObject("Stray manager"));
        Assert.Equal(new[] { 2, 3, 3, 4 }, LevelWorld.Numbers());
        // One start belongs to each of the two levels played; the stray control adds none.
        Assert.Equal(2, game.Analytics.Reports.Count(r => r.Event == "gameStarted"));
    }

    [Fact]
    public void Launching_directly_in_a_level_scene_numbers_it_from_its_build_index_and_stores_every_key()
    {
        var game = new LevelWorld(Prefs);
        // Launching at index 3 passes over the boot scene, so level_03 has to bring the boot
        // objects itself.
        game.Source.Add("level_03", (world, _) => LevelWorld.PlaceBootObjects(world));

        game.Launch(3);

        Assert.Equal(3, game.Active.BuildIndex);
        // Build index 3 gives real number 4. The shown number is 5 here, one above the real one,
        // whereas a first launch through the boot scene pairs shown 1 with real 2.
        Assert.Equal(new[] { 5, 4, 6, 5 }, LevelWorld.Numbers());
        Assert.Equal(new int?[] { 5, 4, 6, 5 }, game.StoredKeys());
    }

    [Fact]
    public void A_development_start_plays_the_asked_level_and_the_keys_follow_from_it()
    {
        LevelWorld.Save(Prefs, (LevelManager.CurLevelNumKey, 7), (LevelManager.CurRealLevelNumKey, 3),
            (LevelManager.NextLevelNumKey, 8), (LevelManager.NextRealLevelNumKey, 4));
        var game = new LevelWorld(Prefs);
        // The request has to be made before Launch, because booting is what takes it.
        LevelManager.RequestDevelopmentStart(game.World, 5);

        game.Launch();

        Assert.Equal(5, game.Active.BuildIndex);
        // The shown numbers 7 and 8 stay as saved. Build index 5 makes the current real number 6,
        // and as that is the last level, the next real number is 2 and not the saved 4.
        Assert.Equal(new[] { 7, 6, 8, 2 }, LevelWorld.Numbers());
        Assert.Equal(new int?[] { 7, 6, 8, 2 }, game.StoredKeys());
        Assert.True(game.Log.Contains(LogLevel.Warning, "Development start: level scene 'level_05' (build index 5)"));
        Assert.False(LevelManager.TakeDevelopmentStart(game.World, out _)); // taken once

        game.Next();
        Assert.Equal(1, game.Active.BuildIndex);
    }

    /// <summary>
    /// Levels occupy build indices 1 to 5: 0 is the boot scene and 6 is one past the end of the
    /// six-scene list.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    [InlineData(-1)]
    public void A_development_start_that_names_no_level_is_ignored_with_a_warning(int buildIndex)
    {
        var game = new LevelWorld(Prefs);
        LevelManager.RequestDevelopmentStart(game.World, buildIndex);

        game.Launch();

        Assert.Equal(1, game.Active.BuildIndex);
        Assert.True(game.Log.Contains(LogLevel.Warning, $"Development start at build index {buildIndex} ignored"));
    }

    [Fact]
    public void A_development_start_belongs_to_its_world_only()
    {
        var other = new LevelWorld(_dir.File("other.json"));
        LevelManager.RequestDevelopmentStart(other.World, 4);

        var game = new LevelWorld(Prefs).Launch();

        Assert.Equal(1, game.Active.BuildIndex);
        // Launching another world neither used nor cleared this request, so it can still be taken
        // and yields its index.
        Assert.True(LevelManager.TakeDevelopmentStart(other.World, out int pending));
        Assert.Equal(4, pending);
    }

    /// <summary>
    /// Wrapping each use in an action delays it until Assert.Throws runs it; a property read
    /// directly would throw while the rows were being built.
    /// </summary>
    public static TheoryData<string, Action> StaticMembers => new()
    {
        { "HasBootScene", () => _ = LevelManager.HasBootScene },
        { "CurLevelNum", () => _ = LevelManager.CurLevelNum },
        { "NextRealLevelNum", () => _ = LevelManager.NextRealLevelNum },
        { "LoadNextLevel", LevelManager.LoadNextLevel },
        { "ReloadThisLevel", LevelManager.ReloadThisLevel },
    };

    [Theory]
    [MemberData(nameof(StaticMembers))]
    public void Static_members_refuse_to_work_before_a_level_manager_exists(string member, Action use)
    {
        // A new world resets the statics left by an earlier test's world.
        VorlaSDK.SdkSession.Enter(new World());

        var e = Assert.Throws<InvalidOperationException>(use);
        Assert.Equal("Can not use level manager features because it has not been initialized!", e.Message);
        // The name serves to tell the rows apart in the test output.
        Assert.False(string.IsNullOrEmpty(member));
    }

    [Fact]
    public void Without_a_preference_store_the_levels_still_run_from_the_defaults_with_a_warning()
    {
        var game = new LevelWorld(Prefs);
        // The store is detached before Launch, so neither the first read of the keys nor a later
        // write has one to use.
        game.World.Preferences = null;

        game.Launch().Next();

        Assert.Equal(2, game.Active.BuildIndex);
        Assert.True(game.Log.Contains(LogLevel.Warning, "no preference store is attached"));
        Assert.False(File.Exists(Prefs));
    }

    [Fact]
    public void Progress_survives_a_relaunch_through_the_preference_file()
    {
        // Two moves lead from build index 1 to 3, which is real number 4. The next world is given
        // the same path and has to find those numbers there.
        new LevelWorld(Prefs).Launch().Next().Next();

        var relaunch = new LevelWorld(Prefs).Launch();

        Assert.Equal(3, relaunch.Active.BuildIndex);
        Assert.Equal(new[] { 3, 4, 4, 5 }, LevelWorld.Numbers());
    }
}

/*
 * These tests save a look string in the preferences, boot the game and inspect what the runners
 * really carry: named pieces under the bones of the model, and the source paths of the materials
 * on its renderers. AssertWorn checks the player and AssertRivalsKeepTheirOwnLook the rivals;
 * three tests repeat the pair across outfits, levels and the finish. The other two cover a player
 * with nothing saved and a second look applied over the first. The look has to be saved before
 * Boot, which is why both happen in one helper.
 */
using Engine;
using Engine.Rendering;
using Game.Tests.Slice;
using Game.Tests.Support;

namespace Game.Tests.Wardrobe;

/// <summary>The saved look on the shipped levels: on the player's runner over every outfit, in every level, at the finish; never on a rival.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class PlayerLookTests : IDisposable
{
    /// <summary>
    /// Paths are relative to the model's root, as Transform.Find expects. Pieces are looked up as
    /// direct children of these bones.
    /// </summary>
    private const string Head = "Body/Hips/Spine/Chest/Neck/Head";
    private const string Chest = "Body/Hips/Spine/Chest";

    // Skye (freckles), pink hair, a cap and angel wings.
    private const string Look = "v1;character=skye;owned=cap,wings_angel,hair_pink,bow;worn=cap,wings_angel,hair_pink";

    private readonly ShippedGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Saves the look ahead of the boot so that the runner is dressed from it at the start. Passing
    /// null writes no key at all, which is the state of a new player.
    /// </summary>
    private ShippedGame Boot(string? look = Look, int frames = 5)
    {
        if (look is not null) _game.Preferences.SetString(WardrobeStore.Key, look);
        return _game.Boot(frames);
    }

    /// <summary>
    /// Takes the model from the PlayerLook when there is one with a model set, and otherwise the
    /// child named Model.
    /// </summary>
    private static Transform ModelOf(Component runner) => runner.SceneObject.GetComponent<PlayerLook>()?.model ?? runner.Transform.Find("Model")!;

    private static string? PathOf(Material? m) => m?.SourcePath;

    /// <summary>The look's pieces are on their bones and drawn; the hair of what is worn is pink, the skin and face Skye's.</summary>
    private static void AssertWorn(PlayerControl player, string when)
    {
        Transform model = ModelOf(player);
        // The pink hair is missing from this list because it is a material, not a piece; it is
        // checked on the hair renderers below.
        var expected = new (string Bone, string Piece)[] { (Head, "Wardrobe Cap"), (Chest, "Wardrobe Angel wings"), (Head, "Wardrobe Freckles") };
        foreach (var (bone, piece) in expected)
        {
            Transform? found = model.Find(bone)!.Find(piece);
            Assert.True(found is not null, $"{when}: no '{piece}' under {bone}");
            Assert.True(found.SceneObject.ActiveInHierarchy, $"{when}: '{piece}' is hidden");
            List<MeshRenderer> parts = found.SceneObject.GetComponentsInChildren<MeshRenderer>();
            Assert.NotEmpty(parts);
            // An active object can still have a renderer that is not drawn, so every part of the
            // piece is checked by itself.
            Assert.All(parts, r => Assert.True(r.IsDrawn, $"{when}: {r.SceneObject.Name} of '{piece}' is not drawn"));
        }

        // Parts that are not drawn at this moment are left out, so a call judges only the outfit
        // on show. Covering the others takes a change of richness and another call.
        List<SkinnedMeshRenderer> drawn = model.SceneObject.GetComponentsInChildren<SkinnedMeshRenderer>().Where(r => r.IsDrawn).ToList();
        // The hair of every outfit, less the DECENT ponytail's tie, which has its own colour.
        List<SkinnedMeshRenderer> hair = drawn.Where(r => r.BodyPartTag == "Hair" && r.SceneObject.Name != "Hair_Tie").ToList();
        // Assert.All passes on an empty list, so the hair has to be shown to exist before its
        // colour means anything.
        Assert.True(hair.Count > 0, $"{when}: no hair is drawn");
        Assert.All(hair, r => Assert.Equal("materials/wardrobe/hair_pink.json", PathOf(r.SharedMaterial)));
        // Brows keep the character's own hair colour even when another hair colour is worn.
        Assert.All(drawn.Where(r => r.BodyPartTag == "Brow"), r => Assert.Equal("materials/characters/skye_hair.json", PathOf(r.SharedMaterial)));
        Assert.All(drawn.Where(r => r.BodyPartTag is "Torso" or "Head" or "Arm" or "Leg"), r => Assert.Equal("materials/characters/skye_skin.json", PathOf(r.SharedMaterial)));
        // Looks at all drawn parts whatever their tag, so a piece of the default skin on a part
        // not listed above is caught too.
        Assert.DoesNotContain(drawn, r => PathOf(r.SharedMaterial) is { } p && p.StartsWith("materials/characters/player_skin", StringComparison.Ordinal));
    }

    private void AssertRivalsKeepTheirOwnLook(string when)
    {
        // With no rivals the loop below would pass without checking anything.
        Assert.NotEmpty(_game.Rivals);
        foreach (AIControl rival in _game.Rivals)
        {
            Assert.Null(rival.GetComponent<PlayerLook>());
            Transform model = rival.Transform;
            // Inactive objects are searched as well, so a piece that was attached to a rival and
            // then hidden also fails.
            Assert.DoesNotContain(model.SceneObject.GetComponentsInChildren<Transform>(includeInactive: true), t => t.SceneObject.Name.StartsWith("Wardrobe ", StringComparison.Ordinal));
            foreach (Renderer r in model.SceneObject.GetComponentsInChildren<Renderer>(includeInactive: true))
            {
                string path = PathOf(r.SharedMaterial) ?? "";
                // Refuses wardrobe materials, Skye's and the player's default ones. A renderer
                // without a source path gives an empty string, which matches none of the three.
                Assert.False(path.StartsWith("materials/wardrobe/", StringComparison.Ordinal) || path.StartsWith("materials/characters/skye_", StringComparison.Ordinal) || path.StartsWith("materials/characters/player_", StringComparison.Ordinal),
                    $"{when}: {rival.SceneObject.Name}'s {r.SceneObject.Name} wears {path}");
            }
        }
    }

    [Fact]
    public void The_worn_items_show_on_the_player_over_each_of_the_four_outfits_and_never_on_a_rival()
    {
        Boot();
        PlayerControl player = _game.Player;
        RunnerActor actor = player.GetComponent<RunnerActor>()!;
        DressChanger dress = player.GetComponent<DressChanger>()!;

        foreach (var (richness, state) in new[] { (1.5f, RichnessState.UGLY), (4.5f, RichnessState.DECENT), (7.5f, RichnessState.BEAUTIFUL), (10.5f, RichnessState.PARTYMODE) })
        {
            // Richness and its target are set together so that the two agree when the frames run.
            // Each value falls in a different state, for example 4.5 in DECENT.
            actor.richness = actor.richnessTarget = richness;
            _game.Step(2);
            // Confirms that the outfit really changed, since otherwise the same one could be
            // checked four times.
            Assert.Equal(state, dress.GetLevelState());
            AssertWorn(player, state.ToString());
            AssertRivalsKeepTheirOwnLook(state.ToString());
        }
        Assert.Empty(_game.Errors.Entries);
    }

    [Fact]
    public void Every_level_of_the_build_list_dresses_its_player_in_the_saved_look()
    {
        Boot();
        // One scene of the build list is not counted; the names compared at the end show that the
        // rest are the levels.
        int levels = _game.World.Scenes.SceneCountInBuild - 1;
        var seen = new List<string>();
        for (int i = 0; i < levels; i++)
        {
            string scene = _game.World.Scenes.ActiveScene.Name;
            seen.Add(scene);
            AssertWorn(_game.Player, scene);
            AssertRivalsKeepTheirOwnLook(scene);
            // The skip follows the checks, on the last pass too, and the scene it leads to there
            // is not inspected.
            LevelManager.SkipToNextLevel();
            _game.Step(3);
        }
        // Shows that each level was visited once and in order: with 3 levels the list would be
        // level_01, level_02, level_03.
        Assert.Equal(Enumerable.Range(1, levels).Select(k => $"level_{k:00}"), seen);
        Assert.Empty(_game.Errors.Entries);
    }

    [Fact]
    public void The_look_stays_on_through_the_finish_to_the_success_panel()
    {
        Boot();
        PlayerControl player = _game.Player;
        RunnerActor actor = player.GetComponent<RunnerActor>()!;
        GameUI ui = _game.UI;

        _game.Press();
        for (int i = 0; i < 75 * 60 && !ui.levelSuccess!.ActiveSelf; i++)
        {
            _game.Step();
            // Keeps the target at 5 or more, so that the run reaches the success panel instead of
            // failing on the way.
            if (actor.richnessTarget < 5f) actor.AddRichness(5f - actor.richnessTarget);
        }

        Assert.True(ui.levelSuccess!.ActiveSelf, $"no success: player at {player.Transform.Position}");
        Assert.True(_game.World.FindFirst<EndPointControl>()!.PlayerReached);
        AssertWorn(player, "on the success panel");
        AssertRivalsKeepTheirOwnLook("on the success panel");
        Assert.Empty(_game.Errors.Entries);
    }

    [Fact]
    public void A_new_player_wears_the_models_own_look_and_nothing_is_added()
    {
        Boot(look: null);
        PlayerLook look = _game.Player.GetComponent<PlayerLook>()!;

        Assert.Empty(look.Pieces);
        Assert.All(ModelOf(_game.Player).SceneObject.GetComponentsInChildren<Renderer>(includeInactive: true),
            r => Assert.DoesNotContain("wardrobe", PathOf(r.SharedMaterial) ?? "", StringComparison.Ordinal));
        Assert.Contains(ModelOf(_game.Player).SceneObject.GetComponentsInChildren<SkinnedMeshRenderer>(), r => PathOf(r.SharedMaterial) == "materials/characters/player_hair.json");
        // Booting and dressing the runner must not save a look that the player never chose.
        Assert.False(_game.Preferences.HasKey(WardrobeStore.Key));
    }

    [Fact]
    public void Applying_another_look_takes_the_last_ones_pieces_and_colours_off()
    {
        Boot();
        PlayerLook look = _game.Player.GetComponent<PlayerLook>()!;
        // This look exists only in memory, so the change below comes from Apply alone and not from
        // the preferences.
        var next = new WardrobeState("ruby");
        next.AddOwned("bow");
        next.AddWorn("bow");

        look.Apply(next);

        // The bow must be the only piece: Skye's freckles go with the character, as the cap and
        // wings go with the old look.
        Assert.Equal(["Wardrobe Bow"], look.Pieces.Select(p => p.Name));
        Transform model = ModelOf(_game.Player);
        // The bones are searched too, because a piece could be dropped from the list and still
        // hang on the model.
        Assert.Null(model.Find(Head)!.Find("Wardrobe Cap"));
        Assert.Null(model.Find(Chest)!.Find("Wardrobe Angel wings"));
        // Hidden outfits are included, so none of them can bring the pink hair back when it is
        // next shown.
        Assert.All(model.SceneObject.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true).Where(r => r.BodyPartTag == "Hair" && r.SceneObject.Name != "Hair_Tie"),
            r => Assert.Equal("materials/characters/player_hair.json", PathOf(r.SharedMaterial)));
    }
}

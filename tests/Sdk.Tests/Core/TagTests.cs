/*
 * Covers the actor tag tree and the actor queries built on it. Tags form a hierarchy through their
 * child lists, and a refresh derives ParentTag and ParentTree from those lists, so a test that
 * edits childTags by hand must call LoadReferencesIfReq afterwards. The first tests check the tree
 * itself with its depth limit and cycles; the later ones attach tags to actors and query them
 * through ActorUtil and ActorManager. The last test covers re-parenting of actors. Tests that need
 * managers boot a scene of their own, while the others use the world entered in the constructor.
 */
using Engine;
using Engine.Diagnostics;
using Sdk.Tests.Support;
using VorlaSDK;
using VorlaSDK.CoreDataLib;

namespace Sdk.Tests.Core;

[Collection(SdkWorldCollection.Name)]
public sealed class TagTests
{
    private readonly SdkTestScene _scene = new();

    /// <summary>
    /// Makes this world current without booting a scene, so the tests start with a session but no
    /// actor manager.
    /// </summary>
    public TagTests() => SdkSession.Enter(_scene.World);

    /// <summary>Character → Runner → Player, made bottom up so each refresh sees its children.</summary>
    private static (ActorTag Character, ActorTag Runner, ActorTag Player) Tree()
    {
        ActorTag player = TestTags.Make("PlayerTag");
        ActorTag runner = TestTags.Make("Runner", false, player);
        ActorTag character = TestTags.Make("Character", false, runner);
        return (character, runner, player);
    }

    [Fact]
    public void A_tag_is_a_subtype_of_itself_and_of_its_ancestors_only()
    {
        var (character, runner, player) = Tree();
        // The first argument is the tag under test and the second the possible ancestor; swapping
        // them reverses the question, as the False case shows.
        Assert.True(TagUtil.IsOrSubtypeOf(player, character));
        Assert.True(TagUtil.IsOrSubtypeOf(player, runner));
        Assert.True(TagUtil.IsOrSubtypeOf(runner, runner));
        Assert.False(TagUtil.IsOrSubtypeOf(character, player));
        Assert.Same(runner, player.ParentTag);
        // ParentTree lists the nearest ancestor first and ends at the root.
        Assert.Equal(new[] { runner, character }, player.ParentTree!);
    }

    [Theory]
    [InlineData(40, false)]
    [InlineData(41, true)]
    public void Ancestor_chains_are_limited_to_forty(int ancestors, bool error)
    {
        ActorTag lowest = TestTags.Make("Lowest");
        ActorTag top = lowest;
        // Each new tag takes the previous top as its child, so the chain grows upwards and
        // "Lowest" gains one ancestor per turn.
        for (int i = 0; i < ancestors; i++) top = TestTags.Make("T" + i, false, top);
        Assert.Equal(error, _scene.Log.Contains(LogLevel.Error, "Can not support parent-child level greater than 40 or there is cyclic relation! Error generated from: Lowest"));
        // Forty ancestors are all kept. With 41 the tree is emptied and ParentTag is null, so an
        // overlong chain is dropped whole and not cut down to 40.
        Assert.Equal(error ? 0 : ancestors, lowest.ParentTree!.Count);
        Assert.Equal(error, lowest.ParentTag is null);
    }

    [Fact]
    public void A_cycle_in_child_lists_is_reported_and_cut_instead_of_recursing_forever()
    {
        ActorTag a = TestTags.Make("A");
        ActorTag b = TestTags.Make("B", false, a);
        // B already has A as a child, so this closes the loop; the refresh on the next line has to
        // follow, because the list changed after the tags were made.
        a.childTags.Add(b);
        a.LoadReferencesIfReq();
        Assert.True(_scene.Log.Contains(LogLevel.Error, "Can not support parent-child level greater than 40 or there is cyclic relation!"));
        var collected = (List<ActorTag>?)null;
        TagUtil.AddCollectAllChilds(a, ref collected);
        // Checks that the walk ends and reaches both tags; Distinct allows for a tag being listed
        // more than once.
        Assert.Equal(2, collected!.Distinct().Count());
    }

    /// <summary>
    /// Either the tag name or the asset name may carry the word, and the rows accept "Player" and
    /// "player" but not "PLAYER". A flag on the tag or on its parent is enough without the word.
    /// </summary>
    [Theory]
    // tag name, asset name, own flag, parent flag, counts as player
    [InlineData("Player", "x", false, false, true)]
    [InlineData("player", "x", false, false, true)]
    [InlineData("x", "Player", false, false, true)]
    [InlineData("PLAYER", "PLAYER", false, false, false)]
    [InlineData("Hero", "Hero", true, false, true)]
    [InlineData("Hero", "Hero", false, true, true)]
    [InlineData("Hero", "Hero", false, false, false)]
    public void Player_tests_read_flags_up_the_tree_and_the_exact_word_player(string tagName, string assetName, bool own, bool parent, bool expected)
    {
        ActorTag tag = TestTags.Make(assetName, own);
        // Overrides the tag name on its own, so that it can differ from the asset name.
        tag.tagName = tagName;
        // The parent is made last with the tag as its child, which links the two; the result
        // itself is not needed.
        TestTags.Make("Parent", parent, tag);
        var actor = _scene.World.Add<PlainActor>("A");
        // An empty slot in the tag list must be skipped and not end the search.
        actor.tags!.Add(null);
        actor.tags.Add(tag);
        Assert.Equal(expected, ActorUtil.IsPlayer(actor));
    }

    [Fact]
    public void Fresh_tag_states_list_each_tag_then_its_subtree_once_all_false()
    {
        var (character, runner, player) = Tree();
        ActorTag npc = TestTags.Make("Npc");
        character.childTags.Add(npc);
        character.LoadReferencesIfReq();
        // Runner brings in player, the null is skipped, and character adds itself and npc; runner
        // and player are already listed and are not added again.
        TagUtil.CreateFreshTagStates(new List<ActorTag?> { runner, null, character }, out FOrderedDictionary<ActorTag, bool> states);
        var keys = new List<ActorTag>();
        for (int i = 0; i < states.Count; i++)
        {
            keys.Add(states.Get(i)._Key);
            Assert.False(states.Get(i)._Value);
        }
        Assert.Equal(new[] { runner, player, character, npc }, keys);
    }

    [Fact]
    public void Actor_queries_match_subtags_exact_classes_and_players()
    {
        var (character, runner, player) = Tree();
        // Flags are read up the tree only. Hero carries this tag and is a player, while Rival
        // carries its parent, runner, and is not.
        player.isPlayer = true;
        var scene = new SdkTestScene();
        scene.Scene("boot", SdkTestScene.WithManagers(w =>
        {
            w.Add<TickActor>("Hero").tags!.Add(player);
            w.Add<DerivedTickActor>("Rival").tags!.Add(runner);
            w.Add<PlainActor>("Crowd").tags!.Add(character);
            w.Add<PlainActor>("Untagged");
        })).Boot();
        string Names(IEnumerable<Actor> actors) => string.Join(",", actors.Select(a => a.SceneObject.Name));

        Assert.Equal("Hero,Rival,Crowd", Names(ActorManager.GetActorsByTag(character)));
        Assert.Equal("Hero,Rival", Names(ActorManager.GetActorsByTag(runner)));
        Assert.Equal("Hero", ActorManager.GetActorByTag(runner)!.SceneObject.Name);
        // Typed queries compare the exact class, so Rival is left out here although its tag
        // matches.
        Assert.Equal("Hero", Names(ActorManager.GetTypedActorsByTag<TickActor>(character)));
        Assert.Equal("Rival", ActorManager.GetTypedActorByTag<DerivedTickActor>(character)!.SceneObject.Name);
        Assert.Equal("Hero", Names(ActorManager.GetTypedActorsByTag<TickActor>(runner))); // not the derived Rival
        Assert.Null(ActorManager.GetTypedActorByTag<ProbeActor>(character));
        Assert.Equal("Hero", ActorManager.GetAnyPlayer()!.SceneObject.Name);
        Assert.Equal("Hero", Names(ActorManager.GetPlayers()));
        // Untagged appears neither here nor among the players.
        Assert.Equal("Rival,Crowd", Names(ActorManager.GetNPCs()));

        ActorManager.SetTimeScaleForNPCs(0.25f);
        ActorManager.SetTimeScaleForPlayers(2f);
        // In order of creation: Hero takes the player scale of 2, Rival and Crowd the NPC scale of
        // 0.25, and Untagged keeps 1 because it belongs to neither group.
        Assert.Equal("2,0.25,0.25,1", string.Join(",", ActorManager.Man.actors!.Select(a => a.TimeScale.ToString(System.Globalization.CultureInfo.InvariantCulture))));
    }

    [Fact]
    public void Without_an_actor_manager_only_GetAnyPlayer_answers()
    {
        Assert.Null(ActorUtil.GetAnyPlayer());
        // These queries need the manager and throw without it, whereas GetAnyPlayer treats its
        // absence as "no player".
        Assert.Throws<InvalidOperationException>(() => ActorUtil.GetPlayers());
        Assert.Throws<InvalidOperationException>(() => ActorUtil.GetActorsByTag(null));
    }

    [Fact]
    public void SetParent_moves_an_actor_under_another_and_reloads_both()
    {
        var scene = new SdkTestScene();
        scene.Scene("boot", SdkTestScene.WithManagers(w =>
        {
            var carrier = w.Add<TickActor>("Carrier");
            carrier.Transform.LocalScale = new System.Numerics.Vector3(2, 2, 2);
            w.Add<TickActor>("Cargo").Transform.Position = new System.Numerics.Vector3(4, 0, 0);
        })).Boot();
        var carrier = scene.World.FindObject("Carrier")!.GetComponent<TickActor>()!;
        var cargo = scene.World.FindObject("Cargo")!.GetComponent<TickActor>()!;

        ActorUtil.SetParent(cargo, carrier, maintainScale: true);
        Assert.Same(carrier.Transform, cargo.Transform.Parent);
        // The world position survives the move under a carrier scaled by 2.
        Assert.Equal(4f, cargo.Transform.Position.X, 4);
        Assert.Same(carrier, cargo.Owner);

        ActorUtil.SetParent(cargo, null, maintainScale: false);
        Assert.Null(cargo.Transform.Parent);
        // Detaching also leaves the cargo at 4 in the world, even with maintainScale off; that 4
        // is the local value the next call starts from.
        Assert.Equal(4f, cargo.Transform.Position.X, 4);
        Assert.Null(cargo.Owner);
        Assert.True(cargo.IsRootActor);

        ActorUtil.SetParent(cargo, carrier, maintainScale: false); // keeps its local values
        // The local x of 4 is now multiplied by the carrier's scale of 2, which gives 8.
        Assert.Equal(8f, cargo.Transform.Position.X, 4);
    }
}

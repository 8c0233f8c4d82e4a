/*
 * Builds trees of ActorTag, in code or from JSON files, and checks how parent links follow from
 * the child lists, how chains that are too deep or cyclic are cut and reported, and how tags pick
 * out actors and players. Tags are made bottom up; where a child list is changed afterwards,
 * LoadReferencesIfReq must run again to renew the links. Tree errors made in code go to the log of
 * the SDK's current world, while loaded tags report to the log of their loader. Tests that need
 * actors with managers boot a second TestWorld of their own.
 */
using Engine;
using Engine.Diagnostics;
using Sdk.Tests.Support;
using Vorla.Testing;
using VorlaSDK;
using VorlaSDK.CoreDataLib;

namespace Sdk.Tests.Core;

[Collection(SdkWorldCollection.Name)]
public sealed class TagTests
{
    private readonly TestWorld _scene = new();

    /// <summary>
    /// Makes the fixture's world current first, so that errors from tags made in code arrive in
    /// _scene.Log.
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
        Assert.True(TagUtil.IsOrSubtypeOf(player, character));
        Assert.True(TagUtil.IsOrSubtypeOf(player, runner));
        Assert.True(TagUtil.IsOrSubtypeOf(runner, runner));
        Assert.False(TagUtil.IsOrSubtypeOf(character, player));
        Assert.Same(runner, player.ParentTag);
        // ParentTree runs from the nearest ancestor up to the root.
        Assert.Equal(new[] { runner, character }, player.ParentTree!);
    }

    [Theory]
    [InlineData(40, false)]
    [InlineData(41, true)]
    public void Ancestor_chains_are_limited_to_forty(int ancestors, bool error)
    {
        ActorTag lowest = TestTags.Make("Lowest");
        ActorTag top = lowest;
        // Each round puts a new tag on top of the chain, so Lowest gains one ancestor per round.
        for (int i = 0; i < ancestors; i++) top = TestTags.Make("T" + i, false, top);
        Assert.Equal(error, _scene.Log.Contains(LogLevel.Error, "Can not support parent-child level greater than 40 or there is cyclic relation! Error generated from: Lowest"));
        // Forty ancestors are all kept. With 41 the links are not shortened to forty but cleared:
        // the tree is empty and the parent is null.
        Assert.Equal(error ? 0 : ancestors, lowest.ParentTree!.Count);
        Assert.Equal(error, lowest.ParentTag is null);
    }

    [Fact]
    public void A_cycle_in_child_lists_is_reported_and_cut_instead_of_recursing_forever()
    {
        ActorTag a = TestTags.Make("A");
        ActorTag b = TestTags.Make("B", false, a);
        // B already has A as its child, so this closes the cycle. The list was changed after A was
        // made, which is why the references are loaded again.
        a.childTags.Add(b);
        a.LoadReferencesIfReq();
        Assert.True(_scene.Log.Contains(LogLevel.Error, "Can not support parent-child level greater than 40 or there is cyclic relation!"));
        var collected = (List<ActorTag>?)null;
        TagUtil.AddCollectAllChilds(a, ref collected);
        // Distinct leaves open whether a tag is listed twice; what counts is that the walk ends
        // and finds both tags.
        Assert.Equal(2, collected!.Distinct().Count());
    }

    /// <summary>
    /// Each row holds a description, the files to write, the asset to load and the name of the tag
    /// that the report must blame.
    /// </summary>
    public static TheoryData<string, (string Path, string Json)[], string, string> BrokenTrees()
    {
        // Tag("A", "b") gives {"type": "ActorTag", "fields": {"tagName": "A", "childTags":
        // [{"asset": "tags/b.json"}]}}. The raw strings use several dollar signs so that single
        // and double braces of the JSON stay plain text.
        static string Tag(string name, params string[] children)
        {
            string list = string.Join(", ", children.Select(c => $$"""{"asset": "tags/{{c}}.json"}"""));
            return $$$"""{"type": "ActorTag", "fields": {"tagName": "{{{name}}}", "childTags": [{{{list}}}]}}""";
        }
        var deep = new List<(string, string)>();
        // Writes 42 files, t0 to t41, each naming the next as its child. The last has no child and
        // 41 ancestors, one more than the limit.
        for (int i = 0; i <= 41; i++) deep.Add(($"tags/t{i}.json", i < 41 ? Tag("T" + i, "t" + (i + 1)) : Tag("T41")));
        return new()
        {
            // The tags are set up child first, so the cycle closes at a, which names b's parent as its child.
            { "a cycle of child lists", [("tags/a.json", Tag("A", "b")), ("tags/b.json", Tag("B", "a"))], "tags/a.json", "a" },
            { "41 ancestors", deep.ToArray(), "tags/t0.json", "t41" },
        };
    }

    [Theory]
    [MemberData(nameof(BrokenTrees))]
    public void A_broken_tree_is_reported_to_the_log_of_the_world_that_loads_it(string what, (string Path, string Json)[] files, string top, string named)
    {
        using var folder = SdkContent.Folder(files);
        // The SDK's current world is another one: the report must not go there.
        var loading = new World();
        var loadingLog = new MemoryLogSink();
        loading.Log.AddSink(loadingLog);
        var types = new Engine.Data.TypeRegistry();
        types.AddAssembly(typeof(ActorTag).Assembly);
        var loader = new Engine.Data.ContentLoader(folder.Root, loading.Log, types);

        ActorTag loaded = loader.LoadAsset<ActorTag>(top);

        string message = "Can not support parent-child level greater than 40 or there is cyclic relation! Error generated from: " + named;
        Assert.True(loadingLog.Contains(LogLevel.Error, message), $"{what}: {string.Join("; ", loadingLog.Entries.Select(e => e.Message))}");
        // The fixture's world is still the SDK's current one, so a report sent to the wrong log
        // would show up here.
        Assert.DoesNotContain(_scene.Log.Entries, e => e.Message.StartsWith("Can not support", StringComparison.Ordinal));
        Assert.Same(loading.Log, loaded.LoadLog);
        ActorTag lowest = loader.LoadAsset<ActorTag>($"tags/{named}.json");
        // The description also chooses the checks: the row for the deep chain must keep a text
        // that begins with "41".
        if (what.StartsWith("41", StringComparison.Ordinal))
        {
            // The links of the reported tag are cleared.
            Assert.Null(lowest.ParentTag);
            Assert.Empty(lowest.ParentTree!);
            Assert.Empty(lowest.ChildTags);
        }
        else
        {
            // The cycle is cut where it closes: the tag that named its own ancestor keeps no child, and
            // the tree below the other tag ends.
            Assert.All(lowest.ChildTags, Assert.Null);
            // Starting from b, the walk lists b and its child a, then ends, because a no longer
            // leads back to b.
            var collected = (List<ActorTag>?)null;
            TagUtil.AddCollectAllChilds(loader.LoadAsset<ActorTag>("tags/b.json"), ref collected);
            Assert.Equal(new[] { "b", "a" }, collected!.Select(t => t.Name));
        }
    }

    [Fact]
    public void A_tag_made_in_code_with_no_world_yet_reports_to_the_next_world_the_sdk_enters()
    {
        ForgetTheCurrentWorld();
        Assert.False(HasWorld());

        ActorTag lowest = TestTags.Make("Orphan");
        ActorTag top = lowest;
        // Counts from 0 to 40, so Orphan gets 41 ancestors, one too many.
        for (int i = 0; i <= 40; i++) top = TestTags.Make("O" + i, false, top);
        // The links are cut at once, although there is no log yet to take the report.
        Assert.Null(lowest.ParentTag);

        var next = new TestWorld();
        SdkSession.Enter(next.World);
        Assert.True(next.Log.Contains(LogLevel.Error, "Can not support parent-child level greater than 40 or there is cyclic relation! Error generated from: Orphan"));
        // Delivered once.
        SdkSession.Enter(new TestWorld().World);
        // Goes back to the world that already has the report; if it were still pending, the log
        // would now hold it twice.
        SdkSession.Enter(next.World);
        Assert.Single(next.Log.Entries, e => e.Message.EndsWith("Orphan", StringComparison.Ordinal));
    }

    // Enters a world that nothing keeps, then lets the collector take it: the SDK then knows no world.
    private static void ForgetTheCurrentWorld()
    {
        EnterThrowaway();
        // One collection may not be enough to free the world, so up to five are tried. If it
        // survives them all, the caller's check of HasWorld fails, not some later assertion.
        for (int i = 0; i < 5 && HasWorld(); i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void EnterThrowaway() => SdkSession.Enter(new World());

    // Kept out of line so that no local of the caller holds the world alive.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static bool HasWorld() => SdkSession.World is not null;

    /// <summary>
    /// As a name, only "Player" and "player" count, in either the tag name or the asset name;
    /// "PLAYER" does not. Under any other name the flag decides, and it may sit on the tag itself
    /// or on its parent.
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
        // Set apart from the asset name, so that a row can test each of the two names alone.
        tag.tagName = tagName;
        // Made after the tag, as its parent. The result is not kept because the tag reaches it
        // through its own parent link.
        TestTags.Make("Parent", parent, tag);
        var actor = _scene.World.Add<PlainActor>("A");
        // An empty slot ahead of the real tag must be skipped and not end the search.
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
        // Npc joined the child list after Character was made, so the links have to be renewed
        // before the states are built.
        character.LoadReferencesIfReq();
        TagUtil.CreateFreshTagStates(new List<ActorTag?> { runner, null, character }, out FOrderedDictionary<ActorTag, bool> states);
        var keys = new List<ActorTag>();
        for (int i = 0; i < states.Count; i++)
        {
            keys.Add(states.Get(i)._Key);
            Assert.False(states.Get(i)._Value);
        }
        // Runner comes first with its child Player, and the null entry is skipped. Character
        // follows; its subtree names Runner and Player again, which are already present, so only
        // Npc is added.
        Assert.Equal(new[] { runner, player, character, npc }, keys);
    }

    [Fact]
    public void Actor_queries_match_subtags_exact_classes_and_players()
    {
        var (character, runner, player) = Tree();
        player.isPlayer = true;
        var scene = new TestWorld();
        scene.Scene("boot", SdkBoot.Scene(w =>
        {
            w.Add<TickActor>("Hero").tags!.Add(player);
            w.Add<DerivedTickActor>("Rival").tags!.Add(runner);
            w.Add<PlainActor>("Crowd").tags!.Add(character);
            w.Add<PlainActor>("Untagged");
        })).Boot();
        string Names(IEnumerable<Actor> actors) => string.Join(",", actors.Select(a => a.SceneObject.Name));

        // Character is the root of the tree, so each tagged actor matches, in the order the actors
        // were added. The untagged one never does.
        Assert.Equal("Hero,Rival,Crowd", Names(ActorManager.GetActorsByTag(character)));
        Assert.Equal("Hero,Rival", Names(ActorManager.GetActorsByTag(runner)));
        // Hero and Rival both match; the single-result query returns the first of them.
        Assert.Equal("Hero", ActorManager.GetActorByTag(runner)!.SceneObject.Name);
        Assert.Equal("Hero", Names(ActorManager.GetTypedActorsByTag<TickActor>(character)));
        Assert.Equal("Rival", ActorManager.GetTypedActorByTag<DerivedTickActor>(character)!.SceneObject.Name);
        Assert.Equal("Hero", Names(ActorManager.GetTypedActorsByTag<TickActor>(runner))); // not the derived Rival
        Assert.Null(ActorManager.GetTypedActorByTag<ProbeActor>(character));
        Assert.Equal("Hero", ActorManager.GetAnyPlayer()!.SceneObject.Name);
        Assert.Equal("Hero", Names(ActorManager.GetPlayers()));
        // Untagged is missing here and among the players: an actor without tags counts as neither.
        Assert.Equal("Rival,Crowd", Names(ActorManager.GetNPCs()));

        ActorManager.SetTimeScaleForNPCs(0.25f);
        ActorManager.SetTimeScaleForPlayers(2f);
        // Hero gets the scale for players, Rival and Crowd the one for NPCs, and Untagged keeps 1.
        // The invariant culture keeps the decimal point, which a system with decimal commas would
        // otherwise change.
        Assert.Equal("2,0.25,0.25,1", string.Join(",", ActorManager.Man.actors!.Select(a => a.TimeScale.ToString(System.Globalization.CultureInfo.InvariantCulture))));
    }

    [Fact]
    public void Without_an_actor_manager_only_GetAnyPlayer_answers()
    {
        // No scene was booted, so there is no actor manager; this query answers null where the two
        // below throw.
        Assert.Null(ActorUtil.GetAnyPlayer());
        Assert.Throws<InvalidOperationException>(() => ActorUtil.GetPlayers());
        Assert.Throws<InvalidOperationException>(() => ActorUtil.GetActorsByTag(null));
    }

    [Fact]
    public void SetParent_moves_an_actor_under_another_and_reloads_both()
    {
        var scene = new TestWorld();
        scene.Scene("boot", SdkBoot.Scene(w =>
        {
            var carrier = w.Add<TickActor>("Carrier");
            // With a carrier at twice the size, local and world positions differ, which lets the
            // checks below tell which of them was kept.
            carrier.Transform.LocalScale = new System.Numerics.Vector3(2, 2, 2);
            w.Add<TickActor>("Cargo").Transform.Position = new System.Numerics.Vector3(4, 0, 0);
        })).Boot();
        var carrier = scene.World.FindObject("Carrier")!.GetComponent<TickActor>()!;
        var cargo = scene.World.FindObject("Cargo")!.GetComponent<TickActor>()!;

        ActorUtil.SetParent(cargo, carrier, maintainScale: true);
        Assert.Same(carrier.Transform, cargo.Transform.Parent);
        // The world position stays at 4, which under the doubled carrier means a local x of 2.
        Assert.Equal(4f, cargo.Transform.Position.X, 4);
        Assert.Same(carrier, cargo.Owner);

        ActorUtil.SetParent(cargo, null, maintainScale: false);
        Assert.Null(cargo.Transform.Parent);
        // Detaching leaves the world position at 4 even with maintainScale false; keeping the
        // local x would have given 2.
        Assert.Equal(4f, cargo.Transform.Position.X, 4);
        Assert.Null(cargo.Owner);
        Assert.True(cargo.IsRootActor);

        ActorUtil.SetParent(cargo, carrier, maintainScale: false); // keeps its local values
        // The local x of 4 is kept and now scaled by the carrier: 4 * 2 = 8.
        Assert.Equal(8f, cargo.Transform.Position.X, 4);
    }
}

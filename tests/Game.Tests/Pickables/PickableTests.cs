/*
 * Checks the rules of collecting by moving runners into a pickup's trigger volume: who is
 * admitted, what each absorber receives and in which order, and what happens to the pickup
 * afterwards. Pickup, Absorber and StatTag build the pieces inside the TrackScene callback, where
 * fields are set before the pickup is created for play. Runners start out of reach and enter
 * through MoveTo. NoteTask and the event handlers write into one shared journal, so a single list
 * comparison proves both the content and the order. StatAbsorber.Score is static, which is why the
 * class belongs to the collection that keeps such tests from running in parallel.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;
using VorlaSDK;
using VorlaSDK.Pickables;

namespace Game.Tests.Pickables;

/// <summary>Who may collect a pickup, what collecting hands over and in which order, and the hide that follows.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class PickableTests
{
    /// <summary>
    /// Runners wait at Aside, far from the pickup, so that nothing is collected until a test moves
    /// one in.
    /// </summary>
    private static readonly Vector3 PickupAt = new(0f, 0f, 10f);
    private static readonly Vector3 Aside = new(30f, 0f, 0f);

    /// <summary>A task that notes each run as "name:absorber object".</summary>
    public sealed class NoteTask : IPickableTask
    {
        public string name = "";
        public List<string>? journal;

        /// <summary>
        /// Without a journal the task does nothing, so a test that only needs some other task class
        /// in the list can use it bare.
        /// </summary>
        public void OnEquip(IAbsorbable absorber, IPickable pickable) => journal?.Add($"{name}:{absorber.AbsorberTransform.SceneObject.Name}");
    }

    private static PickableStatTag StatTag(string name)
    {
        var tag = DataAsset.Create<PickableStatTag>();
        tag.pName = name;
        return tag;
    }

    /// <summary>
    /// Admits players and rivals alike, so that tests about other rules are not decided by the
    /// player flag. The position is nullable because a Vector3 field cannot be a default argument;
    /// null means PickupAt.
    /// </summary>
    private static Pickable Pickup(World world, string name = "Coin", Vector3? at = null)
    {
        Pickable p = TrackScene.Volume(world, name, at ?? PickupAt).AddComponent<Pickable>();
        p.whoCanPick = AllowableType.Both;
        return p;
    }

    /// <summary>
    /// Gives the absorber a store with one entry for the tag, so that its total can be read back. A
    /// start above zero shows that collecting adds to the value and does not replace it.
    /// </summary>
    private static StatAbsorber Absorber(SceneObject on, PickableStatTag tag, int start = 0)
    {
        var a = on.AddComponent<StatAbsorber>();
        a.store = new List<PickableStat?> { new() { tag = tag, pickable_value = start } };
        return a;
    }

    /// <summary>
    /// Each setting is tried with both values of the player flag: PlayerOnly needs it set, AIOnly
    /// needs it clear, and Both ignores it.
    /// </summary>
    [Theory]
    [InlineData(AllowableType.PlayerOnly, true, true)]
    [InlineData(AllowableType.PlayerOnly, false, false)]
    [InlineData(AllowableType.AIOnly, true, false)]
    [InlineData(AllowableType.AIOnly, false, true)]
    [InlineData(AllowableType.Both, true, true)]
    [InlineData(AllowableType.Both, false, true)]
    public void Who_may_collect_follows_the_pickups_setting_and_the_runners_player_flag(AllowableType who, bool isPlayer, bool collected)
    {
        Pickable pickup = null!;
        Actor runner = null!;
        var scene = new TrackScene(w =>
        {
            pickup = Pickup(w);
            pickup.whoCanPick = who;
            runner = TrackScene.PlainRunner(w, "Runner", Aside, TrackScene.Tag(isPlayer ? "player" : "rival", isPlayer));
        });
        // The flag comes from the runner's tag. Checking it first keeps a mistake in the setup
        // from passing for a result of the pickup's rule.
        Assert.Equal(isPlayer, runner.IsPlayer);

        scene.MoveTo(runner, PickupAt);
        Assert.Equal(collected, pickup.Collected);
        // CollectionTime is a count of collections, not a moment in time.
        Assert.Equal(collected ? 1 : 0, pickup.CollectionTime);
    }

    // A tag tree grand → parent → child, and an unrelated rival tag. Lists are names; "null" is an empty entry.
    [Theory]
    [InlineData("", "child", true)]
    [InlineData("null null", "child", true)]           // only empty entries admit every tag
    [InlineData("null rival", "child", false)]         // one real entry that does not match admits nothing
    [InlineData("child", "child", true)]
    [InlineData("parent", "child", true)]              // a direct child of an allowed tag
    [InlineData("grand", "child", false)]              // a grandchild is not
    [InlineData("rival child", "child", true)]
    [InlineData("child", "rival child", true)]         // the second tag of the runner qualifies
    [InlineData("child", "null rival", false)]
    [InlineData("", "", false)]                        // a runner without tags never collects
    public void Allowed_tags_admit_a_tag_itself_or_its_direct_children(string allowed, string runnerTags, bool collected)
    {
        // A tag takes its children when it is made, so the tree is built from the leaf upwards.
        ActorTag child = TrackScene.Tag("child");
        ActorTag parent = TrackScene.Tag("parent", false, child);
        ActorTag grand = TrackScene.Tag("grand", false, parent);
        ActorTag rival = TrackScene.Tag("rival");
        // Any name outside the tree, "null" included, becomes an empty entry.
        ActorTag? ByName(string n) => n switch { "child" => child, "parent" => parent, "grand" => grand, "rival" => rival, _ => null };
        // The empty text needs its own case, because splitting it gives one empty name, which
        // would make a list with one null entry in place of an empty list.
        List<ActorTag?> Tags(string text) => text.Length == 0 ? new() : text.Split(' ').Select(ByName).ToList();

        Pickable pickup = null!;
        Actor runner = null!;
        List<string> journal = new();
        var scene = new TrackScene(w =>
        {
            pickup = Pickup(w);
            pickup.allowableTagsToInteract = Tags(allowed);
            pickup.tasksOnEquip = new List<IPickableTask?> { new NoteTask { name = "task", journal = journal } };
            runner = TrackScene.PlainRunner(w, "Runner", Aside);
            // Set directly, as a case may need several tags or an empty entry among them.
            runner.tags = Tags(runnerTags);
            // Tasks run once per absorber, so the runner needs one for a collection to leave a
            // trace in the journal.
            TrackScene.Object(w, "Pouch", default, runner.Transform).AddComponent<StatAbsorber>();
        });

        scene.MoveTo(runner, PickupAt);
        Assert.Equal(collected, pickup.Collected);
        // Collected through one tag only, however many of its tags qualify.
        Assert.Equal(collected ? new[] { "task:Pouch" } : Array.Empty<string>(), journal);
    }

    [Fact]
    public void Every_absorber_of_the_runner_gets_the_stats_then_the_tasks_in_order_then_the_event()
    {
        PickableStatTag coin = StatTag("coin");
        Pickable pickup = null!;
        Actor runner = null!;
        StatAbsorber own = null!, nested = null!;
        var journal = new List<string>();
        var scene = new TrackScene(w =>
        {
            pickup = Pickup(w);
            // The null entries here and in the task list must be skipped without upsetting what
            // follows them.
            pickup.statsToAdd = new List<PickableStat?> { new() { tag = coin, pickable_value = 3 }, null };
            pickup.tasksOnEquip = new List<IPickableTask?>
            {
                new NoteTask { name = "first", journal = journal },
                null,
                new NoteTask { name = "second", journal = journal },
            };
            runner = TrackScene.PlainRunner(w, "Runner", Aside, TrackScene.Tag("player", isPlayer: true));
            own = Absorber(runner.SceneObject, coin, start: 10);
            SceneObject model = TrackScene.Object(w, "Model", default, runner.Transform);
            nested = Absorber(TrackScene.Object(w, "Bag", default, model.Transform), coin);
            // An inactive absorber is not served.
            SceneObject off = TrackScene.Object(w, "Spare", default, runner.Transform);
            Absorber(off, coin);
            off.SetActive(false);
        });
        // Subscribed before the runner moves in, so the journal holds the whole collection. The
        // amount noted is what was added, 3, and not the new total.
        foreach (StatAbsorber a in new[] { own, nested })
            a.OnStoreStats += (p, tag, amount) => journal.Add($"stats {amount}:{a.SceneObject.Name}");
        pickup.OnEquip += (absorber, p, count) => journal.Add($"equip {count}:{absorber.AbsorberTransform.SceneObject.Name}");

        scene.MoveTo(runner, PickupAt);

        // One absorber is served completely before the next, starting with the one on the runner's
        // own object. Both events carry count 1, since two absorbers still make one collection.
        Assert.Equal(new[]
        {
            "stats 3:Runner", "first:Runner", "second:Runner", "equip 1:Runner",
            "stats 3:Bag", "first:Bag", "second:Bag", "equip 1:Bag",
        }, journal);
        // The runner's own store goes from 10 to 13 and the nested one from 0 to 3. The score
        // counts only what was added, 3 + 3 = 6, and leaves out the starting 10.
        Assert.True(own.GetCurrentValueFromStore(coin, out int ownTotal));
        Assert.Equal(13, ownTotal);
        Assert.True(nested.GetCurrentValueFromStore(coin, out int nestedTotal));
        Assert.Equal(3, nestedTotal);
        Assert.Equal(6, StatAbsorber.Score);
        Assert.Same(pickup.Transform, pickup.PickableTransform);
        Assert.False(pickup.CanPickMultipleTime);
    }

    /// <summary>
    /// The pickup is entered three times: by the first runner, by the second, and by the first
    /// again. Only the first entry may count, and the pickup hides once its delay has passed.
    /// </summary>
    [Fact]
    public void A_pickup_entered_twice_within_the_hide_delay_is_collected_once_and_hides_after_the_delay()
    {
        PickableStatTag coin = StatTag("coin");
        Pickable pickup = null!;
        Actor first = null!, second = null!;
        StatAbsorber firstPouch = null!, secondPouch = null!;
        var scene = new TrackScene(w =>
        {
            pickup = Pickup(w);
            pickup.statsToAdd = new List<PickableStat?> { new() { tag = coin, pickable_value = 1 } };
            // Designer values that creation overrides: collected once, hidden for good.
            pickup.canPickMultipleTimes = true;
            pickup.willHideAndReappearOnEquip = true;
            first = TrackScene.PlainRunner(w, "First", Aside, TrackScene.Tag("player", isPlayer: true));
            second = TrackScene.PlainRunner(w, "Second", -Aside, TrackScene.Tag("rival"));
            firstPouch = Absorber(first.SceneObject, coin);
            secondPouch = Absorber(second.SceneObject, coin);
        });
        // Creation has already reset both flags by the time the scene is built, before anyone
        // touches the pickup.
        Assert.False(pickup.canPickMultipleTimes);
        Assert.False(pickup.willHideAndReappearOnEquip);

        scene.MoveTo(first, PickupAt);
        scene.MoveTo(second, PickupAt + new Vector3(0.2f, 0f, 0f));
        // The first runner has to be out of the volume for a physics step, otherwise its return
        // would not be a new entry.
        first.Transform.Position = Aside;
        scene.StepFixed();
        scene.MoveTo(first, PickupAt);

        Assert.Equal(1, pickup.pickNum);
        firstPouch.GetCurrentValueFromStore(coin, out int a);
        secondPouch.GetCurrentValueFromStore(coin, out int b);
        Assert.Equal((1, 0), (a, b));
        // Still visible, so the later entries were refused because the pickup was already
        // collected and not because it had gone.
        Assert.True(pickup.SceneObject.ActiveSelf);

        scene.StepSeconds(0.15f);
        Assert.False(pickup.SceneObject.ActiveSelf);
        Assert.Equal(1, StatAbsorber.Score);
    }

    /// <summary>
    /// Here the pickup does not hide, so the collected state alone has to turn the second entry
    /// away. The full second at the end is well past the delay after which an ordinary pickup
    /// disappears.
    /// </summary>
    [Fact]
    public void A_character_pickup_stays_visible_after_collection_but_is_not_collected_again()
    {
        Pickable pickup = null!;
        Actor runner = null!;
        var counts = new List<int>();
        var scene = new TrackScene(w =>
        {
            pickup = Pickup(w);
            pickup.isCharacterType = true;
            runner = TrackScene.PlainRunner(w, "Runner", Aside, TrackScene.Tag("player", isPlayer: true));
            runner.SceneObject.AddComponent<StatAbsorber>();
        });
        pickup.OnEquip += (_, _, count) => counts.Add(count);

        scene.MoveTo(runner, PickupAt);
        scene.MoveTo(runner, Aside);
        scene.MoveTo(runner, PickupAt);
        scene.StepSeconds(1f);

        Assert.True(pickup.SceneObject.ActiveSelf);
        Assert.Equal(new[] { 1 }, counts);
    }

    [Fact]
    public void An_entering_collider_without_an_actor_on_its_own_object_is_ignored()
    {
        Pickable pickup = null!;
        SceneObject limb = null!;
        Actor runner = null!;
        var scene = new TrackScene(w =>
        {
            pickup = Pickup(w);
            runner = TrackScene.PlainRunner(w, "Runner", Aside, TrackScene.Tag("player", isPlayer: true));
            runner.SceneObject.AddComponent<StatAbsorber>();
            // A collider on a child object: the actor sits on its parent.
            limb = TrackScene.Object(w, "Arm", Aside + new Vector3(0f, 3f, 0f), runner.Transform);
            limb.AddComponent<Engine.Physics.BoxCollider>().Size = Vector3.One;
        });
        // With the runner at height -3 the arm is exactly at the pickup. Its object has no Actor,
        // and the one on the parent must not be used in its place.
        scene.MoveTo(runner, PickupAt - new Vector3(0f, 3f, 0f));
        Assert.False(pickup.Collected);

        // The runner's own collider does collect.
        scene.MoveTo(runner, PickupAt);
        Assert.True(pickup.Collected);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_rotate_task_is_found_at_creation_by_its_exact_class(bool withRotate)
    {
        Pickable pickup = null!;
        _ = new TrackScene(w =>
        {
            pickup = Pickup(w);
            // The two lists differ only in their last entry. The null and the unrelated task
            // before it check that the search goes on past both.
            pickup.tasksOnEquip = withRotate
                ? new List<IPickableTask?> { null, new ChangeRichness(), new RotateAbsorbable() }
                : new List<IPickableTask?> { null, new ChangeRichness(), new NoteTask() };
        });
        // The stored flag and the method must agree. No step is needed, because the flag is set
        // while the scene is being built.
        Assert.Equal(withRotate, pickup.hasRotateTask);
        Assert.Equal(withRotate, pickup.HasRotateTask());
    }
}

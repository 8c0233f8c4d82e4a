/*
 * Checks how physics contacts and volumes reach actors and their components. Actors carry
 * PhysxEvRunner components that match the event interfaces they implement; the runners pass engine
 * events on, and the actor's Physx3DInfo or Physx2DInfo records the last interaction. A test boots
 * a scene, usually steps five frames to get past the start-up delay, moves a body, steps again,
 * and reads the journal and the records. Bodies are moved by setting their position or velocity,
 * and the effect shows only after the next fixed step.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Sdk.Tests.Support;
using Vorla.Testing;
using VorlaSDK;

namespace Sdk.Tests.Core;

[Collection(SdkWorldCollection.Name)]
public sealed class PhysicsEventTests
{
    // One fixed step (0.02 s) per frame; runners accept events 0.04 s after their first frame.
    private readonly TestWorld _scene = new(TestWorld.Options(frameDelta: 0.02f));

    private Journal J => _scene.Journal;

    private void BootWith(Action<World> content) => _scene.Scene("boot", SdkBoot.Scene(content)).Boot();

    private T Find<T>(string name) where T : class => _scene.World.Objects.First(o => o.Name == name).GetComponent<T>()!;

    /// <summary>
    /// Lists the exact runner types in component order, so comparisons check the order and reveal
    /// duplicates.
    /// </summary>
    private static Type[] RunnersOn(Actor actor) => actor.SceneObject.Components.OfType<PhysxEvRunner>().Select(r => r.GetType()).ToArray();

    /// <summary>A coin volume at the origin and a runner body far to the right.</summary>
    private void CoinAndRunner(World w, ActorTag? coinListens = null, ActorTag? runnerTag = null, bool withComponent = false)
    {
        var coin = w.Add<VolumeActor>("Coin", J);
        coin.SceneObject.Box(trigger: true);
        // Without a tag to listen to, the coin keeps its default filter, and the tests that use it
        // this way expect events from any runner.
        if (coinListens is not null) coin.validTagsForInteraction = new TagsForInteraction { tags = new List<ActorTag?> { coinListens } };
        if (withComponent) coin.SceneObject.Add<VolumeComponent>(J);
        var runner = w.Add<PlainActor>("Runner", J);
        // The body starts at 10, clear of the coin at the origin, so no overlap exists until a
        // test moves it.
        runner.SceneObject.At(10).Body();
        runner.SceneObject.Box();
        if (runnerTag is not null) runner.tags!.Add(runnerTag);
    }

    /// <summary>
    /// Sets the position outright instead of pushing the body, so the overlap starts or ends in one
    /// step without passing through the space between.
    /// </summary>
    private void MoveRunner(float x) => _scene.World.FindObject("Runner")!.GetComponent<RigidBody>()!.Position = new Vector3(x, 0, 0);

    /// <summary>
    /// Keeps the volume events of the coin and drops init and other entries. The prefix also
    /// matches "Coin/VolumeComponent", so entries of a component on the coin are included.
    /// </summary>
    private string[] Volume() => J.Where(e => e.StartsWith("Coin", StringComparison.Ordinal) && (e.Contains(":enter") || e.Contains(":exit") || e.Contains(":stay"))).ToArray();

    [Fact]
    public void An_actor_carries_one_runner_per_event_interface_it_implements()
    {
        BootWith(w =>
        {
            w.Add<TouchActor>("Touch").SceneObject.Box();
            w.Add<VolumeActor>("Volume").SceneObject.Box(trigger: true);
            w.Add<PlainActor>("Plain");
        });
        Assert.Equal(new[] { typeof(ColliderEvRunner) }, RunnersOn(Find<TouchActor>("Touch")));
        // Staying in a volume has a runner type of its own, so a volume actor carries two.
        Assert.Equal(new[] { typeof(TriggerEvRunner), typeof(TriggerEvStayRunner) }, RunnersOn(Find<VolumeActor>("Volume")));
        Assert.Empty(RunnersOn(Find<PlainActor>("Plain")));
        Assert.Same(Find<TouchActor>("Touch"), Find<ColliderEvRunner>("Touch").actor);
        Assert.True(Find<TouchActor>("Touch").Physx3DInfo!.supported);
        // Both info objects exist, and the supported flag tells them apart: this actor handles 3D
        // touches only.
        Assert.False(Find<TouchActor>("Touch").Physx2DInfo!.supported);
    }

    [Fact]
    public void Every_runner_is_hidden_from_the_inspector_even_one_the_scene_placed_before()
    {
        BootWith(w =>
        {
            w.Add<EveryEventActor>("Every").SceneObject.Box();
            SceneObject touch = w.Add<TouchActor>("Touch").SceneObject;
            touch.Box();
            // This runner is on the object before the actor loads its references, so hiding only
            // the runners the actor adds itself would miss it.
            touch.AddComponent<ColliderEvRunner>();
        });
        PhysxEvRunner[] every = Find<EveryEventActor>("Every").SceneObject.Components.OfType<PhysxEvRunner>().ToArray();
        // Counting distinct types makes sure that all eight kinds are present, which a plain count
        // could not show if one were doubled.
        Assert.Equal(8, every.Select(r => r.GetType()).Distinct().Count());
        Assert.All(every, r => Assert.True(r.HiddenFromInspector, r.GetType().Name));
        Assert.True(Find<ColliderEvRunner>("Touch").HiddenFromInspector);
        // The actor itself and the scene's own components stay shown.
        Assert.False(Find<EveryEventActor>("Every").HiddenFromInspector);
        Assert.False(Find<EveryEventActor>("Every").SceneObject.GetComponent<Engine.Physics.BoxCollider>()!.HiddenFromInspector);
    }

    [Fact]
    public void A_reference_load_removes_runners_the_class_does_not_need_and_duplicates()
    {
        BootWith(w =>
        {
            w.Add<PlainActor>("Plain").SceneObject.AddComponent<ColliderEvRunner>();
            SceneObject touch = w.Add<TouchActor>("Touch").SceneObject;
            touch.Box();
            touch.AddComponent<ColliderEvRunner>();
            touch.AddComponent<ColliderEvRunner>();
        });
        // Plain implements no event interface and loses its runner. Touch needs one, so one of its
        // two stays.
        Assert.Empty(RunnersOn(Find<PlainActor>("Plain")));
        Assert.Single(RunnersOn(Find<TouchActor>("Touch")));
    }

    [Fact]
    public void Events_in_the_start_up_delay_are_dropped_without_a_record()
    {
        BootWith(w =>
        {
            CoinAndRunner(w);
        });
        // The body is moved before the first step, so the entry happens within the first 0.04 s,
        // which is two frames here.
        MoveRunner(0); // overlapping from the first fixed step on
        _scene.Step();
        VolumeActor coin = Find<VolumeActor>("Coin");
        Assert.Empty(Volume());
        Assert.Null(coin.Physx3DInfo!.LastInteractedActor);
        Assert.Null(coin.Physx3DInfo.LastVolumeInteracted);
        _scene.Step(4);
        // A dropped entry is not replayed when the delay ends. The overlap goes on, though, so
        // stay events arrive and the first of them writes the record.
        Assert.DoesNotContain("Coin:enter:Runner", J); // the entry fell into the delay
        Assert.Contains("Coin:stay:Runner", J);
        Assert.Same(Find<PlainActor>("Runner"), coin.Physx3DInfo.LastInteractedActor);
    }

    /// <summary>
    /// The tags link one way: Player was handed to Runner when it was made, and Runner to
    /// Character. A filter on Runner therefore passes Runner and Player but not Character, and a
    /// filter on Player does not pass Runner. No filter, or one whose only tag has been destroyed,
    /// lets everything through, while a real filter stops an actor without tags.
    /// </summary>
    [Theory]
    // the coin listens to, the runner carries, events reach the coin
    [InlineData(null, "Player", true)]
    [InlineData("Gone", "Player", true)]
    [InlineData("Runner", "Player", true)]
    [InlineData("Runner", "Runner", true)]
    [InlineData("Runner", "Character", false)]
    [InlineData("Player", "Runner", false)]
    [InlineData("Runner", null, false)]
    public void The_interaction_filter_passes_listed_tags_and_every_tag_below_them(string? listens, string? carries, bool reaches)
    {
        ActorTag player = TestTags.Make("Player");
        ActorTag runner = TestTags.Make("Runner", false, player);
        ActorTag character = TestTags.Make("Character", false, runner);
        ActorTag gone = TestTags.Make("Gone");
        var byName = new Dictionary<string, ActorTag> { ["Player"] = player, ["Runner"] = runner, ["Character"] = character, ["Gone"] = gone };
        BootWith(w => CoinAndRunner(w, listens is null ? null : byName[listens], carries is null ? null : byName[carries]));
        // The tag is destroyed only after boot, when the filter has already been built with it.
        _scene.World.DestroyImmediate(gone);
        ActorManager.Man.OnInitSys(); // re-bake the filter after the tag asset went away
        _scene.Step(5);
        MoveRunner(0);
        // The first step brings the enter event and the second the stay; moving away then gives
        // the exit, so each appears exactly once.
        _scene.Step(2);
        MoveRunner(10);
        _scene.Step();
        string[] expected = reaches ? new[] { "Coin:enter:Runner", "Coin:stay:Runner", "Coin:exit:Runner" } : Array.Empty<string>();
        Assert.Equal(expected, Volume());
        // The record is written before the filter.
        Assert.Same(Find<PlainActor>("Runner"), Find<VolumeActor>("Coin").Physx3DInfo!.LastInteractedActor);
    }

    [Fact]
    public void Volume_states_follow_enter_stay_and_exit_of_listed_tags()
    {
        ActorTag player = TestTags.Make("Player");
        ActorTag runner = TestTags.Make("Runner", false, player);
        BootWith(w => CoinAndRunner(w, runner, player));
        _scene.Step(5);
        TagsForInteraction filter = Find<VolumeActor>("Coin").ValidTagsForInteraction!;
        Assert.True(filter.IsValid);
        Assert.True(filter.IsConsistent());
        MoveRunner(0);
        _scene.Step();
        // The state is kept for the tag the visitor carries, Player, and not for Runner, the tag
        // that was listed. Touch state is separate and stays false.
        Assert.True(filter.IsInVolume(player));
        Assert.False(filter.IsInVolume(runner));
        Assert.False(filter.IsTouched(player));
        _scene.Step();
        Assert.True(filter.IsInVolume(player)); // a stay keeps the state
        MoveRunner(10);
        _scene.Step();
        Assert.False(filter.IsInVolume(player));
        // A tag the filter does not know cannot get a state, and the call reports that with false.
        Assert.False(filter.SetVolumeState(TestTags.Make("Stranger"), true));
    }

    [Fact]
    public void Touching_an_object_without_an_actor_records_none_and_calls_nothing()
    {
        BootWith(w =>
        {
            var mover = w.Add<MoverActor>("Mover", J);
            mover.SceneObject.Body();
            mover.SceneObject.Box();
            w.CreateObject("Wall").At(3).Box();
        });
        _scene.Step(5);
        var mover = Find<MoverActor>("Mover");
        // At 20 units per second and 0.02 s per step the mover covers 0.4 a step, so ten steps
        // could take it 4 units, enough to reach the wall at 3.
        mover.GetComponent<RigidBody>()!.Velocity = new Vector3(20, 0, 0);
        _scene.Step(10);
        // The touch itself is recorded even though the wall has no actor; only the actor record
        // and the calls depend on finding one.
        Assert.NotNull(mover.Physx3DInfo!.LastTouchData);
        Assert.Equal("Wall", mover.Physx3DInfo.LastTouchData!.Value.SceneObject.Name);
        Assert.Null(mover.Physx3DInfo.LastInteractedActor);
        Assert.DoesNotContain(J, e => e.Contains("Touch:", StringComparison.Ordinal));
    }

    [Fact]
    public void Contacts_between_actors_reach_both_sides()
    {
        BootWith(w =>
        {
            var mover = w.Add<MoverActor>("Mover", J);
            mover.SceneObject.Body();
            mover.SceneObject.Box();
            // The wall has no body of its own, yet its actor hears the contact as well.
            w.Add<TouchActor>("Wall", J).SceneObject.At(3).Box();
        });
        _scene.Step(5);
        Find<MoverActor>("Mover").GetComponent<RigidBody>()!.Velocity = new Vector3(20, 0, 0);
        _scene.Step(10);
        Assert.Contains("Mover:startTouch:Wall", J);
        Assert.Contains("Wall:startTouch:Mover", J);
        // Moving the body away ends the contact, and zeroing the velocity keeps it from flying
        // back into the wall during the two steps.
        Find<MoverActor>("Mover").GetComponent<RigidBody>()!.Position = new Vector3(-5, 0, 0);
        Find<MoverActor>("Mover").GetComponent<RigidBody>()!.Velocity = Vector3.Zero;
        _scene.Step(2);
        Assert.Contains("Mover:stopTouch:Wall", J);
        // The last interaction stays recorded after the contact has ended.
        Assert.Same(Find<TouchActor>("Wall"), Find<MoverActor>("Mover").Physx3DInfo!.LastInteractedActor);
    }

    [Fact]
    public void Components_hear_the_event_after_their_actor_and_only_while_enabled()
    {
        BootWith(w => CoinAndRunner(w, withComponent: true));
        _scene.Step(5);
        MoveRunner(0);
        _scene.Step();
        Assert.Equal(new[] { "Coin:enter:Runner", "Coin/VolumeComponent:enter:Runner" }, J.Where(e => e.Contains(":enter:")));
        // Only the component is disabled, so the exit still reaches the actor.
        Find<VolumeComponent>("Coin").GameplayComponentEnabled = false;
        MoveRunner(10);
        _scene.Step();
        Assert.DoesNotContain("Coin/VolumeComponent:exit:Runner", J);
        Assert.Contains("Coin:exit:Runner", J);
    }

    [Fact]
    public void A_disabled_receiver_hears_nothing()
    {
        BootWith(w => CoinAndRunner(w));
        _scene.Step(5);
        Find<VolumeActor>("Coin").ActorEnabled = false;
        MoveRunner(0);
        _scene.Step(2);
        Assert.Empty(Volume());
        // Disabling the receiver also stops the record, unlike the interaction filter, which is
        // applied after the record is written.
        Assert.Null(Find<VolumeActor>("Coin").Physx3DInfo!.LastInteractedActor);
    }

    [Fact]
    public void Two_dimensional_volumes_reach_their_actor()
    {
        BootWith(w =>
        {
            w.Add<Volume2DActor>("Gate", J).SceneObject.Box2D(trigger: true);
            SceneObject ball = w.Add<PlainActor>("Ball", J).SceneObject.At(10);
            ball.Body2D();
            ball.Box2D();
        });
        _scene.Step(5);
        // Volume2DActor gets the 2D trigger runner alone, with no 3D one beside it.
        Assert.Equal(new[] { typeof(Trigger2DEvRunner) }, RunnersOn(Find<Volume2DActor>("Gate")));
        _scene.World.FindObject("Ball")!.GetComponent<Engine.Physics2D.RigidBody2D>()!.Position = Vector2.Zero;
        _scene.Step();
        Assert.Contains("Gate:enter2D:Ball", J);
        Assert.Same(Find<PlainActor>("Ball"), Find<Volume2DActor>("Gate").Physx2DInfo!.LastInteractedActor);
        // GetActor also accepts a 2D collider and leads back to the actor on its object.
        Assert.Same(Find<Volume2DActor>("Gate"), GetComponentExt.GetActor<Actor>(_scene.World.FindObject("Gate")!.GetComponent<Engine.Physics2D.Collider2D>()));
    }

    [Fact]
    public void Collider_stores_map_colliders_to_their_nearest_actor()
    {
        BootWith(w =>
        {
            var outer = w.Add<PlainActor>("Outer");
            SceneObject child = w.CreateObject("Child", outer.Transform);
            child.Box();
            var inner = w.Add<PlainActor>("Inner", parent: child.Transform);
            inner.SceneObject.Box();
            w.CreateObject("Loose").Box();
        });
        Collider Col(string name) => _scene.World.FindObject(name)!.GetComponent<Collider>()!;
        // A collider without an actor on its own object goes to the nearest one above: Child maps
        // to Outer, Inner to itself, and Loose to null.
        Assert.Same(Find<PlainActor>("Outer"), GetComponentExt.GetActor<Actor>(Col("Child")));
        Assert.Same(Find<PlainActor>("Inner"), GetComponentExt.GetActor<Actor>(Col("Inner")));
        Assert.Null(GetComponentExt.GetActor<Actor>(Col("Loose")));
    }
}

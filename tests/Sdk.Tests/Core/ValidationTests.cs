/*
 * Checks ValidationUtil by building small actor hierarchies in a test world and comparing its
 * verdict, error text and warning text with exact strings. The Validate helper refreshes an
 * actor's owner data and then validates it, while tests that need altered or unresolved owner data
 * call ValidationUtil directly. Messages of failed checks are concatenated, so the expected
 * strings also fix the order in which the validator reports them. An error blocks the actor or
 * component, whereas a warning alone leaves an actor valid.
 */
using Engine;
using Sdk.Tests.Support;
using Vorla.Testing;
using VorlaSDK;

namespace Sdk.Tests.Core;

/// <summary>
/// xUnit runs the test classes of one collection one after another, so these tests do not overlap
/// with others that share it.
/// </summary>
[Collection(SdkWorldCollection.Name)]
public sealed class ValidationTests
{
    /// <summary>
    /// The messages are matched character for character, with spacing and the trailing newline, so
    /// rewording one in the validator means changing it here too.
    /// </summary>
    private const string Check3 = "Issue--'Have physics tick yet it does not have Rigidbody or Rigidbody2D. This is not supported. Actor will not run.'\n";
    /// <summary>
    /// Unlike the other two constants, this one is expected in the warning text and does not block
    /// an actor by itself.
    /// </summary>
    private const string Check6 = "Issue --'Uses 3D physics but it does not have a rigidbody. So the object that will interact with this one must have one. Carefull!Physics engine performance issue.'\n";
    private const string Check8 = "Issue--'Uses 3D collider events but does not have any collider that is NOT set as trigger.'\n";

    private readonly World _world = TestWorld.NewWorld();

    /// <summary>
    /// xUnit creates a new instance for each test case, so each case gets its own world and enters
    /// it before the test body runs.
    /// </summary>
    public ValidationTests() => SdkSession.Enter(_world);

    private static (bool Valid, string Err, string Warn) Validate(Actor actor)
    {
        // Must come before validation, because the validator compares the owner data with the root
        // actor information and reports a mismatch as an error.
        actor.UpdateOwnerRelatedInfo();
        bool valid = ValidationUtil.ValidateActor(actor, out string err, out string warn);
        return (valid, err, warn);
    }

    /// <summary>
    /// Public because the public theory method below takes it as a parameter, and C# refuses a
    /// parameter type less accessible than the method.
    /// </summary>
    public enum Body { None, Body3D }

    /// <summary>
    /// UnderOtherActor places a solid collider below a second actor nested in the first, to show
    /// that it is not credited to the outer one.
    /// </summary>
    public enum Coll { Solid, TriggerOnly, None, UnderOtherActor }

    /// <summary>
    /// A missing body yields both the Check3 error and the Check6 warning. A trigger satisfies the
    /// general collider checks but not the solid one, so TriggerOnly leaves only Check8.
    /// UnderOtherActor gives the same three collider errors as having no collider, and the
    /// None/None row adds the combined message and the two body messages to them.
    /// </summary>
    [Theory]
    [InlineData(Body.Body3D, Coll.Solid, true, "", "")]
    [InlineData(Body.Body3D, Coll.TriggerOnly, false, Check8, "")]
    [InlineData(Body.None, Coll.Solid, false, Check3, Check6)]
    [InlineData(Body.Body3D, Coll.UnderOtherActor, false,
        "Issue--'Have physics tick yet it does not have Collider or Collider2D. This is not supported. Actor will not run.'\n" +
        "Issue--'Uses 3D physics but does not have any collider.'\n" + Check8, "")]
    [InlineData(Body.None, Coll.None, false,
        "Issue--'Has physics features yet it does not have any Rigidbody or Rigidbody2D or Collider or Collider2D. This is not supported. Actor will not run.'\n" +
        Check3 +
        "Issue--'Have physics tick yet it does not have Collider or Collider2D. This is not supported. Actor will not run.'\n" +
        "Issue--'Uses 3D physics but does not have any collider.'\n" + Check8, Check6)]
    public void A_moving_actor_needs_a_body_and_a_solid_collider(Body body, Coll coll, bool valid, string err, string warn)
    {
        var mover = _world.Add<MoverActor>("Mover");
        if (body == Body.Body3D) mover.SceneObject.Body();
        // The shape goes on a child, so the solid case passes only if the collider search goes
        // down the hierarchy.
        SceneObject child = _world.CreateObject("Shape", mover.Transform);
        switch (coll)
        {
            case Coll.Solid: child.Box(); break;
            case Coll.TriggerOnly: child.Box(trigger: true); break;
            case Coll.UnderOtherActor:
                child.AddComponent<PlainActor>();
                // The box is solid and enabled, so the nested PlainActor between it and the mover
                // is what keeps it from counting.
                _world.CreateObject("Deeper", child.Transform).Box();
                break;
        }
        // Tuples compare element by element, so verdict, errors and warnings must all match in one
        // assertion.
        Assert.Equal((valid, err, warn), Validate(mover));
    }

    [Fact]
    public void A_plain_actor_without_capabilities_or_colliders_is_valid()
    {
        Assert.Equal((true, "", ""), Validate(_world.Add<PlainActor>("Plain")));
    }

    /// <summary>
    /// With the actor active, its inactive child's collider is skipped, the count is 0 and
    /// validation fails. With the actor itself inactive, the same collider counts, giving 1 and a
    /// valid actor.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Colliders_on_inactive_children_count_only_while_the_actor_is_inactive(bool actorInactive, bool counts)
    {
        var touch = _world.Add<TouchActor>("Touch");
        touch.SceneObject.Body();
        SceneObject child = _world.CreateObject("Shape", touch.Transform);
        child.Box();
        // Only the child's object is switched off here; the collider component stays enabled,
        // unlike in the disabled collider test.
        child.SetActive(false);
        if (actorInactive) touch.SceneObject.SetActive(false);
        Assert.Equal(counts ? 1 : 0, ValidationUtil.GetColliders(touch).Count);
        Assert.Equal(counts, Validate(touch).Valid);
    }

    [Fact]
    public void Disabled_colliders_do_not_count()
    {
        var touch = _world.Add<TouchActor>("Touch");
        touch.SceneObject.Body();
        touch.SceneObject.Box().Enabled = false;
        Assert.Empty(ValidationUtil.GetColliders(touch));
        Assert.False(ValidationUtil.HasAnyCollider(touch));
        // The text lacks the physics tick line that MoverActor gets for a missing collider, so
        // only the 3D collider and solid collider checks fire for TouchActor.
        Assert.Equal("Issue--'Uses 3D physics but does not have any collider.'\n" + Check8, Validate(touch).Err);
    }

    [Fact]
    public void Volume_events_need_an_enabled_trigger()
    {
        var volume = _world.Add<VolumeActor>("Volume");
        // A solid box without a body: the collider is found, but the trigger check still fails.
        volume.SceneObject.Box();
        var result = Validate(volume);
        Assert.False(result.Valid);
        Assert.Equal("Issue--'Uses 3D trigger events but does not have any collider set as trigger.'\n", result.Err);
        // No body is present, yet for this actor that appears only as a warning; the Check3 error
        // seen with MoverActor is absent.
        Assert.Equal(Check6, result.Warn);
        Assert.True(ValidationUtil.HasAnyCollider(volume));
        Assert.False(ValidationUtil.HasAnyTrigger(volume));
    }

    /// <summary>
    /// The 3D body and trigger box leave no 3D message in the result. What follows the mixing error
    /// concerns the 2D side, which has neither collider nor body.
    /// </summary>
    [Fact]
    public void Mixing_2D_and_3D_physics_blocks_an_actor()
    {
        var mixed = _world.Add<MixedActor>("Mixed");
        mixed.SceneObject.Body();
        mixed.SceneObject.Box(trigger: true);
        var result = Validate(mixed);
        Assert.False(result.Valid);
        Assert.Equal(
            "Issue--'Has both physics 2D and 3D funcitonality mixed up. This is not supported. Use either 2D or 3D interface in your actor class.And do not mix Rigidbody with Rigidbody2D or Collider with Collider2D for a single actor. You can have mixing among multiple actors but not in the same actor.' \n" +
            "Issue--'Uses 2D physics but does not have any Collider2D.'\n" +
            "Issue--'Uses 2D collider events but does not have any Collider2D that is NOT set as trigger.'\n", result.Err);
        Assert.Equal("Issue --'Uses 2D physics but it does not have a Rigidbody2D. So the object that will interact with this one must have one. Carefull!Physics engine performance issue.'\n", result.Warn);
    }

    [Fact]
    public void Two_dimensional_volumes_need_2D_triggers()
    {
        var gate = _world.Add<Volume2DActor>("Gate");
        gate.SceneObject.Body2D();
        gate.SceneObject.Box2D();
        Assert.Equal((false, "Issue--'Uses 2D trigger events but does not have any Collider2D set as trigger.'\n", ""), Validate(gate));
        // The solid collider stays in place, so one added trigger beside it is enough to make the
        // actor valid.
        gate.SceneObject.Box2D(trigger: true);
        Assert.Equal((true, "", ""), Validate(gate));
    }

    [Fact]
    public void Two_actors_on_one_object_and_inconsistent_owner_data_block()
    {
        SceneObject obj = _world.CreateObject("Twice");
        var first = obj.AddComponent<PlainActor>();
        obj.AddComponent<PlainActor>();
        first.UpdateOwnerRelatedInfo();
        // Set after the refresh, to make the owner data disagree with the root information.
        first.IsRootActor = false;
        // Calls the validator directly, since the Validate helper would refresh the owner data
        // that was just altered.
        ValidationUtil.ValidateActor(first, out string err, out _);
        Assert.Equal("Issue--'Multiple actors are somehow attached to the GameObject.'\nIssue--'Owner information is not consistent with root actor information'\n", err);
        // A null actor is answered with false and a single message without a trailing newline, not
        // with an exception.
        Assert.False(ValidationUtil.ValidateActor(null, out err, out _));
        Assert.Equal("No actor! BUG!", err);
    }

    [Fact]
    public void An_inconsistent_interaction_table_is_only_a_warning()
    {
        var plain = _world.Add<PlainActor>("Plain");
        plain.validTagsForInteraction = new TagsForInteraction();
        plain.validTagsForInteraction.TryBakeData();
        // Clearing one array after baking leaves the table inconsistent, which the validator
        // reports without blocking the actor.
        plain.validTagsForInteraction.volume_states = null;
        var result = Validate(plain);
        Assert.True(result.Valid);
        Assert.Equal("Issue--'The actor has inconsisten physics state(s). BUG'\n", result.Warn);
    }

    /// <summary>
    /// The chain is Rig with a body, Owner with the actor, then Holder with a body and the
    /// component. Owner passes on its own, but the component fails for the body on its own object
    /// and for bodies on objects that carry no actor; that second message is expected twice.
    /// </summary>
    [Fact]
    public void A_rigid_body_on_an_actor_free_ancestor_blocks_a_component_of_a_valid_actor()
    {
        SceneObject rig = _world.CreateObject("Rig");
        rig.Body();
        var owner = _world.Add<PlainActor>("Owner", parent: rig.Transform);
        SceneObject holder = _world.CreateObject("Holder", owner.Transform);
        holder.Body();
        var component = holder.AddComponent<ProbeComponent>();
        // Resolves the component's owner first; otherwise the missing owner message would join the
        // expected text, as in the next test.
        component.UpdateOwner();
        Assert.True(Validate(owner).Valid);
        Assert.False(ValidationUtil.ValidateGameplayComponent(component, owner, out string err, out string warn));
        Assert.Equal(
            "Issue--'Gameplay component can not have rigidbody. Only actor and non gameplay component GameObjects can have rigidbody or Rigidbody2D. Gameplay component will not run'\n" +
            "Issue--'This gameplay component or 'someone else above' has rigidbody but it doesn not have any actor. Only actors and non-gameplay components can have rigidbody. Gameplay component will not run'\n" +
            "Issue--'This gameplay component or 'someone else above' has rigidbody but it doesn not have any actor. Only actors and non-gameplay components can have rigidbody. Gameplay component will not run'\n", err);
        Assert.Equal("", warn);
    }

    [Fact]
    public void Component_checks_cover_event_capabilities_mixing_and_the_resolved_owner()
    {
        var plain = _world.Add<PlainActor>("Plain");
        SceneObject holder = _world.CreateObject("Holder", plain.Transform);
        // A 3D and a 2D collider on the same object trigger the mixing error for the component.
        holder.Box();
        holder.Box2D();
        var component = holder.AddComponent<VolumeComponent>();
        // The owner argument is the actor, but the component has not resolved its own owner yet.
        Assert.False(ValidationUtil.ValidateGameplayComponent(component, plain, out string err, out _));
        // Three independent failures: the component has trigger events that PlainActor lacks, its
        // colliders mix 2D and 3D, and its own owner is unresolved although an actor was passed
        // in.
        Assert.Equal(
            "Issue--'Gameplay component has Trigger Event but actor does not have it. Gameplay component will not run.'\n" +
            "Issue--'Has both physics 2D and 3D funcitonality mixed up. This is not supported. Use either 2D or 3D interface in your gameplay component class.And do not mix Rigidbody with Rigidbody2D or Collider with Collider2D for gameplay component.' \n" +
            "Issue--'Does not have any owner actor. Gameplay component must be in the ownership of an actor. They can not run standalone'\n", err);
        Assert.False(ValidationUtil.ValidateGameplayComponent(null, plain, out err, out _));
        Assert.Equal("No Component! BUG!", err);
    }
}

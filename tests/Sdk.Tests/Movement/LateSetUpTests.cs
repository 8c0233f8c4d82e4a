/*
 * Covers the gap between an actor's start and its asynchronous set-up, which is long when the
 * actor manager persists and works through its actors one per frame. Boot builds a scene with
 * twenty filler actors ahead of the runner and steps once, which leaves the runner started but not
 * yet set up. The tests then check what already holds in that gap and what the set-up may change
 * later, using SetUp to tell the two phases apart.
 */
using System.Numerics;
using Engine;
using Engine.Navigation;
using Sdk.Tests.Support;
using Vorla.Testing;
using VorlaSDK;
using VorlaSDK.Movement;

namespace Sdk.Tests.Movement;

/// <summary>
/// A persistent actor manager sets actors up one per frame, so an actor listed after many others
/// is reached only frames after the scene has started, while game code may already use it.
/// </summary>
[Collection(SdkWorldCollection.Name)]
public sealed class LateSetUpTests
{
    private const int ActorsBefore = 20;

    private readonly TestWorld _scene = new();

    private MoveableActor _actor = null!;
    private NavAgent _agent = null!;
    private Waypoint _waypoint = null!;

    private void Boot()
    {
        _scene.Scene("boot", SdkBoot.Scene(w =>
        {
            for (int i = 0; i < ActorsBefore; i++) w.Add<Actor>("Before " + i);
            _actor = w.Add<MoveableActor>("Runner");
            _agent = _actor.SceneObject.AddComponent<NavAgent>();
            // Switched on by hand, so finding the agent off after Boot proves that the actor's
            // start turned it off.
            _agent.Enabled = true;
            _actor.agent = _agent;
            _designerList = _actor.commonMoveList;
            _waypoint = w.Add<Waypoint>("Path");
            w.CreateObject("P0", _waypoint.Transform).Transform.Position = new Vector3(0, 0, 4);
            w.CreateObject("P1", _waypoint.Transform).Transform.Position = new Vector3(0, 0, 8);
        }, persistActorManager: true)).Boot();
        _scene.Step();
    }

    // The set-up replaces the designer's lists by the actor's own.
    private List<MoveDescription?>? _designerList;

    /// <summary>
    /// The set-up gives the actor a new list object, so a changed reference is the sign that it has
    /// run.
    /// </summary>
    private bool SetUp => !ReferenceEquals(_designerList, _actor.commonMoveList);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_agent_is_off_from_the_start_and_a_start_before_the_set_up_survives_it(bool startedEarly)
    {
        Boot();
        Assert.False(SetUp);
        Assert.False(_agent.Enabled);
        if (startedEarly) _agent.Enabled = true;

        // The runner comes after twenty others at one per frame, so 25 more frames are enough to
        // reach it.
        _scene.Step(ActorsBefore + 5);
        Assert.True(SetUp);
        Assert.Equal(startedEarly, _agent.Enabled);
    }

    [Fact]
    public void A_later_set_up_switches_the_agent_off_again()
    {
        Boot();
        _agent.Enabled = true;
        _scene.Step(ActorsBefore + 5);

        // Running the initialisation a second time differs from the first set-up: an agent enabled
        // in the meantime is switched off.
        Engine.Routines.Routine again = ActorManager.Man.StartRoutine(_actor.OnInitActorAsync());
        _scene.Step(2);
        Assert.True(again.IsDone);
        Assert.False(_agent.Enabled);
    }

    [Fact]
    public void A_waypoint_has_its_points_from_its_start()
    {
        Boot();
        Assert.False(SetUp);
        Assert.Equal(new[] { "P0", "P1" }, _waypoint.Points!.Select(p => p!.SceneObject.Name));
        Assert.Equal(new[] { new Vector3(0, 0, 4), new Vector3(0, 0, 8) }, _waypoint.Positions);
    }
}

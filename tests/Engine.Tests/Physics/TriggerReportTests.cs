/*
 * Checks which trigger callbacks arrive, in which order and on which side, while pairs of
 * colliders begin, continue and end. Recorders attached with Record write one string per callback
 * into the scene's list, in the form event:receiver<-other, and TakeReports hands over the list
 * and empties it, so each assertion covers the steps since the previous one. Several tests start
 * from CoinAndRunner, which sets up an overlapping pair, then change one side and step again,
 * because the reports are produced by the step and not by the change itself.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class TriggerReportTests
{
    private readonly PhysicsScene _scene = new();

    /// <summary>
    /// Each value needs an arm in the switch of the test below and a data row there. Without an arm
    /// the pair would stay overlapped, and the check for a first exit would fail. The type is
    /// public because a public test method takes it as a parameter.
    /// </summary>
    public enum Ending
    {
        MovedApart,
        MoverColliderDisabled,
        TriggerDisabled,
        MoverDeactivated,
        TriggerParentDeactivated,
        MoverDestroyed,
        TriggerDestroyedImmediately,
        MoverColliderDestroyed,
        TriggerBecameSolid,
    }

    /// <summary>
    /// Both objects sit at the origin, so they overlap from the first step, and the runner has no
    /// gravity that could carry it away. The shelf exists as a parent that can be deactivated in
    /// place of the coin itself.
    /// </summary>
    private (BoxCollider Coin, RigidBody Runner) CoinAndRunner()
    {
        SceneObject shelf = _scene.World.CreateObject("Shelf");
        BoxCollider coin = _scene.Box("Coin", Vector3.Zero, new Vector3(1f, 1f, 1f), trigger: true);
        coin.Transform.SetParent(shelf.Transform);
        _scene.Record(coin.SceneObject);
        RigidBody runner = _scene.Runner("Runner", new Vector3(0f, 0f, 0f), gravity: false);
        _scene.Record(runner.SceneObject);
        return (coin, runner);
    }

    [Fact]
    public void Enter_then_stay_each_step_then_exit_reach_both_sides()
    {
        (BoxCollider _, RigidBody runner) = CoinAndRunner();

        _scene.Step();
        // The comparison includes the order: the trigger's side hears first, then the other. The
        // step that reports the enter reports no stay.
        Assert.Equal(new[] { "trigger-enter:Coin<-Runner", "trigger-enter:Runner<-Coin" }, _scene.TakeReports());
        _scene.Step(2);
        Assert.Equal(new[]
        {
            "trigger-stay:Coin<-Runner", "trigger-stay:Runner<-Coin",
            "trigger-stay:Coin<-Runner", "trigger-stay:Runner<-Coin",
        }, _scene.TakeReports());

        // The move takes the runner clear of the coin, and the following step reports an exit
        // without another stay. The step after that is silent, so the pair has been forgotten.
        runner.Position = new Vector3(5f, 0f, 0f);
        _scene.Step();
        Assert.Equal(new[] { "trigger-exit:Coin<-Runner", "trigger-exit:Runner<-Coin" }, _scene.TakeReports());
        _scene.Step();
        Assert.Empty(_scene.Reports);
    }

    /// <summary>
    /// A side is expected to hear nothing when its object, or a parent of it, was deactivated or
    /// destroyed. Disabling or destroying just a collider leaves the object and its recorder
    /// active, so both sides still hear the exit.
    /// </summary>
    [Theory]
    [InlineData(Ending.MovedApart, true, true)]
    [InlineData(Ending.MoverColliderDisabled, true, true)]
    [InlineData(Ending.TriggerDisabled, true, true)]
    [InlineData(Ending.MoverDeactivated, true, false)]
    [InlineData(Ending.TriggerParentDeactivated, false, true)]
    [InlineData(Ending.MoverDestroyed, true, false)]
    [InlineData(Ending.TriggerDestroyedImmediately, false, true)]
    [InlineData(Ending.MoverColliderDestroyed, true, true)]
    [InlineData(Ending.TriggerBecameSolid, true, true)]
    public void Every_way_a_pair_ends_reports_one_exit_to_the_sides_still_active(Ending ending, bool coinHears, bool runnerHears)
    {
        (BoxCollider coin, RigidBody runner) = CoinAndRunner();
        _scene.Step(2);
        // Drops the enter and the first stay, so that the counts below see only what follows the
        // ending.
        _scene.TakeReports();

        switch (ending)
        {
            case Ending.MovedApart: runner.Position = new Vector3(0f, 10f, 0f); break;
            case Ending.MoverColliderDisabled: runner.GetComponent<CapsuleCollider>()!.Enabled = false; break;
            case Ending.TriggerDisabled: coin.Enabled = false; break;
            case Ending.MoverDeactivated: runner.SceneObject.SetActive(false); break;
            case Ending.TriggerParentDeactivated: coin.Transform.Parent!.SceneObject.SetActive(false); break;
            case Ending.MoverDestroyed: _scene.World.Destroy(runner.SceneObject); break;
            case Ending.TriggerDestroyedImmediately: _scene.World.DestroyImmediate(coin.SceneObject); break;
            case Ending.MoverColliderDestroyed: _scene.World.Destroy(runner.GetComponent<CapsuleCollider>()); break;
            // The shapes still overlap after this, so the trigger pair ends while a solid contact
            // takes its place. That is why the reports are filtered by their prefix below.
            case Ending.TriggerBecameSolid: coin.IsTrigger = false; break;
        }
        // The ending takes effect in this frame (a requested destruction at its end); the exit comes with the next step.
        _scene.Step(3);

        List<string> reports = _scene.TakeReports().Where(r => r.StartsWith("trigger", StringComparison.Ordinal)).ToList();
        Assert.Equal(coinHears ? 1 : 0, reports.Count(r => r == "trigger-exit:Coin<-Runner"));
        Assert.Equal(runnerHears ? 1 : 0, reports.Count(r => r == "trigger-exit:Runner<-Coin"));
        // A requested destruction still lets the frame's step report a stay; nothing comes after the exit.
        int firstExit = reports.FindIndex(r => r.StartsWith("trigger-exit", StringComparison.Ordinal));
        Assert.True(firstExit >= 0);
        // Allows stays before the first exit but nothing except exits after it, which rules out a
        // pair that reports again once it has ended.
        Assert.All(reports.Skip(firstExit), r => Assert.StartsWith("trigger-exit", r, StringComparison.Ordinal));
        Assert.DoesNotContain(reports, r => r.StartsWith("trigger-enter", StringComparison.Ordinal));
        // The world must also let go of the pair, not merely stop reporting it.
        if (ending != Ending.TriggerBecameSolid) Assert.Equal(0, _scene.Physics.PairCount); // else it is a contact now
    }

    [Fact]
    public void A_collider_disabled_and_enabled_again_before_the_next_step_exits_and_enters_again()
    {
        (BoxCollider coin, RigidBody _) = CoinAndRunner();
        _scene.Step(2);
        _scene.TakeReports();

        // At the next step the coin overlaps the runner just as before, so comparing overlaps
        // alone would give a stay. Switching it off has to end the pair, and the exit must come
        // before the new enter within the same step.
        coin.Enabled = false;
        coin.Enabled = true;
        _scene.Step();

        Assert.Equal(new[]
        {
            "trigger-exit:Coin<-Runner", "trigger-exit:Runner<-Coin",
            "trigger-enter:Coin<-Runner", "trigger-enter:Runner<-Coin",
        }, _scene.TakeReports());
    }

    [Fact]
    public void A_static_collider_never_pairs_with_another_static_one_and_a_body_pairs_only_through_its_own_colliders()
    {
        // Both boxes share the same place and one is a trigger, so they would report if static
        // colliders could pair with each other. The runner stands 10 m away and touches neither.
        BoxCollider a = _scene.Box("A", Vector3.Zero, Vector3.One, trigger: true);
        BoxCollider b = _scene.Box("B", Vector3.Zero, Vector3.One);
        _scene.Record(a.SceneObject);
        RigidBody runner = _scene.Runner("Runner", new Vector3(10f, 0f, 0f), gravity: false);
        SceneObject sensor = _scene.World.CreateObject("Sensor", runner.Transform);
        sensor.AddComponent<SphereCollider>().IsTrigger = true; // same body as the runner's capsule: no pair

        _scene.Step(3);

        Assert.Empty(_scene.Reports);
        // Only A has a recorder; the count also covers pairs nobody listens to, such as the
        // runner's capsule with its own sensor.
        Assert.Equal(0, _scene.Physics.PairCount);
        Assert.NotNull(b);
    }

    [Fact]
    public void A_kinematic_mover_sweeping_through_triggers_reports_each_enter_and_exit()
    {
        for (int i = 0; i < 4; i++)
        {
            // The pickups are centred at z = 1.8, 3.0, 4.2 and 5.4. With a half size of 0.25 and
            // the mover's radius of 0.3 they overlap within 0.55 m, but the end positions,
            // multiples of 1.2, stay 0.6 m away. So the enter can come only from the path between
            // two positions.
            BoxCollider pickup = _scene.Box($"Pickup{i}", new Vector3(0f, 0f, 1.8f + i * 1.2f), new Vector3(0.5f, 0.5f, 0.5f), trigger: true);
            _scene.Record(pickup.SceneObject);
        }
        RigidBody mover = _scene.Runner("Mover", Vector3.Zero, gravity: false);
        mover.IsKinematic = true;

        // 1.2 m per step (60 m/s); every pickup lies between two end positions, touching neither.
        for (int i = 1; i <= 10; i++)
        {
            mover.MovePosition(new Vector3(0f, 0f, i * 1.2f));
            _scene.Step();
        }

        for (int i = 0; i < 4; i++)
        {
            // Exactly one of each per pickup: a pass within a single step must neither lose a
            // report nor repeat it.
            Assert.Single(_scene.Reports, $"trigger-enter:Pickup{i}<-Mover");
            Assert.Single(_scene.Reports, $"trigger-exit:Pickup{i}<-Mover");
            Assert.True(_scene.Reports.IndexOf($"trigger-enter:Pickup{i}<-Mover") < _scene.Reports.IndexOf($"trigger-exit:Pickup{i}<-Mover"));
        }
    }

    [Fact]
    public void A_kinematic_body_moved_through_its_transform_also_gets_trigger_reports()
    {
        BoxCollider coin = _scene.Box("Coin", new Vector3(0f, 0f, 3f), Vector3.One, trigger: true);
        _scene.Record(coin.SceneObject);
        RigidBody mover = _scene.Runner("Mover", Vector3.Zero, gravity: false);
        mover.IsKinematic = true;

        // Sets the transform directly instead of calling MovePosition. The first move ends inside
        // the coin and the second beyond it, so one enter and one exit are expected, with no stay
        // between them.
        mover.Transform.Position = new Vector3(0f, 0f, 3f);
        _scene.Step();
        mover.Transform.Position = new Vector3(0f, 0f, 6f);
        _scene.Step();

        Assert.Equal(new[] { "trigger-enter:Coin<-Mover", "trigger-exit:Coin<-Mover" }, _scene.Reports);
    }

    [Fact]
    public void Reports_reach_the_body_object_of_a_child_collider_and_skip_disabled_behaviours()
    {
        BoxCollider coin = _scene.Box("Coin", Vector3.Zero, Vector3.One, trigger: true);
        SceneObject runner = _scene.World.CreateObject("Runner");
        runner.AddComponent<RigidBody>().UseGravity = false;
        SceneObject feet = _scene.World.CreateObject("Feet", runner.Transform);
        // The runner object has a body but no collider of its own; the sphere on its child belongs
        // to that body. The report goes to the collider's object first and then to the body's
        // object.
        feet.AddComponent<SphereCollider>().Radius = 0.3f;
        _scene.Record(runner);
        _scene.Record(feet);
        PhysicsRecorder muted = _scene.Record(coin.SceneObject);
        // The recorder on the coin stays attached but disabled, so the coin's own enter must be
        // missing from the list.
        muted.Enabled = false;

        _scene.Step();

        Assert.Equal(new[] { "trigger-enter:Feet<-Coin", "trigger-enter:Runner<-Coin" }, _scene.Reports);
    }

    [Fact]
    public void An_exception_in_one_callback_is_reported_and_the_others_still_run()
    {
        (BoxCollider coin, RigidBody _) = CoinAndRunner();
        // The coin now has two behaviours that receive the enter, the recorder and this one. The
        // assertions below require both the runner's report and that of the coin's recorder in
        // spite of the exception.
        coin.SceneObject.AddComponent<Throwing>();
        _scene.Step();

        Assert.Contains("trigger-enter:Runner<-Coin", _scene.Reports);
        Assert.Contains("trigger-enter:Coin<-Runner", _scene.Reports);
        // The exception ends up in the host's error list exactly once, with the callback, the
        // object and the behaviour's type named along with the message, and does not escape from
        // Step.
        Assert.Single(_scene.Host.Errors, e => e.Contains("TriggerEnter callback of 'Coin (Throwing)'", StringComparison.Ordinal) && e.Contains("pickup broke", StringComparison.Ordinal));
    }

    private sealed class Throwing : Behaviour
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("pickup broke");
    }
}

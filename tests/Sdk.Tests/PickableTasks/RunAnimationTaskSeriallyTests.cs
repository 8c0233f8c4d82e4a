/*
 * Checks how RunAnimationTaskSerially plays lists of animation tasks one after another on the
 * animator of the collector's actor, of the pickup's actor, or of both. Boot builds the world and
 * must run before a test uses the collector, the pickup or the animators. Step makes scripted
 * tasks that write entries such as "A@12:playlist" into the shared log when they start. Tests
 * begin a playlist through OnEquip or Collect, end held tasks by hand with Complete, step the
 * world, then compare the log and the runner's ExtTasks.
 */
using Engine;
using Engine.Animation;
using Sdk.Tests.Animation;
using Sdk.Tests.Support;
using Vorla.Testing;
using VorlaSDK.Animation;
using VorlaSDK.PickableTasks;

namespace Sdk.Tests.PickableTasks;

[Collection(SdkWorldCollection.Name)]
public sealed class RunAnimationTaskSeriallyTests
{
    private readonly PickupScene _scene = new();
    /// <summary>
    /// Tasks of both animators write here, so the order of entries is the order of starts across
    /// the two.
    /// </summary>
    private readonly List<string> _log = new();
    /// <summary>
    /// Each stays null when Boot leaves that side without an actor, so a test must check the same
    /// flag before it reads one.
    /// </summary>
    private FAnimator _runnerAnim = null!, _crateAnim = null!;
    private TestCollector _collector = null!;
    private TestPickup _pickup = null!;

    private int Frame => _scene.World.Time.FrameCount;

    /// <summary>An actor with an animated model below it; the collector or pickup sits on a child of the actor.</summary>
    private static FAnimator Animated(World world, string name, out SceneObject hand)
    {
        PlainActor actor = world.Add<PlainActor>(name);
        SceneObject model = world.CreateObject("Model", actor.Transform);
        model.AddComponent<Animator>();
        // The hand is a sibling of the model, so the collector or pickup and the animator are
        // joined only by the actor above them.
        hand = world.CreateObject("Hand", actor.Transform);
        return model.AddComponent<FAnimator>();
    }

    private void Boot(bool collectorHasActor = true, bool pickupHasActor = true)
    {
        _scene.Boot(w =>
        {
            SceneObject hand, lid;
            // A loose object has no actor and no animator: the collector exists but leads to no
            // FAnimator.
            if (collectorHasActor) _runnerAnim = Animated(w, "Runner", out hand);
            else hand = w.CreateObject("Loose");
            _collector = hand.AddComponent<TestCollector>();
            if (pickupHasActor) _crateAnim = Animated(w, "Crate", out lid);
            else lid = w.CreateObject("Loose lid");
            _pickup = lid.AddComponent<TestPickup>();
        });
    }

    /// <summary>
    /// Without atOnce the task holds up its playlist until the test calls Complete and steps the
    /// world.
    /// </summary>
    private ScriptedAnimTask Step(string name, bool atOnce = false) => new() { name = name, completeAtOnce = atOnce, journal = _log };

    /// <summary>
    /// Entries may be null; with no arguments the list is empty but not null.
    /// </summary>
    private static RunAnimationTaskSerially OnCollector(params IAnimationTask?[] tasks)
        => new() { tryRunOnAbsorbable = true, absorbableAnimationTasks = tasks.ToList() };

    /// <summary>
    /// A starts inside OnEquip, at frame start. Three steps and the one after Complete make start +
    /// 4, where B starts, ends at once and lets C start in the same frame. The null entry costs no
    /// frame and logs nothing.
    /// </summary>
    [Fact]
    public void Each_task_starts_in_the_frame_its_predecessor_completes_so_one_that_completes_at_once_is_followed_in_the_same_frame()
    {
        Boot();
        ScriptedAnimTask first = Step("A"), second = Step("B", atOnce: true), third = Step("C");
        int start = Frame;

        OnCollector(first, null, second, third).OnEquip(_collector, _pickup);
        Assert.Equal(new[] { $"A@{start}:playlist" }, _log);
        _scene.Step(3);
        first.Complete();
        // Complete only marks the task as done; the playlist moves on during the next world step.
        Assert.Single(_log);
        _scene.Step();

        int resumed = start + 4;
        Assert.Equal(new[] { $"A@{start}:playlist", $"B@{resumed}:playlist", $"C@{resumed}:playlist" }, _log);
        Assert.True(third.Waiting);
        // A playlist takes one entry here however many tasks it holds, and the entry goes in the
        // step after its last task completes.
        Assert.Single(_runnerAnim.Runner!.ExtTasks!);
        third.Complete();
        _scene.Step();
        Assert.Empty(_runnerAnim.Runner.ExtTasks!);
        Assert.Empty(_scene.Exceptions);
    }

    [Fact]
    public void A_second_playlist_on_the_same_collector_cancels_the_first_before_it_starts()
    {
        Boot();
        ScriptedAnimTask held = Step("A"), never = Step("A2", atOnce: true), next = Step("B");
        OnCollector(held, never).OnEquip(_collector, _pickup);
        _scene.Step(2);

        OnCollector(next).OnEquip(_collector, _pickup);
        // If the first playlist were still alive, this would let A2 start and show up in the log.
        held.Complete();
        _scene.Step(3);

        Assert.Equal(new[] { "A", "B" }, _log.Select(e => e.Split('@')[0]));
        Assert.True(next.Waiting);
        Assert.False(Assert.Single(_runnerAnim.Runner!.ExtTasks!).IsDone);
    }

    [Fact]
    public void A_request_outside_any_playlist_cancels_it()
    {
        Boot();
        ScriptedAnimTask held = Step("A"), never = Step("A2", atOnce: true);
        OnCollector(held, never).OnEquip(_collector, _pickup);
        _scene.Step();

        _runnerAnim.PlayTovoAnimationClip(AnimatorRig.Clip("Other", 1f, loop: true), false, false, 0.1f, null);
        held.Complete();
        _scene.Step(3);

        Assert.Equal(new[] { "A" }, _log.Select(e => e.Split('@')[0]));
        // A clip played outside a playlist leaves ExtTasks null, whereas a playlist that has run
        // out leaves an empty list.
        Assert.Null(_runnerAnim.Runner!.ExtTasks);
    }

    [Fact]
    public void An_empty_playlist_ends_the_one_that_runs_and_a_playlist_done_at_once_leaves_nothing_registered()
    {
        Boot();
        ScriptedAnimTask held = Step("A"), never = Step("A2", atOnce: true);
        OnCollector(held, never).OnEquip(_collector, _pickup);

        // A playlist with no tasks still replaces the running one, so completing A afterwards must
        // not start A2.
        OnCollector().OnEquip(_collector, _pickup);
        held.Complete();
        _scene.Step(2);
        Assert.DoesNotContain(_log, e => e.StartsWith("A2"));
        Assert.Empty(_runnerAnim.Runner!.ExtTasks!);

        OnCollector(Step("X", atOnce: true), Step("Y", atOnce: true)).OnEquip(_collector, _pickup);
        // Both tasks ran within OnEquip, without a step. Skip(1) passes over the entry that A left
        // earlier.
        Assert.Equal(new[] { "X", "Y" }, _log.Skip(1).Select(e => e.Split('@')[0]));
        Assert.Empty(_runnerAnim.Runner.ExtTasks!);
        Assert.False(_runnerAnim.Runner.IsPlayingPlaylist);
    }

    [Theory]
    [InlineData(true, false, "collector")]
    [InlineData(false, true, "pickup")]
    [InlineData(true, true, "collector pickup")]
    public void The_playlists_run_on_the_collector_s_animator_the_pickup_s_or_both(bool onAbsorbable, bool onPickable, string expected)
    {
        Boot();
        var task = new RunAnimationTaskSerially
        {
            tryRunOnAbsorbable = onAbsorbable,
            absorbableAnimationTasks = new() { Step("collector") },
            tryRunOnPickable = onPickable,
            pickableAnimationTasks = new() { Step("pickup") },
        };

        // Goes through the pickup's own task list and Collect instead of a direct OnEquip; with
        // both sides on, the collector's playlist starts first.
        _pickup.tasks!.Add(task);
        _pickup.Collect(_collector);

        Assert.Equal(expected.Split(' '), _log.Select(e => e.Split('@')[0]));
        // An animator that was given no playlist has an empty list here, not null.
        Assert.Equal(onAbsorbable ? 1 : 0, _runnerAnim.Runner!.ExtTasks!.Count);
        Assert.Equal(onPickable ? 1 : 0, _crateAnim.Runner!.ExtTasks!.Count);
    }

    /// <summary>
    /// In the first two rows both sides are asked but one has no actor, so the side that has one
    /// stays silent too. In the next two only the side with an actor is asked, and it plays.
    /// </summary>
    [Theory]
    [InlineData(false, true, true, true, "")]
    [InlineData(true, false, true, true, "")]
    [InlineData(false, true, false, true, "pickup")]
    [InlineData(true, false, true, false, "collector")]
    [InlineData(false, false, false, false, "")]
    public void A_side_asked_to_run_without_an_actor_stops_the_whole_task_whichever_side_it_is(
        bool collectorHasActor, bool pickupHasActor, bool onAbsorbable, bool onPickable, string expected)
    {
        Boot(collectorHasActor, pickupHasActor);
        var task = new RunAnimationTaskSerially
        {
            tryRunOnAbsorbable = onAbsorbable,
            absorbableAnimationTasks = new() { Step("collector") },
            tryRunOnPickable = onPickable,
            pickableAnimationTasks = new() { Step("pickup") },
        };

        task.OnEquip(_collector, _pickup);
        _scene.Step(2);

        // Splitting an empty string gives one empty entry; removing it leaves an empty array that
        // can equal an empty log.
        Assert.Equal(expected.Split(' ', StringSplitOptions.RemoveEmptyEntries), _log.Select(e => e.Split('@')[0]));
        if (collectorHasActor) Assert.Equal(expected.Contains("collector") ? 1 : 0, _runnerAnim.Runner!.ExtTasks!.Count);
        if (pickupHasActor) Assert.Equal(expected.Contains("pickup") ? 1 : 0, _crateAnim.Runner!.ExtTasks!.Count);
        Assert.Empty(_scene.Exceptions);
    }

    [Fact]
    public void A_collector_whose_animator_has_not_started_up_gets_its_playlist_once_it_is_ready()
    {
        Boot();
        World world = _scene.World;
        // Objects created in a batch do not start up until the batch ends, which keeps the new
        // animator unready during OnEquip.
        world.BeginCreationBatch();
        FAnimator late = Animated(world, "Late runner", out SceneObject hand);
        var collector = hand.AddComponent<TestCollector>();

        OnCollector(Step("A")).OnEquip(collector, _pickup);
        Assert.Empty(_log);
        // Ending the batch starts the animator and with it the waiting playlist, with no world
        // step in between.
        world.EndCreationBatch();

        Assert.Equal(new[] { "A" }, _log.Select(e => e.Split('@')[0]));
        Assert.Single(late.Runner!.ExtTasks!);
        Assert.Empty(_scene.Exceptions);
    }
}

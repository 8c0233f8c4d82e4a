/*
 * Pins down the life cycle of ActorAI: task binding at creation, ticking by timer, locking on a
 * condition, debug drawing, cleanup and the search for a navigation agent. Driver builds an
 * ActorAI in the test world, Pipeline gives it recording tasks, and Run steps the world while
 * noting the frames in which events fire. The tasks write to one shared journal, so its order
 * shows the order of calls across inputs, outputs and events. A test that needs exact frame times
 * calls UseFrames before Driver, because that replaces the world.
 */
using Engine;
using Engine.Navigation;
using Engine.Timing;
using Vorla.Testing;
using VorlaSDK.AI;

namespace Sdk.Tests.AI;

public sealed class ActorAITests
{
    private readonly Journal _j = new();
    private World _world = TestWorld.NewWorld();

    /// <summary>
    /// A virtual clock advances by the same delta each frame, which makes the tick frames below
    /// exact numbers.
    /// </summary>
    private void UseFrames(double frameDelta) =>
        _world = new World(new WorldOptions { Clock = new VirtualClock(frameDelta), FixedDeltaTime = 0.02f, Seed = 1 });

    private AIDescription Pipeline(RecordingOutputTask? output = null) => new()
    {
        inputTasks = new List<IAIInputTask?> { new RecordingInputTask { journal = _j }, null },
        outputTasks = new List<IAIOutputTask?> { null, output ?? new RecordingOutputTask { journal = _j } },
    };

    private T Driver<T>(AIDescription? description, float tickInterval = 0.2f, bool realtime = false, Action<T>? before = null, Transform? parent = null) where T : ActorAI
    {
        // The open batch holds back the driver's initialisation until its fields are set and the
        // before callback has run. Without it, init would run inside AddComponent, before the
        // description or any event handler was in place.
        _world.BeginCreationBatch();
        T ai = _world.CreateObject("AI", parent).AddComponent<T>();
        ai.description = description;
        ai.tickInterval = tickInterval;
        ai.realtime = realtime;
        before?.Invoke(ai);
        _world.EndCreationBatch();
        return ai;
    }

    /// <summary>Frames (from 0) in which the driver processed and in which it ticked at all.</summary>
    private (List<int> Processed, List<int> Ticked) Run(ActorAI ai, int frames)
    {
        var processed = new List<int>();
        var ticked = new List<int>();
        // The handlers stay subscribed after Run returns, so the same lists go on filling when a
        // test steps the world further.
        ai.OnUpdateAI += _ => processed.Add(_world.Time.FrameCount);
        ai.OnTickAIEv += () => ticked.Add(_world.Time.FrameCount);
        _world.Step(frames);
        return (processed, ticked);
    }

    [Fact]
    public void Creation_binds_inputs_then_outputs_raises_the_init_event_then_runs_the_subclass_init()
    {
        RecordingActorAI ai = Driver<RecordingActorAI>(Pipeline(), before: a =>
        {
            a.journal = _j;
            a.OnInitAIEv += () => _j.Add("initEv:started=" + a.AI_Started);
        });

        // AI_Started turns true between the init event and the subclass's OnInitAI, so a handler
        // of the event still sees a driver that has not started.
        Assert.Equal(new[] { "in:init", "out:init", "initEv:started=False", "OnInitAI:started=True" }, _j);
        Assert.Same(ai, ai.control);
        Assert.NotNull(ai.AIInput);
        Assert.Null(ai.AIOutput!.Target);
        Assert.Equal(System.Numerics.Vector3.Zero, ai.AIOutput.TargetPoint);
        Assert.False(ai.IsLocked);
        Assert.True(ai.UnlockCondition!());
    }

    /// <summary>
    /// With delta 0.1 and interval 0.2 the timer reads 0.1, 0.2, 0.3 in frames 0 to 2. As 0.2 does
    /// not exceed the interval, frame 2 ticks; the timer then restarts from zero, giving 5 and 8.
    /// Keeping the spare 0.1 would give 2, 4, 6, 8. At time scale 0.5 each frame adds 0.0625, so
    /// the fifth frame, number 4, ticks and the next tick falls outside the nine frames.
    /// </summary>
    [Theory]
    // frame delta, tick interval, driver time scale, frames in which it ticks
    [InlineData(0.1, 0.2f, 1f, new[] { 2, 5, 8 })]
    [InlineData(0.125, 0.25f, 1f, new[] { 2, 5, 8 })]
    [InlineData(0.125, 0.25f, 2f, new[] { 1, 3, 5, 7 })]
    [InlineData(0.125, 0.25f, 0.5f, new[] { 4 })]
    [InlineData(0.125, 0.25f, 0f, new int[0])]
    [InlineData(0.125, 0f, 1f, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8 })]
    public void Ticks_come_when_the_timer_passes_the_interval_strictly_and_the_remainder_is_dropped(double frameDelta, float interval, float timeScale, int[] expected)
    {
        UseFrames(frameDelta);
        ActorAI ai = Driver<ActorAI>(Pipeline(), interval);
        ai.TimeScale = timeScale;
        var (processed, ticked) = Run(ai, 9);
        Assert.Equal(expected, ticked);
        Assert.Equal(expected, processed); // the default condition always holds
    }

    /// <summary>
    /// The realtime driver still gains 0.125 a frame, so it ticks in frames 2, 5 and 8, three in
    /// all.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 3)]
    public void Only_a_realtime_driver_ticks_while_the_game_time_is_stopped(bool realtime, int ticks)
    {
        UseFrames(0.125);
        ActorAI ai = Driver<ActorAI>(Pipeline(), 0.25f, realtime);
        _world.Time.TimeScale = 0f;
        var (_, ticked) = Run(ai, 9);
        Assert.Equal(ticks, ticked.Count);
    }

    [Fact]
    public void A_condition_that_stays_false_lets_only_the_tick_event_through_until_it_holds()
    {
        UseFrames(0.125);
        bool done = false;
        var output = new RecordingOutputTask { journal = _j, installCondition = true, condition = () => done };
        ActorAI ai = Driver<ActorAI>(Pipeline(output), 0.25f);
        // Drops the init entries, so that the counts below cover ticks alone.
        _j.Clear();

        var (processed, ticked) = Run(ai, 9);
        // The decision in frame 2 installs the condition and locks the driver. The ticks in frames
        // 5 and 8 still raise their event but call no task.
        Assert.Equal(new[] { 2 }, processed);
        Assert.Equal(new[] { 2, 5, 8 }, ticked);
        Assert.Equal(new[] { "in:input", "out:output" }, _j);
        Assert.True(ai.IsLocked);

        done = true;
        processed.Clear();
        // The last tick was in frame 8, so frames 9 to 11 fill the timer again and frame 11 ticks.
        _world.Step(3);
        // the tick that unlocks is itself a processing tick
        Assert.Equal(new[] { 11 }, processed);
        // Two entries from frame 2 and two from frame 11.
        Assert.Equal(4, _j.Count);
        // The decision in frame 11 installed the condition again, so the driver is locked although
        // the condition already holds; the lock is not lifted before another tick.
        Assert.True(ai.IsLocked);
    }

    [Fact]
    public void An_absent_condition_unlocks()
    {
        UseFrames(0.125);
        // installCondition with a null condition overwrites the driver's default, which always
        // holds, so the null itself is what gets tested.
        var output = new RecordingOutputTask { journal = _j, installCondition = true, condition = null };
        ActorAI ai = Driver<ActorAI>(Pipeline(output), 0.25f);
        var (processed, _) = Run(ai, 9);
        Assert.Equal(new[] { 2, 5, 8 }, processed);
    }

    [Fact]
    public void The_update_event_carries_the_output_record_and_comes_before_the_tick_event()
    {
        ActorAI ai = Driver<ActorAI>(Pipeline(), 0f);
        var order = new List<string>();
        ai.OnUpdateAI += o => order.Add(ReferenceEquals(o, ai.AIOutput) ? "update" : "update:other");
        ai.OnTickAIEv += () => order.Add("tick");
        // With interval 0 the first frame's delta already exceeds the interval, so one step is
        // enough for a tick.
        _world.Step();
        Assert.Equal(new[] { "update", "tick" }, order);
    }

    [Fact]
    public void Without_a_description_the_driver_never_ticks()
    {
        // Interval 0 would tick in every frame if there were a description, so the empty lists are
        // due to its absence. The timer does not advance either.
        ActorAI ai = Driver<ActorAI>(null, 0f);
        var (processed, ticked) = Run(ai, 5);
        Assert.Empty(processed);
        Assert.Empty(ticked);
        Assert.True(ai.AI_Started);
        Assert.Equal(0f, ai.timer);
    }

    [Fact]
    public void A_disabled_driver_does_not_tick()
    {
        ActorAI ai = Driver<ActorAI>(Pipeline(), 0f);
        ai.Enabled = false;
        var (_, ticked) = Run(ai, 3);
        Assert.Empty(ticked);
    }

    [Fact]
    public void Destruction_cleans_up_inputs_then_outputs()
    {
        ActorAI ai = Driver<ActorAI>(Pipeline());
        _j.Clear();
        _world.Destroy(ai.SceneObject);
        // The journal is read after a full step, so the test does not depend on whether cleanup
        // runs inside Destroy or later in the frame.
        _world.Step();
        Assert.Equal(new[] { "in:cleanup", "out:cleanup" }, _j);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Tasks_draw_debug_shapes_at_the_driver_only_when_asked(bool willDebug, bool debugView)
    {
        // An interval of 10 keeps the single step from ticking, so no input or output entry mixes
        // with the debug ones. It also shows that drawing does not wait for a tick.
        ActorAI ai = Driver<ActorAI>(Pipeline(), 10f);
        ai.willDebug = willDebug;
        _world.Debug.Enabled = debugView;
        _j.Clear();
        _world.Step();
        Assert.Equal(willDebug && debugView ? new[] { "in:debug:AI", "out:debug:AI" } : Array.Empty<string>(), _j);
    }

    [Fact]
    public void The_agent_is_the_first_navigation_agent_on_the_object_or_an_ancestor()
    {
        SceneObject root = _world.CreateObject("Root");
        NavAgent rootAgent = root.AddComponent<NavAgent>();
        SceneObject middle = _world.CreateObject("Middle", root.Transform);
        ActorAI ai = Driver<ActorAI>(null, parent: middle.Transform);
        Assert.Same(rootAgent, ai.Agent);

        // Both agents are now above the second driver: own on its parent and rootAgent further up.
        // The nearer one must win.
        NavAgent own = ai.SceneObject.AddComponent<NavAgent>();
        ActorAI second = Driver<ActorAI>(null, parent: ai.Transform);
        Assert.Same(own, second.Agent);
        // With no parent and no agent on its own object, the search ends in null rather than an
        // exception.
        Assert.Null(Driver<ActorAI>(null).Agent);
    }
}

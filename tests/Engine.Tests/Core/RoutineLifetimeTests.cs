/*
 * Checks how long a routine lives compared with the behaviour and the scene object that host it.
 * The constructor gives each test a fresh world with a probe under a parent, so activity can be
 * lost through the object itself or from above. The tests start a routine, change or destroy its
 * host, step some frames and then look at the ticks, the routine's state and the world's routine
 * count. The last test covers routines that the engine starts itself, from a behaviour's
 * StartRoutine override.
 */
using System.Collections;
using Engine.Routines;
using Vorla.Testing;

namespace Engine.Tests.Core;

public sealed class RoutineLifetimeTests
{
    private readonly TestWorld _host = new();
    private readonly Probe _probe;

    public RoutineLifetimeTests()
    {
        _host.Boot();
        _probe = _host.CreateProbe("Runner", _host.World.CreateObject("Parent").Transform);
        _probe.RecordsFrames = false;
        // Drops the create and enable entries; the start callback is still to come, in the first
        // frame a test steps.
        _host.Journal.Clear();
    }

    /// <summary>
    /// Waits before recording, so starting it writes nothing and each later frame it lives through
    /// adds one tick.
    /// </summary>
    private IEnumerator Ticking()
    {
        while (true)
        {
            yield return null;
            _probe.Record("tick");
        }
    }

    /// <summary>
    /// The flag tells whether the routine goes on. Only disabling the behaviour lets it, since the
    /// object stays active.
    /// </summary>
    public static TheoryData<string, bool> Endings => new()
    {
        { "disable-behaviour", true },
        { "deactivate-object", false },
        { "deactivate-parent", false },
        { "destroy-behaviour", false },
        { "destroy-object", false },
        { "destroy-parent-immediately", false },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Routines_end_with_their_hosts_activity_but_not_with_a_disabled_behaviour(string what, bool keepsRunning)
    {
        Routine routine = _probe.StartRoutine(Ticking());
        _host.Step();
        // The filter is needed because this first frame also records the probe's start.
        Assert.Equal(new[] { "tick:Runner" }, _host.Journal.Take().Where(c => c.StartsWith("tick", StringComparison.Ordinal)));

        World world = _host.World;
        switch (what)
        {
            case "disable-behaviour": _probe.Enabled = false; break;
            case "deactivate-object": _probe.SceneObject.SetActive(false); break;
            case "deactivate-parent": _probe.Transform.Parent!.SceneObject.SetActive(false); break;
            case "destroy-behaviour": world.Destroy(_probe); break;
            case "destroy-object": world.Destroy(_probe.SceneObject); break;
            case "destroy-parent-immediately": world.DestroyImmediate(_probe.Transform.Parent!.SceneObject); break;
        }
        _host.Step(3);

        // Three frames give three ticks to a routine that goes on. A deferred destruction allows
        // one, in the frame that carries it out.
        int ticks = _host.Journal.Count(c => c.StartsWith("tick", StringComparison.Ordinal));
        if (keepsRunning)
        {
            Assert.Equal(3, ticks);
            Assert.True(routine.IsRunning);
        }
        else
        {
            // A deferred destruction lets the routine run in the frame of the request.
            Assert.True(ticks <= 1, $"{ticks} ticks after '{what}'");
            Assert.True(routine.IsDone);
        }
        // An ended routine must also leave the world's list, so only one that goes on may still be
        // counted.
        Assert.Equal(0, world.Routines.Count - (keepsRunning ? 1 : 0));
    }

    [Fact]
    public void A_routine_does_not_come_back_when_its_object_is_reactivated()
    {
        Routine routine = _probe.StartRoutine(Ticking());
        // No frame runs between the two calls, so the routine has to end on the deactivation
        // itself.
        _probe.SceneObject.SetActive(false);
        _probe.SceneObject.SetActive(true);
        _host.Step(2);
        Assert.True(routine.IsDone);
        Assert.DoesNotContain(_host.Journal, c => c.StartsWith("tick", StringComparison.Ordinal));
    }

    [Fact]
    public void Starting_a_routine_on_an_inactive_host_is_an_error_that_names_the_host()
    {
        _probe.SceneObject.SetActive(false);
        // The exception comes from the call that starts the routine, before a frame is stepped.
        var error = Assert.Throws<InvalidOperationException>(() => _probe.StartRoutine(Ticking()));
        Assert.Equal("Cannot start a routine on 'Runner (Probe)': its scene object is inactive.", error.Message);
    }

    [Fact]
    public void Starting_a_routine_from_a_callback_on_an_inactive_host_is_reported_and_the_frame_goes_on()
    {
        // A second, active probe has to make the call, because an inactive one gets no frame
        // callback.
        var other = _host.CreateProbe("Other");
        other.RecordsFrames = false;
        _host.Step();
        _probe.SceneObject.SetActive(false);
        other.WhenFrame = p => _probe.StartRoutine(Ticking());
        _host.Journal.Clear();

        _host.Step();

        Assert.Contains(_host.Errors, e => e.Contains("Cannot start a routine on 'Runner (Probe)': its scene object is inactive.", StringComparison.Ordinal));
        // The refused start leaves no routine behind, and the step above returned although the
        // callback threw.
        Assert.Equal(0, _host.World.Routines.Count);
    }

    [Fact]
    public void A_start_routine_runs_as_a_routine_hosted_by_its_behaviour()
    {
        var host = new TestWorld();
        StartsWithRoutine starter = null!;
        host.Scene("boot", (world, _) => starter = world.CreateObject("S").AddComponent<StartsWithRoutine>());
        host.Boot().Step(3);

        // The first part runs before frame 0's callback. The second runs in frame 1's routine
        // phase, after that frame's callback, and frame 2 has only the callback.
        Assert.Equal(new[] { "start-step-1@0", "frame@0", "frame@1", "start-step-2@1", "frame@2" }, starter.Steps);
        Assert.Equal(0, host.World.Routines.Count);
    }

    private sealed class StartsWithRoutine : Behaviour
    {
        /// <summary>
        /// Not a probe, so it keeps its own list, with the frame number in each entry.
        /// </summary>
        public List<string> Steps { get; } = new();

        protected internal override IEnumerator? StartRoutine()
        {
            Steps.Add($"start-step-1@{World.Time.FrameCount}");
            yield return null;
            Steps.Add($"start-step-2@{World.Time.FrameCount}");
        }

        protected internal override void OnFrame() => Steps.Add($"frame@{World.Time.FrameCount}");
    }
}

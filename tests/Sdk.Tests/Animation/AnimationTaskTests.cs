/*
 * Runs each animation task type against a real animator and checks what the task asks of it. A
 * test builds a task, hands it to RunAnimationTask or RunAnimTask, and reads the outcome from the
 * animator's state list, the mixer weights, the engine's state machine or the rig's journal. Some
 * effects show in the frame of the call (completion behind a closed gate, a new current state, the
 * playlist flag), while weights move only when the rig is stepped. xUnit creates the class anew
 * for each case, so _rig starts with Idle as its one state every time; the static clips and
 * controller are shared.
 */
using Engine;
using Engine.Animation;
using VorlaSDK.Animation;
using VorlaSDK.PredicateLib;

namespace Sdk.Tests.Animation;

public sealed class AnimationTaskTests
{
    /// <summary>
    /// The clips last one second, so a normalised fade of 0.5 is also 0.5 s, which keeps the
    /// expected weights easy to work out.
    /// </summary>
    private static readonly AnimationClip Idle = AnimatorRig.Clip("Idle", 1f, loop: true);
    private static readonly AnimationClip Wave = AnimatorRig.Clip("Wave", 1f, loop: true);
    private static readonly AnimatorController Gestures = AnimatorRig.Controller("Gestures", "Point");

    private readonly AnimatorRig _rig = new(a => a.defaultClip = AnimatorRig.Settings(Idle, FAnimationClipMode.Loop));

    /// <summary>
    /// Builds a condition asset whose single constant entry decides the result, so a test can open
    /// or close the gate without any world state.
    /// </summary>
    private static ConditionAsset Gate(bool open)
    {
        var gate = DataAsset.Create<ConditionAsset>();
        gate.conditions!.Add(new ConstantCondition { isTrue = open });
        return gate;
    }

    /// <summary>
    /// The cases are type names rather than task objects; Make turns a name into a new task, so no
    /// task instance is shared between cases.
    /// </summary>
    public static TheoryData<string> Kinds => new()
    {
        nameof(PlaySingleAnimation), nameof(PlayController), nameof(MixAndPlayAnimations),
        nameof(MixAndPlayControllers), nameof(PlaySequence), nameof(PlayAnimationOnVelmo),
    };

    /// <summary>
    /// Gives each task just enough content to play something, plus the gate under test. A kind
    /// added to Kinds needs its own arm here, because the discard arm builds PlayAnimationOnVelmo
    /// for every other name.
    /// </summary>
    private static IAnimationTask Make(string kind, ConditionFile? gate) => kind switch
    {
        nameof(PlaySingleAnimation) => new PlaySingleAnimation { clip = Wave, condition = gate },
        nameof(PlayController) => new PlayController { controller = Gestures, condition = gate },
        nameof(MixAndPlayAnimations) => new MixAndPlayAnimations { clips = new[] { new MixableAnimationClip(Wave, 0.5f) }, condition = gate },
        nameof(MixAndPlayControllers) => new MixAndPlayControllers { controllers = new[] { new FMixableController(Gestures, 0.5f) }, condition = gate },
        nameof(PlaySequence) => new PlaySequence { sequence = new() { new SequenceClip { clip = Wave } }, condition = gate },
        _ => new PlayAnimationOnVelmo { clip = Wave, condition = gate },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_task_whose_gate_fails_completes_at_once_and_asks_nothing_of_the_animator(string kind)
    {
        // RunCondition is read through the interface, which shows that each task type exposes the
        // gate it was given; without that the remaining asserts could pass for the wrong reason.
        IAnimationTask task = Make(kind, Gate(false));
        Assert.NotNull(task.RunCondition);

        _rig.Anim.RunAnimationTask(task, _rig.Note("done"), false);

        // No frame has been stepped, so the callback must have fired inside the call. The single
        // state is the default Idle, which means the refused task did not even create a state for
        // its clip or controller.
        Assert.Equal(new[] { $"done@{_rig.Frame}" }, _rig.Journal);
        Assert.Single(_rig.Anim.states);
        Assert.Same(_rig.State(Idle), _rig.Anim.CurrentState);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_task_with_an_open_or_absent_gate_asks_the_animator_for_its_play(string kind)
    {
        foreach (ConditionFile? gate in new ConditionFile?[] { Gate(true), null })
        {
            // Each gate value gets its own rig: after the first play the animator would already
            // hold two states, and the count below would prove nothing about the second gate.
            var rig = new AnimatorRig(a => a.defaultClip = AnimatorRig.Settings(Idle, FAnimationClipMode.Loop));
            rig.Anim.RunAnimationTask(Make(kind, gate), rig.Note("done"), false);
            if (kind == nameof(PlayAnimationOnVelmo))
            {
                Assert.Single(rig.Journal); // completes at once; without a default controller it plays nothing
                continue;
            }
            // Two states are Idle plus the one made for the task, and the new one is current
            // before any frame has run.
            Assert.Equal(2, rig.Anim.states.Count);
            Assert.NotSame(rig.State(Idle), rig.Anim.CurrentState);
        }
    }

    [Theory]
    [InlineData(true, 0.25f, 0.0625f)]   // 0.25 s
    [InlineData(false, 0.5f, 0.03125f)]  // half of the 1 s clip: 0.5 s
    [InlineData(false, 0.05f, 0.078125f)] // raised to the default 0.2 s
    public void Play_single_animation_fades_in_fixed_or_normalised_time(bool fixedTime, float fade, float firstFrameWeight)
    {
        // Both fade fields get the same number, so only useFixedTime decides whether it is read as
        // seconds or as a share of the clip.
        var task = new PlaySingleAnimation { clip = Wave, useFixedTime = fixedTime, startTimeAfterFixed = fade, normalizedStartTimeAfter = fade };
        _rig.Anim.RunAnimationTask(task, null, false);
        _rig.Step();
        Assert.Equal(firstFrameWeight, _rig.Weight(Wave), 6);
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0.9375f)]
    public void Mix_tasks_mix_with_the_current_state_or_replace_it(bool withCurrent, float idleWeight)
    {
        var task = new MixAndPlayAnimations { clips = new[] { new MixableAnimationClip(Wave, 0.5f) }, mixWithCurrent = withCurrent, startTime = 0.25f };
        _rig.State(Idle).transitionTime = 0.25f; // replaced, it fades out at its own fade
        _rig.Anim.RunAnimationTask(task, null, true);
        _rig.Step();

        Assert.Equal((idleWeight, 0.0625f), (_rig.Weight(Idle), _rig.Weight(Wave)));
    }

    [Fact]
    public void Tasks_set_the_playlist_flag_of_the_animator_to_their_caller()
    {
        AnimationPlaylistRunner runner = _rig.Anim.Runner!;
        runner.ExtTasks!.Add(runner.StartRoutine(Forever()));

        // The gate is closed in both calls, so the flag follows the caller even when the task
        // plays nothing. The second call shows that false overwrites an earlier true.
        new PlayController { controller = Gestures, condition = Gate(false) }.RunAnimTask(_rig.Anim, null, true);
        Assert.True(runner.IsPlayingPlaylist);
        new PlayController { controller = Gestures, condition = Gate(false) }.RunAnimTask(_rig.Anim, null, false);
        Assert.False(runner.IsPlayingPlaylist);
    }

    [Fact]
    public void Play_on_velmo_returns_to_the_default_controller_drives_its_state_machine_and_completes_in_the_same_frame()
    {
        // The task finds its target by name: the Wave clip matches the state called "Wave",
        // although that state plays a different clip object, "WaveClip".
        AnimatorController locomotion = AnimatorRig.Controller("Locomotion", "Idle", "Wave");
        var rig = new AnimatorRig(null, locomotion);
        // Moves the animator off its controller first, so that the later assert on CurrentState
        // shows a real return and not the starting position.
        rig.Anim.PlayTovoAnimationClip(Wave, false, false, 0f, null);
        rig.Step();
        var task = new PlayAnimationOnVelmo { clip = Wave, mode = VelmoAnimationPlayMode.CrossFadeInFixedTime, crossFadeTransitionDurationFixed = 0.5f };

        rig.Anim.RunAnimationTask(task, rig.Note("velmo"), false);

        Assert.Equal(new[] { $"velmo@{rig.Frame}" }, rig.Journal);
        Assert.Same(rig.ControllerState, rig.Anim.CurrentState);
        // While the 0.5 s cross-fade is still running, the state machine already reports its
        // target as the current state.
        Assert.Equal("Wave", rig.ControllerState.ControllerPlayable!.CurrentState.Name);
        Assert.True(rig.ControllerState.ControllerPlayable.IsInTransition);
        Assert.Equal("Wave", rig.Engine.CurrentState.Name);
    }

    [Theory]
    [InlineData(VelmoAnimationPlayMode.Play, true)]
    [InlineData(VelmoAnimationPlayMode.Play, false)]
    [InlineData(VelmoAnimationPlayMode.PlayInFixedTime, false)]
    [InlineData(VelmoAnimationPlayMode.CrossFade, true)]
    public void Play_on_velmo_reaches_the_named_state_in_every_mode(VelmoAnimationPlayMode mode, bool simple)
    {
        AnimatorController locomotion = AnimatorRig.Controller("Locomotion", "Idle", "Wave");
        var rig = new AnimatorRig(null, locomotion);
        var task = new PlayAnimationOnVelmo { clip = Wave, mode = mode, useSimple = simple, animationStartTime = 0.5f, animationStartTimeFixed = 0.25f };

        rig.Anim.RunAnimationTask(task, null, false);
        rig.Step();

        Assert.Equal("Wave", rig.Engine.CurrentState.Name);
        // One step moves the one-second state on by 1/64, so a start at 0.5 reads about 0.516 and
        // a start at 0.25 s about 0.266 s. The ranges leave room for that step but would reject a
        // start at 0.
        if (mode == VelmoAnimationPlayMode.Play && !simple) Assert.InRange(rig.Engine.CurrentState.NormalizedTime, 0.5f, 0.6f);
        if (mode == VelmoAnimationPlayMode.PlayInFixedTime) Assert.InRange(rig.Engine.CurrentState.Time, 0.25, 0.3);
    }

    /// <summary>
    /// Never finishes, so the routine started from it is still pending when the playlist flag is
    /// read.
    /// </summary>
    private static System.Collections.IEnumerator Forever()
    {
        while (true) yield return null;
    }
}

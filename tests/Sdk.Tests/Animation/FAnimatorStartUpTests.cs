/*
 * Checks the state an FAnimator is in straight after start-up: how its playable graph is wired,
 * which clip or controller begins, and at what time and weight. Designer fields are set in the
 * rig's setup callback, which runs before start-up, and most results are read without stepping a
 * frame. The last tests cover what follows: destroying the model, changing the time mode, and
 * pausing.
 */
using Engine.Animation;
using VorlaSDK.Animation;

namespace Sdk.Tests.Animation;

public sealed class FAnimatorStartUpTests
{
    private static readonly AnimationClip Idle = AnimatorRig.Clip("Idle", 1f, loop: true);
    private static readonly AnimationClip Wave = AnimatorRig.Clip("Wave", 1f);
    private static readonly AnimationClip Run = AnimatorRig.Clip("Run", 1f, loop: true);

    /// <summary>
    /// Walks the graph backwards from its one output, through the script node, to the mixer that
    /// the clips feed. The null preload entry acts as an empty designer slot: it yields neither a
    /// state nor a mixer input, so three configured entries give two of each.
    /// </summary>
    [Fact]
    public void One_graph_feeds_one_unnormalised_mixer_through_the_script_node_to_the_engine_animator()
    {
        var rig = new AnimatorRig(a =>
        {
            a.defaultClip = AnimatorRig.Settings(Idle, FAnimationClipMode.Loop);
            a.preloadClips.Add(AnimatorRig.Settings(Wave, FAnimationClipMode.OneTime));
            a.preloadClips.Add(null);
        });
        FAnimator anim = rig.Anim;

        PlayableGraph graph = anim.Graph!;
        Assert.Equal("Model.Model", graph.Name);
        Assert.True(graph.IsPlaying);
        AnimationOutput output = Assert.Single(graph.Outputs);
        Assert.Equal($"FAnimator_Model_{anim.GetHashCode()}", output.Name);
        Assert.Same(rig.Engine, output.Target);
        var script = Assert.IsType<ScriptNode>(output.Source);
        Assert.Same(anim.PlayableScript, script.Behaviour);
        Assert.Equal(1, script.InputCount);
        Assert.Same(anim.Mixer, script.GetInput(0));
        Assert.Equal(1f, script.GetInputWeight(0));

        Assert.Equal(2, anim.Mixer!.InputCount);
        Assert.Equal(new[] { "Idle", "Wave" }, anim.states.Select(s => s!.dbName));
        // A state's place in the list, its PlayableIDOnMixer and its mixer input are the same
        // number. Code that reads a weight through PlayableIDOnMixer, as the rig does, depends on
        // this.
        for (int i = 0; i < anim.states.Count; i++)
        {
            Assert.Equal(i, anim.states[i]!.PlayableIDOnMixer);
            Assert.Same(anim.states[i]!.ClipPlayable, anim.Mixer.GetInput(i));
        }
        Assert.NotNull(anim.Runner);
        Assert.NotNull(anim.SequenceRunner);
        Assert.False(anim.Runner!.IsPlayingPlaylist);
    }

    /// <summary>
    /// No frame is stepped, so the full weight and the Done flag show that the first clip does not
    /// fade in from nothing.
    /// </summary>
    [Fact]
    public void The_default_clip_starts_at_full_weight_as_the_current_state()
    {
        var rig = new AnimatorRig(a => a.defaultClip = AnimatorRig.Settings(Idle, FAnimationClipMode.Loop));

        FAnimationState idle = rig.State(Idle);
        Assert.Same(idle, rig.Anim.CurrentState);
        Assert.Equal(1f, rig.Weight(idle));
        Assert.True(idle.IsPlaying);
        Assert.Equal(TransitionFlag.Done, idle.flag);
        Assert.True(rig.Anim.IsPlaying(Idle));
    }

    /// <summary>
    /// The first entry of the preload list takes the default's place. Run is also loaded and has a
    /// state, but it stays silent at weight 0.
    /// </summary>
    [Fact]
    public void Without_a_default_clip_the_first_preloaded_clip_starts()
    {
        var rig = new AnimatorRig(a =>
        {
            a.preloadClips.Add(AnimatorRig.Settings(Wave, FAnimationClipMode.OneTime));
            a.preloadClips.Add(AnimatorRig.Settings(Run, FAnimationClipMode.Loop));
        });

        Assert.Same(rig.State(Wave), rig.Anim.CurrentState);
        Assert.Equal(1f, rig.Weight(Wave));
        Assert.Equal(0f, rig.Weight(Run));
        Assert.False(rig.State(Run).IsPlaying);
    }

    /// <summary>
    /// The default controller is the one set on the engine animator. The order is that controller,
    /// then the default clip, then the extra controller, which makes three states. The default clip
    /// still gets a state but is not started, and asking whether a null clip is playing answers
    /// false instead of throwing.
    /// </summary>
    [Fact]
    public void The_default_controller_is_input_0_and_takes_precedence_over_the_default_clip()
    {
        AnimatorController controller = AnimatorRig.Controller("Locomotion", "Idle", "Wave");
        AnimatorController extra = AnimatorRig.Controller("Extra", "Pose");
        var rig = new AnimatorRig(a =>
        {
            a.defaultClip = AnimatorRig.Settings(Idle, FAnimationClipMode.Loop);
            a.preloadController.Add(extra);
        }, controller);
        FAnimator anim = rig.Anim;

        Assert.Same(controller, anim.DefaultController);
        Assert.Equal(3, anim.states.Count);
        FAnimationState controllerState = anim.states[0]!;
        Assert.False(controllerState.isClipType);
        Assert.Same(controller, controllerState.Controller);
        Assert.Same(controllerState.ControllerPlayable, anim.Mixer!.GetInput(0));
        Assert.Same(extra, anim.states[2]!.Controller);

        Assert.Same(controllerState, anim.CurrentState);
        Assert.Equal(1f, rig.Weight(controllerState));
        Assert.Equal(0f, rig.Weight(Idle));
        Assert.False(anim.IsPlaying(Idle));
        Assert.False(anim.IsPlaying(null));
    }

    /// <summary>
    /// The offset is a fraction of the clip's playing time, not seconds: 1 s at speed 2 lasts 0.5
    /// s, and half of that is 0.25 s. The state's timer and the playable's own time must both begin
    /// there, or the bookkeeping would drift from the pose. The values are exact in binary, so
    /// plain equality works.
    /// </summary>
    [Fact]
    public void A_start_offset_starts_the_default_clip_part_way()
    {
        var rig = new AnimatorRig(a =>
        {
            a.defaultClip = AnimatorRig.Settings(Idle, FAnimationClipMode.Loop, speed: 2f);
            a.offsetStart = true;
            a.defaultClipStartTimeOffset = 0.5f;
        });

        FAnimationState idle = rig.State(Idle);
        Assert.True(idle.firstTimeOffset);
        Assert.Equal(0.25f, idle.offSetValue); // half of 1 s at speed 2
        Assert.Equal(0.25f, idle.timer);
        Assert.Equal(0.25, idle.ClipPlayable!.Time);
    }

    [Fact]
    public void Destroying_the_animator_destroys_its_graph()
    {
        var rig = new AnimatorRig(a => a.defaultClip = AnimatorRig.Settings(Idle, FAnimationClipMode.Loop));
        // Kept before the destroy so that the validity of this very graph can be read afterwards.
        PlayableGraph graph = rig.Anim.Graph!;

        rig.World.Destroy(rig.Model);
        rig.Step();

        Assert.False(graph.IsValid);
    }

    /// <summary>
    /// The mode set by the designer reaches the graph at start-up, and a later change through Mode
    /// is passed on to the live graph.
    /// </summary>
    [Fact]
    public void The_time_mode_reaches_the_graph_and_pausing_stops_the_clock()
    {
        var rig = new AnimatorRig(a =>
        {
            a.defaultClip = AnimatorRig.Settings(Idle, FAnimationClipMode.Loop);
            a.timeMode = GraphTimeMode.Unscaled;
        });
        FAnimator anim = rig.Anim;
        Assert.Equal(GraphTimeMode.Unscaled, anim.Graph!.TimeMode);
        anim.Mode = GraphTimeMode.Scaled;
        Assert.Equal(GraphTimeMode.Scaled, anim.Graph.TimeMode);

        // Of the twelve frames stepped, the four in the middle are paused and add nothing, so the
        // timer reads 4/64 s after the pause and 8/64 s at the end. Resuming continues from the
        // held time, without a restart or a jump to catch up.
        rig.Step(4);
        anim.PauseAnimation();
        rig.Step(4);
        Assert.Equal(4 * AnimatorRig.Dt, rig.State(Idle).timer);
        anim.ResumeAnimation();
        rig.Step(4);
        Assert.Equal(8 * AnimatorRig.Dt, rig.State(Idle).timer);
    }
}

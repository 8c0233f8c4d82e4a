/*
 * Checks the order of work within a frame and the life of a playable graph. ScriptedGraph wires a
 * clip node through a script node to an animator's output, and the tests then attach a hook,
 * choose a clock and call Play or Evaluate. The slides move the arm's x in step with clip time, so
 * one number shows how far playback got. To prove that nothing is written, tests move the arm to
 * -5 or leave it at rest and look for that position after stepping.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Diagnostics;

namespace Engine.Tests.Animation;

public class GraphEvaluationTests
{
    private const float Frame = 1f / 60f;

    /// <summary>A prepare-frame hook that writes what it sees into a shared journal.</summary>
    private sealed class Recorder(string label, List<string> journal, Func<string> look) : IPrepareFrame
    {
        /// <summary>
        /// Runs after the journal entry, so the entry shows the state before the action. Tests use
        /// it to change or destroy the graph from inside its own hook.
        /// </summary>
        public Action? Then { get; set; }

        public void PrepareFrame(float deltaTime)
        {
            // Times are multiplied by 60 to read as frames, and look is called here, so it reports
            // the values at the moment the hook runs.
            journal.Add($"{label} dt={deltaTime * 60f:0.##} {look()}");
            Then?.Invoke();
        }
    }

    /// <summary>Clip node → script node → output, the shape the SDK's animator builds (with its mixer left out).</summary>
    private static (PlayableGraph Graph, ClipNode Clip, ScriptNode Script) ScriptedGraph(ModelFixture f, Animator target, AnimationClip clip, string name)
    {
        // The graph is returned stopped and its script node has no behaviour yet; the caller sets
        // hook and time mode, then plays or evaluates it.
        PlayableGraph graph = PlayableGraph.Create(f.World, name);
        ClipNode node = graph.CreateClipNode(clip);
        ScriptNode script = graph.CreateScriptNode(null);
        script.AddInput(node, 1f);
        graph.CreateAnimationOutput(name, target).Source = script;
        return (graph, node, script);
    }

    [Fact]
    public void Every_graphs_hooks_run_before_any_clip_time_moves_and_the_pose_is_written_after()
    {
        var f = new ModelFixture();
        Animator second = f.CreateModel("Second");
        AnimationClip slide = ModelFixture.Slide("Slide", 0f, 60f, 1f, loop: false); // one unit of x per frame
        var journal = new List<string>();
        var (g1, c1, s1) = ScriptedGraph(f, f.Animator, slide, "G1");
        var (g2, c2, s2) = ScriptedGraph(f, second, slide, "G2");
        // The look reads both clips, so a hook of one graph also shows whether the other graph has
        // already moved on.
        Func<string> look = () => $"t1={c1.Time * 60:0.##} t2={c2.Time * 60:0.##} x1={f.Arm.LocalPosition.X:0.##}";
        s1.Behaviour = new Recorder("G1", journal, look);
        s2.Behaviour = new Recorder("G2", journal, look);
        g1.Play();
        g2.Play();

        f.Host.Step(2);

        // In the first frame G2's hook still sees t1=0. If graphs were evaluated one after
        // another, G1 would have advanced by then and the entry would read t1=1.
        Assert.Equal(new[]
        {
            "G1 dt=1 t1=0 t2=0 x1=0", "G2 dt=1 t1=0 t2=0 x1=0",
            "G1 dt=1 t1=1 t2=1 x1=1", "G2 dt=1 t1=1 t2=1 x1=1",
        }, journal);
        Assert.Equal(2f, f.Arm.LocalPosition.X, 1e-3f);
        Assert.Equal(2f, second.Transform.Find("Arm")!.LocalPosition.X, 1e-3f);
    }

    [Fact]
    public void A_time_set_by_a_hook_is_advanced_in_the_same_evaluation()
    {
        var f = new ModelFixture();
        var (graph, clip, script) = ScriptedGraph(f, f.Animator, ModelFixture.Slide("Slide", 0f, 10f, 1f, false), "G");
        script.Behaviour = new Recorder("G", new List<string>(), () => "") { Then = () => clip.Time = 0.5 };
        graph.TimeMode = GraphTimeMode.Manual;

        // The hook sets the time to 0.5 and the same evaluation then adds 0.25, giving 0.75 and x
        // = 7.5 on a slide from 0 to 10. Play is not needed for a direct Evaluate.
        graph.Evaluate(0.25f);

        Assert.Equal(0.75, clip.Time, 1e-6);
        Assert.Equal(7.5f, f.Arm.LocalPosition.X, 1e-4f);
    }

    [Theory]
    [InlineData(GraphTimeMode.Scaled, 3f)]       // 6 frames at time scale 0.5
    [InlineData(GraphTimeMode.Unscaled, 6f)]
    [InlineData(GraphTimeMode.AudioClock, 6f)]
    [InlineData(GraphTimeMode.Manual, 0f)]       // the world never evaluates a manual graph
    public void The_time_mode_picks_the_clock(GraphTimeMode mode, float expectedFrames)
    {
        var f = new ModelFixture();
        // Half speed separates the clocks: six frames count as three in scaled time and as six in
        // the unscaled and audio modes. The clip lasts 10 s, so it cannot reach its end and hide a
        // difference.
        f.World.Time.TimeScale = 0.5f;
        var (graph, clip, _) = ScriptedGraph(f, f.Animator, ModelFixture.Slide("Slide", 0f, 1f, 10f, false), "G");
        graph.TimeMode = mode;
        graph.Play();

        f.Host.Step(6);

        Assert.Equal(expectedFrames * Frame, clip.Time, 1e-5);
    }

    [Fact]
    public void A_stopped_graph_neither_advances_nor_writes_and_resumes_on_play()
    {
        var f = new ModelFixture();
        var (graph, clip, _) = ScriptedGraph(f, f.Animator, ModelFixture.Slide("Slide", 0f, 60f, 1f, false), "G");
        graph.Play();
        f.Host.Step(3);
        graph.Stop();
        // The hand-set position survives only if the stopped graph leaves the arm alone.
        f.Arm.LocalPosition = new Vector3(-5f, 0f, 0f);

        f.Host.Step(3);
        Assert.Equal(3 * Frame, clip.Time, 1e-5);
        Assert.Equal(-5f, f.Arm.LocalPosition.X);

        graph.Play();
        f.Host.Step();
        // Playback goes on from the third frame, so one more step gives x = 4; starting over would
        // give 1.
        Assert.Equal(4f, f.Arm.LocalPosition.X, 1e-3f);
    }

    [Fact]
    public void A_destroyed_graph_stops_writing_and_refuses_further_use()
    {
        var f = new ModelFixture();
        var (graph, clip, script) = ScriptedGraph(f, f.Animator, ModelFixture.Slide("Slide", 0f, 60f, 1f, false), "G");
        // Fetched before the destroy so that the handle can be asked afterwards whether it is
        // still valid.
        AnimationOutput output = graph.Outputs[0];
        graph.Play();
        f.Host.Step(2);

        graph.Destroy();
        f.Arm.LocalPosition = new Vector3(-5f, 0f, 0f);
        f.Host.Step(3);

        Assert.False(graph.IsValid);
        Assert.False(graph.IsPlaying);
        Assert.False(clip.IsValid);
        Assert.False(output.IsValid);
        Assert.DoesNotContain(graph, f.World.Animation.Graphs);
        Assert.Equal(-5f, f.Arm.LocalPosition.X);
        // Reading the time of a dead clip node still works and shows the two frames played,
        // whereas the calls below that would play, evaluate or change the graph throw.
        Assert.Equal(2 * Frame, clip.Time, 1e-5);
        Assert.Throws<InvalidOperationException>(graph.Play);
        Assert.Throws<InvalidOperationException>(() => graph.Evaluate(0.1f));
        Assert.Throws<InvalidOperationException>(() => script.SetInputWeight(0, 0.5f));
        graph.Destroy(); // a second destroy is harmless
        Assert.Empty(f.Host.Errors);
    }

    [Fact]
    public void A_graph_destroyed_by_its_own_hook_does_not_advance_or_write_that_frame()
    {
        var f = new ModelFixture();
        var (graph, clip, script) = ScriptedGraph(f, f.Animator, ModelFixture.Slide("Slide", 0f, 60f, 1f, false), "G");
        // The graph goes away while the world is running its hooks. Hooks come before clip times
        // move, so the clip must still be at 0 and the arm untouched.
        script.Behaviour = new Recorder("G", new List<string>(), () => "") { Then = graph.Destroy };
        graph.Play();
        f.Arm.LocalPosition = new Vector3(-5f, 0f, 0f);

        f.Host.Step(2);

        Assert.Equal(0.0, clip.Time);
        Assert.Equal(-5f, f.Arm.LocalPosition.X);
        Assert.Empty(f.World.Animation.Graphs);
        Assert.Empty(f.Host.Errors);
    }

    [Fact]
    public void Destroying_the_animators_object_invalidates_the_output_and_the_graph_runs_on_quietly()
    {
        var f = new ModelFixture();
        var (graph, clip, _) = ScriptedGraph(f, f.Animator, ModelFixture.Slide("Slide", 0f, 1f, 1f, true), "G");
        graph.Play();
        f.Host.Step();

        f.World.Destroy(f.Animator.SceneObject);
        f.Host.Step(3);

        Assert.False(graph.Outputs[0].IsValid);
        Assert.True(graph.IsValid);
        // One step before the destroy and three after it make four frames: the clip keeps its time
        // even with no model left to write to.
        Assert.Equal(4 * Frame, clip.Time, 1e-5);
        Assert.DoesNotContain(f.Animator, f.World.Animation.Animators);
        Assert.Empty(f.Host.Errors);
    }

    [Fact]
    public void A_curve_for_a_missing_transform_is_reported_once_per_clip_and_model_and_the_rest_plays()
    {
        var f = new ModelFixture();
        Animator second = f.CreateModel("Second");
        // The model has no Tail, while the Arm curve can be bound. A curve with a single key holds
        // that value, so x is 3 at any time.
        AnimationClip clip = AnimationClip.Build("Wag", 1f, true,
            new ClipCurve("Tail", ClipProperty.LocalRotation, KeyInterpolation.Linear, new ClipKey(0f, 0f, 30f, 0f)),
            new ClipCurve("Arm", ClipProperty.LocalPosition, KeyInterpolation.Linear, new ClipKey(0f, 3f, 1f, 0f)));
        foreach (Animator target in new[] { f.Animator, second })
        {
            var (graph, _, _) = ScriptedGraph(f, target, clip, "G" + target.SceneObject.Name);
            graph.Play();
            // A second node of the same clip on the same model binds through the same cache.
            var (again, _, _) = ScriptedGraph(f, target, clip, "Again" + target.SceneObject.Name);
            again.Play();
        }

        f.Host.Step(5);

        var warnings = f.Host.Log.Entries.Where(e => e.Level == LogLevel.Warning && e.Message.Contains("'Tail'")).Select(e => e.Message).ToList();
        // Two models with two graphs each run for five frames, yet there is one warning per model,
        // so neither a second node nor a later frame repeats it.
        Assert.Equal(2, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("model 'Model'") && w.Contains("clip 'Wag'"));
        Assert.Contains(warnings, w => w.Contains("model 'Second'"));
        Assert.Equal(3f, f.Arm.LocalPosition.X, 1e-4f);
        Assert.Equal(3f, second.Transform.Find("Arm")!.LocalPosition.X, 1e-4f);
    }

    [Fact]
    public void A_disabled_or_inactive_animator_is_not_written()
    {
        var f = new ModelFixture();
        var (graph, _, _) = ScriptedGraph(f, f.Animator, ModelFixture.Hold("Up", new Vector3(0f, 9f, 0f)), "G");
        graph.Play();
        f.Animator.Enabled = false;
        f.Host.Step();
        Assert.Equal(ModelFixture.ArmRest, f.Arm.LocalPosition);

        // Enabled is restored before the object is switched off, so that only the inactive object
        // can be what stops the writing.
        f.Animator.Enabled = true;
        f.Animator.SceneObject.SetActive(false);
        f.Host.Step();
        Assert.Equal(ModelFixture.ArmRest, f.Arm.LocalPosition);

        f.Animator.SceneObject.SetActive(true);
        f.Host.Step();
        // Switching the object back on is enough: the graph was not stopped and writes again on
        // the next step.
        Assert.Equal(9f, f.Arm.LocalPosition.Y, 1e-5f);
    }
}

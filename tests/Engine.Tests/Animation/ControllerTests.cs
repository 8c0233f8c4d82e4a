/*
 * Drives an Animator through a small three-state controller and checks which state plays, at what
 * time and with what pose. Most tests build a fixture with WithController, make requests by name
 * hash or name, step the host by whole frames and compare with times counted in frames. The arm's
 * x tells the states apart, since Idle holds it at 0 and Run at 10, so a blend can be read off as
 * a number. The remaining tests cover a graph taking over the animator, the name hash and the
 * refusal of inconsistent controllers.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Diagnostics;

namespace Engine.Tests.Animation;

public class ControllerTests
{
    /// <summary>
    /// Length of one host step; the expected times below are multiples of it.
    /// </summary>
    private const float Frame = 1f / 60f;
    private static readonly int Idle = NameHash.Of("Idle");
    private static readonly int Run = NameHash.Of("Run");
    private static readonly int Jump = NameHash.Of("Jump");

    /// <summary>Idle holds the arm at x 0, Run at x 10 (both 1 s loops); Jump (2 s, once) raises it; trigger Jump leads from any state to Jump, which runs on into Run.</summary>
    private static AnimatorController Controller() => AnimatorController.Build("Runner", "Idle",
        new[]
        {
            new ControllerState("Idle", ModelFixture.Hold("idle", new Vector3(0f, 1f, 0f))),
            new ControllerState("Run", ModelFixture.Hold("run", new Vector3(10f, 1f, 0f)), speed: 2f),
            new ControllerState("Jump", AnimationClip.Build("jump", 2f, false,
                new ClipCurve("Arm", ClipProperty.LocalPosition, KeyInterpolation.Linear, new ClipKey(0f, 0f, 1f, 0f), new ClipKey(2f, 0f, 5f, 0f)))),
        },
        triggers: new[] { "Jump" },
        transitions: new[]
        {
            new ControllerTransition("", "Jump", "Jump", 0f),
            new ControllerTransition("Jump", "Run", "", 0.5f),
        });

    /// <summary>
    /// The host is not stepped here, so a test chooses whether its first request comes before or
    /// after the first frame.
    /// </summary>
    private static ModelFixture WithController()
    {
        var f = new ModelFixture();
        f.Animator.Controller = Controller();
        return f;
    }

    [Fact]
    public void The_animator_plays_its_controller_from_the_default_state()
    {
        // Thirty frames are 0.5 s, half of Idle's one-second loop, hence a normalised time of 0.5.
        var f = WithController();
        f.Host.Step(30);

        Assert.Equal(Idle, f.Animator.CurrentState.NameHash);
        Assert.Equal(0.5f, f.Animator.CurrentState.NormalizedTime, 1e-4f);
        Assert.Equal(0f, f.Arm.LocalPosition.X);
    }

    /// <summary>
    /// Normalised time counts cycles and is not wrapped: 1.5 means half-way through the second loop
    /// and is read back as 1.5. Negative infinity stands for no time given.
    /// </summary>
    [Theory]
    [InlineData(float.NegativeInfinity, 0.0)]   // a state that is not current starts at 0
    [InlineData(0.25f, 0.25)]
    [InlineData(1.5f, 1.5)]
    public void Play_jumps_to_a_state_by_hash_at_a_normalised_time(float normalizedTime, double expectedCycles)
    {
        var f = WithController();
        f.Host.Step();

        f.Animator.Play(Run, 0, normalizedTime);

        ControllerStateInfo info = f.Animator.CurrentState;
        Assert.Equal("Run", info.Name);
        Assert.Equal(expectedCycles, info.NormalizedTime, 1e-5);
        Assert.False(f.Animator.IsInTransition);
        f.Host.Step();
        Assert.Equal(10f, f.Arm.LocalPosition.X, 1e-4f);
        Assert.Equal(expectedCycles + 2 * Frame, f.Animator.CurrentState.NormalizedTime, 1e-5); // Run plays at speed 2
    }

    [Fact]
    public void Play_in_fixed_time_and_replaying_the_current_state_keeps_its_time()
    {
        // Fixed time is in seconds, so 0.5 s into the 2 s Jump reads as 0.25 normalised. The layer
        // may be given as -1 here, while other calls pass 0.
        var f = WithController();
        f.Animator.PlayInFixedTime(Jump, -1, 0.5f);
        Assert.Equal(0.25f, f.Animator.CurrentState.NormalizedTime, 1e-5f);

        f.Host.Step(6);
        // Jump is already current and no time is given, so this must not rewind it: 0.5 s plus six
        // frames leaves 0.6 s.
        f.Animator.Play(Jump);
        Assert.Equal(0.5 + 6 * Frame, f.Animator.CurrentState.Time, 1e-5);
    }

    [Fact]
    public void Cross_fade_in_fixed_time_blends_linearly_and_ends_in_the_target()
    {
        var f = WithController();
        f.Host.Step();

        f.Animator.CrossFadeInFixedTime(Run, 0.5f);
        // Fifteen of the fade's thirty frames give Run a weight of one half, so x is half-way
        // between 0 and 10. During the fade the target already counts as the current state and the
        // source as the previous one.
        f.Host.Step(15);
        Assert.True(f.Animator.IsInTransition);
        Assert.Equal("Idle", f.Animator.PreviousState.Name);
        Assert.Equal("Run", f.Animator.CurrentState.Name);
        Assert.Equal(5f, f.Arm.LocalPosition.X, 1e-3f);

        f.Host.Step(15);
        Assert.False(f.Animator.IsInTransition);
        Assert.Equal(10f, f.Arm.LocalPosition.X, 1e-3f);
    }

    [Fact]
    public void Cross_fade_normalised_lasts_a_share_of_the_current_state_and_starts_at_an_offset()
    {
        var f = WithController();
        f.Host.Step();

        f.Animator.CrossFade(Jump, 0.5f, 0, 0.5f);   // half of Idle's 1 s; Jump starts half-way (1 s of 2)
        Assert.Equal(1.0, f.Animator.CurrentState.Time, 1e-6);
        f.Host.Step(15);
        Assert.True(f.Animator.IsInTransition);
        f.Animator.CrossFade(Jump, 0.5f);            // asking again mid-fade does not restart it
        f.Host.Step(15);
        Assert.False(f.Animator.IsInTransition);
        // Jump began at 1 s and ran thirty frames, giving 1.5 s. Had the second request restarted
        // it at 0, the time would be 0.25 s.
        Assert.Equal(1.5, f.Animator.CurrentState.Time, 1e-4);
    }

    [Fact]
    public void A_trigger_fires_its_transition_once_and_a_reset_trigger_does_nothing()
    {
        var f = WithController();
        f.Host.Step();

        f.Animator.SetTrigger("Jump");
        // Setting by name and resetting by hash reach the same trigger. The reset comes before the
        // step, so the any-state transition to Jump finds nothing to act on.
        f.Animator.ResetTrigger(Jump);
        f.Host.Step();
        Assert.Equal("Idle", f.Animator.CurrentState.Name);

        f.Animator.SetTrigger(Jump);
        // A trigger stays pending until the next step, which takes the transition and clears it;
        // otherwise Jump would be asked for again later.
        Assert.True(f.Animator.GetTrigger(Jump));
        f.Host.Step();
        Assert.Equal("Jump", f.Animator.CurrentState.Name);
        Assert.False(f.Animator.GetTrigger(Jump));
    }

    [Fact]
    public void A_transition_without_trigger_fires_at_the_end_of_its_state()
    {
        var f = WithController();
        f.Animator.Play(Jump);
        // Jump lasts 2 s, or 120 frames, so after 119 it is still playing and unblended. The next
        // frame reaches the end and starts the 0.5 s fade into Run.
        f.Host.Step(119);
        Assert.Equal("Jump", f.Animator.CurrentState.Name);
        Assert.False(f.Animator.IsInTransition);

        f.Host.Step();
        Assert.Equal("Run", f.Animator.CurrentState.Name);
        Assert.True(f.Animator.IsInTransition);
    }

    [Fact]
    public void Unknown_states_triggers_and_layers_are_reported_once_and_change_nothing()
    {
        var f = WithController();
        f.Host.Step();
        // Three rounds of three faulty requests make nine calls but only three warnings, one for
        // each kind. The last call names a real state on a layer that does not exist, and it must
        // leave Idle playing as well.
        for (int i = 0; i < 3; i++)
        {
            f.Animator.Play(NameHash.Of("Fly"));
            f.Animator.SetTrigger("Fly");
            f.Animator.Play(Run, layer: 2);
        }

        Assert.Equal("Idle", f.Animator.CurrentState.Name);
        var warnings = f.Host.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        Assert.Equal(3, warnings.Count);
        Assert.Contains(warnings, w => w.Contains($"no state with name hash {NameHash.Of("Fly")}") && w.Contains("'Model'"));
        Assert.Contains(warnings, w => w.Contains("no trigger"));
        Assert.Contains(warnings, w => w.Contains("layer 2"));
    }

    [Fact]
    public void An_animator_driven_by_a_graph_sends_requests_to_the_graphs_controller_node()
    {
        var f = WithController();
        PlayableGraph graph = PlayableGraph.Create(f.World, "Driver");
        MixerNode mixer = graph.CreateMixer();
        ControllerNode node = graph.CreateControllerNode(f.Animator.Controller!);
        mixer.AddInput(node, 0.5f);
        // Connecting an output to the animator is what makes the graph drive it, so the Play
        // request below goes to the controller node in the graph.
        graph.CreateAnimationOutput("out", f.Animator).Source = mixer;
        graph.Play();

        f.Animator.Play(Run);
        f.Host.Step();

        Assert.True(f.Animator.IsDriven);
        Assert.Equal("Run", node.CurrentState.Name);
        Assert.Equal(5f, f.Arm.LocalPosition.X, 1e-4f);   // half Run, half rest: the animator's own playback stays out

        // With the graph gone the animator falls back on its own playback. It still shows Idle,
        // which proves the earlier request was passed on and not also kept.
        graph.Destroy();
        f.Host.Step();
        Assert.False(f.Animator.IsDriven);
        Assert.Equal("Idle", f.Animator.CurrentState.Name); // its own playback never received the request
    }

    /// <summary>
    /// The expected hashes are written unsigned because they exceed int.MaxValue. The unchecked
    /// cast keeps their 32 bits and gives the negative int that NameHash.Of returns.
    /// </summary>
    [Theory]
    [InlineData("", 0x811C9DC5u)]
    [InlineData("a", 0xE40C292Cu)]
    [InlineData("foobar", 0xBF9CF968u)]
    public void Name_hash_is_32_bit_FNV_1a_of_the_UTF8_name(string name, uint expected)
        => Assert.Equal(unchecked((int)expected), NameHash.Of(name));

    [Fact]
    public void Name_hash_reads_UTF8_bytes_not_UTF16_chars()
        => Assert.NotEqual(NameHash.Of("\u00e9"), NameHash.Of("\u00c3\u00a9")); // é is C3 A9 in UTF-8; the second string is two chars

    /// <summary>
    /// Each action spoils a sound controller in one place. A transition with no trigger fires at
    /// the end of its source state, and an any-state transition has no single source to wait for,
    /// so it must name a trigger.
    /// </summary>
    public static TheoryData<string, Action<AnimatorController>, string> BadControllers => new()
    {
        { "duplicate state", c => c.States.Add(new ControllerState("Idle", null)), "a second state named 'Idle'" },
        { "missing default", c => c.DefaultState = "Sleep", "defaultState 'Sleep' is not one of the states" },
        { "transition to nowhere", c => c.Transitions.Add(new ControllerTransition("Idle", "Fly", "", 0.1f)), "to 'Fly' is not one of the states" },
        { "unknown trigger", c => c.Transitions.Add(new ControllerTransition("Idle", "Run", "Dash", 0.1f)), "trigger 'Dash' is not one of the triggers" },
        { "any state without trigger", c => c.Transitions.Add(new ControllerTransition("", "Run", "", 0.1f)), "from any state needs a trigger" },
        { "negative fade", c => c.Transitions.Add(new ControllerTransition("Idle", "Run", "", -1f)), "duration is -1" },
        { "non-finite speed", c => c.States[0].Speed = float.PositiveInfinity, "speed is Infinity" },
    };

    [Theory]
    [MemberData(nameof(BadControllers))]
    public void Bad_controllers_are_refused(string _, Action<AnimatorController> spoil, string expected)
    {
        AnimatorController c = Controller();
        // Proves the controller sound first, so that the message afterwards can only come from the
        // spoiling.
        Assert.Null(c.ValidateData());
        spoil(c);
        Assert.Contains(expected, c.ValidateData());
        Assert.Throws<InvalidOperationException>(c.Refresh);
    }
}

/*
 * Tests the breadcrumb AI by placing real crumbs and a real driver in a small simulated world and
 * checking the record, target and unlock condition that come out. The input task probes ahead of
 * the AI and fills the record, and the output task then picks a target from it and sets the
 * condition that ends the hold. Some tests step the world so that ticks run both tasks, while
 * others call the tasks by hand to examine one stage. Crumbs meant to be seen by the wide probe
 * must exist before the driver is built, because its hit buffer gets its size at initialisation.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Timing;
using Sdk.Tests.Support;
using VorlaSDK.AI;

namespace Sdk.Tests.AI;

/// <summary>
/// The camera stands at the origin looking along +z; crumbs are small spheres on layer 8 along the
/// track; the AI runs along +z.
/// </summary>
public sealed class BreadcrumbTests
{
    /// <summary>
    /// Must agree with the mask given to the input task in Driver, and with the layer that the
    /// content test names "Crumbs" under key 8.
    /// </summary>
    private const int CrumbLayer = 8;

    private readonly World _world;
    private readonly SceneObject _camera;

    /// <summary>
    /// xUnit builds a new instance for each test case, so no world, crumb or random state carries
    /// over between them. The private overload lets the seed test build further worlds itself.
    /// </summary>
    public BreadcrumbTests() : this(1) { }

    private BreadcrumbTests(int seed)
    {
        _world = new World(new WorldOptions { Clock = new VirtualClock(1 / 60.0), FixedDeltaTime = 0.02f, Seed = seed });
        _camera = _world.CreateObject("Camera");
        _camera.Tag = "MainCamera";
        _camera.AddComponent<Engine.Rendering.Camera>();
    }

    /// <summary>
    /// Generic so that a test can place a CountingCrumb and see which crumbs drew. The collider is
    /// what the probes hit, and its 0.25 radius matters for aiming: a crumb at x = 1.5 reaches in
    /// to x = 1.25 at the nearest, so a ray along x = 0 passes it by.
    /// </summary>
    private T Crumb<T>(string name, Vector3 at, float probability = 1f, int layer = CrumbLayer) where T : Crumb
    {
        SceneObject obj = _world.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = at;
        obj.AddComponent<SphereCollider>().Radius = 0.25f;
        T crumb = obj.AddComponent<T>();
        crumb.ai_probability = probability;
        return crumb;
    }

    private Crumb Crumb(string name, Vector3 at, float probability = 1f) => Crumb<Crumb>(name, at, probability);

    /// <summary>
    /// Has a collider on the crumb layer but no Crumb component, so the mask lets the ray stop on
    /// it while there is no crumb to find.
    /// </summary>
    private SceneObject Obstacle(Vector3 at)
    {
        SceneObject obj = _world.CreateObject("Obstacle");
        obj.Layer = CrumbLayer;
        obj.Transform.Position = at;
        obj.AddComponent<BoxCollider>();
        return obj;
    }

    /// <summary>
    /// Builds the AI inside a creation batch so that its description is in place before it
    /// initialises. Ending the batch lets initialisation run, so on return the tasks are bound and
    /// the buffers sized from the crumbs that exist by then. Crumbs added after this call do not
    /// enlarge the buffer.
    /// </summary>
    private BreadCrumbAI Driver(Vector3 at, float lookup = 30f, float width = 2f, float tickInterval = 0.2f)
    {
        _world.BeginCreationBatch();
        SceneObject obj = _world.CreateObject("AI");
        obj.Transform.Position = at;
        var ai = obj.AddComponent<BreadCrumbAI>();
        ai.tickInterval = tickInterval;
        ai.description = new AIDescription
        {
            inputTasks = new List<IAIInputTask?>
            {
                new BreadcrumbInputTask { pointLookupDistance = lookup, pathWidth = width, interestPointMask = LayerMask.FromLayers(CrumbLayer) },
            },
            outputTasks = new List<IAIOutputTask?> { new BreadcrumbOutputTask() },
        };
        _world.EndCreationBatch();
        return ai;
    }

    private static BreadcrumbInputTask InputOf(ActorAI ai) => (BreadcrumbInputTask)ai.description!.inputTasks![0]!;

    private static BreadcrumbOutputTask OutputOf(ActorAI ai) => (BreadcrumbOutputTask)ai.description!.outputTasks![0]!;

    /// <summary>
    /// Runs one pass without waiting for a tick or asking the unlock condition. The order matters,
    /// since the output task reads the record that the input task has just written.
    /// </summary>
    private static void Process(BreadCrumbAI ai)
    {
        InputOf(ai).GetAIInput();
        OutputOf(ai).CalculateAIOutput();
    }

    /// <summary>
    /// No step is taken, so what is checked comes from initialisation alone. Two crumbs give a
    /// wide-probe buffer of two, while the straight ray has a single slot. The record object is
    /// already shared through AIInput, but its crumb entries stay null until a probe runs.
    /// </summary>
    [Fact]
    public void Initialisation_sizes_the_buffers_and_binds_the_tasks_before_the_record_exists()
    {
        Crumb("A", new Vector3(0, 0, 30));
        Crumb("B", new Vector3(0, 0, 40));
        BreadCrumbAI ai = Driver(new Vector3(0, 0, 20));

        BreadcrumbInputTask input = InputOf(ai);
        Assert.Equal(2, input.hits!.Length);
        Assert.Single(input.aheadHit!);
        Assert.Same(ai.Transform, input.AI_transform);
        Assert.Same(ai, input.crumbAI);
        BreadcrumbOutputTask output = OutputOf(ai);
        Assert.Same(_camera.Transform, output.camTr);
        Assert.Same(ai, output.actorAI);
        Assert.Same(ai, output.crumbAI);
        Assert.Same(ai.BreadCrumbAIInput, ai.AIInput);
        Assert.Null(ai.BreadCrumbAIInput!.AheadCrumb);
        Assert.Null(ai.BreadCrumbAIInput.AllCrumbs);
        Assert.Equal(typeof(BreadCrumbAI), input.ValidActorAIType);
    }

    /// <summary>
    /// The crumb is 3 units from the AI and 10 from the camera, so it would fail the camera test on
    /// both counts, yet a direct ray hit is taken without it. Those same distances satisfy the
    /// unlock condition at once, which is why the second tick processes again instead of holding.
    /// lastCrumb stays null because this path does not record its choice.
    /// </summary>
    [Fact]
    public void A_crumb_straight_ahead_is_the_target_even_close_to_the_camera_and_its_condition_already_holds()
    {
        Crumb ahead = Crumb("Ahead", new Vector3(0, 0, 10));
        BreadCrumbAI ai = Driver(new Vector3(0, 0, 7), lookup: 5f);
        var targets = new List<Transform?>();
        ai.OnUpdateAI += o => targets.Add(o.Target);
        _world.Step(30); // 0.5 s: two processing ticks

        Assert.Equal(new Transform?[] { ahead.Transform, ahead.Transform }, targets);
        Assert.Same(ahead, ai.BreadCrumbAIInput!.AheadCrumb);
        Assert.Null(ai.BreadCrumbAIInput.NearCrumbs);
        Assert.Null(OutputOf(ai).lastCrumb);
        Assert.True(ai.UnlockCondition!());
    }

    /// <summary>
    /// Far is created before Near, so the expected order can come only from distance. The three
    /// other crumbs each fail for one reason: too far to the side, behind the AI, or on a layer
    /// outside the mask.
    /// </summary>
    [Fact]
    public void The_wide_probe_lists_the_crumbs_it_meets_nearest_first_when_the_ray_hits_nothing()
    {
        Crumb far = Crumb("Far", new Vector3(-1.5f, 0, 40));
        Crumb near = Crumb("Near", new Vector3(1.5f, 0, 30));
        Crumb("Outside", new Vector3(6, 0, 35));
        Crumb("Behind", new Vector3(0, 0, 10));
        Crumb<Crumb>("OtherLayer", new Vector3(0.5f, 0, 35), layer: 0);
        BreadCrumbAI ai = Driver(new Vector3(0, 0, 20));

        InputOf(ai).GetAIInput();
        BreadCrumbAIInput record = ai.BreadCrumbAIInput!;
        Assert.Null(record.AheadCrumb);
        Assert.Equal(new[] { near, far }, record.AllCrumbs);
        Assert.Null(record.NearCrumbs);
    }

    /// <summary>
    /// The obstacle at z = 25 stops the ray before the wide probe gets a turn, so the list from the
    /// first pass is left alone. Comparing by reference shows that it was not rebuilt with equal
    /// contents.
    /// </summary>
    [Fact]
    public void A_ray_hit_on_something_that_is_not_a_crumb_keeps_the_old_candidates()
    {
        Crumb a = Crumb("A", new Vector3(1.5f, 0, 30));
        BreadCrumbAI ai = Driver(new Vector3(0, 0, 20));
        InputOf(ai).GetAIInput();
        List<Crumb>? before = ai.BreadCrumbAIInput!.AllCrumbs;
        Assert.Equal(new[] { a }, before);

        Obstacle(new Vector3(0, 0, 25));
        _world.Step();
        InputOf(ai).GetAIInput();
        Assert.Null(ai.BreadCrumbAIInput.AheadCrumb);
        Assert.Same(before, ai.BreadCrumbAIInput.AllCrumbs);

        // the output task chooses from the kept candidates
        OutputOf(ai).CalculateAIOutput();
        // The kept crumb still qualifies: it is 30 ahead of the camera, about 10.1 from the AI,
        // and its probability of 1 makes the draw pass.
        Assert.Same(a.Transform, ai.AIOutput!.Target);
    }

    [Fact]
    public void A_wide_probe_that_hits_nothing_keeps_the_old_candidates()
    {
        Crumb a = Crumb("A", new Vector3(1.5f, 0, 30));
        BreadCrumbAI ai = Driver(new Vector3(0, 0, 20));
        InputOf(ai).GetAIInput();
        // At x = 100 both probes miss, and an empty result leaves the earlier list standing
        // instead of clearing it.
        ai.Transform.Position = new Vector3(100, 0, 20);
        _world.Step();
        InputOf(ai).GetAIInput();
        Assert.Equal(new[] { a }, ai.BreadCrumbAIInput!.AllCrumbs);
    }

    /// <summary>
    /// The late crumb lies where the wide probe would meet it, but the buffer was sized for zero
    /// crumbs and has no room for a hit. The list therefore stays null, and the output task must
    /// cope with that and leave the target unset.
    /// </summary>
    [Fact]
    public void Without_crumbs_at_initialisation_the_wide_probe_can_report_nothing()
    {
        BreadCrumbAI ai = Driver(new Vector3(0, 0, 20));
        Crumb("Late", new Vector3(1.5f, 0, 30));
        _world.Step();
        Process(ai);
        Assert.Empty(InputOf(ai).hits!);
        Assert.Null(ai.BreadCrumbAIInput!.AllCrumbs);
        Assert.Null(ai.AIOutput!.Target);
    }

    /// <summary>
    /// The two limits differ at the edge: a depth of exactly 15 passes, while a distance of exactly
    /// 5 fails. Depth is signed, so z = -20 is rejected although it is 20 units away, whereas the
    /// AI's offset counts the same on either side.
    /// </summary>
    [Theory]
    // crumb z, AI x offset from the crumb (AI at the crumb's z), valid
    [InlineData(15f, 6f, true)]
    [InlineData(14.99f, 6f, false)]
    [InlineData(20f, 5f, false)]
    [InlineData(20f, 5.01f, true)]
    [InlineData(20f, -6f, true)]
    [InlineData(-20f, 6f, false)]
    public void The_camera_test_wants_15_units_ahead_of_the_camera_plane_and_more_than_5_from_the_AI(float crumbZ, float aiOffset, bool valid)
    {
        Crumb crumb = Crumb("C", new Vector3(0, 0, crumbZ));
        BreadCrumbAI ai = Driver(new Vector3(aiOffset, 0, crumbZ));
        Assert.Equal(valid, OutputOf(ai).IsCrumbValidForCamera(crumb));
    }

    /// <summary>
    /// The last column shows how far the walk got. In "A:30:0 B:40:1" A passes the camera test,
    /// draws and fails, so B draws as well and wins. In "A:10:1 B:40:1" A is nearer than 15 and
    /// drops out before drawing, so only B draws. A lone candidate that was also the last choice
    /// leaves nothing to pick.
    /// </summary>
    public static TheoryData<string, string?, string, string?, string> Choices => new()
    {
        // candidates (name:z:probability), last crumb, crumbs failing the camera test move behind the camera,
        // expected choice (null: nothing changes), crumbs that drew ("A B")
        { "A:30:1 B:40:1", null, "", "A", "A" },
        { "A:30:1 B:40:1", "A", "", "B", "B" },
        { "A:30:0 B:40:1", null, "", "B", "A B" },
        { "A:10:1 B:40:1", null, "", "B", "B" },
        { "A:30:1 B:40:1", null, "A B", null, "" },
        { "A:30:0 B:40:0", null, "", null, "A B" },
        { "A:30:1", "A", "", null, "" },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void Candidates_are_walked_in_order_skipping_the_last_choice_then_the_camera_test_then_the_draw(
        string candidates, string? last, string behindCamera, string? expected, string drew)
    {
        // Its enumeration gives both the candidate order and the order of names in the final
        // comparison. That relies on entries coming back as inserted, which holds in practice
        // while none are removed.
        var crumbs = new Dictionary<string, CountingCrumb>();
        foreach (string entry in candidates.Split(' '))
        {
            string[] p = entry.Split(':');
            crumbs[p[0]] = Crumb<CountingCrumb>(p[0], new Vector3(0, 0, float.Parse(p[1])), float.Parse(p[2]));
        }
        foreach (string name in behindCamera.Split(' ', StringSplitOptions.RemoveEmptyEntries)) crumbs[name].Transform.Position = new Vector3(0, 0, -50);
        BreadCrumbAI ai = Driver(new Vector3(0, 0, 0));
        Transform previousTarget = _world.CreateObject("Previous").Transform;
        // A recognisable target and the condition saved below let the null rows prove that a
        // fruitless walk leaves both untouched, rather than merely ending with nothing.
        ai.AIOutput!.Target = previousTarget;
        var previousCondition = ai.UnlockCondition;
        BreadcrumbOutputTask output = OutputOf(ai);
        output.lastCrumb = last is null ? null : crumbs[last];
        // Writes the candidates straight into the record and skips the input task, so no ahead
        // crumb can short-circuit the walk and the order is exactly that of the row.
        ai.BreadCrumbAIInput!.AllCrumbs = crumbs.Values.Cast<Crumb>().ToList();

        output.CalculateAIOutput();

        if (expected is null)
        {
            Assert.Same(previousTarget, ai.AIOutput.Target);
            Assert.Same(previousCondition, ai.UnlockCondition);
            Assert.Same(last is null ? null : crumbs[last], output.lastCrumb);
        }
        else
        {
            Assert.Same(crumbs[expected].Transform, ai.AIOutput.Target);
            Assert.Same(crumbs[expected], output.lastCrumb);
            Assert.False(ai.UnlockCondition!());
        }
        Assert.Equal(drew, string.Join(" ", crumbs.Where(c => c.Value.draws > 0).Select(c => c.Key)));
    }

    /// <summary>
    /// With the target at (1.5, 0, 40), an AI at z = 36 is about 4.27 away, inside 5, and a camera
    /// at z = 26 is 14 short of it, inside 15. Each is put back before the next check, so one cause
    /// at a time releases the hold. The last check has both far away again, which leaves the
    /// destroyed crumb as the reason.
    /// </summary>
    [Fact]
    public void A_chosen_candidate_holds_until_the_AI_comes_within_5_units_or_the_camera_comes_within_15()
    {
        Crumb target = Crumb("T", new Vector3(1.5f, 0, 40));
        BreadCrumbAI ai = Driver(new Vector3(0, 0, 20));
        Process(ai);
        Assert.Same(target.Transform, ai.AIOutput!.Target);
        Assert.False(ai.UnlockCondition!());

        ai.Transform.Position = new Vector3(0, 0, 36);
        Assert.True(ai.UnlockCondition());
        ai.Transform.Position = new Vector3(0, 0, 20);
        Assert.False(ai.UnlockCondition());
        _camera.Transform.Position = new Vector3(0, 0, 26);
        Assert.True(ai.UnlockCondition());
        _camera.Transform.Position = Vector3.Zero;
        _world.Destroy(target.SceneObject);
        _world.Step();
        Assert.True(ai.UnlockCondition());
    }

    /// <summary>
    /// A null target must not put the AI on hold. The 60 frames make one second, and the four
    /// updates show that ticks keep processing while there is nothing to steer for.
    /// </summary>
    [Fact]
    public void With_no_crumb_anywhere_the_target_stays_absent_and_every_tick_processes()
    {
        BreadCrumbAI ai = Driver(new Vector3(0, 0, 20));
        int updates = 0;
        ai.OnUpdateAI += o =>
        {
            updates++;
            Assert.Null(o.Target);
        };
        _world.Step(60);
        Assert.Equal(4, updates);
    }

    [Fact]
    public void A_crumb_that_never_passes_its_draw_is_still_taken_when_straight_ahead()
    {
        Crumb never = Crumb("Never", new Vector3(0, 0, 40), probability: 0f);
        BreadCrumbAI ai = Driver(new Vector3(0, 0, 20));
        Process(ai);
        Assert.Same(never.Transform, ai.AIOutput!.Target);

        // Moving the AI sideways by 1.5 takes the crumb off the ray but keeps it within the wide
        // probe, so it now has to pass the draw. The 200 passes would expose a draw that succeeds
        // now and then at probability 0.
        ai.Transform.Position = new Vector3(1.5f, 0, 20);
        _world.Step();
        for (int i = 0; i < 200; i++) Process(ai);
        Assert.Null(ai.BreadCrumbAIInput!.AheadCrumb);
        Assert.Equal(new[] { never }, ai.BreadCrumbAIInput.AllCrumbs);
        Assert.Null(OutputOf(ai).lastCrumb);
    }

    /// <summary>
    /// Checks the two ends of the range, where a wrong comparison in the draw would let an
    /// occasional value through or turn one away.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 1000)]
    public void The_draw_never_passes_at_probability_0_and_always_at_1(float probability, int passes)
    {
        Crumb crumb = Crumb("C", Vector3.Zero, probability);
        Assert.Equal(passes, Enumerable.Range(0, 1000).Count(_ => crumb.ChooseCrumb()));
    }

    /// <summary>
    /// Equal runs for seed 7 and a different one for seed 8 show that the draws depend on the
    /// world's seed and not on a shared random source. At 0.3 about 120 of 400 draws should pass.
    /// The range of 80 to 160 lies over four standard deviations either side, so it checks the rate
    /// without tying the test to one sequence.
    /// </summary>
    [Fact]
    public void The_draw_follows_the_world_seed_so_a_seeded_run_repeats()
    {
        static bool[] Draws(int seed)
        {
            var t = new BreadcrumbTests(seed);
            Crumb crumb = t.Crumb("C", Vector3.Zero, 0.3f);
            return Enumerable.Range(0, 400).Select(_ => crumb.ChooseCrumb()).ToArray();
        }
        bool[] first = Draws(7);
        Assert.Equal(first, Draws(7));
        Assert.NotEqual(first, Draws(8));
        Assert.InRange(first.Count(d => d), 80, 160);
    }

    /// <summary>
    /// Loads the pipeline as JSON, with the tasks named by "$type" and the mask given by layer
    /// name, which project.json maps to 8. The crumb sits at x = 1.5, off the ray, so reaching the
    /// target at the end takes the wide probe, the camera test and the draw, all working from
    /// loaded fields.
    /// </summary>
    [Fact]
    public void A_breadcrumb_pipeline_loads_from_content_with_its_class_names()
    {
        using var content = SdkContent.Folder(
            ("project.json", """{"layers": {"8": "Crumbs"}}"""),
            ("scenes/boot.json", """
                {"objects": [
                  {"name": "Camera", "tag": "MainCamera", "components": [{"type": "Camera"}]},
                  {"name": "AI", "position": [0, 0, 20], "components": [{"type": "BreadCrumbAI", "fields": {
                    "tickInterval": 0.1,
                    "description": {
                      "inputTasks": [{"$type": "BreadcrumbInputTask", "pathWidth": 2, "pointLookupDistance": 30, "interestPointMask": ["Crumbs"]}],
                      "outputTasks": [{"$type": "BreadcrumbOutputTask"}]}}}]},
                  {"name": "Crumb", "layer": "Crumbs", "position": [1.5, 0, 30],
                   "components": [{"type": "SphereCollider", "fields": {"radius": 0.25}}, {"type": "Crumb", "fields": {"ai_probability": 1}}]}
                ]}
                """));
        World world = content.Boot(null, "boot");
        var ai = world.FindFirst<BreadCrumbAI>()!;
        var input = Assert.IsType<BreadcrumbInputTask>(ai.description!.inputTasks![0]);
        Assert.Equal(2f, input.pathWidth);
        Assert.True(input.interestPointMask.Contains(8));
        Assert.IsType<BreadcrumbOutputTask>(ai.description.outputTasks![0]);

        world.Step(10);
        Assert.Same(world.FindObject("Crumb")!.Transform, ai.AIOutput!.Target);
    }

    /// <summary>
    /// Both the task owner's willDebug and the world's debug switch are turned on here. There is no
    /// crumb in the scene, so the shapes are drawn without a hit, and the lookup distance of 12
    /// becomes the depth of the box. The lines are recognised by the task's own colours.
    /// </summary>
    [Fact]
    public void Debug_drawing_shows_the_probe_sphere_ahead_and_the_lookup_box()
    {
        BreadCrumbAI ai = Driver(new Vector3(0, 0, 20), lookup: 12f);
        ai.willDebug = true;
        _world.Debug.Enabled = true;
        _world.Step();
        BreadcrumbInputTask input = InputOf(ai);
        Assert.Equal(new Vector3(1, 1, 12), input.raycastDistanceDebugSize);
        Assert.Contains(_world.Debug.Lines, l => l.Color == input.pathWidthColor);
        Assert.Contains(_world.Debug.Lines, l => l.Color == input.distanceColor);
    }
}

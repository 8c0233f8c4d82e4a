/*
 * Times drawn frames of the engine and of a plain raylib loop by turns and prints both with their
 * ratio. Run checks the options and opens the window, then hands over to RunSynthetic for the
 * scene built in code or to RunLevel for a game level. Both warm the two sides up, then alternate
 * RunEngine and BareScene.Run and keep the fastest round of each. BareScene.Capture has to come
 * before BareScene.Run, which draws what the last capture stored. Camera poses pass between the
 * sides as CameraPose values, whose z is mirrored because the bare loop draws a mirrored world.
 */
using System.Buffers.Text;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using App;
using Host;
using Engine;
using Engine.Mathematics;
using Engine.Raylib;
using Engine.Rendering;
using Engine.Rendering.Particles;
using Engine.Timing;
using Engine.UI;
using Raylib_cs;
using Color = Engine.Mathematics.Color;
using Material = Engine.Rendering.Material;
using Mesh = Engine.Rendering.Mesh;
using Transform = Engine.Transform;
using RL = Raylib_cs.Raylib;

namespace Bench;

/// <summary>
/// Cost of a drawn frame: the engine stepping and drawing a runner scene in a real window, against
/// a bare raylib loop drawing the same things with no engine. The scene has 600 primitives (track
/// boxes and props, spinning pickups, 6 characters of 15 body parts that swing), 20 particle
/// systems of about 200 particles and a HUD of 16 elements whose counters change every frame.
/// The bare loop draws the same primitives one <c>DrawMesh</c> call each with a lit, fogged shader,
/// the particles as camera-facing quads and the HUD with raylib's shapes and text from buffers
/// encoded once, under the same camera path; it keeps every placement fixed. Both run with
/// vertical sync and frame-rate limits off, in the same window.
/// <para>With <c>--level N</c> the scene is the game's level N as the game loads it, played by the
/// smart bot. Each round goes in stretches of <see cref="LevelStretchFrames"/> frames: before each,
/// the bare loop takes the drawn renderers, particles and HUD of that moment, and after it draws
/// them fixed along the camera path the engine's stretch ran, skipping what lies outside the
/// camera's view as the engine does.</para>
/// </summary>
public sealed class RenderBench : IBenchmarkWithOptions
{
    /// <summary>
    /// The bare loop relies on this size too: Capture flips the HUD with Height, and Run derives
    /// the horizontal view angle from Width / Height.
    /// </summary>
    public const int Width = 540;
    public const int Height = 960;
    /// <summary>
    /// Splits into 300 pickups, 6 * 15 = 90 body parts and the remaining 210 track pieces;
    /// BuildWorld derives the last number, so raising the others takes from the track.
    /// </summary>
    public const int Primitives = 600;
    public const int Characters = 6;
    /// <summary>
    /// PartKinds and BoneParents are indexed up to this count, so both tables need an entry for
    /// each part.
    /// </summary>
    public const int PartsPerCharacter = 15;
    public const int Pickups = 300;
    public const int ParticleSystems = 20;
    public const int ParticlesPerSystem = 200;
    /// <summary>
    /// At 60 simulated frames per second this is 2 seconds, the lifetime of a particle in
    /// BuildWorld, so the systems have filled up when the warm-up ends.
    /// </summary>
    public const int WarmupFrames = 120;
    /// <summary>
    /// MsPerFrame divides a round's ticks by this, so a round has to draw exactly this many frames
    /// on either side.
    /// </summary>
    public const int MeasuredFrames = 600;
    public const int Rounds = 3;
    /// <summary>
    /// Metres per simulated second. A round of 600 frames lasts 10 simulated seconds and so covers
    /// 100 metres, one whole Loop.
    /// </summary>
    public const float CameraSpeed = 10f;

    /// <summary>Frames of a level drawn by the bare loop from one capture of it.</summary>
    public const int LevelStretchFrames = 60;

    /// <summary>Metres run before the camera and runners jump back, so every round sees the same stretch of track.</summary>
    public const float Loop = 100f;

    private static readonly PrimitiveKind[] PickupKinds = [PrimitiveKind.Cylinder, PrimitiveKind.Sphere, PrimitiveKind.Box, PrimitiveKind.Cone, PrimitiveKind.Capsule];
    /// <summary>
    /// The shape of each body part, at the index of the bone it hangs on.
    /// </summary>
    private static readonly PrimitiveKind[] PartKinds =
    [
        PrimitiveKind.Box, PrimitiveKind.Box, PrimitiveKind.Box, PrimitiveKind.Cylinder, PrimitiveKind.Sphere,
        PrimitiveKind.Capsule, PrimitiveKind.Capsule, PrimitiveKind.Capsule, PrimitiveKind.Capsule,
        PrimitiveKind.Capsule, PrimitiveKind.Capsule, PrimitiveKind.Box, PrimitiveKind.Capsule, PrimitiveKind.Capsule, PrimitiveKind.Box,
    ];
    /// <summary>
    /// Parent of each bone, -1 for the character's root. A parent stands before its children, since
    /// AddCharacter looks it up among the bones already made. Bones 0 to 4 form one chain; 5-6 and
    /// 7-8 branch off bone 2, 9-11 and 12-14 off bone 0.
    /// </summary>
    private static readonly int[] BoneParents = [-1, 0, 1, 2, 3, 2, 5, 2, 7, 0, 9, 10, 0, 12, 13];

    public string Name => "render";

    public string Description => "600 primitives, 20 particle systems and a HUD drawn in a window vs. a bare raylib loop; --level N: a real level";

    public string Options => "[--level N] [--supersampling 1|2] [--full-detail 1]";

    public int Run(TextWriter output) => Run(output, Array.Empty<string>());

    /// <summary>
    /// Returns 2 when the options, the content or the window prevent a start; otherwise the code
    /// comes from the chosen scene's run. The window is opened here and disposed here, after the
    /// callee has released what it loaded into it.
    /// </summary>
    public int Run(TextWriter output, IReadOnlyList<string> options)
    {
        Dictionary<string, int>? values = BenchOptions.ParseInts(Name, options, 1, "--level", "--supersampling", "--full-detail");
        if (values is null) return 2;
        // The bare loop draws its picture at the frame's size, so by default the engine does too; the game's own
        // window draws its cameras at twice the size, which --supersampling 2 measures.
        int supersampling = values.GetValueOrDefault("--supersampling", 1);
        if (supersampling > 2)
        {
            Console.Error.WriteLine("bench: render --supersampling takes 1 or 2.");
            return 2;
        }
        // The bare loop draws every copy at full detail; --full-detail 1 makes the engine do so too, which compares the draw paths alone.
        bool fullDetail = values.ContainsKey("--full-detail");
        // The default of 1 lets a missing option through, so the test catches just a value that
        // was given and differs from 1.
        if (values.GetValueOrDefault("--full-detail", 1) != 1)
        {
            Console.Error.WriteLine("bench: render --full-detail takes 1.");
            return 2;
        }
        // Doubles as the switch between the two scenes: it stays null unless --level was given,
        // and null selects the synthetic scene below.
        string? contentRoot = null;
        if (values.ContainsKey("--level"))
        {
            ContentSearch search = ContentLocator.Find(Directory.GetCurrentDirectory(), AppContext.BaseDirectory);
            if (!search.Found)
            {
                Console.Error.WriteLine(ContentLocator.Describe(search));
                return 2;
            }
            contentRoot = search.ContentRoot!;
        }
        GameWindow window;
        try
        {
            // The detail setting goes to the window here, and both runs later read it back from
            // the window for the bare loop, so the two sides choose coarse shapes by the same
            // rule.
            window = GameWindow.Open(new WindowSettings { Width = Width, Height = Height, Resizable = false, OpenAudio = false, Title = "render benchmark", ContentRoot = contentRoot, Supersampling = supersampling, DetailLevels = !fullDetail });
        }
        catch (WindowException e)
        {
            Console.Error.WriteLine($"bench: the render benchmark needs a window: {e.Message}");
            return 2;
        }
        try
        {
            // Reading values["--level"] can't fail here, because contentRoot is set only when that
            // key is present.
            return contentRoot is null ? RunSynthetic(window, output) : RunLevel(window, contentRoot, values["--level"], supersampling, output);
        }
        finally
        {
            window.Dispose();
        }
    }

    /// <summary>
    /// Measures the scene of BuildWorld. The bare loop captures it once, so its placements stay as
    /// they were after the warm-up while its camera moves along a computed path.
    /// </summary>
    private static int RunSynthetic(GameWindow window, TextWriter output)
    {
        World world = BuildWorld();
        window.Attach(world);
        var meter = new AllocationMeter();
        // The empty path means that no poses are recorded; SyntheticPath computes them instead.
        RunEngine(window, world, WarmupFrames, default);
        // Culling is off. Index 2 counts the texts alone, in draw-list order; the third text that
        // AddHud creates is the coin counter.
        using var bare = new BareScene(cull: false, counterText: 2, detailLevels: window.DetailLevels);
        // Taken after the engine's warm-up, so that the capture holds full particle systems rather
        // than empty ones.
        bare.Capture(world);
        // One buffer serves the warm-up and the rounds, so it has the longer of the two lengths.
        var path = new CameraPose[Math.Max(WarmupFrames, MeasuredFrames)];
        // Runs on across calls, so the bare loop's camera continues where its last stretch ended,
        // as the engine's clock does: 120 frames of warm-up, then 600 a round.
        long frame = 0;
        bare.Run(SyntheticPath(path.AsSpan(0, WarmupFrames), ref frame));

        // Rounds alternate, and the best of each is kept, so a busy moment of the machine hurts neither side alone.
        long engineTicks = long.MaxValue, bareTicks = long.MaxValue, allocated = 0;
        for (int round = 0; round < Rounds; round++)
        {
            // The meter brackets the engine's frames alone, so what the bare loop allocates stays
            // out of the figure. Bytes are summed over the rounds, whereas for ticks the smallest
            // round counts.
            meter.Start();
            engineTicks = Math.Min(engineTicks, RunEngine(window, world, MeasuredFrames, default));
            allocated += meter.Stop();
            // The path is computed as the argument, before Run reads its start time, so the cost
            // of building it is not charged to the bare loop.
            bareTicks = Math.Min(bareTicks, bare.Run(SyntheticPath(path.AsSpan(0, MeasuredFrames), ref frame)));
        }
        FrameStatistics stats = window.LastFrame;

        int renderers = world.Rendering.Renderers.Count;
        output.WriteLine($"window={Width}x{Height} primitives={renderers} particle_systems={ParticleSystems} live_particles={LiveParticles(world)} hud_items={world.UI.DrawList.Count} frames={MeasuredFrames} rounds={Rounds} (best round reported)");
        PrintFigures(output, window, stats, allocated, engineTicks, bareTicks);
        return 0;
    }

    /// <summary>Level <paramref name="level"/> of the build list in a game session on the virtual clock, the smart bot playing it.</summary>
    private static int RunLevel(GameWindow window, string contentRoot, int level, int supersampling, TextWriter output)
    {
        // A new folder name for each run keeps one run's saved data from affecting another; the
        // finally block below removes the folder.
        string dataDir = Path.Combine(Path.GetTempPath(), "runwayrush-render-" + Guid.NewGuid().ToString("N"));
        try
        {
            GameSession session;
            try
            {
                // A HostFailure at this point becomes exit code 2, the same as a missing window,
                // because nothing has been measured yet.
                session = BotSession.Open(contentRoot, dataDir, level, headless: false);
            }
            catch (HostFailure e)
            {
                Console.Error.WriteLine($"bench: {e.Message}");
                return 2;
            }
            World world = session.World;
            window.Attach(world);
            // The bot joins before Boot, so it is in place from the level's first frame.
            world.AddModule(new Bot(BotMode.Smart));
            session.Boot();
            // The game applies its smooth-edges setting at boot; the benchmark measures the factor it was asked for.
            world.Display.Supersampling = supersampling;
            var meter = new AllocationMeter();
            // Holds a full round, and the warm-up borrows its first 120 entries, so WarmupFrames
            // must not exceed MeasuredFrames.
            var path = new CameraPose[MeasuredFrames];
            // One frame first, so that the level's own start-up has set its frame pacing before
            // the lines below override it. Set any earlier, the override would be replaced.
            RunEngine(window, world, 1, default);
            // The level manager paces frames to 60 per second; the benchmark draws as fast as it can.
            world.Time.TargetFrameRate = -1;
            world.Time.VSyncCount = 0;
            // Completes the warm-up: 1 + 119 = 120 frames.
            RunEngine(window, world, WarmupFrames - 1, default);
            // Guards against timing the wrong scene. It returns 1 rather than 2, since the command
            // itself was understood.
            if (world.Scenes.ActiveScene.BuildIndex != level)
            {
                Console.Error.WriteLine($"bench: expected the level '{session.BuildList[level]}' to be loaded, found '{world.Scenes.ActiveScene.Name}'.");
                return 1;
            }
            // A level is long, so culling is on. No text has index -1, so the HUD texts are drawn
            // as captured, without a running counter.
            using var bare = new BareScene(cull: true, counterText: -1, detailLevels: window.DetailLevels);
            bare.Capture(world);
            // A second warm-up of 120 frames, this time recording poses, which gives the bare loop
            // a real camera path to warm up on.
            RunEngine(window, world, WarmupFrames, path.AsSpan(0, WarmupFrames));
            bare.Run(path.AsSpan(0, WarmupFrames));

            long engineTicks = long.MaxValue, bareTicks = long.MaxValue, allocated = 0;
            var spawns = new SpawnAllocations();
            // Highest values met at the starts of the stretches, not averages: the counts go up
            // and down as the level is played.
            int renderers = 0, systems = 0, live = 0, hud = 0;
            for (int round = 0; round < Rounds; round++)
            {
                // In stretches: the level changes as it is played (pickups taken, parts switched on), so the bare loop takes it again before each.
                long engineRound = 0, bareRound = 0;
                // With 600 frames and stretches of 60 this makes 10 captures a round, at 0, 60,
                // 120 and so on up to 540.
                for (int at = 0; at < MeasuredFrames; at += LevelStretchFrames)
                {
                    // Shortens the last stretch when the round is not a multiple of the stretch
                    // length. With 650 frames it would be min(60, 650 - 600) = 50.
                    int frames = Math.Min(LevelStretchFrames, MeasuredFrames - at);
                    // Capture runs outside both clocks and before the allocation meter starts, so
                    // neither its time nor its new arrays count for either side.
                    bare.Capture(world);
                    renderers = Math.Max(renderers, world.Rendering.Renderers.Count);
                    systems = Math.Max(systems, world.Particles.Systems.Count);
                    live = Math.Max(live, LiveParticles(world));
                    hud = Math.Max(hud, world.UI.DrawList.Count);
                    // A view into path, not a copy: RunEngine writes the poses into it, and the
                    // bare loop then replays the same entries.
                    Span<CameraPose> stretch = path.AsSpan(at, frames);
                    meter.Start();
                    engineRound += RunEngine(window, world, frames, stretch, spawns);
                    allocated += meter.Stop();
                    bareRound += bare.Run(stretch);
                }
                // Whole rounds are compared, not single stretches. Picking the best of each
                // stretch would join parts of different rounds into a round that was never run.
                engineTicks = Math.Min(engineTicks, engineRound);
                bareTicks = Math.Min(bareTicks, bareRound);
            }
            FrameStatistics stats = window.LastFrame;
            session.Shutdown();

            output.WriteLine($"level={session.BuildList[level]} window={Width}x{Height} renderers={renderers} particle_systems={systems} live_particles={live} hud_items={hud} frames={MeasuredFrames} rounds={Rounds} (best round reported) errors={session.Counter.Errors} exceptions={session.Counter.Exceptions}");
            // The mesh count comes from the bare loop's last frame and the total from its last
            // capture, so both describe the end of the final round.
            output.WriteLine($"bare_drawn meshes={bare.LastMeshes} of {bare.Items} (outside the view skipped)");
            PrintFigures(output, window, stats, allocated, engineTicks, bareTicks);
            output.WriteLine($"engine_allocating_frames_without_spawn={spawns.AllocatingFramesWithoutSpawn}");
            output.WriteLine(spawns.Line());
            return 0;
        }
        finally
        {
            // An IOException while cleaning up is swallowed, so a folder that can't be removed
            // doesn't replace the result of the run.
            try { Directory.Delete(dataDir, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// Shared by both scenes so that their lines have the same names. The tick arguments are the
    /// best rounds; allocated is the sum over all rounds.
    /// </summary>
    private static void PrintFigures(TextWriter output, GameWindow window, FrameStatistics stats, long allocated, long engineTicks, long bareTicks)
    {
        double engineMs = MsPerFrame(engineTicks), bareMs = MsPerFrame(bareTicks);
        var c = CultureInfo.InvariantCulture;
        // Prints the factor the window reports using, which need not be taken from the option.
        output.WriteLine($"engine_supersampling={window.SupersamplingInUse}");
        output.WriteLine($"engine_drawn meshes={stats.Meshes} quads={stats.Quads} glyphs={stats.Glyphs} font={window.FontPath ?? "built-in"}");
        output.WriteLine($"triangles_per_frame={stats.Triangles}");
        output.WriteLine($"instances_per_frame={stats.Meshes}");
        // Divides by 3 * 600 = 1800 frames, because the bytes were added up over the rounds. A
        // total of 900 bytes prints as 0.5.
        output.WriteLine(string.Create(c, $"engine_alloc_bytes_per_frame={allocated / (double)(Rounds * MeasuredFrames):0.##}"));
        output.WriteLine(string.Create(c, $"engine_ms_per_frame={engineMs:F3}"));
        output.WriteLine(string.Create(c, $"bare_ms_per_frame={bareMs:F3}"));
        // Above 1 the engine is the slower side: 3 ms against 2 ms gives 1.50.
        output.WriteLine(string.Create(c, $"ratio={engineMs / bareMs:F2}"));
    }

    private static int LiveParticles(World world)
    {
        int live = 0;
        foreach (ParticleSystem s in world.Particles.Systems) live += s.ParticleCount;
        return live;
    }

    /// <summary>The synthetic scene's camera path for the next frames, mirrored in z like everything the bare loop draws.</summary>
    private static ReadOnlySpan<CameraPose> SyntheticPath(Span<CameraPose> into, ref long frame)
    {
        for (int i = 0; i < into.Length; i++)
        {
            // The counter goes up first, so the first pose belongs to 1/60 second. The engine's
            // camera starts at z = -6 and runs forward, which mirrored is 6 minus the distance:
            // frame 60 gives 6 - 10 = -4, and frame 600 is back at 6 because the distance wraps at
            // 100.
            var eye = new Vector3(0f, 5f, 6f - Distance(++frame / 60f));
            // Forward and up are the camera's pitch of 27 degrees written out (sine 0.454, cosine
            // 0.891) with z mirrored. These numbers and the view angle and clip distances are not
            // read from the camera in BuildWorld, so a change there has to be repeated here.
            into[i] = new CameraPose(eye, new Vector3(0f, -0.454f, -0.891f), new Vector3(0f, 0.891f, -0.454f), 60f, 0.3f, 1000f);
        }
        return into;
    }

    /// <summary>The benchmark's scene, built in code, on a virtual clock so each frame simulates the same time.</summary>
    public static World BuildWorld()
    {
        // The fixed step and the fixed seed make runs comparable: the simulated time of a frame
        // doesn't depend on how long it took to draw.
        var world = new World(new WorldOptions { Clock = new VirtualClock(1.0 / 60.0), Seed = 1 });
        // No frame-rate target and no vertical sync, otherwise the time measured would be the wait
        // for the next frame.
        world.Time.TargetFrameRate = -1;
        world.Time.VSyncCount = 0;
        world.RenderSettings.SkyEnabled = true;
        // Closed by EndCreationBatch at the end of this method; the whole scene is created between
        // the two calls.
        world.BeginCreationBatch();
        SceneObject cameraObject = world.CreateObject("Main Camera");
        cameraObject.Tag = "MainCamera";
        // Position and pitch are the source of the fixed numbers in SyntheticPath.
        cameraObject.Transform.LocalPosition = new Vector3(0f, 5f, -6f);
        cameraObject.Transform.LocalRotation = Maths.Euler(new Vector3(27f, 0f, 0f));
        cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<Mover>();

        var palette = new Material[8];
        for (int i = 0; i < palette.Length; i++) palette[i] = Material.Of(Hue(i / (float)palette.Length), "Bench " + i.ToString(CultureInfo.InvariantCulture));
        Material track = Material.Of(new Color(1f, 0.86f, 0.9f), "Track");
        Material wall = Material.Of(new Color(1f, 0.4f, 0.65f), "Wall");
        Material gold = Material.Of(new Color(1f, 0.8f, 0.2f), "Gold");
        gold.Emission = new Color(0.3f, 0.2f, 0f);

        int made = 0;
        // 600 - 300 - 90 = 210 pieces, which at three boxes a segment makes 70 segments.
        int trackPieces = Primitives - Pickups - Characters * PartsPerCharacter;
        int segments = trackPieces / 3;
        for (int i = 0; i < segments; i++)
        {
            // Segments stand 5 metres apart and their boxes are 4.9 long, which leaves a gap of
            // 0.1. The 70 segments reach 350 metres, well past the 100 that the camera runs.
            float z = i * 5f;
            made += AddBox(world, new Vector3(0f, -0.1f, z), new Vector3(5f, 0.2f, 4.9f), track);
            made += AddBox(world, new Vector3(-2.75f, 0.25f, z), new Vector3(0.5f, 0.7f, 4.9f), wall);
            made += AddBox(world, new Vector3(2.75f, 0.25f, z), new Vector3(0.5f, 0.7f, 4.9f), wall);
        }
        // Fills up what the division by three left over, so that the total stays at Primitives.
        // With 210 pieces nothing is left; 212 would add two boxes, at x = -6 and z = 0 and at x =
        // 6 and z = 9.
        for (int i = 0; made < trackPieces; i++) made += AddBox(world, new Vector3(i % 2 == 0 ? -6f : 6f, 2f, i * 9f), new Vector3(2f, 4f, 0.3f), palette[i % palette.Length]);

        for (int i = 0; i < Pickups; i++)
        {
            SceneObject pickup = world.CreateObject("Pickup");
            // Three lanes at x = -1.5, 0 and 1.5, with one pickup a metre from z = 6 to z = 305.
            pickup.Transform.LocalPosition = new Vector3(-1.5f + 1.5f * (i % 3), 0.8f, 6f + i * 1f);
            pickup.Transform.LocalScale = new Vector3(0.5f);
            var renderer = pickup.AddComponent<MeshRenderer>();
            renderer.Primitive = PickupKinds[i % PickupKinds.Length];
            // Each fourth pickup is gold. Those are the ones that would take palette entries 0 and
            // 4, so the other pickups share the remaining six colours.
            renderer.SharedMaterial = i % 4 == 0 ? gold : palette[i % palette.Length];
            pickup.AddComponent<Spinner>();
            pickup.AddComponent<BlobShadow>().Radius = 0.3f;
        }

        for (int c = 0; c < Characters; c++) AddCharacter(world, c, palette[c % palette.Length]);

        for (int i = 0; i < ParticleSystems; i++)
        {
            SceneObject effect = world.CreateObject("Effect");
            effect.Transform.LocalPosition = new Vector3(-2f + (i % 5), 1.5f, 8f + i * 4f);
            var system = effect.AddComponent<ParticleSystem>();
            system.MaxParticles = ParticlesPerSystem;
            system.StartLifetime = 2f;
            // 200 / 2 = 100 particles a second. At that rate new ones replace those that expire,
            // and the system stays near its maximum of 200.
            system.EmissionRate = ParticlesPerSystem / system.StartLifetime;
            system.StartSize = 0.25f;
            system.StartSpeed = 1.5f;
            system.StartColor = Hue(i / (float)ParticleSystems);
            system.ColorOverLife = true;
            system.GravityModifier = 0.2f;
        }

        AddHud(world);
        world.EndCreationBatch();
        return world;
    }

    /// <summary>
    /// Returns 1 so that callers can add it to their count of pieces made.
    /// </summary>
    private static int AddBox(World world, Vector3 position, Vector3 size, Material material)
    {
        SceneObject box = world.CreateObject("Track");
        box.Transform.LocalPosition = position;
        box.Transform.LocalScale = size;
        box.AddComponent<MeshRenderer>().SharedMaterial = material;
        return 1;
    }

    /// <summary>
    /// Builds a tree of bones and, beside it, a flat list of parts. The parts are children of the
    /// root and follow their bones through the renderer's Bone, as skinned meshes do, so moving a
    /// bone doesn't go through the part's own transform.
    /// </summary>
    private static void AddCharacter(World world, int index, Material outfit)
    {
        SceneObject root = world.CreateObject("Runner");
        root.Transform.LocalPosition = new Vector3(-2f + 0.8f * index, 0f, 3f + 2f * index);
        root.AddComponent<Mover>();
        root.AddComponent<BlobShadow>().Radius = 0.5f;
        var bones = new Transform[PartsPerCharacter];
        for (int b = 0; b < bones.Length; b++)
        {
            Transform parent = BoneParents[b] < 0 ? root.Transform : bones[BoneParents[b]];
            bones[b] = world.CreateObject("Bone", parent).Transform;
            // Heights add up along the chain: bone 0 is at 0.9, and bone 4, four steps further, at
            // 0.9 + 4 * 0.12 = 1.38.
            bones[b].LocalPosition = new Vector3(0f, b == 0 ? 0.9f : 0.12f, 0f);
        }
        // The Swinger gets the finished array, since it turns these same bones each frame.
        root.AddComponent<Swinger>().Bones = bones;
        for (int b = 0; b < bones.Length; b++)
        {
            SceneObject part = world.CreateObject("Part", root.Transform);
            part.Transform.LocalScale = new Vector3(0.18f, 0.16f, 0.18f);
            var renderer = part.AddComponent<SkinnedMeshRenderer>();
            renderer.Primitive = PartKinds[b];
            renderer.Bone = bones[b];
            renderer.SharedMaterial = outfit;
        }
    }

    /// <summary>
    /// Creates 8 images and 8 texts. Their order matters: an image comes before the text that lies
    /// on it, and RunSynthetic names the coin counter by its place among the texts.
    /// </summary>
    private static void AddHud(World world)
    {
        SceneObject canvasObject = world.CreateObject("HUD");
        canvasObject.AddComponent<Canvas>();
        Transform root = canvasObject.Transform;
        Image(world, root, new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(1000f, 110f), new Color(0f, 0f, 0f, 0.35f));
        Image(world, root, new Vector2(0.5f, 1f), new Vector2(-380f, -70f), new Vector2(90f, 90f), new Color(1f, 0.4f, 0.6f));
        Image(world, root, new Vector2(0.5f, 1f), new Vector2(380f, -70f), new Vector2(90f, 90f), new Color(0.6f, 0.6f, 0.6f));
        Image(world, root, new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(600f, 30f), new Color(1f, 1f, 1f, 0.5f));
        // Has the same rectangle as the pale bar made just before it and lies over it; HudTicker
        // changes how much of it is filled.
        UIImage progress = Image(world, root, new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(600f, 30f), new Color(1f, 0.85f, 0.1f));
        Text(world, root, new Vector2(0.5f, 1f), new Vector2(-380f, -70f), new Vector2(90f, 90f), "3", 56f, TextAlignment.Center);
        Text(world, root, new Vector2(0.5f, 1f), new Vector2(380f, -70f), new Vector2(90f, 90f), "4", 56f, TextAlignment.Center);
        Image(world, root, new Vector2(1f, 1f), new Vector2(-330f, -200f), new Vector2(60f, 60f), new Color(1f, 0.8f, 0.2f));
        // The third text made here, hence index 2 in RunSynthetic. Another text added above it
        // would shift that index.
        UIText coins = Text(world, root, new Vector2(1f, 1f), new Vector2(-150f, -200f), new Vector2(300f, 80f), "0", 64f, TextAlignment.Right);
        UIText fps = Text(world, root, new Vector2(0f, 0f), new Vector2(110f, 30f), new Vector2(200f, 40f), "60 FPS", 28f, TextAlignment.Left);
        Text(world, root, new Vector2(0.5f, 0f), new Vector2(0f, 420f), new Vector2(900f, 120f), "TAP TO PLAY", 96f, TextAlignment.Center);
        Image(world, root, new Vector2(0.5f, 0.5f), new Vector2(0f, 200f), new Vector2(900f, 220f), new Color(1f, 0.3f, 0.55f, 0.85f));
        Text(world, root, new Vector2(0.5f, 0.5f), new Vector2(0f, 200f), new Vector2(880f, 200f), "3 LEVEL COMPLETED", 80f, TextAlignment.Center);
        Image(world, root, new Vector2(0.5f, 0f), new Vector2(0f, 250f), new Vector2(420f, 130f), new Color(0.2f, 0.8f, 0.4f));
        Text(world, root, new Vector2(0.5f, 0f), new Vector2(0f, 250f), new Vector2(420f, 130f), "NEXT", 72f, TextAlignment.Center);
        Text(world, root, new Vector2(0f, 1f), new Vector2(200f, -200f), new Vector2(360f, 60f), "RICHNESS", 40f, TextAlignment.Left);
        // Set has to be called before the first frame, because HudTicker uses the three elements
        // without a null check.
        canvasObject.AddComponent<HudTicker>().Set(coins, fps, progress);
    }

    private static UIImage Image(World world, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        SceneObject obj = world.CreateObject("Image", parent);
        UIRect rect = obj.AddComponent<UIRect>();
        rect.SetAnchors(anchor);
        rect.Position = position;
        rect.Size = size;
        var image = obj.AddComponent<UIImage>();
        image.Color = color;
        return image;
    }

    /// <summary>
    /// Same placement as Image, with the text settings on top. The outline adds drawing work per
    /// glyph, for which the bare loop draws eight dark copies of each text.
    /// </summary>
    private static UIText Text(World world, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize, TextAlignment alignment)
    {
        SceneObject obj = world.CreateObject("Text", parent);
        UIRect rect = obj.AddComponent<UIRect>();
        rect.SetAnchors(anchor);
        rect.Position = position;
        rect.Size = size;
        var label = obj.AddComponent<UIText>();
        label.SetText(text);
        label.FontSize = fontSize;
        label.Alignment = alignment;
        label.OutlineWidth = 4f;
        return label;
    }

    /// <summary>
    /// Three cosine waves a third of a turn apart, each moved into 0 to 1, so the colours go round
    /// once as h goes from 0 to 1. For h = 0 the result is (1, 0.25, 0.25), for h = 0.5 it is (0,
    /// 0.75, 0.75).
    /// </summary>
    private static Color Hue(float h)
    {
        float r = 0.5f + 0.5f * MathF.Cos(MathF.Tau * h);
        float g = 0.5f + 0.5f * MathF.Cos(MathF.Tau * (h - 1f / 3f));
        float b = 0.5f + 0.5f * MathF.Cos(MathF.Tau * (h - 2f / 3f));
        return new Color(r, g, b);
    }

    /// <summary>Runs and draws <paramref name="frames"/> frames; with <paramref name="path"/>, notes where the main camera was in each (mirrored in z for the bare loop); with <paramref name="spawns"/>, sorts each frame's bytes by whether it spawned.</summary>
    private static long RunEngine(GameWindow window, World world, int frames, Span<CameraPose> path, SpawnAllocations? spawns = null)
    {
        // An empty path switches recording off; a path that is given needs at least as many
        // entries as there are frames.
        bool record = path.Length > 0;
        // Found before the clock starts: the search walks every object.
        Camera? camera = record ? world.MainCamera : null;
        long start = Stopwatch.GetTimestamp();
        for (int f = 0; f < frames; f++)
        {
            // Read before Begin, so the difference handed to End spans input, step and drawing of
            // this one frame.
            long before = GC.GetAllocatedBytesForCurrentThread();
            spawns?.Begin(world);
            // Input is polled before the step that reacts to it, and drawing comes last so that it
            // shows the state just simulated.
            window.PollInput(world);
            world.Step();
            window.Render(world);
            spawns?.End(world, GC.GetAllocatedBytesForCurrentThread() - before);
            if (!record) continue;
            // The camera found at the start can be destroyed while the level runs, for instance
            // with its scene. The costly search is repeated only then.
            if (!camera.Exists()) camera = world.MainCamera;
            // Read after drawing, so the pose belongs to the frame just shown. Without a camera
            // the previous pose is repeated, which keeps the bare loop's path complete; in the
            // first frame there is none to repeat and the entry is the default.
            path[f] = camera is null ? (f > 0 ? path[f - 1] : default) : CameraPose.Of(camera);
        }
        return Stopwatch.GetTimestamp() - start;
    }

    /// <summary>
    /// Expects the ticks of a full round. At 10,000,000 ticks a second, 18,000,000 ticks are 1800
    /// ms, and over 600 frames that is 3 ms.
    /// </summary>
    private static double MsPerFrame(long ticks) => ticks * (1e3 / Stopwatch.Frequency) / MeasuredFrames;

    /// <summary>Runs its object forward at <see cref="CameraSpeed"/>, as the runners and the camera following them do, over and over the same <see cref="Loop"/>.</summary>
    private sealed class Mover : Behaviour
    {
        /// <summary>
        /// Kept so that OnFrame can place the object from scratch each time. Adding steps to the
        /// current position would gather rounding errors and couldn't jump back at the end of the
        /// loop.
        /// </summary>
        private Vector3 _start;

        protected internal override void OnStart() => _start = Transform.LocalPosition;

        protected internal override void OnFrame() => Transform.LocalPosition = _start + new Vector3(0f, 0f, Distance(World.Time.Time));
    }

    /// <summary>How far the camera has run after <paramref name="seconds"/>.</summary>
    private static float Distance(float seconds) => seconds * CameraSpeed % Loop;

    /// <summary>Spins a pickup about its vertical axis.</summary>
    private sealed class Spinner : Behaviour
    {
        /// <summary>
        /// 120 degrees a second, which is 2 degrees a frame at the virtual clock's 1/60.
        /// </summary>
        protected internal override void OnFrame() => Transform.Rotate(new Vector3(0f, 120f * World.Time.DeltaTime, 0f));
    }

    /// <summary>Swings the limbs of a character, standing in for its animation.</summary>
    private sealed class Swinger : Behaviour
    {
        public Transform[] Bones = [];

        protected internal override void OnFrame()
        {
            float t = World.Time.Time;
            // Starts at 5 to leave the trunk, bones 0 to 4, still. Each limb bone swings up to 30
            // degrees either way, and adding i shifts its phase so that the limbs don't move in
            // step.
            for (int i = 5; i < Bones.Length; i++) Bones[i].LocalRotation = Maths.Euler(new Vector3(30f * MathF.Sin(t * 8f + i), 0f, 0f));
        }
    }

    /// <summary>Updates the counters every frame without allocating, as the game's HUD does.</summary>
    private sealed class HudTicker : Behaviour
    {
        /// <summary>
        /// These three stay null until Set is called.
        /// </summary>
        private UIText? _coins;
        private UIText? _fps;
        private UIImage? _progress;
        private long _count;

        public void Set(UIText coins, UIText fps, UIImage progress)
        {
            _coins = coins;
            _fps = fps;
            _progress = progress;
        }

        protected internal override void OnFrame()
        {
            _count++;
            _coins!.SetNumber(_count);
            // Cycles through 55 to 64, so the text differs from one frame to the next and can't be
            // reused from the last.
            _fps!.SetNumber(55 + _count % 10, " FPS");
            // Fills the bar once in 600 frames and starts again from zero: count 300 gives 0.5,
            // count 600 gives 0.
            _progress!.FillAmount = (_count % 600) / 600f;
        }
    }

    /// <summary>The same drawing through raylib alone, read once from the engine's scene and then fixed.</summary>
    private sealed unsafe class BareScene : IDisposable
    {
        /// <summary>
        /// Passes on the clip-space w, which under a perspective projection is the distance along
        /// the view direction; the fragment shader uses it for the fog.
        /// </summary>
        private const string VertexShader = """
            #version 330
            in vec3 vertexPosition;
            in vec3 vertexNormal;
            uniform mat4 mvp;
            uniform mat4 matModel;
            uniform mat4 matNormal;
            out vec3 fragNormal;
            out float fragDepth;
            void main()
            {
                fragNormal = mat3(matNormal) * vertexNormal;
                gl_Position = mvp * vec4(vertexPosition, 1.0);
                fragDepth = gl_Position.w;
            }
            """;

        /// <summary>
        /// Light is a constant ambient part plus one directional light that counts only on sides
        /// facing it. Fog starts at a depth of 35 and is complete at 35 + 125 = 160; at 97.5 it is
        /// one half.
        /// </summary>
        private const string FragmentShader = """
            #version 330
            in vec3 fragNormal;
            in float fragDepth;
            uniform vec4 colDiffuse;
            uniform vec3 towardLight;
            uniform vec3 fogColor;
            out vec4 finalColor;
            void main()
            {
                float d = max(dot(normalize(fragNormal), towardLight), 0.0);
                vec3 rgb = colDiffuse.rgb * (vec3(0.47, 0.52, 0.62) + vec3(0.6, 0.54, 0.44) * d);
                float fog = clamp((fragDepth - 35.0) / 125.0, 0.0, 1.0);
                finalColor = vec4(mix(rgb, fogColor, fog), 1.0);
            }
            """;

        // One uploaded mesh and material per engine mesh, added as captures meet new ones.
        private readonly Dictionary<Mesh, int> _meshIndex = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// _meshes, _materials and _coarser run in parallel: the number stored in _meshIndex is the
        /// index into all three, and Add grows them together.
        /// </summary>
        private Raylib_cs.Mesh[] _meshes = new Raylib_cs.Mesh[16];
        private Raylib_cs.Material[] _materials = new Raylib_cs.Material[16];
        // Per mesh, where its coarser levels start (0: none yet).
        private int[] _coarser = new int[16];
        private int _meshCount;
        private readonly bool _cull;
        private readonly bool _detailLevels;
        private readonly int _counterText;
        // Refilled by every capture; kept between captures so one does not leave garbage for the engine's next frames.
        private Item[] _items = [];
        /// <summary>
        /// Entries in use. The array may be longer and then holds leftovers of an earlier capture,
        /// so loops go by this count and not by the length.
        /// </summary>
        private int _itemCount;
        private Particle[] _particles = [];
        private int _particleCount;
        private readonly List<(Rectangle Rect, Raylib_cs.Color Color)> _rects = new();
        private readonly List<(Vector2 Position, int Size, byte[] Text)> _texts = new();
        /// <summary>
        /// One font for each pixel size, loaded when a capture first meets the size and kept until
        /// Dispose.
        /// </summary>
        private readonly Dictionary<int, Font> _fonts = new();
        /// <summary>
        /// Holds the counter as text with a closing zero; a frame number has at most 10 digits, so
        /// 32 bytes are enough.
        /// </summary>
        private readonly byte[] _counter = new byte[32];
        private readonly Shader _shader;

        /// <param name="cull">Skip what lies outside the camera's view (a level is long; the synthetic scene is all in view).</param>
        /// <param name="counterText">The HUD text drawn as a counter changing every frame, or -1.</param>
        /// <param name="detailLevels">Draw round shapes that are small on screen with fewer segments, as the engine's window does.</param>
        public BareScene(bool cull, int counterText, bool detailLevels)
        {
            _cull = cull;
            _detailLevels = detailLevels;
            _counterText = counterText;
            // Needs the graphics context of an open window, so a BareScene can only be made after
            // GameWindow.Open.
            _shader = RL.LoadShaderFromMemory(VertexShader, FragmentShader);
            // Normalised because the shader takes the dot product with it directly. It is given in
            // the bare loop's mirrored space.
            var toward = Vector3.Normalize(new Vector3(-0.45f, 0.8f, 0.4f));
            RL.SetShaderValue(_shader, RL.GetShaderLocation(_shader, "towardLight"), toward, ShaderUniformDataType.Vec3);
            // The fog colour equals the background that Run clears to (0.99 * 255 is about 252,
            // 0.8 * 255 is 204), so distant shapes fade into it without an edge.
            RL.SetShaderValue(_shader, RL.GetShaderLocation(_shader, "fogColor"), new Vector3(0.99f, 0.8f, 0.86f), ShaderUniformDataType.Vec3);
        }

        /// <summary>Renderers drawn, skipped or not, at the last capture.</summary>
        public int Items => _itemCount;

        /// <summary>Meshes drawn in the last frame.</summary>
        public int LastMeshes { get; private set; }

        /// <summary>Takes the world's drawn renderers, live particles and HUD as they are now.</summary>
        public void Capture(World world)
        {
            _itemCount = 0;
            IReadOnlyList<Renderer> renderers = world.Rendering.Renderers;
            // Room for every renderer, drawn or not. The loop below can then store items without
            // checking the length.
            if (_items.Length < renderers.Count) _items = new Item[renderers.Count];
            for (int i = 0; i < renderers.Count; i++)
            {
                Renderer r = renderers[i];
                if (!r.IsDrawn) continue;
                // A drawn renderer of a kind other than these two would make the cast throw, so a
                // new kind has to be handled here.
                Mesh mesh = r is MeshRenderer m ? m.Mesh : ((SkinnedMeshRenderer)r).Mesh;
                if (!_meshIndex.TryGetValue(mesh, out int k)) k = Add(mesh);
                Matrix4x4 w = r.WorldMatrix;
                // The same coarser copies for what is small on screen as the engine's window, so both draw the same triangles.
                float curve = _detailLevels && mesh.Primitive is PrimitiveKind kind && mesh.Detail == 0 ? PrimitiveDetail.CurveRadius(kind, w) : 0f;
                // Zero can mean "none yet" because the coarser copies are added after mesh k
                // itself, so the first of them has index 1 or higher.
                if (curve > 0f && _coarser[k] == 0)
                {
                    // Levels 1 and on follow one another, so level L of mesh k is at _coarser[k] + L - 1.
                    int first = _meshCount;
                    for (int level = 1; level < PrimitiveDetail.Levels; level++) Add(Mesh.Of(mesh.Primitive!.Value, level));
                    // Set once the copies are in. If they start at 7, level 1 is mesh 7 and level
                    // 2 is 7 + 2 - 1 = 8.
                    _coarser[k] = first;
                }
                // Negates the world z that the matrix produces, since raylib's space is
                // right-handed. A mirrored matrix also turns triangles inside out, which Upload
                // makes up for by reversing their winding.
                w.M13 = -w.M13; w.M23 = -w.M23; w.M33 = -w.M33; w.M43 = -w.M43;
                Color c = r.SharedMaterial?.Color ?? Color.White;
                Bounds b = r.Bounds;
                // The matrix is transposed because System.Numerics multiplies row vectors and
                // raylib column vectors. The sphere holds the mirrored centre and, as radius, the
                // half diagonal of the bounds: extents of (1, 2, 2) give 3. Alpha is fixed at 255,
                // so the shapes are drawn opaque.
                _items[_itemCount++] = new Item(
                    k,
                    Matrix4x4.Transpose(w),
                    new Raylib_cs.Color((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)255),
                    new Vector4(b.Center.X, b.Center.Y, -b.Center.Z, b.Extents.Length()),
                    curve);
            }

            _particleCount = 0;
            foreach (ParticleSystem s in world.Particles.Systems)
            {
                Matrix4x4 toWorld = s.SimulationToWorld;
                foreach (ParticleSystemParticle p in s.Particles)
                {
                    // Grows from 0 to 256 and then doubles: 512, 1024 and so on. The larger array
                    // is kept for later captures.
                    if (_particleCount == _particles.Length) Array.Resize(ref _particles, Math.Max(256, _particleCount * 2));
                    // Particle positions are relative to their system's simulation space, so they
                    // are brought to world space before z is mirrored.
                    Vector3 q = Vector3.Transform(p.Position, toWorld);
                    _particles[_particleCount++] = new Particle(
                        new Vector3(q.X, q.Y, -q.Z),
                        new Raylib_cs.Color((byte)(p.Color.R * 255), (byte)(p.Color.G * 255), (byte)(p.Color.B * 255), (byte)(p.Color.A * 255)));
                }
            }

            _rects.Clear();
            _texts.Clear();
            foreach (UIDrawItem item in world.UI.DrawList)
            {
                Rect r = item.FillRect;
                // UI rectangles count y upwards from the bottom and raylib downwards from the top.
                // A rectangle at y = 900 with height 40 starts at 960 - 900 - 40 = 20.
                var rect = new Rectangle(r.X, Height - r.Y - r.Height, r.Width, r.Height);
                if (item.Kind == UIDrawKind.Image)
                {
                    Color c = item.Color;
                    _rects.Add((rect, new Raylib_cs.Color((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)(c.A * 255))));
                    continue;
                }
                // Whole pixel sizes limit the number of fonts loaded, and the lower bound of 1
                // keeps a tiny text from asking for size 0.
                int size = Math.Max(1, (int)MathF.Round(item.FontSize));
                if (!_fonts.ContainsKey(size)) _fonts[size] = LoadFont(size);
                // One UTF-16 unit takes at most 3 bytes in UTF-8. The extra byte stays zero and
                // ends the string for raylib, so "60 FPS" gets 19 bytes.
                byte[] utf8 = new byte[item.Text.Length * 3 + 1];
                System.Text.Encoding.UTF8.GetBytes(item.Text, utf8);
                _texts.Add((new Vector2(rect.X, rect.Y), size, utf8));
            }
        }

        /// <summary>Draws one frame per pose of <paramref name="path"/>; returns the ticks taken.</summary>
        public long Run(ReadOnlySpan<CameraPose> path)
        {
            // The clock covers everything from here to the last EndDrawing, including culling and
            // the choice of detail, as the engine's time includes its own.
            long start = Stopwatch.GetTimestamp();
            for (int f = 0; f < path.Length; f++)
            {
                CameraPose pose = path[f];
                var camera = new Camera3D(pose.Eye, pose.Eye + pose.Forward, pose.Up, pose.FovY, CameraProjection.Perspective);
                // Points to the right of the view in this mirrored, right-handed space and has
                // length 1, since forward and up are perpendicular unit vectors.
                Vector3 right = Vector3.Cross(pose.Forward, pose.Up);
                // FovY * pi / 360 is half the angle in radians. For 60 degrees tanV is 0.577, and
                // tanH is 0.577 * 540 / 960 = 0.325.
                float tanV = MathF.Tan(pose.FovY * MathF.PI / 360f), tanH = tanV * Width / Height;
                // The secants turn a sphere's radius into the room it needs beside a slanted side
                // of the view; for tanV = 0.577 the factor is 1.155.
                float secV = MathF.Sqrt(1f + tanV * tanV), secH = MathF.Sqrt(1f + tanH * tanH);
                float pixelsPerUnit = PrimitiveDetail.PixelsPerUnit(pose.FovY, Height);
                int drawn = 0;
                RL.BeginDrawing();
                RL.ClearBackground(new Raylib_cs.Color(252, 204, 219, 255));
                RL.BeginMode3D(camera);
                for (int i = 0; i < _itemCount; i++)
                {
                    ref Item item = ref _items[i];
                    if (_cull)
                    {
                        Vector4 sphere = item.Sphere;
                        Vector3 v = new Vector3(sphere.X, sphere.Y, sphere.Z) - pose.Eye;
                        float z = Vector3.Dot(v, pose.Forward), radius = sphere.W;
                        // Skips a sphere that lies wholly nearer than the near plane or wholly
                        // beyond the far one.
                        if (z + radius < pose.Near || z - radius > pose.Far) continue;
                        // At depth z the view reaches z * tanV up and down, and the sphere may
                        // stick out by radius * secV. With z = 10 and radius 1 the limit is 5.77 +
                        // 1.15 = 6.93; a centre at 7 is skipped.
                        if (MathF.Abs(Vector3.Dot(v, pose.Up)) > z * tanV + radius * secV) continue;
                        if (MathF.Abs(Vector3.Dot(v, right)) > z * tanH + radius * secH) continue;
                    }
                    int k = item.Mesh;
                    if (item.CurveRadius > 0f)
                    {
                        Vector4 centre = item.Sphere;
                        // Distance along the view direction rather than straight to the eye,
                        // because that is what sets the size on screen.
                        float depth = Vector3.Dot(new Vector3(centre.X, centre.Y, centre.Z) - pose.Eye, pose.Forward);
                        int level = PrimitiveDetail.LevelAt(item.CurveRadius, depth, pose.Near, pixelsPerUnit);
                        // Level 0 is the full mesh k itself. Capture has set _coarser[k] for each
                        // item with a positive curve radius, so the lookup is valid.
                        if (level > 0) k = _coarser[k] + level - 1;
                    }
                    // Map 0 is the one raylib passes to the shader as colDiffuse. Items that share
                    // a mesh share its material too, so the colour is set again before each draw.
                    _materials[k].Maps[0].Color = item.Color;
                    RL.DrawMesh(_meshes[k], _materials[k], item.Transform);
                    drawn++;
                }
                LastMeshes = drawn;
                // Particles are still hidden by nearer shapes but leave no depth behind, so
                // overlapping quads blend and don't cut each other out.
                Rlgl.DisableDepthMask();
                Rlgl.Begin(DrawMode.Quads);
                Vector3 across = right, up = pose.Up;
                for (int i = 0; i < _particleCount; i++)
                {
                    // Sends the batch off when the next four vertices wouldn't fit; it has to come
                    // before the first vertex of a quad, so that no quad is split.
                    Rlgl.CheckRenderBatchLimit(4);
                    Raylib_cs.Color c = _particles[i].Color;
                    Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                    // a and b reach from the centre to two corners. With 0.125 along each axis the
                    // quad is 0.25 wide, which is the StartSize in BuildWorld; captured particles
                    // carry no size of their own. The corners follow counterclockwise from the
                    // lower left.
                    Vector3 p = _particles[i].Position, a = (across + up) * 0.125f, b = (across - up) * 0.125f;
                    Vertex(p - a);
                    Vertex(p + b);
                    Vertex(p + a);
                    Vertex(p - b);
                }
                Rlgl.End();
                // Draws the collected quads while depth writing is still off. Left to EndMode3D,
                // they would be drawn after it has been switched on again.
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableDepthMask();
                RL.EndMode3D();
                for (int i = 0; i < _rects.Count; i++) RL.DrawRectangleRec(_rects[i].Rect, _rects[i].Color);
                for (int i = 0; i < _texts.Count; i++)
                {
                    byte[] text = _texts[i].Text;
                    if (i == _counterText)
                    {
                        // A counter changing every frame, formatted into a reused buffer.
                        Utf8Formatter.TryFormat(f, _counter, out int n);
                        // Ends the string after the new digits, since the buffer still holds the
                        // last text: after "599", a "0" would otherwise read "099".
                        _counter[n] = 0;
                        text = _counter;
                    }
                    Font font = _fonts[_texts[i].Size];
                    // Pins the bytes, because raylib reads them through a raw pointer and the
                    // collector must not move them meanwhile.
                    fixed (byte* t = text)
                    {
                        // Eight dark copies around the text stand in for an outline. Rounding puts
                        // them on whole pixels: (2, 0), (1, 1), (0, 2) and so on, and the white
                        // text follows on top.
                        for (int o = 0; o < 8; o++)
                        {
                            var offset = new Vector2(MathF.Round(2f * MathF.Cos(o * MathF.Tau / 8f)), MathF.Round(2f * MathF.Sin(o * MathF.Tau / 8f)));
                            RL.DrawTextEx(font, (sbyte*)t, _texts[i].Position + offset, _texts[i].Size, 0f, Raylib_cs.Color.Black);
                        }
                        RL.DrawTextEx(font, (sbyte*)t, _texts[i].Position, _texts[i].Size, 0f, Raylib_cs.Color.White);
                    }
                }
                RL.EndDrawing();
            }
            return Stopwatch.GetTimestamp() - start;
        }

        /// <summary>
        /// Uploads the mesh and returns its index. Indices are handed out one after another and
        /// don't change, which Capture needs when it adds coarser levels in a row.
        /// </summary>
        private int Add(Mesh mesh)
        {
            if (_meshCount == _meshes.Length)
            {
                Array.Resize(ref _meshes, _meshCount * 2);
                Array.Resize(ref _materials, _meshCount * 2);
                Array.Resize(ref _coarser, _meshCount * 2);
            }
            int k = _meshCount++;
            _meshes[k] = Upload(mesh);
            _materials[k] = RL.LoadMaterialDefault();
            // The materials share one shader, which is why Dispose unloads it once.
            _materials[k].Shader = _shader;
            _meshIndex[mesh] = k;
            return k;
        }

        /// <summary>
        /// Has to run while the window is still open. Both callers hold the scene in a using
        /// declaration, so it goes before Run disposes the window.
        /// </summary>
        public void Dispose()
        {
            for (int k = 0; k < _meshCount; k++) RL.UnloadMesh(_meshes[k]);
            foreach (Font font in _fonts.Values) RL.UnloadFont(font);
            RL.UnloadShader(_shader);
        }

        private static void Vertex(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);

        private static Font LoadFont(int size)
        {
            string? path = FontPaths.FirstOrDefault(File.Exists);
            // A null list with count 0 makes raylib load its default set of characters. When
            // neither file exists, its built-in font is used.
            return path is null ? RL.GetFontDefault() : RL.LoadFontEx(path, size, null, 0);
        }

        private static readonly string[] FontPaths =
        [
            "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
            "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        ];

        private static Raylib_cs.Mesh Upload(Mesh source)
        {
            // Up to 65,535 vertices the highest index is 65,534 and fits 16 bits.
            if (source.VertexCount > ushort.MaxValue) return UploadUnindexed(source);
            var mesh = new Raylib_cs.Mesh(source.VertexCount, source.TriangleCount);
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocIndices();
            Span<Vector3> vertices = mesh.VerticesAs<Vector3>();
            Span<Vector3> normals = mesh.NormalsAs<Vector3>();
            Span<ushort> indices = mesh.IndicesAs<ushort>();
            source.Vertices.CopyTo(vertices);
            source.Normals.CopyTo(normals);
            ReadOnlySpan<int> order = source.Indices;
            for (int i = 0; i < order.Length; i += 3)
            {
                // Swaps the second and third corner, so 0, 1, 2 becomes 0, 2, 1. Together with the
                // mirrored matrices of Capture the outer side faces outwards again, and back-face
                // culling keeps the right triangles.
                indices[i] = (ushort)order[i];
                indices[i + 1] = (ushort)order[i + 2];
                indices[i + 2] = (ushort)order[i + 1];
            }
            // False marks the buffers as static; the mesh goes by ref because the upload writes
            // the buffer ids into it.
            RL.UploadMesh(ref mesh, false);
            return mesh;
        }

        // Raylib's indices are 16-bit: a bigger mesh goes up as three vertices per triangle.
        private static Raylib_cs.Mesh UploadUnindexed(Mesh source)
        {
            var mesh = new Raylib_cs.Mesh(source.TriangleCount * 3, source.TriangleCount);
            mesh.AllocVertices();
            mesh.AllocNormals();
            Span<Vector3> vertices = mesh.VerticesAs<Vector3>();
            Span<Vector3> normals = mesh.NormalsAs<Vector3>();
            ReadOnlySpan<int> order = source.Indices;
            for (int i = 0; i < order.Length; i += 3)
            {
                for (int j = 0; j < 3; j++)
                {
                    // The same change of winding as in Upload: j = 0, 1, 2 reads corners 0, 2, 1.
                    int from = order[i + (j == 0 ? 0 : 3 - j)];
                    vertices[i + j] = source.Vertices[from];
                    normals[i + j] = source.Normals[from];
                }
            }
            RL.UploadMesh(ref mesh, false);
            return mesh;
        }
    }

    /// <summary>
    /// Mesh indexes the bare scene's arrays, Transform is mirrored and transposed, and Sphere holds
    /// the centre in x, y, z and the radius in w. A CurveRadius of 0 means the item keeps full
    /// detail at any distance.
    /// </summary>
    private readonly record struct Item(int Mesh, Matrix4x4 Transform, Raylib_cs.Color Color, Vector4 Sphere, float CurveRadius);

    private readonly record struct Particle(Vector3 Position, Raylib_cs.Color Color);

    /// <summary>Where the camera is and looks in one frame, in the bare loop's space (z mirrored).</summary>
    private readonly record struct CameraPose(Vector3 Eye, Vector3 Forward, Vector3 Up, float FovY, float Near, float Far)
    {
        public static CameraPose Of(Camera camera)
        {
            // Reads the camera's world values at the moment of the call, so the pose doesn't
            // follow the camera afterwards.
            Transform t = camera.Transform;
            return new CameraPose(Mirror(t.Position), Mirror(t.Forward), Mirror(t.Up), camera.FieldOfView, camera.NearClip, camera.FarClip);
        }

        private static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);
    }
}

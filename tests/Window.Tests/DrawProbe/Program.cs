using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Raylib;
using Engine.Rendering;
using Engine.Rendering.Particles;
using Engine.Timing;
using Engine.UI;

namespace DrawProbe;

/// <summary>
/// Opens a window, draws a busy scene built in code (three cameras, one into a render target, a
/// translucent and mirrored mesh, particles, a blob shadow, debug lines, a counter changing every
/// frame) and prints what one steady frame allocates and draws. The window tests run it in its own
/// process, away from the test host's threads. With <c>detail</c> it draws <see cref="DetailDepths"/>
/// instead, with the levels of detail on and then off.
/// </summary>
public static class Program
{
    /// <summary>View depths of the spheres of the detail scene (scale 1, a 200 × 320 window, 60° field of view).</summary>
    public static readonly float[] DetailDepths = [2f, 7f, 12f, 30f, 60f];

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "detail") return Detail();
        World world = BuildWorld(out UIText counter);
        using GameWindow window = GameWindow.Open(new WindowSettings { Width = 200, Height = 320, OpenAudio = false });
        window.Attach(world);
        for (int i = 0; i < 30; i++) Frame(window, world, counter, i);
        // A steady frame allocates nothing, so a steady allocation shows in every run of 60 frames.
        // The display is shared with other test windows whose opening and focus reach this one now
        // and then; the quietest of three runs is the draw path's own figure.
        long allocated = long.MaxValue;
        for (int run = 0; run < 3 && allocated > 0; run++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 60; i++) Frame(window, world, counter, 30 + run * 60 + i);
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        FrameStatistics frame = window.LastFrame;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"allocated={allocated} cameras={frame.Cameras} meshes={frame.Meshes} quads={frame.Quads} glyphs={frame.Glyphs} lines_left={world.Debug.Lines.Count}"));
        return 0;
    }

    /// <summary>Prints the triangles, copies, visible renderers and objects of one frame of each setting.</summary>
    private static int Detail()
    {
        var world = new World(new WorldOptions { Clock = new VirtualClock(1.0 / 60.0) });
        SceneObject eye = world.CreateObject("Main");
        eye.Tag = "MainCamera";
        eye.AddComponent<Camera>();
        var visible = new List<MeshRenderer>();
        foreach (float depth in DetailDepths)
        {
            SceneObject ball = world.CreateObject("Ball");
            // A little to the side, so the far ones are not hidden behind the near ones.
            ball.Transform.Position = new Vector3(depth * 0.05f * (visible.Count - 2), 0f, depth);
            visible.Add(ball.AddComponent<MeshRenderer>());
            visible[^1].Primitive = PrimitiveKind.Sphere;
        }
        using GameWindow window = GameWindow.Open(new WindowSettings { Width = 200, Height = 320, OpenAudio = false, Supersampling = 2 });
        window.Attach(world);
        var line = new System.Text.StringBuilder();
        foreach (bool levels in new[] { true, false })
        {
            window.DetailLevels = levels;
            for (int i = 0; i < 3; i++)
            {
                window.PollInput(world);
                world.Step();
                window.Render(world);
            }
            FrameStatistics frame = window.LastFrame;
            string name = levels ? "detail" : "full";
            line.Append(CultureInfo.InvariantCulture, $"{name}_triangles={frame.Triangles} {name}_meshes={frame.Meshes} {name}_visible={visible.Count(r => r.IsVisible)} {name}_objects={world.Objects.Count} ");
        }
        Console.WriteLine(line.ToString().TrimEnd());
        return 0;
    }

    private static void Frame(GameWindow window, World world, UIText counter, int i)
    {
        // Order matters: input is polled and the text changed before the step, so the render that
        // follows shows this frame's state.
        window.PollInput(world);
        // The index differs on every call, so the label can never reuse the text of the frame
        // before.
        counter.SetNumber(i, " pts");
        world.Step();
        window.Render(world);
    }

    private static World BuildWorld(out UIText counter)
    {
        // Fixed steps of 1/60 s make 90 frames the same simulated time on fast and slow machines.
        var world = new World(new WorldOptions { Clock = new VirtualClock(1.0 / 60.0) });
        world.RenderSettings.SkyEnabled = true;
        world.Debug.Enabled = true;
        SceneObject main = world.CreateObject("Main");
        main.Tag = "MainCamera";
        main.Transform.Position = new Vector3(0f, 3f, -8f);
        main.Transform.Rotation = Maths.Euler(new Vector3(15f, 0f, 0f));
        main.AddComponent<Camera>();
        SceneObject mirror = world.CreateObject("Mirror");
        mirror.Transform.Position = new Vector3(0f, 10f, 0f);
        mirror.Transform.Rotation = Maths.Euler(new Vector3(70f, 0f, 0f));
        var mirrorCamera = mirror.AddComponent<Camera>();
        mirrorCamera.TargetTexture = new RenderTexture(64, 64);
        mirrorCamera.Depth = -1f;
        SceneObject overlay = world.CreateObject("Overlay");
        overlay.Transform.Position = new Vector3(0f, 3f, -8f);
        var overlayCamera = overlay.AddComponent<Camera>();
        overlayCamera.Depth = 1f;
        // The mask is the single bit 8, which selects layer 3, and no object built here is given a
        // layer.
        overlayCamera.CullingMask = 1 << 3;

        // One half-transparent material is shared by boxes 0, 7 and 14.
        Material glass = Material.Of(new Color(0.3f, 0.6f, 1f, 0.5f));
        for (int i = 0; i < 20; i++)
        {
            SceneObject box = world.CreateObject("Box");
            box.Transform.Position = new Vector3(-4f + i * 0.4f, 0.5f, i);
            // Boxes 0, 5, 10 and 15 get a negative x scale, which mirrors the mesh and reverses
            // its triangle winding. Box 0 is mirrored and translucent at once.
            box.Transform.LocalScale = new Vector3(i % 5 == 0 ? -0.5f : 0.5f, 0.5f, 0.5f);
            var renderer = box.AddComponent<MeshRenderer>();
            // The remainder cycles through enum values 0 to 5, so box 7 gets value 1.
            renderer.Primitive = (PrimitiveKind)(i % 6);
            renderer.SharedMaterial = i % 7 == 0 ? glass : Material.Of(new Color(1f, 0.5f, 0.2f));
        }
        SceneObject runner = world.CreateObject("Runner");
        runner.Transform.Position = new Vector3(0f, 1f, 2f);
        runner.AddComponent<MeshRenderer>().Primitive = PrimitiveKind.Capsule;
        runner.AddComponent<BlobShadow>();
        runner.AddComponent<Lines>();
        var sparks = world.CreateObject("Sparks").AddComponent<ParticleSystem>();
        sparks.EmissionRate = 100f;
        sparks.StartSize = 0.2f;

        SceneObject hud = world.CreateObject("HUD");
        hud.AddComponent<Canvas>();
        SceneObject label = world.CreateObject("Counter", hud.Transform);
        label.AddComponent<UIImage>().Color = new Color(0f, 0f, 0f, 0.4f);
        counter = label.AddComponent<UIText>();
        counter.FontSize = 80f;
        counter.OutlineWidth = 4f;
        return world;
    }

    private sealed class Lines : Behaviour
    {
        protected override void OnDrawDebug(Engine.Diagnostics.DebugDraw debug) => debug.WireSphere(Transform.Position, 1f, Color.Yellow);
    }
}

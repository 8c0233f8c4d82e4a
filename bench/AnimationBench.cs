/*
 * Times animation and particles separately but in one run, each in a world of its own on a virtual
 * clock. BuildAnimationWorld makes the clips once, then gives each model its own playing graph
 * over them; BuildParticleWorld sets up emitters that settle at a steady population. Run warms up
 * both worlds in two passes around a pause, then times them one after the other inside a single
 * allocation measurement. The bone tables tie models and clips together: BuildModel creates the
 * hierarchy from them and PathOf derives the curve paths from the same entries.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using Engine.Animation;
using Engine.Rendering.Particles;
using Engine.Timing;

namespace Bench;

/// <summary>
/// Cost of a frame of character animation and of particle effects, each in its own world:
/// 50 animators of a 15-bone model, each driven by a graph shaped like the SDK animator's (four
/// clip nodes on a mixer whose weights a script node moves every frame, feeding one output), and
/// 20 particle systems holding about 200 live particles each.
/// </summary>
public sealed class AnimationBench : IBenchmark
{
    public const int AnimatorCount = 50;
    public const int ClipsPerAnimator = 4;
    public const int ParticleSystemCount = 20;
    public const int ParticlesPerSystem = 200;
    public const int WarmupFrames = 500;
    public const int MeasuredFrames = 2000;

    // Parent index of each bone (−1: under the model root): hips, spine, chest, neck, head,
    // upper and lower arms, thighs, shins, feet.
    private static readonly int[] BoneParents = { -1, 0, 1, 2, 3, 2, 5, 2, 7, 0, 9, 10, 0, 12, 13 };
    /// <summary>
    /// Parallel to BoneParents, index by index, so both tables must change together. The names also
    /// become the segments of the curve paths, and BuildClip spells out "Hips" once more for its
    /// position curve.
    /// </summary>
    private static readonly string[] BoneNames =
    {
        "Hips", "Spine", "Chest", "Neck", "Head", "UpperArm_L", "LowerArm_L", "UpperArm_R", "LowerArm_R",
        "Thigh_L", "Shin_L", "Foot_L", "Thigh_R", "Shin_R", "Foot_R",
    };

    public string Name => "animation";

    public string Description => "50 animators mixing 4 clips and 20 particle systems of 200 particles";

    public int Run(TextWriter output)
    {
        World animation = BuildAnimationWorld();
        World particles = BuildParticleWorld();
        var meter = new AllocationMeter();

        Step(animation, WarmupFrames);
        Step(particles, WarmupFrames);
        Thread.Sleep(200);
        // Together the two passes cover 1,000 frames, about 16.7 s of game time. That is well past
        // the 2 s particle lifetime, so the particle count has levelled off before timing starts.
        Step(animation, WarmupFrames);
        Step(particles, WarmupFrames);

        // One measurement spans both worlds, so the printed bytes per frame are the sum of one
        // animation frame and one particle frame.
        meter.Start();
        long animationTicks = Step(animation, MeasuredFrames);
        long particleTicks = Step(particles, MeasuredFrames);
        long allocated = meter.Stop();

        // Counted after the timed frames and printed, so the output shows how many particles the
        // timing really stands for.
        int live = 0;
        foreach (ParticleSystem s in particles.Particles.Systems) live += s.ParticleCount;

        var c = CultureInfo.InvariantCulture;
        output.WriteLine($"animators={AnimatorCount} bones={BoneNames.Length} clips_per_animator={ClipsPerAnimator} particle_systems={ParticleSystemCount} live_particles={live} frames={MeasuredFrames}");
        output.WriteLine(string.Create(c, $"animation_us_per_frame={UsPerFrame(animationTicks):F1}"));
        output.WriteLine(string.Create(c, $"particles_us_per_frame={UsPerFrame(particleTicks):F1}"));
        output.WriteLine(string.Create(c, $"alloc_bytes_per_frame={allocated / (double)MeasuredFrames:0.##}"));
        return 0;
    }

    /// <summary>The animators' world, built in code; its graphs play on scaled time.</summary>
    public static World BuildAnimationWorld()
    {
        var world = new World(new WorldOptions { Clock = new VirtualClock(1.0 / 60.0), Seed = 1 });
        // Four clips are built once and shared by all 50 graphs; what each animator has to itself
        // is its nodes, mixer and script.
        AnimationClip[] clips = new AnimationClip[ClipsPerAnimator];
        for (int i = 0; i < clips.Length; i++) clips[i] = BuildClip(i);
        for (int a = 0; a < AnimatorCount; a++)
        {
            Animator animator = BuildModel(world, "Runner " + a.ToString(CultureInfo.InvariantCulture), a);
            PlayableGraph graph = PlayableGraph.Create(world, animator.SceneObject.Name);
            MixerNode mixer = graph.CreateMixer();
            var nodes = new ClipNode[clips.Length];
            for (int i = 0; i < clips.Length; i++)
            {
                nodes[i] = graph.CreateClipNode(clips[i]);
                // Speeds of 0.8, 0.9, 1.0 and 1.1 make the one-second clips drift apart, so the
                // mixer blends differing poses.
                nodes[i].Speed = 0.8f + 0.1f * i;
                // The weight of 0 is just a starting value; WeightCycler sets all the weights when
                // the graph prepares a frame.
                mixer.AddInput(nodes[i], 0f);
            }
            // The offset of 0.37 per animator starts each one at another point of the weight
            // cycle, so the 50 mixers do not move in step.
            ScriptNode script = graph.CreateScriptNode(new WeightCycler(mixer, a * 0.37f));
            script.AddInput(mixer, 1f);
            // The chain runs from clips to mixer to script to output. The script must be the
            // source here, with the mixer as its input, to sit between the two.
            graph.CreateAnimationOutput("Bench_" + animator.SceneObject.Name, animator).Source = script;
            graph.Play();
        }
        return world;
    }

    /// <summary>The particle systems' world: each system keeps about <see cref="ParticlesPerSystem"/> particles alive.</summary>
    public static World BuildParticleWorld()
    {
        var world = new World(new WorldOptions { Clock = new VirtualClock(1.0 / 60.0), Seed = 1 });
        for (int i = 0; i < ParticleSystemCount; i++)
        {
            SceneObject obj = world.CreateObject("Effect " + i.ToString(CultureInfo.InvariantCulture));
            obj.Transform.LocalPosition = new Vector3(i * 2f, 0f, 0f);
            var system = obj.AddComponent<ParticleSystem>();
            system.MaxParticles = ParticlesPerSystem;
            system.StartLifetime = 2f;
            // Rate times lifetime gives the steady population: 200 / 2 s = 100 particles per
            // second, each living 2 s, holds about 200. This equals MaxParticles, so raising the
            // rate alone would run into that cap.
            system.EmissionRate = ParticlesPerSystem / system.StartLifetime;
            system.ColorOverLife = true;
            system.GravityModifier = 0.5f;
        }
        return world;
    }

    private static Animator BuildModel(World world, string name, int index)
    {
        SceneObject root = world.CreateObject(name);
        root.Transform.LocalPosition = new Vector3(index * 1.5f, 0f, 0f);
        var bones = new Transform[BoneNames.Length];
        for (int b = 0; b < bones.Length; b++)
        {
            // Reads a bone created earlier in this loop, so a parent must come before its children
            // in BoneParents. UpperArm_L, at index 5, finds Chest at index 2.
            Transform parent = BoneParents[b] < 0 ? root.Transform : bones[BoneParents[b]];
            bones[b] = world.CreateObject(BoneNames[b], parent).Transform;
            bones[b].LocalPosition = new Vector3(0f, 0.3f, 0f);
        }
        return root.AddComponent<Animator>();
    }

    /// <summary>A one-second loop turning every bone (smooth, five keys) and bobbing the hips.</summary>
    private static AnimationClip BuildClip(int variant)
    {
        var curves = new List<ClipCurve>();
        for (int b = 0; b < BoneNames.Length; b++)
        {
            string path = PathOf(b);
            // Gives 10, 15, 20 or 25, shifted by one bone from clip to clip: bone 3 in variant 2
            // has (3 + 2) % 4 = 1 and so 15.
            float amplitude = 10f + 5f * ((b + variant) % 4);
            var keys = new ClipKey[5];
            for (int k = 0; k < keys.Length; k++)
            {
                float t = k / 4f;
                // Each variant starts a quarter turn later. Over the five keys variant 0 goes
                // through 0, 1, 0, -1, 0 and variant 1 through 1, 0, -1, 0, 1.
                float s = MathF.Sin((t + variant * 0.25f) * 2f * MathF.PI);
                keys[k] = new ClipKey(t, amplitude * s, amplitude * 0.3f * s, 0f);
            }
            // In float arithmetic the sine after a full turn is not exactly the one at the start,
            // so the last key copies the first and the loop closes without a jump.
            keys[^1] = new ClipKey(1f, keys[0].X, keys[0].Y, keys[0].Z);
            curves.Add(new ClipCurve(path, ClipProperty.LocalRotation, KeyInterpolation.Smooth, keys));
        }
        // The ends hold the hips at the 0.3 height BuildModel gives them; the middle key rises to
        // 0.35 for variant 0 and 0.38 for variant 3.
        curves.Add(new ClipCurve("Hips", ClipProperty.LocalPosition, KeyInterpolation.Linear,
            new ClipKey(0f, 0f, 0.3f, 0f), new ClipKey(0.5f, 0f, 0.35f + 0.01f * variant, 0f), new ClipKey(1f, 0f, 0.3f, 0f)));
        return AnimationClip.Build("Clip " + variant.ToString(CultureInfo.InvariantCulture), 1f, loop: true, curves.ToArray());
    }

    /// <summary>
    /// Walks up the parents and puts each name in front until it meets -1. Bone 11 gives
    /// "Hips/Thigh_L/Shin_L/Foot_L"; the model root is left out, so one clip fits all the models
    /// whatever their names.
    /// </summary>
    private static string PathOf(int bone)
    {
        string path = BoneNames[bone];
        for (int p = BoneParents[bone]; p >= 0; p = BoneParents[p]) path = BoneNames[p] + "/" + path;
        return path;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static long Step(World world, int frames)
    {
        long start = Stopwatch.GetTimestamp();
        for (int f = 0; f < frames; f++) world.Step();
        return Stopwatch.GetTimestamp() - start;
    }

    /// <summary>
    /// Divides by MeasuredFrames, so it holds just for tick counts taken over that many frames, not
    /// for a warm-up pass.
    /// </summary>
    private static double UsPerFrame(long ticks) => ticks * (1e6 / Stopwatch.Frequency) / MeasuredFrames;

    /// <summary>Moves the four mixer weights around every frame, as the SDK's animator does during fades.</summary>
    private sealed class WeightCycler(MixerNode mixer, float phase) : IPrepareFrame
    {
        private float _time = phase;

        /// <summary>
        /// Input i swings 1 + i times as fast as input 0 and starts i radians ahead, so the weights
        /// keep changing against each other. At time 0 input 0 gets 0.25 and input 1 about 0.46.
        /// </summary>
        public void PrepareFrame(float deltaTime)
        {
            _time += deltaTime;
            // Weights between 0 and 0.5 each, so their sum wanders above and below 1.
            for (int i = 0; i < mixer.InputCount; i++) mixer.SetInputWeight(i, 0.25f + 0.25f * MathF.Sin(_time * (1f + i) + i));
        }
    }
}

using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using Engine;
using Engine.Animation;
using Engine.Scenes;
using Engine.Timing;
using VorlaSDK.Animation;
using VorlaSDK.CoreDataLib;

namespace Bench;

/// <summary>
/// Cost of the SDK's animator: 30 models of four transforms, each with an engine animator and an
/// <see cref="FAnimator"/> that cross-fades (0.2 s) to the next of 6 clips every 0.5 s of game
/// time, staggered across animators, for 3,000 frames at 60 frames per second. The time per
/// animator is the whole frame (state ticks, graph evaluation, pose writing) divided by the
/// animators. Every clip has its state after the warm-up, so the steady state should not allocate.
/// </summary>
public sealed class FAnimatorBench : IBenchmark
{
    public const int AnimatorCount = 30;
    public const int ClipCount = 6;
    public const int FramesPerRequest = 30; // 0.5 s at 60 frames per second
    public const float Fade = 0.2f;
    public const int MeasuredFrames = 3000;
    public const int Rounds = 5;

    private static readonly string[] Parts = { "Arm", "Leg", "Head" };

    private readonly FAnimator[] _animators = new FAnimator[AnimatorCount];
    private readonly AnimationClip[] _clips = new AnimationClip[ClipCount];
    private readonly int[] _next = new int[AnimatorCount];
    private OnDoAnything? _onComplete;
    private long _completions;
    private int _frame;

    public string Name => "fanimator";

    public string Description => "SDK animator: 30 animators cross-fading between 6 clips every 0.5 s";

    public int Run(TextWriter output)
    {
        World world = BuildWorld();
        var meter = new AllocationMeter();

        // Every clip gets its state in the first round of requests; the rest warms up the JIT.
        Step(world, FramesPerRequest * ClipCount * 4);
        Thread.Sleep(300);
        Step(world, FramesPerRequest * ClipCount * 4);
        int states = _animators[0].states.Count;

        long best = long.MaxValue, lastAllocated = 0;
        for (int round = 0; round < Rounds; round++)
        {
            long completionsBefore = _completions;
            meter.Start();
            long ticks = Step(world, MeasuredFrames);
            lastAllocated = meter.Stop();
            best = Math.Min(best, ticks);
            long expected = (long)AnimatorCount * MeasuredFrames / FramesPerRequest;
            if (_completions - completionsBefore != expected)
            {
                throw new InvalidOperationException($"The animator benchmark expected {expected} completed cross-fades in a round, counted {_completions - completionsBefore}.");
            }
        }
        if (states != ClipCount || _animators[^1].states.Count != ClipCount)
        {
            throw new InvalidOperationException($"The animator benchmark expected {ClipCount} states per animator, found {_animators[^1].states.Count}.");
        }

        double frameUs = best * (1e6 / Stopwatch.Frequency) / MeasuredFrames;
        var c = CultureInfo.InvariantCulture;
        output.WriteLine($"animators={AnimatorCount} clips={ClipCount} frames={MeasuredFrames} rounds={Rounds} (best round reported)");
        output.WriteLine(string.Create(c, $"frame_us={frameUs:F2}"));
        output.WriteLine(string.Create(c, $"tick_us_per_animator={frameUs / AnimatorCount:F3}"));
        output.WriteLine(string.Create(c, $"alloc_bytes_per_frame={lastAllocated / (double)MeasuredFrames:0.##}"));
        return 0;
    }

    /// <summary>The benchmark's world, booted, with its animators ready.</summary>
    public World BuildWorld()
    {
        var world = new World(new WorldOptions { Clock = new VirtualClock(1.0 / 60.0), Seed = 1 });
        world.Scenes.Source = new CodeSceneSource().Add("boot", static (_, _) => { });
        world.Scenes.SetBuildList(["boot"]);
        world.Boot(0);
        for (int i = 0; i < ClipCount; i++) _clips[i] = MakeClip(i);
        _onComplete = () => _completions++;
        for (int i = 0; i < AnimatorCount; i++)
        {
            world.BeginCreationBatch();
            SceneObject model = world.CreateObject("Model " + i.ToString(CultureInfo.InvariantCulture));
            foreach (string part in Parts) world.CreateObject(part, model.Transform);
            model.AddComponent<Animator>();
            FAnimator anim = model.AddComponent<FAnimator>();
            anim.defaultClip = FAnimationClip.GetRuntimeFClip(_clips[0], 1f);
            world.EndCreationBatch();
            _animators[i] = anim;
            _next[i] = 1;
        }
        return world;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private long Step(World world, int frames)
    {
        long start = Stopwatch.GetTimestamp();
        for (int f = 0; f < frames; f++)
        {
            for (int i = 0; i < AnimatorCount; i++)
            {
                if ((_frame + i) % FramesPerRequest != 0) continue;
                _animators[i].PlayTovoAnimationClip(_clips[_next[i]], false, false, Fade, _onComplete);
                _next[i] = (_next[i] + 1) % ClipCount;
            }
            world.Step();
            _frame++;
        }
        return Stopwatch.GetTimestamp() - start;
    }

    /// <summary>A looping clip moving and turning every part of the model, each clip a little differently.</summary>
    private static AnimationClip MakeClip(int index)
    {
        var curves = new List<ClipCurve>();
        float length = 0.8f + 0.1f * index;
        foreach (string part in Parts)
        {
            curves.Add(new ClipCurve(part, ClipProperty.LocalPosition, KeyInterpolation.Smooth,
                new ClipKey(0f, 0f, 0f, 0f), new ClipKey(length * 0.5f, 0.1f * index, 0.2f, 0f), new ClipKey(length, 0f, 0f, 0f)));
            curves.Add(new ClipCurve(part, ClipProperty.LocalRotation, KeyInterpolation.Linear,
                new ClipKey(0f, 0f, 0f, 0f), new ClipKey(length, 10f * index, 30f, 0f)));
        }
        return AnimationClip.Build("Clip " + index.ToString(CultureInfo.InvariantCulture), length, loop: true, curves.ToArray());
    }
}

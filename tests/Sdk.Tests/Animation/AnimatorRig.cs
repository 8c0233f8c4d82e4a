using Engine;
using Engine.Animation;
using Engine.Diagnostics;
using Engine.Scenes;
using Engine.Timing;
using VorlaSDK.Animation;
using VorlaSDK.CoreDataLib;

namespace Sdk.Tests.Animation;

/// <summary>
/// A booted world on a virtual clock of 1/64 s frames (so fades and clocks land on exact binary
/// fractions) with one model: an engine animator and an <see cref="FAnimator"/> whose designer
/// fields are set before it starts up. <see cref="Note"/> makes callbacks that record
/// "name@frame" in <see cref="Journal"/>.
/// </summary>
internal sealed class AnimatorRig
{
    public const float Dt = 1f / 64f;

    public AnimatorRig(Action<FAnimator>? setup = null, AnimatorController? controller = null, NotReadyWay notReady = NotReadyWay.None)
    {
        World = new World(new WorldOptions { Clock = new VirtualClock(Dt), FixedDeltaTime = 0.02f, Seed = 1 });
        World.Log.AddSink(Log);
        World.Scenes.Source = new CodeSceneSource().Add("boot", static (_, _) => { });
        World.Scenes.SetBuildList(new[] { "boot" });
        World.Boot(0);
        _notReady = notReady;

        World.BeginCreationBatch();
        SceneObject? template = notReady == NotReadyWay.InactiveTemplateChild ? World.CreateObject("Crate") : null;
        SceneObject model = World.CreateObject("Model", template?.Transform);
        World.CreateObject("Arm", model.Transform);
        Animator engine = model.AddComponent<Animator>();
        engine.Controller = controller;
        FAnimator anim = model.AddComponent<FAnimator>();
        setup?.Invoke(anim);
        if (notReady is NotReadyWay.InactiveObject or NotReadyWay.InactiveTemplateChild) model.SetActive(false);
        if (notReady != NotReadyWay.CreationBatch) World.EndCreationBatch();
        if (template is not null)
        {
            // The placed copy of a template whose animated child is switched off.
            model = World.Clone(template).Transform.GetChild(0).SceneObject;
            engine = model.GetComponent<Animator>()!;
            anim = model.GetComponent<FAnimator>()!;
        }
        Model = model;
        Engine = engine;
        Anim = anim;
    }

    private readonly NotReadyWay _notReady;

    public World World { get; }

    public MemoryLogSink Log { get; } = new();

    public SceneObject Model { get; }

    public Animator Engine { get; }

    public FAnimator Anim { get; }

    public List<string> Journal { get; } = new();

    /// <summary>Frames stepped so far; a callback fired during step n is noted at frame n - 1 (frame counts start at 0).</summary>
    public int Frame => World.Time.FrameCount;

    /// <summary>Ends what keeps the animator of a rig made with a <see cref="NotReadyWay"/> from starting up: it starts up now.</summary>
    public void StartUp()
    {
        if (_notReady == NotReadyWay.CreationBatch) World.EndCreationBatch();
        else Model.SetActive(true);
    }

    public void Step(int frames = 1) => World.Step(frames);

    public OnDoAnything Note(string name) => () => Journal.Add($"{name}@{Frame}");

    public FAnimationState State(AnimationClip clip) => Anim.GetStateForClip(clip) ?? throw new InvalidOperationException($"No state for clip '{clip.Name}'.");

    public float Weight(AnimationClip clip) => Weight(State(clip));

    public float Weight(FAnimationState state) => state.Mixer!.GetInputWeight(state.PlayableIDOnMixer);

    public FAnimationState ControllerState => Anim.states.First(s => s is { isClipType: false })!;

    /// <summary>A clip of <paramref name="length"/> seconds moving "Arm" along x.</summary>
    public static AnimationClip Clip(string name, float length, bool loop = false)
        => AnimationClip.Build(name, length, loop,
            new ClipCurve("Arm", ClipProperty.LocalPosition, KeyInterpolation.Linear,
                new ClipKey(0f, 0f, 0f, 0f), new ClipKey(length, 1f, 0f, 0f)));

    /// <summary>A controller with one state per name, each playing a one-second looping clip.</summary>
    public static AnimatorController Controller(string name, params string[] stateNames)
        => AnimatorController.Build(name, stateNames[0], stateNames.Select(s => new ControllerState(s, Clip(s + "Clip", 1f, loop: true))));

    public static FAnimationClip Settings(AnimationClip clip, FAnimationClipMode mode, float speed = 1f)
        => new() { clip = clip, mode = mode, speed = speed };
}

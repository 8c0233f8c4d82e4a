using System.Numerics;
using Engine.Animation;
using Vorla.Testing;

namespace Engine.Tests.Animation;

/// <summary>
/// A booted test world with a tiny model: "Model" (the animator) with a child "Arm" resting at
/// (0, 1, 0), and below it "Hand" resting at (0, 0.5, 0).
/// </summary>
internal sealed class ModelFixture
{
    public static readonly Vector3 ArmRest = new(0f, 1f, 0f);

    public ModelFixture(string name = "Model")
    {
        Host = new TestWorld().Boot();
        Animator = CreateModel(name);
    }

    public TestWorld Host { get; }

    public World World => Host.World;

    public Animator Animator { get; }

    public Transform Arm => Animator.Transform.Find("Arm")!;

    public Transform Hand => Animator.Transform.Find("Arm/Hand")!;

    public Animator CreateModel(string name)
    {
        SceneObject root = World.CreateObject(name);
        SceneObject arm = World.CreateObject("Arm", root.Transform);
        arm.Transform.LocalPosition = ArmRest;
        SceneObject hand = World.CreateObject("Hand", arm.Transform);
        hand.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        return root.AddComponent<Animator>();
    }

    /// <summary>A manual graph: a mixer of the given clips (weights 0) feeding an output to <paramref name="target"/>.</summary>
    public (PlayableGraph Graph, MixerNode Mixer, ClipNode[] Clips) MixerGraph(Animator target, params AnimationClip[] clips)
    {
        PlayableGraph graph = PlayableGraph.Create(World, "Test." + target.SceneObject.Name);
        graph.TimeMode = GraphTimeMode.Manual;
        MixerNode mixer = graph.CreateMixer();
        var nodes = new ClipNode[clips.Length];
        for (int i = 0; i < clips.Length; i++)
        {
            nodes[i] = graph.CreateClipNode(clips[i]);
            mixer.AddInput(nodes[i], 0f);
        }
        graph.CreateAnimationOutput("out", target).Source = mixer;
        return (graph, mixer, nodes);
    }

    /// <summary>A one-second looping clip that holds "Arm" at <paramref name="position"/> (and optionally turns it about Y).</summary>
    public static AnimationClip Hold(string name, Vector3 position, float? yawDegrees = null, string path = "Arm")
    {
        var curves = new List<ClipCurve>
        {
            new(path, ClipProperty.LocalPosition, KeyInterpolation.Linear, new ClipKey(0f, position.X, position.Y, position.Z)),
        };
        if (yawDegrees is float yaw) curves.Add(new ClipCurve(path, ClipProperty.LocalRotation, KeyInterpolation.Linear, new ClipKey(0f, 0f, yaw, 0f)));
        return AnimationClip.Build(name, 1f, loop: true, curves.ToArray());
    }

    /// <summary>A clip moving "Arm" in x from <paramref name="from"/> to <paramref name="to"/> over <paramref name="length"/> seconds.</summary>
    public static AnimationClip Slide(string name, float from, float to, float length, bool loop)
        => AnimationClip.Build(name, length, loop,
            new ClipCurve("Arm", ClipProperty.LocalPosition, KeyInterpolation.Linear,
                new ClipKey(0f, from, 1f, 0f), new ClipKey(length, to, 1f, 0f)));
}

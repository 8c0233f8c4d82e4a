/*
 * Checks what World.Clone copies, what it shares and when the clone's callbacks run. BuildOriginal
 * makes a small tree whose components refer to each other, to a plain settings object and to an
 * object outside the tree; the reference tests clone it and compare both sides. Other tests cover
 * private and runtime-only fields, names and flags, inactive children, placement and destroyed
 * sources. The nested types serve as test subjects, and some record what they see as they are
 * created or attached.
 */
using System.Numerics;
using Engine.Data;
using Vorla.Testing;

namespace Engine.Tests.Core;

public sealed class CloningTests
{
    /// <summary>
    /// A plain class rather than a component, so the clone needs its own instance, with the Target
    /// inside it redirected as well.
    /// </summary>
    public sealed class Settings
    {
        public Mover? Target;
        public float Speed;
    }

    public sealed class Mover : Behaviour
    {
        /// <summary>
        /// Closes a loop: the holder refers to the child's mover and that mover refers back.
        /// Cloning has to map both ends without following the loop forever.
        /// </summary>
        public Holder? Back;
    }

    /// <summary>
    /// The fields cover the ways a reference can be held: directly, in a list, in an array and
    /// inside a nested object, plus shared assets, plain values and runtime-only state.
    /// </summary>
    public sealed class Holder : Behaviour
    {
        public SceneObject? Child;
        public Transform? ChildTransform;
        public Mover? Sibling;
        public List<Mover> Movers = new();
        public Mover[] MoverArray = Array.Empty<Mover>();
        public Settings Config = new();
        public SceneObject? External;
        public DataAssetTests.CountingAsset? Asset;
        public int Value;

        [RuntimeOnly]
        public int Runtime;

        [RuntimeOnly]
        public string? SeenAtCreate;

        /// <summary>
        /// Captures the fields as they stand when the callback runs. SeenAtCreate is runtime-only,
        /// so the value on a clone comes from the clone's own callback, not from the original.
        /// </summary>
        protected internal override void OnCreate() =>
            SeenAtCreate = $"{Child?.Name}:{Child?.IsDestroyed}:{Movers.Count}:{Config.Target is not null}";
    }

    /// <summary>An engine-style component that notes the activity it sees when it attaches.</summary>
    public sealed class AttachWatcher : Component
    {
        /// <summary>
        /// Null means that OnAttached has not run, which keeps that case apart from attaching while
        /// inactive.
        /// </summary>
        [RuntimeOnly]
        public bool? ActiveAtAttach;

        [RuntimeOnly]
        public List<bool> Changes = new();

        internal override void OnAttached() => ActiveAtAttach = SceneObject.ActiveInHierarchy;

        internal override void OnActivityChanged(bool active) => Changes.Add(active);
    }

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each starts with its own world.
    /// </summary>
    private readonly TestWorld _host = new TestWorld().Boot();

    /// <summary>
    /// Root carries the Holder and a Mover, Child below it carries a second Mover, and External
    /// stands outside the tree, so cloning the root does not cover it.
    /// </summary>
    private (Holder Holder, Mover RootMover, Mover ChildMover, SceneObject External) BuildOriginal()
    {
        World world = _host.World;
        SceneObject root = world.CreateObject("Root");
        SceneObject child = world.CreateObject("Child", root.Transform);
        SceneObject external = world.CreateObject("External");
        world.BeginCreationBatch();
        var holder = root.AddComponent<Holder>();
        var rootMover = root.AddComponent<Mover>();
        var childMover = child.AddComponent<Mover>();
        holder.Child = child;
        holder.ChildTransform = child.Transform;
        holder.Sibling = rootMover;
        holder.Movers = new List<Mover> { rootMover, childMover };
        holder.MoverArray = new[] { childMover };
        holder.Config = new Settings { Target = childMover, Speed = 4 };
        holder.External = external;
        holder.Asset = DataAsset.Create<DataAssetTests.CountingAsset>();
        holder.Value = 7;
        holder.Runtime = 99;
        childMover.Back = holder;
        world.EndCreationBatch();
        return (holder, rootMover, childMover, external);
    }

    [Fact]
    public void Internal_references_point_into_the_clone_and_external_ones_are_shared()
    {
        var (holder, rootMover, childMover, external) = BuildOriginal();

        // Passing a component clones its whole object with the children, which is why a copied
        // child can be looked up below.
        Holder copy = _host.World.Clone(holder);

        SceneObject copyChild = copy.Transform.GetChild(0).SceneObject;
        var copyRootMover = copy.SceneObject.GetComponent<Mover>()!;
        var copyChildMover = copyChild.GetComponent<Mover>()!;
        Assert.NotSame(holder, copy);
        Assert.Same(copyChild, copy.Child);
        Assert.Same(copyChild.Transform, copy.ChildTransform);
        Assert.Same(copyRootMover, copy.Sibling);
        // The list has the same order as the original, root mover first, but holds the copies.
        Assert.Equal(new[] { copyRootMover, copyChildMover }, copy.Movers);
        Assert.NotSame(holder.Movers, copy.Movers);
        Assert.Equal(new[] { copyChildMover }, copy.MoverArray);
        Assert.NotSame(holder.Config, copy.Config);
        Assert.Same(copyChildMover, copy.Config.Target);
        Assert.Equal(4, copy.Config.Speed);
        Assert.Same(copy, copyChildMover.Back);
        // External is not part of the cloned tree, so the reference still points to the original
        // object. The data asset is shared in the same way.
        Assert.Same(external, copy.External);
        Assert.Same(holder.Asset, copy.Asset);
        Assert.Equal(7, copy.Value);
        // The original has 99 here; the field is marked RuntimeOnly, so the copy starts from the
        // default.
        Assert.Equal(0, copy.Runtime);
        // The original is untouched.
        Assert.Same(rootMover, holder.Sibling);
        Assert.Same(holder, childMover.Back);
    }

    public class Tuned : Behaviour
    {
        /// <summary>
        /// Private and declared on the base class, so copying it takes both the DataField mark and
        /// a walk up the type's bases.
        /// </summary>
        [DataField] private int _level = 1;
        public int Level => _level;
        public void Tune(int level) => _level = level;
    }

    public sealed class TunedMover : Tuned
    {
        public float Speed;
        public string? Label;
        public Vector3 Offset;
        public bool Loud;
        [RuntimeOnly] public int Frames;
    }

    [Fact]
    public void The_plain_fields_of_a_type_and_its_base_are_copied_even_private_ones_and_runtime_only_ones_are_not()
    {
        var mover = _host.World.CreateObject("Tuned").AddComponent<TunedMover>();
        mover.Tune(7);
        mover.Speed = 2.5f;
        mover.Label = "fast";
        mover.Offset = new Vector3(1, -2, 3);
        mover.Loud = true;
        mover.Frames = 99;

        TunedMover copy = _host.World.Clone(mover);

        // Level went from its initial 1 to 7 and is copied, while the runtime-only Frames falls
        // from 99 to 0.
        Assert.Equal((7, 2.5f, "fast", new Vector3(1, -2, 3), true, 0), (copy.Level, copy.Speed, copy.Label, copy.Offset, copy.Loud, copy.Frames));
    }

    [Fact]
    public void The_clone_gets_creation_callbacks_with_its_fields_already_set()
    {
        var (holder, _, _, _) = BuildOriginal();
        Holder copy = _host.World.Clone(holder);
        // Read in order: the child's name, not destroyed, two movers, and a target set in the
        // settings. An empty or partly filled clone would give a different string.
        Assert.Equal("Child:False:2:True", copy.SeenAtCreate);
    }

    [Fact]
    public void The_clone_keeps_names_flags_active_state_and_enabled_flags()
    {
        World world = _host.World;
        SceneObject root = world.CreateObject("Root");
        root.Layer = 5;
        root.Tag = "Pickup";
        SceneObject hidden = world.CreateObject("Hidden", root.Transform);
        hidden.SetActive(false);
        _host.AddProbe(hidden);
        Probe off = _host.AddProbe(root, "off");
        off.Enabled = false;
        off.HiddenFromInspector = true;
        root.HiddenFromInspector = true;
        // Drops the entries made while building the original, so the journal comparisons below
        // concern the clone alone.
        _host.Journal.Clear();

        SceneObject copy = world.Clone(root);

        Assert.Equal(("Root", 5, "Pickup"), (copy.Name, copy.Layer, copy.Tag));
        Assert.True(copy.HiddenFromInspector);
        Assert.True(copy.GetComponent<Probe>()!.HiddenFromInspector);
        // The flag set on the object does not spread to its Transform.
        Assert.False(copy.Transform.HiddenFromInspector);
        SceneObject copyHidden = copy.Transform.GetChild(0).SceneObject;
        Assert.False(copyHidden.ActiveSelf);
        Assert.False(copy.GetComponent<Probe>()!.Enabled);
        // Only the disabled probe on the active root is created; nothing is enabled.
        Assert.Equal(new[] { "create:off" }, _host.Journal);
        // The hidden probe missed its creation while inactive, so activation brings create and
        // then enable. The disabled probe adds nothing.
        copyHidden.SetActive(true);
        Assert.Equal(new[] { "create:off", "create:Hidden", "enable:Hidden" }, _host.Journal);
    }

    [Fact]
    public void Components_of_an_inactive_part_attach_to_an_already_inactive_clone()
    {
        SceneObject root = _host.World.CreateObject("Root");
        SceneObject hidden = _host.World.CreateObject("Hidden", root.Transform);
        hidden.AddComponent<AttachWatcher>();
        // Deactivated after the watcher was attached, so the original's own watcher attached while
        // its object was active.
        hidden.SetActive(false);

        SceneObject copy = _host.World.Clone(root);
        var watcher = copy.Transform.GetChild(0).SceneObject.GetComponent<AttachWatcher>()!;

        // If the clone were built active and switched off afterwards, this would be true and
        // Changes would hold a false entry.
        Assert.False(watcher.ActiveAtAttach);
        Assert.Empty(watcher.Changes);
        copy.Transform.GetChild(0).SceneObject.SetActive(true);
        Assert.Equal(new[] { true }, watcher.Changes);
    }

    [Fact]
    public void The_clone_keeps_world_placement_without_a_parent_and_local_placement_under_one()
    {
        World world = _host.World;
        SceneObject parent = world.CreateObject("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        SceneObject original = world.CreateObject("O", parent.Transform);
        original.Transform.LocalPosition = new Vector3(1, 2, 3);
        SceneObject elsewhere = world.CreateObject("Elsewhere");
        elsewhere.Transform.Position = new Vector3(0, 0, 50);

        SceneObject free = world.Clone(original);
        SceneObject under = world.Clone(original, elsewhere.Transform);
        SceneObject placed = world.Clone(original, new Vector3(5, 5, 5), Quaternion.Identity);

        // Without a parent the world position is kept: (10, 0, 0) + (1, 2, 3) = (11, 2, 3). Under
        // Elsewhere the local offset is kept instead: (0, 0, 50) + (1, 2, 3) = (1, 2, 53).
        Assert.Equal(new Vector3(11, 2, 3), free.Transform.Position);
        Assert.Null(free.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 53), under.Transform.Position);
        Assert.Equal(new Vector3(5, 5, 5), placed.Transform.Position);
    }

    [Fact]
    public void Cloning_a_component_returns_the_matching_component_of_the_clone()
    {
        var (_, _, childMover, _) = BuildOriginal();
        // The mover sits on Child, so only that part of the tree is cloned and the copy has no
        // parent, although the original has one.
        Mover copy = _host.World.Clone(childMover);
        Assert.NotSame(childMover, copy);
        Assert.Equal("Child", copy.SceneObject.Name);
        Assert.Null(copy.Transform.Parent);
    }

    [Fact]
    public void Cloning_a_destroyed_object_is_an_error()
    {
        SceneObject o = _host.World.CreateObject("Gone");
        // Destroys at once, so the clone call already sees a destroyed object without a step in
        // between.
        _host.World.DestroyImmediate(o);
        Assert.Throws<ArgumentException>(() => _host.World.Clone(o));
    }
}

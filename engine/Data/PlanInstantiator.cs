using System.Numerics;
using Engine.Scenes;

namespace Engine.Data;

/// <summary>
/// Creates a <see cref="FilePlan"/> in a world, in the order that lets components see their data when
/// they register: objects and component instances first, then every field (overrides last), then the
/// active flags, then attaching. Nothing here can fail on data; the plan was checked when read.
/// A dry run stops before attaching and calls the validators instead. A checked run calls the
/// validators on the real objects and leaves the attaching to <see cref="CheckedCreation"/>.
/// </summary>
internal sealed class PlanInstantiator
{
    private readonly ContentLoader _loader;
    private readonly World _world;
    private readonly FilePlan _plan;
    private readonly bool _dry;
    private readonly bool _validate;
    private readonly EngineObject[] _slots;
    private readonly bool[] _inactive;
    private readonly List<(ComponentPlan Plan, int Base, PlacementPlan? PlacedBy)> _components = new();
    private readonly List<(OverridePlan Plan, int Base)> _overrides = new();
    private readonly List<SceneObject> _roots = new();

    private PlanInstantiator(ContentLoader loader, World world, FilePlan plan, bool dry, bool validate)
    {
        _loader = loader;
        _world = world;
        _plan = plan;
        _dry = dry;
        _validate = validate;
        _slots = new EngineObject[plan.SlotCount];
        _inactive = new bool[plan.SlotCount];
    }

    /// <summary>
    /// Creates the file's objects under <paramref name="parent"/> (roots go to <paramref name="scene"/>
    /// when no parent). <paramref name="created"/> sees the objects before fields are set, so a
    /// template that refers to itself finds its own instance.
    /// </summary>
    public static EngineObject[] Run(ContentLoader loader, World world, FilePlan plan, Scene? scene, Transform? parent, bool dry, Action<EngineObject[]>? created = null)
    {
        var run = new PlanInstantiator(loader, world, plan, dry, validate: dry);
        run.CreateAndSet(parent, scene, created);
        if (dry)
        {
            run.Validate();
            return run._slots;
        }
        // Inside a checked creation every real run waits, so nothing attaches before the checks passed.
        if (loader.Checking is { } checking)
        {
            checking.Later(run);
            return run._slots;
        }
        run.Finish();
        return run._slots;
    }

    /// <summary>
    /// Creates the file's objects with their fields in <paramref name="checking"/>'s world and calls
    /// its validators on them; attaching waits for <see cref="Finish"/>.
    /// </summary>
    /// <exception cref="DataException">A validator refused its data.</exception>
    public static PlanInstantiator RunChecked(ContentLoader loader, World world, FilePlan plan, Scene scene, CheckedCreation checking)
    {
        var run = new PlanInstantiator(loader, world, plan, dry: false, validate: true);
        checking.Made(run);
        run.CreateAndSet(null, scene, null);
        run.Validate();
        checking.Later(run);
        return run;
    }

    /// <summary>The file's top objects, once created.</summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Sets the active flags and attaches the components: they register with the world (inside its creation batch).</summary>
    public void Finish()
    {
        SetActivity();
        Attach();
    }

    private void CreateAndSet(Transform? parent, Scene? scene, Action<EngineObject[]>? created)
    {
        foreach (NodePlan root in _plan.Roots)
        {
            _roots.Add(Create(root, 0, parent, scene, null, out _));
        }
        created?.Invoke(_slots);
        SetFields();
    }

    private SceneObject Create(NodePlan node, int fileBase, Transform? parent, Scene? scene, PlacementPlan? placedBy, out int slot)
    {
        if (node is PlacementPlan p)
        {
            int inner = fileBase + p.Base;
            SceneObject root = Create(p.Template.Root, inner, parent, scene, placedBy ?? p, out slot);
            ApplyObject(root, slot, p.Name, p.Active, p.Layer, p.Tag, p.Position, p.Rotation, p.Scale);
            foreach (OverridePlan o in p.Overrides)
            {
                int target = fileBase + o.ObjectSlot;
                ApplyObject((SceneObject)_slots[target], target, o.Name, o.Active, o.Layer, o.Tag, o.Position, o.Rotation, o.Scale);
                if (o.ComponentSlot >= 0 && o.Enabled is bool enabled) ((Behaviour)_slots[fileBase + o.ComponentSlot]).SetEnabledSilently(enabled);
                if (o.Fields.Length > 0) _overrides.Add((o, fileBase));
            }
            return root;
        }
        var plan = (ObjectPlan)node;
        SceneObject obj = _world.CreateSized(plan.Name, parent, plan.Components.Count + 1);
        obj.Transform.ReserveChildren(plan.Children.Count);
        // Children follow their parent's scene; a root of an additive load must not land in the active one.
        if (parent is null && scene is not null) obj.Scene = scene;
        slot = fileBase + plan.Slot;
        _slots[slot] = obj;
        _inactive[slot] = !plan.Active;
        if (plan.Layer != 0) obj.Layer = plan.Layer;
        if (plan.Tag != "Untagged") obj.Tag = plan.Tag;
        obj.HiddenFromInspector = plan.Hidden;
        obj.Transform.SetLocalPositionAndRotation(plan.Position, plan.Rotation);
        if (plan.Scale != Vector3.One) obj.Transform.LocalScale = plan.Scale;
        foreach (ComponentPlan c in plan.Components)
        {
            var component = (Component)ObjectCloner.CreateInstance(c.Type);
            if (c.Enabled is bool enabled) ((Behaviour)component).SetEnabledSilently(enabled);
            // Owned but not registered yet: validators and fields may already ask for the transform.
            component.Attach(obj);
            _slots[fileBase + c.Slot] = component;
            _components.Add((c, fileBase, placedBy));
        }
        foreach (NodePlan child in plan.Children) Create(child, fileBase, obj.Transform, null, placedBy, out _);
        return obj;
    }

    private void ApplyObject(SceneObject obj, int slot, string? name, bool? active, int? layer, string? tag, Vector3? position, Quaternion? rotation, Vector3? scale)
    {
        if (name is not null) obj.Name = name;
        if (active is bool a) _inactive[slot] = !a;
        if (layer is int l) obj.Layer = l;
        if (tag is not null) obj.Tag = tag;
        if (position is Vector3 pos) obj.Transform.LocalPosition = pos;
        if (rotation is Quaternion rot) obj.Transform.LocalRotation = rot;
        if (scale is Vector3 s) obj.Transform.LocalScale = s;
    }

    private void SetFields()
    {
        var ctx = new BuildContext(_loader, _world, _slots, _dry) { Validate = _validate };
        foreach (var (plan, fileBase, _) in _components)
        {
            EngineObject target = _slots[fileBase + plan.Slot];
            foreach (FieldAssign f in plan.Fields) f.Member.SetValue(target, f.Value.Build(ctx, fileBase));
        }
        // Inner placements were recorded first, so the outermost file's overrides win.
        foreach (var (plan, fileBase) in _overrides)
        {
            EngineObject target = _slots[fileBase + plan.ComponentSlot];
            foreach (FieldAssign f in plan.Fields) f.Member.SetValue(target, f.Value.Build(ctx, fileBase));
        }
    }

    private void Validate()
    {
        foreach (var (plan, fileBase, placedBy) in _components)
        {
            if (_slots[fileBase + plan.Slot] is not IDataValidator v) continue;
            string? problem = v.ValidateData();
            if (problem is null) continue;
            var component = (Component)_slots[fileBase + plan.Slot];
            string where = placedBy is null ? "" : $" (template placed in {placedBy.File} at {placedBy.Path})";
            throw new DataException(plan.File, plan.Path.ToString(), $"{plan.Type.Name} on '{component.SceneObject.Name}': {problem}{where}");
        }
    }

    private void SetActivity()
    {
        for (int i = 0; i < _slots.Length; i++)
        {
            if (_inactive[i]) ((SceneObject)_slots[i]).SetActiveWithoutCallbacks(false);
        }
        foreach (SceneObject root in _roots) root.RecomputeActiveWithoutCallbacks();
    }

    private void Attach()
    {
        foreach (var (plan, fileBase, _) in _components)
        {
            var component = (Component)_slots[fileBase + plan.Slot];
            component.SceneObject.AddExisting(component);
        }
    }
}

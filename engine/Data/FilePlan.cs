using System.Numerics;

namespace Engine.Data;

/// <summary>
/// A scene or template file read and resolved completely: every type, field value and reference is
/// checked, so creating it in a world cannot fail on data. Objects and components are numbered
/// (slots); a placed template takes a range of slots of its own, laid out once.
/// </summary>
internal sealed class FilePlan
{
    public FilePlan(string file) => File = file;

    public string File { get; }

    public List<NodePlan> Roots { get; } = new();

    /// <summary>Number of slots, nested placements included.</summary>
    public int SlotCount { get; set; }

    /// <summary>True when some component or record inside asks to be checked after loading.</summary>
    public bool NeedsValidation { get; set; }

    /// <summary>Set once the file has been read completely (templates referencing themselves wait for it).</summary>
    public bool Complete { get; set; }

    /// <summary>How deep objects nest in the file, a placed template counting one level plus its own depth.</summary>
    public int Depth { get; set; }

    /// <summary>The single root of a template.</summary>
    public NodePlan Root => Roots[0];
}

/// <summary>An object of a file, or a placed template.</summary>
internal abstract class NodePlan
{
    protected NodePlan(string file, JsonPathNode path)
    {
        File = file;
        Path = path;
    }

    public string File { get; }

    public JsonPathNode Path { get; }
}

/// <summary>One scene object with its components and children.</summary>
internal sealed class ObjectPlan : NodePlan
{
    public ObjectPlan(string file, JsonPathNode path) : base(file, path) { }

    public int Slot;
    public string Name = "Object";
    public bool Active = true;
    public int Layer;
    public string Tag = "Untagged";
    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
    public Vector3 Scale = Vector3.One;
    public bool Hidden;
    public List<ComponentPlan> Components = new();
    public List<NodePlan> Children = new();
}

/// <summary>A template placed in another file, with its placement and overrides.</summary>
internal sealed class PlacementPlan : NodePlan
{
    public PlacementPlan(string file, JsonPathNode path, FilePlan template, string templatePath) : base(file, path)
    {
        Template = template;
        TemplatePath = templatePath;
    }

    public FilePlan Template { get; }

    public string TemplatePath { get; }

    /// <summary>First slot of the template's range, relative to the placing file.</summary>
    public int Base;
    public string? Name;
    public bool? Active;
    public int? Layer;
    public string? Tag;
    public Vector3? Position;
    public Quaternion? Rotation;
    public Vector3? Scale;
    public List<OverridePlan> Overrides = new();
}

/// <summary>One component of an object: its type, enabled flag and field values.</summary>
internal sealed class ComponentPlan
{
    public ComponentPlan(Type type, string file, JsonPathNode path)
    {
        Type = type;
        File = file;
        Path = path;
    }

    public Type Type { get; }

    public string File { get; }

    public JsonPathNode Path { get; }

    public int Slot;
    public bool? Enabled;
    public FieldAssign[] Fields = Array.Empty<FieldAssign>();
}

/// <summary>One field set to one value.</summary>
internal readonly struct FieldAssign
{
    public FieldAssign(DataMember member, ValuePlan value)
    {
        Member = member;
        Value = value;
    }

    public DataMember Member { get; }

    public ValuePlan Value { get; }
}

/// <summary>
/// A change to an object or component inside a placed template. Slots are relative to the placing
/// file, and so are the references in its values.
/// </summary>
internal sealed class OverridePlan
{
    public OverridePlan(string file, JsonPathNode path)
    {
        File = file;
        Path = path;
    }

    public string File { get; }

    public JsonPathNode Path { get; }

    /// <summary>The object changed (its slot), for object settings.</summary>
    public int ObjectSlot;

    /// <summary>The component changed, or -1 for object settings only.</summary>
    public int ComponentSlot = -1;

    public Type? ComponentType;
    public bool? Enabled;
    public FieldAssign[] Fields = Array.Empty<FieldAssign>();
    public string? Name;
    public bool? Active;
    public int? Layer;
    public string? Tag;
    public Vector3? Position;
    public Quaternion? Rotation;
    public Vector3? Scale;
}

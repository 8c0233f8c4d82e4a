namespace Engine.Data;

/// <summary>
/// What reading one file needs: the loader, the load in progress, the file's name and, for scenes and
/// templates, its plan and its local ids.
/// </summary>
internal sealed class ReadScope
{
    public ReadScope(ContentLoader loader, LoadSession session, string file, FilePlan? plan)
    {
        Loader = loader;
        Session = session;
        File = file;
        Plan = plan;
    }

    public ContentLoader Loader { get; }

    public LoadSession Session { get; }

    public string File { get; }

    /// <summary>The scene or template being read; null for a data asset, which has no objects.</summary>
    public FilePlan? Plan { get; }

    public Dictionary<string, IdTarget> Ids { get; } = new(StringComparer.Ordinal);

    private List<OldKeyUse>? _oldKeys;

    public DataException Error(JsonPathNode path, string problem) => new(File, path.ToString(), problem);

    /// <summary>A field given by its old key, in the order met.</summary>
    public void NoteOldKey(string oldKey, string key, JsonPathNode at) => (_oldKeys ??= new()).Add(new OldKeyUse(oldKey, key, at.ToString()));

    /// <summary>Hands the old keys met in this file to the loader, which warns once per file; call when the file is read.</summary>
    public void ReportOldKeys()
    {
        if (_oldKeys is null) return;
        Loader.WarnOldKeys(File, _oldKeys);
        _oldKeys = null;
    }

    /// <summary>Something in this file checks its data after loading, so the file gets a trial run.</summary>
    public void NoteValidator()
    {
        if (Plan is not null) Plan.NeedsValidation = true;
    }
}

/// <summary>A field given in a file by its old key: the key used, the key to use, where.</summary>
internal readonly record struct OldKeyUse(string OldKey, string Key, string JsonPath);

/// <summary>What a local id names: an object (or placed template), or a component with its owner.</summary>
internal sealed class IdTarget
{
    public IdTarget(NodePlan node, ComponentPlan? component, JsonPathNode path)
    {
        Node = node;
        Component = component;
        Path = path;
    }

    /// <summary>The object, or the owner of the component.</summary>
    public NodePlan Node { get; }

    public ComponentPlan? Component { get; }

    public JsonPathNode Path { get; }
}

/// <summary>An object of a file with the slot base it lives at, placed templates unwrapped.</summary>
internal readonly struct ObjRef
{
    public ObjRef(ObjectPlan obj, int slotBase, string name)
    {
        Obj = obj;
        Base = slotBase;
        Name = name;
    }

    public ObjectPlan Obj { get; }

    public int Base { get; }

    /// <summary>The name it gets (a placement may rename a template's root).</summary>
    public string Name { get; }

    public int Slot => Base + Obj.Slot;

    /// <summary>The object a node stands for: itself, or the root of the template it places.</summary>
    public static ObjRef Of(NodePlan node, int slotBase)
    {
        string? name = null;
        while (node is PlacementPlan p)
        {
            name ??= p.Name;
            slotBase += p.Base;
            node = p.Template.Root;
        }
        var obj = (ObjectPlan)node;
        return new ObjRef(obj, slotBase, name ?? obj.Name);
    }

    /// <summary>The first child with this name, or null.</summary>
    public ObjRef? Child(string name)
    {
        foreach (NodePlan c in Obj.Children)
        {
            ObjRef r = Of(c, Base);
            if (r.Name == name) return r;
        }
        return null;
    }

    public string ChildNames()
    {
        if (Obj.Children.Count == 0) return "it has no children";
        int b = Base;
        return "its children: " + string.Join(", ", Obj.Children.Select(c => $"'{Of(c, b).Name}'"));
    }

    public string ComponentNames() =>
        Obj.Components.Count == 0 ? "it has only its transform" : "its components: Transform, " + string.Join(", ", Obj.Components.Select(c => c.Type.Name));
}

/*
 * Turns the parsed JSON of one scene or template file into a FilePlan in two passes. ReadScene and
 * ReadTemplate check the top-level shape and walk the tree through ReadNode, which calls itself
 * for children and takes the plan of a placed template from the session. That walk numbers objects
 * and components with slots, registers ids, and only queues field values and overrides. Finish
 * then works through the queues, because a value may name an id that stands later in the file. A
 * reader serves a single file, while the session and its nesting count are shared with the reads
 * around it.
 */
using System.Text.Json;

namespace Engine.Data;

/// <summary>
/// Reads a scene ({"objects": [...]}) or template ({"root": {...}}) file into a <see cref="FilePlan"/>:
/// first the objects, components and ids, then (when every id is known) field values and overrides.
/// </summary>
internal sealed class PlanReader
{
    private readonly ReadScope _scope;
    private readonly FilePlan _plan;
    /// <summary>
    /// Field values put aside by ReadComponent until Finish. A JsonElement is only a view into its
    /// JsonDocument, so the document must stay open until the queue has been read; both passes run
    /// inside one ReadScene or ReadTemplate call.
    /// </summary>
    private readonly List<(ComponentPlan Component, JsonElement Fields, JsonPathNode Path)> _fields = new();
    /// <summary>
    /// Override lists put aside by ReadPlacement. They can hold field values too, so they wait for
    /// the ids in the same way.
    /// </summary>
    private readonly List<(PlacementPlan Placement, JsonElement Overrides, JsonPathNode Path)> _overrides = new();
    /// <summary>
    /// The next free slot, counted from 0 in each file. An object and a component take one slot
    /// each, and a placement takes as many as its template has; the final value becomes the plan's
    /// SlotCount.
    /// </summary>
    private int _slots;

    /// <summary>
    /// The scope receives the same FilePlan that the reader fills, so both work on one plan.
    /// Callers enter through the static methods, which create a fresh reader and so start with
    /// empty queues and slot 0.
    /// </summary>
    private PlanReader(ContentLoader loader, LoadSession session, string file)
    {
        _plan = new FilePlan(file);
        _scope = new ReadScope(loader, session, file, _plan);
    }

    /// <summary>
    /// Adds one root per entry of "objects", in list order. An empty list is accepted and gives a
    /// plan with no roots and a SlotCount of 0, whereas a missing key is refused.
    /// </summary>
    public static FilePlan ReadScene(ContentLoader loader, LoadSession session, string file, JsonElement root)
    {
        var reader = new PlanReader(loader, session, file);
        ReadScope scope = reader._scope;
        if (root.ValueKind != JsonValueKind.Object) throw scope.Error(JsonPathNode.Root, $"expected a scene {{\"objects\": [...]}}, found {JsonText.Describe(root)}");
        // A flag is needed here because the root count can't show that the key was met: an empty
        // "objects" list adds no root.
        bool seen = false;
        foreach (JsonProperty p in root.EnumerateObject())
        {
            JsonPathNode at = JsonPathNode.Root.Key(p.Name);
            if (!p.NameEquals("objects")) throw scope.Error(at, $"a scene file takes only \"objects\", not \"{p.Name}\"");
            if (seen) throw scope.Error(at, "this key appears twice in one object");
            seen = true;
            if (p.Value.ValueKind != JsonValueKind.Array) throw scope.Error(at, $"expected a list of objects, found {JsonText.Describe(p.Value)}");
            int i = 0;
            foreach (JsonElement o in p.Value.EnumerateArray()) reader._plan.Roots.Add(reader.ReadNode(o, at.At(i++)));
        }
        if (!seen) throw scope.Error(JsonPathNode.Root, "a scene file needs \"objects\": [...]");
        return reader.Finish();
    }

    /// <summary>
    /// Gives a plan with exactly one root, which may itself be a placement of another template.
    /// </summary>
    public static FilePlan ReadTemplate(ContentLoader loader, LoadSession session, string file, JsonElement root)
    {
        var reader = new PlanReader(loader, session, file);
        ReadScope scope = reader._scope;
        if (root.ValueKind != JsonValueKind.Object) throw scope.Error(JsonPathNode.Root, $"expected a template {{\"root\": {{...}}}}, found {JsonText.Describe(root)}");
        foreach (JsonProperty p in root.EnumerateObject())
        {
            JsonPathNode at = JsonPathNode.Root.Key(p.Name);
            if (!p.NameEquals("root")) throw scope.Error(at, $"a template file takes only \"root\", not \"{p.Name}\"");
            // An accepted "root" adds one plan or throws, so the root count is enough to detect a
            // repeated key.
            if (reader._plan.Roots.Count > 0) throw scope.Error(at, "this key appears twice in one object");
            reader._plan.Roots.Add(reader.ReadNode(p.Value, at));
        }
        if (reader._plan.Roots.Count == 0) throw scope.Error(JsonPathNode.Root, "a template file needs \"root\": {...}, its one root object");
        return reader.Finish();
    }

    /// <summary>
    /// How deep objects may nest, counting through placed templates. Reading and creating recurse
    /// once per level, so a chain of templates placing each other must end in a refusal long
    /// before it could exhaust a thread's stack; real content stays far below it.
    /// </summary>
    public const int MaxNesting = 128;

    /// <summary>
    /// Second pass, to be run once after the whole tree has been read. Depth and SlotCount are set
    /// here, and ReadPlacement relies on both when another file places this template, so a plan is
    /// ready for placing only after this returns.
    /// </summary>
    private FilePlan Finish()
    {
        foreach (NodePlan root in _plan.Roots) _plan.Depth = Math.Max(_plan.Depth, DepthOf(root));
        foreach (var (component, fields, path) in _fields)
        {
            component.Fields = ValueReader.ReadFields(component.Type, fields, _scope, path);
        }
        foreach (var (placement, overrides, path) in _overrides) ReadOverrides(placement, overrides, path);
        _plan.SlotCount = _slots;
        _scope.ReportOldKeys();
        return _plan;
    }

    /// <summary>
    /// Reads one object or placement and its subtree. The mere presence of "template" makes it a
    /// placement, whatever the value, so an entry with both "template" and "components" is refused
    /// by ReadPlacement as having an unknown key.
    /// </summary>
    private NodePlan ReadNode(JsonElement e, JsonPathNode path)
    {
        if (e.ValueKind != JsonValueKind.Object) throw _scope.Error(path, $"expected an object {{\"name\": ..., \"components\": [...]}} or a placed template {{\"template\": \"path\"}}, found {JsonText.Describe(e)}");
        LoadSession session = _scope.Session;
        // Nesting counts the levels already entered: at 127 this node becomes level 128 and is
        // read, at 128 it is refused. The check comes before the increment, so a refusal leaves
        // the count unchanged.
        if (session.Nesting >= MaxNesting) throw TooDeep(path);
        session.Nesting++;
        try
        {
            return e.TryGetProperty("template", out _) ? ReadPlacement(e, path) : ReadObject(e, path);
        }
        finally
        {
            // The session is shared, so the count has to drop back even when reading throws;
            // otherwise later reads in the session would start too deep.
            session.Nesting--;
        }
    }

    private DataException TooDeep(JsonPathNode path) =>
        _scope.Error(path, $"objects nest more than {MaxNesting} deep here, counting the objects of placed templates");

    /// <summary>
    /// Counts levels including the node itself: a childless object is 1, and an object whose child
    /// places a template of depth 3 is 1 + (1 + 3) = 5. A template's stored depth is used without
    /// walking its tree again. The recursion is bounded because ReadNode has already refused deeper
    /// trees.
    /// </summary>
    private static int DepthOf(NodePlan node) => node switch
    {
        PlacementPlan p => 1 + p.Template.Depth,
        ObjectPlan o => 1 + (o.Children.Count == 0 ? 0 : o.Children.Max(DepthOf)),
        _ => 1,
    };

    /// <summary>
    /// The position of a key is both its case number in ReadObject and its bit in the seen mask, so
    /// inserting or reordering names means renumbering the cases. The order also appears in the
    /// error message.
    /// </summary>
    private static readonly string[] ObjectKeys = { "id", "name", "active", "layer", "tag", "position", "rotation", "scale", "hidden", "components", "children" };

    /// <summary>
    /// Takes the object's slot first, then those of its components, then those of its children. An
    /// object with two components and one plain child gets slots 0, 1 and 2, and the child gets 3.
    /// </summary>
    private ObjectPlan ReadObject(JsonElement e, JsonPathNode path)
    {
        var obj = new ObjectPlan(_scope.File, path) { Slot = _slots++ };
        string? id = null;
        // Kept aside during the key loop so that components are read before children whichever
        // comes first in the JSON. Slot numbers therefore don't depend on key order.
        JsonElement? components = null, children = null;
        int seen = 0;
        foreach (JsonProperty p in e.EnumerateObject())
        {
            JsonPathNode at = path.Key(p.Name);
            int key = Array.IndexOf(ObjectKeys, p.Name);
            if (key < 0) throw _scope.Error(at, $"an object takes {string.Join(", ", ObjectKeys)}, not \"{p.Name}\"");
            Once(ref seen, key, at);
            JsonElement v = p.Value;
            switch (key)
            {
                case 0: id = ReadId(v, at); break;
                case 1: obj.Name = ReadText(v, at, "a name"); break;
                case 2: obj.Active = ReadBool(v, at); break;
                case 3: obj.Layer = ReadLayer(v, at); break;
                case 4: obj.Tag = ReadText(v, at, "a tag"); break;
                case 5: obj.Position = ValueReader.ReadVector3(v, _scope, at); break;
                case 6: obj.Rotation = ValueReader.ReadRotation(v, _scope, at); break;
                case 7: obj.Scale = ValueReader.ReadVector3(v, _scope, at); break;
                case 8: obj.Hidden = ReadBool(v, at); break;
                case 9: components = v; break;
                case 10: children = v; break;
            }
        }
        // A null component in the target marks the id as naming the object itself. Registering
        // before the nested lists are read makes a clash with a nested id show up at the nested
        // one.
        if (id is not null) Register(id, new IdTarget(obj, null, path), path.Key("id"));
        if (components is { } list)
        {
            JsonPathNode at = path.Key("components");
            if (list.ValueKind != JsonValueKind.Array) throw _scope.Error(at, $"expected a list of components, found {JsonText.Describe(list)}");
            int i = 0;
            foreach (JsonElement c in list.EnumerateArray()) obj.Components.Add(ReadComponent(c, obj, at.At(i++)));
        }
        if (children is { } kids)
        {
            JsonPathNode at = path.Key("children");
            if (kids.ValueKind != JsonValueKind.Array) throw _scope.Error(at, $"expected a list of child objects, found {JsonText.Describe(kids)}");
            int i = 0;
            foreach (JsonElement c in kids.EnumerateArray()) obj.Children.Add(ReadNode(c, at.At(i++)));
        }
        return obj;
    }

    /// <summary>
    /// Looks up "type" before looping over the keys, since the "enabled" check needs the resolved
    /// class and may come first in the JSON. The loop still visits "type", but only to refuse a
    /// repeat.
    /// </summary>
    private ComponentPlan ReadComponent(JsonElement e, ObjectPlan owner, JsonPathNode path)
    {
        if (e.ValueKind != JsonValueKind.Object) throw _scope.Error(path, $"expected a component {{\"type\": \"ClassName\", \"fields\": {{...}}}}, found {JsonText.Describe(e)}");
        if (!e.TryGetProperty("type", out JsonElement typeName)) throw _scope.Error(path, "the component has no \"type\" (its class name)");
        JsonPathNode typePath = path.Key("type");
        if (typeName.ValueKind != JsonValueKind.String) throw _scope.Error(typePath, $"expected a component class name, found {JsonText.Describe(typeName)}");
        Type type = ResolveComponentType(typeName.GetString()!, typePath);
        var component = new ComponentPlan(type, _scope.File, path) { Slot = _slots++ };
        if (TypeShape.Of(type).Validates) _scope.NoteValidator();
        string? id = null;
        bool seenType = false, seenId = false, seenEnabled = false, seenFields = false;
        foreach (JsonProperty p in e.EnumerateObject())
        {
            JsonPathNode at = path.Key(p.Name);
            switch (p.Name)
            {
                case "type":
                    Once(ref seenType, at);
                    break;
                case "id":
                    Once(ref seenId, at);
                    id = ReadId(p.Value, at);
                    break;
                case "enabled":
                    Once(ref seenEnabled, at);
                    if (!typeof(Behaviour).IsAssignableFrom(type)) throw _scope.Error(at, $"{type.Name} is not a behaviour and has no enabled flag in data");
                    component.Enabled = ReadBool(p.Value, at);
                    break;
                case "fields":
                    Once(ref seenFields, at);
                    // Not read yet, even to check that it is an object: a value here may refer to
                    // an id that has not been registered.
                    _fields.Add((component, p.Value, at));
                    break;
                default:
                    throw _scope.Error(at, $"a component takes \"type\", \"id\", \"enabled\" and \"fields\", not \"{p.Name}\"");
            }
        }
        if (id is not null) Register(id, new IdTarget(owner, component, path), path.Key("id"));
        return component;
    }

    /// <summary>
    /// Accepts only a concrete Component class other than Transform, because the plan will need an
    /// instance of it. ReadOverride resolves names without these limits, as it only searches among
    /// existing components.
    /// </summary>
    private Type ResolveComponentType(string name, JsonPathNode at)
    {
        if (!_scope.Loader.Types.TryResolve(name, typeof(Component), out Type? type, out string? error, out _)) throw _scope.Error(at, error!);
        if (type == typeof(Transform)) throw _scope.Error(at, "every object has its transform already; set \"position\", \"rotation\" and \"scale\" on the object");
        if (type!.IsAbstract) throw _scope.Error(at, $"'{type.Name}' is abstract; name a concrete component class");
        return type;
    }

    /// <summary>
    /// Positions match the case numbers in ReadPlacement and the bits of its seen mask. Number 0,
    /// "template", has no case there because its value is read before the loop.
    /// </summary>
    private static readonly string[] PlacementKeys = { "template", "id", "name", "active", "layer", "tag", "position", "rotation", "scale", "overrides" };

    /// <summary>
    /// Reserves a block of slots for the template's contents and records the placement's own
    /// changes. These are stored on the placement and not written into the template's plan.
    /// </summary>
    private PlacementPlan ReadPlacement(JsonElement e, JsonPathNode path)
    {
        JsonElement t = e.GetProperty("template");
        JsonPathNode templateAt = path.Key("template");
        if (t.ValueKind != JsonValueKind.String) throw _scope.Error(templateAt, $"expected a template path, found {JsonText.Describe(t)}");
        string templatePath = ContentLoader.CheckContentPath(t.GetString()!, _scope.File, templateAt);
        FilePlan template = _scope.Session.Template(templatePath, _scope.File, templateAt);
        // A template read earlier is not read again, so its depth is checked here.
        if (_scope.Session.Nesting + template.Depth > MaxNesting) throw TooDeep(path);
        // Slots inside the template count from 0, so Base shifts them into this file's numbering.
        // With 4 slots used and a template of 3, Base is 4, the contents occupy 4 to 6 and the
        // next free slot is 7. The placement has no extra slot of its own.
        var placement = new PlacementPlan(_scope.File, path, template, templatePath) { Base = _slots };
        _slots += template.SlotCount;
        // Carries the flag upwards, so a file that only places a template needing validation is
        // marked as well, through any number of placements.
        if (template.NeedsValidation) _plan.NeedsValidation = true;
        string? id = null;
        int seen = 0;
        foreach (JsonProperty p in e.EnumerateObject())
        {
            JsonPathNode at = path.Key(p.Name);
            int key = Array.IndexOf(PlacementKeys, p.Name);
            if (key < 0) throw _scope.Error(at, $"a placed template takes {string.Join(", ", PlacementKeys)}, not \"{p.Name}\"");
            Once(ref seen, key, at);
            JsonElement v = p.Value;
            switch (key)
            {
                case 1: id = ReadId(v, at); break;
                case 2: placement.Name = ReadText(v, at, "a name"); break;
                case 3: placement.Active = ReadBool(v, at); break;
                case 4: placement.Layer = ReadLayer(v, at); break;
                case 5: placement.Tag = ReadText(v, at, "a tag"); break;
                case 6: placement.Position = ValueReader.ReadVector3(v, _scope, at); break;
                case 7: placement.Rotation = ValueReader.ReadRotation(v, _scope, at); break;
                case 8: placement.Scale = ValueReader.ReadVector3(v, _scope, at); break;
                case 9: _overrides.Add((placement, v, at)); break;
            }
        }
        if (id is not null) Register(id, new IdTarget(placement, null, path), path.Key("id"));
        return placement;
    }

    /// <summary>
    /// Used for the check of unknown and repeated keys and for its message. ReadOverride switches
    /// on the names, so here the position matters only as a bit in the mask.
    /// </summary>
    private static readonly string[] OverrideKeys = { "path", "component", "index", "enabled", "fields", "name", "active", "layer", "tag", "position", "rotation", "scale" };

    private void ReadOverrides(PlacementPlan placement, JsonElement list, JsonPathNode path)
    {
        if (list.ValueKind != JsonValueKind.Array) throw _scope.Error(path, $"expected a list of overrides [{{\"path\": \"Child\", \"component\": \"Type\", \"fields\": {{...}}}}], found {JsonText.Describe(list)}");
        int i = 0;
        foreach (JsonElement e in list.EnumerateArray())
        {
            JsonPathNode at = path.At(i++);
            if (e.ValueKind != JsonValueKind.Object) throw _scope.Error(at, $"expected an override object, found {JsonText.Describe(e)}");
            placement.Overrides.Add(ReadOverride(placement, e, at));
        }
    }

    /// <summary>
    /// Runs from Finish, when ids are known, so it can read fields at once. One entry may change
    /// the target object and one of its components together; without "component" only object values
    /// are allowed.
    /// </summary>
    private OverridePlan ReadOverride(PlacementPlan placement, JsonElement e, JsonPathNode path)
    {
        var o = new OverridePlan(_scope.File, path);
        string? childPath = null, componentName = null;
        int? index = null;
        JsonElement? fields = null;
        int seen = 0;
        // The first pass only refuses unknown and repeated keys, which is why the switch in the
        // second pass needs neither a default case nor a repeat check.
        foreach (JsonProperty p in e.EnumerateObject())
        {
            int key = Array.IndexOf(OverrideKeys, p.Name);
            JsonPathNode at = path.Key(p.Name);
            if (key < 0) throw _scope.Error(at, $"an override takes {string.Join(", ", OverrideKeys)}, not \"{p.Name}\"");
            Once(ref seen, key, at);
        }
        ObjRef root = ObjRef.Of(placement, 0);
        foreach (JsonProperty p in e.EnumerateObject())
        {
            JsonPathNode at = path.Key(p.Name);
            JsonElement v = p.Value;
            switch (p.Name)
            {
                case "path":
                    if (v.ValueKind != JsonValueKind.String) throw _scope.Error(at, $"expected a path of child names \"A/B\" (\"\" for the root), found {JsonText.Describe(v)}");
                    childPath = v.GetString();
                    break;
                case "component": componentName = ReadText(v, at, "a component class name"); break;
                case "index":
                    if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int n) || n < 0) throw _scope.Error(at, $"expected a component index from 0, found {JsonText.Describe(v)}");
                    index = n;
                    break;
                case "enabled": o.Enabled = ReadBool(v, at); break;
                case "fields": fields = v; break;
                case "name": o.Name = ReadText(v, at, "a name"); break;
                case "active": o.Active = ReadBool(v, at); break;
                case "layer": o.Layer = ReadLayer(v, at); break;
                case "tag": o.Tag = ReadText(v, at, "a tag"); break;
                case "position": o.Position = ValueReader.ReadVector3(v, _scope, at); break;
                case "rotation": o.Rotation = ValueReader.ReadRotation(v, _scope, at); break;
                case "scale": o.Scale = ValueReader.ReadVector3(v, _scope, at); break;
            }
        }
        ObjRef target = References.Walk(root, childPath, _scope, path, $"the root of {placement.TemplatePath}");
        o.ObjectSlot = target.Slot;
        if (componentName is null)
        {
            if (index is not null || o.Enabled is not null || fields is not null)
            {
                throw _scope.Error(path, "\"index\", \"enabled\" and \"fields\" change a component; name it with \"component\"");
            }
            return o;
        }
        JsonPathNode cat = path.Key("component");
        if (!_scope.Loader.Types.TryResolve(componentName, typeof(Component), out Type? type, out string? error, out _)) throw _scope.Error(cat, error!);
        ComponentPlan? found = null;
        // The index counts only components that fit the named class, subclasses included, and a
        // missing index means the first. The decrement runs only after a type match: for types A,
        // B, A and index 1 of A, the first A lowers skip to 0, B leaves it alone and the second A
        // is taken.
        int skip = index ?? 0;
        foreach (ComponentPlan c in target.Obj.Components)
        {
            if (type!.IsAssignableFrom(c.Type) && skip-- == 0) { found = c; break; }
        }
        if (found is null)
        {
            throw _scope.Error(cat, $"'{target.Name}' in {placement.TemplatePath} has no {(index is > 0 ? $"component number {index} of type" : "component of type")} {type!.Name} ({target.ComponentNames()})");
        }
        // The component's slot counts from the start of the file that declares it, so the target's
        // base is added: base 5 and slot 2 give 7.
        o.ComponentSlot = target.Base + found.Slot;
        // Stores the class actually found, which may be a subclass of the named one. The "enabled"
        // check and the field reading below use it too, so an override can name a base class and
        // still set fields of the subclass.
        o.ComponentType = found.Type;
        if (o.Enabled is not null && !typeof(Behaviour).IsAssignableFrom(found.Type))
        {
            throw _scope.Error(path.Key("enabled"), $"{found.Type.Name} is not a behaviour and has no enabled flag in data");
        }
        if (TypeShape.Of(found.Type).Validates) _scope.NoteValidator();
        if (fields is { } f) o.Fields = ValueReader.ReadFields(found.Type, f, _scope, path.Key("fields"));
        return o;
    }

    /// <summary>
    /// Adds an id to the file's table, or refuses it and reports where it was first used. Objects,
    /// components and placements share this table, so a component can't reuse an object's id.
    /// </summary>
    private void Register(string id, IdTarget target, JsonPathNode at)
    {
        if (_scope.Ids.TryGetValue(id, out IdTarget? first))
        {
            throw _scope.Error(at, $"the id \"{id}\" is already used at {first.Path}; ids must be unique in a file");
        }
        _scope.Ids.Add(id, target);
    }

    private string ReadId(JsonElement v, JsonPathNode at)
    {
        if (v.ValueKind == JsonValueKind.String && v.GetString()!.Length > 0) return v.GetString()!;
        throw _scope.Error(at, $"expected an id (a non-empty text), found {JsonText.Describe(v)}");
    }

    /// <summary>
    /// Unlike ReadId, this accepts an empty text; the caller's wording in "what" goes into the
    /// message.
    /// </summary>
    private string ReadText(JsonElement v, JsonPathNode at, string what)
    {
        if (v.ValueKind == JsonValueKind.String) return v.GetString()!;
        throw _scope.Error(at, $"expected {what} (a text), found {JsonText.Describe(v)}");
    }

    private bool ReadBool(JsonElement v, JsonPathNode at)
    {
        if (v.ValueKind == JsonValueKind.True) return true;
        if (v.ValueKind == JsonValueKind.False) return false;
        throw _scope.Error(at, $"expected true or false, found {JsonText.Describe(v)}");
    }

    /// <summary>
    /// A text is looked up as a layer name, so "8" in quotes is not taken as index 8. A number must
    /// be whole and from 0 to 31, so 2.5 is refused, but a layer without a name is accepted by
    /// number. LayerIndex gives -1 for an empty or unknown name, which falls through to the error.
    /// </summary>
    private int ReadLayer(JsonElement v, JsonPathNode at)
    {
        ProjectSettings settings = _scope.Loader.Settings;
        if (v.ValueKind == JsonValueKind.String)
        {
            int index = settings.LayerIndex(v.GetString()!);
            if (index >= 0) return index;
        }
        else if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) && n is >= 0 and < ProjectSettings.LayerCount)
        {
            return n;
        }
        throw _scope.Error(at, $"expected a layer name ({settings.KnownLayers()}) or an index from 0 to 31, found {JsonText.Describe(v)}");
    }

    /// <summary>
    /// Marks a key by its bit: with seen at 1, key 3 tests bit 8 and makes seen 9, and a second key
    /// 3 finds the bit set and throws. An int has room for keys 0 to 31; a shift by 32 wraps to bit
    /// 0, so a longer key table would need a wider mask.
    /// </summary>
    private void Once(ref int seen, int key, JsonPathNode at)
    {
        if ((seen & (1 << key)) != 0) throw _scope.Error(at, "this key appears twice in one object");
        seen |= 1 << key;
    }

    private void Once(ref bool seen, JsonPathNode at)
    {
        if (seen) throw _scope.Error(at, "this key appears twice in one object");
        seen = true;
    }
}

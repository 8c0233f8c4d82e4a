/*
 * Turns a reference written in JSON into a value plan, which later looks up an object by slot
 * number or hands out a shared asset. Local and Template share one route: ReadSpec collects the
 * keys, ObjRef.Of unwraps the starting node, Walk follows the child path, and Pick, with Find and
 * Fit, chooses a slot and kind for the declared type. Asset takes its own short route, since an
 * asset has no children or components. Template may return a plan that a callback in the session's
 * AfterPlans list completes, so those callbacks must run before that plan is built. Bad input ends
 * in a DataException carrying the file and JSON path.
 */
using System.Text.Json;

namespace Engine.Data;

/// <summary>
/// Resolves the reference forms: {"ref": "id", "path": "Child/Sub", "component": "Type", "index": n}
/// to an object or component of the same file, {"template": "templates/x.json", "path", "component",
/// "index"} into a template, and {"asset": "assets/x.json"} to a data asset.
/// </summary>
internal static class References
{
    /// <summary>
    /// The keys found in one reference. Null means the key was not written, which is how repeats
    /// are detected and how an absent index is told from an explicit 0.
    /// </summary>
    private struct Spec
    {
        public string? Id;
        public string? Template;
        public string? Path;
        public string? Component;
        public int? Index;
    }

    /// <summary>
    /// The element must contain "ref": ReadSpec rejects wrong keys but does not notice a missing
    /// one.
    /// </summary>
    public static ValuePlan Local(JsonElement e, Type declared, ReadScope scope, JsonPathNode path)
    {
        Spec spec = ReadSpec(e, "ref", scope, path);
        if (scope.Plan is null)
        {
            throw scope.Error(path, "a data asset cannot refer to scene objects with {\"ref\": ...}; use {\"template\": ...} for an object to clone, or set the reference at run time");
        }
        if (!scope.Ids.TryGetValue(spec.Id!, out IdTarget? target))
        {
            string known = scope.Ids.Count == 0 ? "the file defines no ids" : "ids in this file: " + string.Join(", ", scope.Ids.Keys.Take(20)) + (scope.Ids.Count > 20 ? ", ..." : "");
            throw scope.Error(path.Key("ref"), $"no object or component has the id \"{spec.Id}\" ({known})");
        }
        // If the id names a placed template, this unwraps it to the template's root and adds up
        // the placement bases, giving a slot that counts from the start of this file.
        ObjRef owner = ObjRef.Of(target.Node, 0);
        if (target.Component is { } comp)
        {
            // The id already picks one exact component, so nothing is left to select. Even an
            // empty "path" is refused, because it is not null.
            if (spec.Path is not null || spec.Component is not null || spec.Index is not null)
            {
                throw scope.Error(path, $"\"{spec.Id}\" is the id of a {comp.Type.Name} component; \"path\", \"component\" and \"index\" apply to object ids only");
            }
            // The base is 0 because a component reached by its id has a slot counted from this
            // file, even when its owner's slot includes a placement base.
            return Fit(owner, comp, 0, declared, scope, path, $"the {comp.Type.Name} \"{spec.Id}\"");
        }
        ObjRef at = Walk(owner, spec.Path, scope, path, $"\"{spec.Id}\"");
        return Pick(at, spec, declared, scope, path);
    }

    /// <summary>
    /// Returns a plan at once, though its Plan, Slot and Kind may be filled only after the current
    /// files are read. The path and component class name are checked right away in either case.
    /// </summary>
    public static ValuePlan Template(JsonElement e, Type declared, ReadScope scope, JsonPathNode path)
    {
        Spec spec = ReadSpec(e, "template", scope, path);
        string templatePath = ContentLoader.CheckContentPath(spec.Template!, scope.File, path.Key("template"));
        // The plan needs its target type at construction, when the template may not be readable
        // yet.
        Type staticType = StaticType(spec, declared, scope, path);
        var plan = new TemplateRefPlan(templatePath, staticType);
        string file = scope.File;
        JsonPathNode templateAt = path.Key("template");
        void Resolve(FilePlan template)
        {
            // Base 0, because TemplateRefPlan.Build indexes the template's own slot array and does
            // not add the referring file's base.
            ObjRef root = ObjRef.Of(template.Root, 0);
            ObjRef at = Walk(root, spec.Path, scope, path, $"the root of {templatePath}");
            SlotRefPlan picked = Pick(at, spec, declared, scope, path);
            // Pick's result is only a carrier here: its slot and kind are copied, while the plan
            // keeps the target type worked out earlier.
            plan.Plan = template;
            plan.Slot = picked.Slot;
            plan.Kind = picked.Kind;
        }
        // Referring is not including: a template may refer to itself (a spawner cloning its own kind) or
        // to one that places it, so one not read yet is read and checked once the current files are done.
        FilePlan? ready = scope.Session.CompleteTemplate(templatePath);
        // Null means the template is not complete yet. The deferred call captures this file's name
        // and JSON path, so a late error still points at the reference.
        if (ready is not null) Resolve(ready);
        else scope.Session.AfterPlans.Add(() => Resolve(scope.Session.Template(templatePath, file, templateAt)));
        return plan;
    }

    /// <summary>
    /// The element must hold at least one property, as a missing "asset" key is not reported here.
    /// </summary>
    public static ValuePlan Asset(JsonElement e, Type declared, ReadScope scope, JsonPathNode path)
    {
        string? assetPath = null;
        foreach (JsonProperty p in e.EnumerateObject())
        {
            if (!p.NameEquals("asset")) throw scope.Error(path.Key(p.Name), "an asset reference takes only \"asset\": \"path\"");
            if (p.Value.ValueKind != JsonValueKind.String) throw scope.Error(path.Key("asset"), $"expected a content path, found {JsonText.Describe(p.Value)}");
            // JsonElement enumerates repeated keys, so without this check the last path would
            // silently win.
            if (assetPath is not null) throw scope.Error(path.Key("asset"), "this key appears twice in one object");
            assetPath = p.Value.GetString();
        }
        string normal = ContentLoader.CheckContentPath(assetPath!, scope.File, path.Key("asset"));
        DataAsset asset = scope.Session.Asset(normal, scope.File, path.Key("asset"));
        if (!declared.IsInstanceOfType(asset))
        {
            throw scope.Error(path.Key("asset"), $"'{normal}' is a {asset.GetType().Name}, expected {TypeRegistry.Describe(declared)}");
        }
        // The plan holds the asset instance itself, so each build returns that same object; the
        // target type is its actual class, which may be narrower than the declared one.
        return new ConstPlan(asset, asset.GetType());
    }

    /// <summary>
    /// The head is "ref" or "template" and decides which of the two keys is allowed; the other one
    /// falls through to the default case and is an error.
    /// </summary>
    private static Spec ReadSpec(JsonElement e, string head, ReadScope scope, JsonPathNode path)
    {
        var spec = new Spec();
        foreach (JsonProperty p in e.EnumerateObject())
        {
            JsonPathNode at = path.Key(p.Name);
            // A value that is not a string becomes null, which Text then reports along with what
            // was found.
            string? text = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null;
            switch (p.Name)
            {
                case "ref" when head == "ref":
                    spec.Id = Text(text, p.Value, "an id", scope, at, spec.Id);
                    break;
                case "template" when head == "template":
                    spec.Template = Text(text, p.Value, "a template path", scope, at, spec.Template);
                    break;
                case "path":
                    spec.Path = Text(text, p.Value, "a path of child names \"A/B\"", scope, at, spec.Path, allowEmpty: true);
                    break;
                case "component":
                    spec.Component = Text(text, p.Value, "a component class name", scope, at, spec.Component);
                    break;
                case "index":
                    if (spec.Index is not null) throw scope.Error(at, "this key appears twice in one object");
                    // The kind is tested first because TryGetInt32 throws on anything but a
                    // number. It returns false for 1.5 or a value too large for an int, so those
                    // get the same error as -1.
                    if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int index) || index < 0)
                    {
                        throw scope.Error(at, $"expected a component index from 0, found {JsonText.Describe(p.Value)}");
                    }
                    spec.Index = index;
                    break;
                default:
                    throw scope.Error(at, $"a {{\"{head}\": ...}} reference takes \"{head}\", \"path\", \"component\" and \"index\", not \"{p.Name}\"");
            }
        }
        return spec;
    }

    /// <summary>
    /// Checks one text key and returns it for storing. The earlier value is passed in as previous,
    /// and since an accepted empty path is stored as "" rather than null, repeating it is caught
    /// too.
    /// </summary>
    private static string Text(string? text, JsonElement value, string what, ReadScope scope, JsonPathNode at, string? previous, bool allowEmpty = false)
    {
        if (previous is not null) throw scope.Error(at, "this key appears twice in one object");
        if (text is null || (!allowEmpty && text.Length == 0)) throw scope.Error(at, $"expected {what}, found {JsonText.Describe(value)}");
        return text;
    }

    /// <summary>Follows a path of child names from an object.</summary>
    public static ObjRef Walk(ObjRef from, string? childPath, ReadScope scope, JsonPathNode path, string what)
    {
        if (string.IsNullOrEmpty(childPath)) return from;
        ObjRef at = from;
        // Empty parts are dropped, so "A//B/" walks the same way as "A/B". Each step unwraps
        // placements, so a path can lead into a placed template.
        foreach (string part in childPath.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            // When the child is missing the throw comes before the assignment, so the message
            // names the last object reached and lists its children.
            at = at.Child(part) ?? throw scope.Error(path.Key("path"), $"'{at.Name}' has no child '{part}' on the path \"{childPath}\" from {what} ({at.ChildNames()})");
        }
        return at;
    }

    /// <summary>Picks what a reference to an object gives for the declared type: the object, its transform or one of its components.</summary>
    private static SlotRefPlan Pick(ObjRef at, Spec spec, Type declared, ReadScope scope, JsonPathNode path)
    {
        if (spec.Component is not null)
        {
            JsonPathNode cat = path.Key("component");
            if (!scope.Loader.Types.TryResolve(spec.Component, typeof(Component), out Type? wanted, out string? error, out _)) throw scope.Error(cat, error!);
            // The transform is handled apart because it is not among an object's planned
            // components, so Find would miss it.
            if (wanted == typeof(Transform))
            {
                return Fit(at, null, 0, declared, scope, path, $"the transform of '{at.Name}'");
            }
            // Without an index the first matching component is taken. The class named may be a
            // base class, as Find accepts derived types.
            ComponentPlan found = Find(at, wanted!, spec.Index ?? 0) ?? throw scope.Error(cat, Missing(at, wanted!, spec.Index));
            return Fit(at, found, at.Base, declared, scope, path, $"the {found.Type.Name} of '{at.Name}'");
        }
        // These declared types accept the object itself, so it wins over any component unless
        // "component" names one.
        if (declared == typeof(SceneObject) || declared == typeof(EngineObject) || declared == typeof(object))
        {
            if (spec.Index is not null) throw scope.Error(path.Key("index"), "\"index\" picks a component; name its class with \"component\"");
            return new SlotRefPlan(at.Slot, RefKind.Object, typeof(SceneObject));
        }
        if (declared == typeof(Transform))
        {
            return new SlotRefPlan(at.Slot, RefKind.Transform, typeof(Transform));
        }
        ComponentPlan? match = Find(at, declared, spec.Index ?? 0);
        if (match is null) throw scope.Error(path, Missing(at, declared, spec.Index));
        // A component's slot counts from its own template, so the base is added: base 10 and slot
        // 3 give 13.
        return new SlotRefPlan(at.Base + match.Slot, RefKind.Component, match.Type);
    }

    /// <summary>Checks that a component (or, when null, the transform) fits the declared type.</summary>
    private static SlotRefPlan Fit(ObjRef owner, ComponentPlan? comp, int compBase, Type declared, ReadScope scope, JsonPathNode path, string what)
    {
        // A field declared as SceneObject gets the owner even when the reference names a
        // component; likewise a Transform field gets the owner's transform.
        if (declared == typeof(SceneObject)) return new SlotRefPlan(owner.Slot, RefKind.Object, typeof(SceneObject));
        if (comp is null)
        {
            if (declared.IsAssignableFrom(typeof(Transform))) return new SlotRefPlan(owner.Slot, RefKind.Transform, typeof(Transform));
            throw scope.Error(path, $"{what} is not {TypeRegistry.Describe(declared)}");
        }
        if (declared == typeof(Transform)) return new SlotRefPlan(owner.Slot, RefKind.Transform, typeof(Transform));
        if (!declared.IsAssignableFrom(comp.Type)) throw scope.Error(path, $"{what} is not {TypeRegistry.Describe(declared)}");
        // The caller supplies the base: 0 for a component found by id, the object's base for one
        // found by walking.
        return new SlotRefPlan(compBase + comp.Slot, RefKind.Component, comp.Type);
    }

    /// <summary>
    /// The index counts only components assignable to the type. With components A, B, A, type A and
    /// index 1, the first A lowers the index to 0, B is skipped and the second A is returned.
    /// </summary>
    private static ComponentPlan? Find(ObjRef at, Type type, int index)
    {
        foreach (ComponentPlan c in at.Obj.Components)
        {
            if (!type.IsAssignableFrom(c.Type)) continue;
            if (index-- == 0) return c;
        }
        return null;
    }

    /// <summary>
    /// Index 2 gives "fewer than 3 components"; a null or 0 index means there was no match at all,
    /// so the plainer text is used.
    /// </summary>
    private static string Missing(ObjRef at, Type type, int? index) =>
        index is > 0
            ? $"'{at.Name}' has fewer than {index + 1} components that are {TypeRegistry.Describe(type)} ({at.ComponentNames()})"
            : $"'{at.Name}' has no component that is {TypeRegistry.Describe(type)} ({at.ComponentNames()})";

    /// <summary>The type a template reference resolves to, known before the template is read.</summary>
    private static Type StaticType(Spec spec, Type declared, ReadScope scope, JsonPathNode path)
    {
        if (spec.Component is not null)
        {
            if (!scope.Loader.Types.TryResolve(spec.Component, typeof(Component), out Type? t, out string? error, out _)) throw scope.Error(path.Key("component"), error!);
            return declared == typeof(SceneObject) ? typeof(SceneObject) : t!;
        }
        // Matches Pick, which gives the object itself for these declared types.
        if (declared == typeof(EngineObject) || declared == typeof(object)) return typeof(SceneObject);
        return declared;
    }
}

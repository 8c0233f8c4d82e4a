using Engine;
using Engine.Data;

namespace MigrateKeys;

/// <summary>
/// Finds the old keys in JSON read by <see cref="LooseJson"/>: every object that names its class
/// (a component or asset with <c>"type"</c> and <c>"fields"</c>, an override with <c>"component"</c>
/// and <c>"fields"</c>) has its fields walked by their declared types, down through lists, records and
/// <c>"$type"</c>, as the loader reads them. An old key (<see cref="TypeModel.FindOld"/>) becomes the
/// field's key. A key that only looks old, where no class says whose it is, becomes a note.
/// </summary>
internal sealed class KeyRewriter(KeyCatalogue catalogue)
{
    private readonly HashSet<LooseMember> _typed = new();

    public List<KeyEdit> Edits { get; } = new();

    /// <summary>Places (in the text read) and what to check there by hand.</summary>
    public List<(int At, string Text)> Notes { get; } = new();

    public void Walk(IEnumerable<LooseNode> nodes)
    {
        List<LooseNode> all = nodes.ToList();
        foreach (LooseNode n in all) Search(n);
        foreach (LooseNode n in all) NoteUntyped(n);
    }

    private void Search(LooseNode node)
    {
        if (node is LooseArray list)
        {
            foreach (LooseNode item in list.Items) Search(item);
            return;
        }
        if (node is not LooseObject o) return;
        LooseMember? fields = o.Get("fields");
        Type? type = null;
        if (fields?.Value is LooseObject values)
        {
            bool placed = false;
            if (o.Text("type") is { } typeName) type = catalogue.Resolve(typeName, typeof(Component)) ?? catalogue.Resolve(typeName, typeof(DataAsset));
            else if (o.Text("component") is { } componentName) (type, placed) = (catalogue.Resolve(componentName, typeof(Component)), true);
            // An override may name a base class and set fields of the class the template holds.
            if (type is not null) Fields(type, values, subclasses: placed || type.IsAbstract);
        }
        foreach (LooseMember m in o.Members)
        {
            if (type is null || !ReferenceEquals(m, fields)) Search(m.Value);
        }
    }

    private void Fields(Type type, LooseObject o, bool subclasses)
    {
        TypeModel model = TypeModel.Of(type);
        foreach (LooseMember m in o.Members)
        {
            _typed.Add(m);
            if (m.Key == "$type") continue;
            DataMember? member = model.Find(m.Key);
            if (member is null)
            {
                DataMember? renamed = model.FindOld(m.Key);
                if (renamed is null && subclasses) renamed = FromSubclasses(type, m);
                if (renamed is not null && renamed.Name != m.Key)
                {
                    if (o.Get(renamed.Name) is not null) Notes.Add((m.Start, $"\"{m.Key}\" and its new key \"{renamed.Name}\" are both set; keep one by hand"));
                    else Edits.Add(new KeyEdit(m.Start, m.End, m.Key, renamed.Name));
                }
                member = renamed;
            }
            if (member is not null) Value(member.Type, m.Value);
        }
    }

    // The field of that key on the classes an override may reach; null unless all of them agree.
    private DataMember? FromSubclasses(Type type, LooseMember m)
    {
        DataMember? found = null;
        foreach (Type t in catalogue.Concrete(type))
        {
            TypeModel model = TypeModel.Of(t);
            DataMember? d = model.Find(m.Key) ?? model.FindOld(m.Key);
            if (d is null) continue;
            if (found is not null && found.Name != d.Name)
            {
                Notes.Add((m.Start, $"\"{m.Key}\" is a field of several classes under {type.Name}, with different keys; rename it by hand"));
                return null;
            }
            found = d;
        }
        return found;
    }

    private void Value(Type declared, LooseNode value)
    {
        if (Nullable.GetUnderlyingType(declared) is { } under)
        {
            Value(under, value);
            return;
        }
        if (declared.IsArray || (declared.IsGenericType && declared.GetGenericTypeDefinition() == typeof(List<>)))
        {
            Type element = declared.IsArray ? declared.GetElementType()! : declared.GetGenericArguments()[0];
            if (value is LooseArray list)
            {
                foreach (LooseNode item in list.Items) Value(element, item);
            }
            return;
        }
        if (value is not LooseObject o) return;
        if (o.Text("$type") is { } name)
        {
            Type? concrete = catalogue.Resolve(name, declared);
            if (concrete is not null && KeyCatalogue.IsRecord(concrete)) Fields(concrete, o, subclasses: false);
            return;
        }
        // References ({"ref": …}, {"asset": …}), curves and the like have keys of their own form.
        if (declared.IsAbstract || declared.IsInterface || declared == typeof(object) || !KeyCatalogue.IsRecord(declared))
        {
            foreach (LooseMember m in o.Members) _typed.Add(m);
            return;
        }
        Fields(declared, o, subclasses: false);
    }

    private void NoteUntyped(LooseNode node)
    {
        if (node is LooseArray list)
        {
            foreach (LooseNode item in list.Items) NoteUntyped(item);
            return;
        }
        if (node is not LooseObject o) return;
        foreach (LooseMember m in o.Members)
        {
            if (!_typed.Contains(m) && catalogue.IsOldKeyAnywhere(m.Key))
                Notes.Add((m.Start, $"\"{m.Key}\" looks like an old key, but nothing here names its class; check it by hand"));
            NoteUntyped(m.Value);
        }
    }
}

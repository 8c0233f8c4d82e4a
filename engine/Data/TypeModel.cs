using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Data;

/// <summary>
/// The designer-data fields of a type, found once and cached: public instance fields (not readonly,
/// not delegates, not marked <see cref="RuntimeOnlyAttribute"/> or NonSerialized) and non-public fields
/// marked <see cref="DataFieldAttribute"/>, base classes first. Loading and cloning both use it.
/// Each is found by its key (<see cref="DataMember.Name"/>); a renamed key is found by its old name too.
/// </summary>
public sealed class TypeModel
{
    private static readonly ConcurrentDictionary<Type, TypeModel> Cache = new();
    private readonly Dictionary<string, DataMember> _byName;
    private readonly Dictionary<string, DataMember> _byOldName;

    private TypeModel(Type type, List<DataMember> members)
    {
        Type = type;
        Members = members;
        _byName = new Dictionary<string, DataMember>(StringComparer.Ordinal);
        _byOldName = new Dictionary<string, DataMember>(StringComparer.Ordinal);
        foreach (DataMember m in members) _byName.TryAdd(m.Name, m);
        foreach (DataMember m in members)
        {
            if (m.OldName is { } old && !_byName.ContainsKey(old)) _byOldName.TryAdd(old, m);
        }
    }

    /// <summary>The described type.</summary>
    public Type Type { get; }

    /// <summary>The designer data members, in declaration order (base class first).</summary>
    public IReadOnlyList<DataMember> Members { get; }

    /// <summary>The model of <paramref name="type"/>, built once and cached.</summary>
    public static TypeModel Of(Type type) => Cache.GetOrAdd(type, Build);

    /// <summary>The member whose key is <paramref name="name"/>, or null.</summary>
    public DataMember? Find(string name) => _byName.GetValueOrDefault(name);

    /// <summary>The member whose old key (its field name, before it was given another) is <paramref name="name"/>, or null.</summary>
    public DataMember? FindOld(string name) => _byOldName.GetValueOrDefault(name);

    private static TypeModel Build(Type type)
    {
        var chain = new List<Type>();
        for (Type? t = type; t is not null && t != typeof(object) && t != typeof(EngineObject) && t != typeof(Component) && t != typeof(Behaviour) && t != typeof(DataAsset); t = t.BaseType)
        {
            chain.Add(t);
        }
        chain.Reverse();
        var members = new List<DataMember>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (Type t in chain)
        {
            var own = new HashSet<string>(StringComparer.Ordinal);
            foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!IsData(f)) continue;
                string name = f.GetCustomAttribute<DataFieldAttribute>(true)?.Name ?? f.Name;
                if (!own.Add(name)) throw new InvalidOperationException($"{t.FullName} has two data fields with the key '{name}'.");
                if (!seen.Add(name)) continue; // a hiding field keeps the base's slot name
                members.Add(new DataMember(f, name));
            }
        }
        return new TypeModel(type, members);
    }

    private static bool IsData(FieldInfo f)
    {
        if (f.IsInitOnly || f.IsLiteral) return false;
        if (typeof(Delegate).IsAssignableFrom(f.FieldType)) return false;
        if (f.IsDefined(typeof(RuntimeOnlyAttribute), true) || f.IsDefined(typeof(NonSerializedAttribute), false)) return false;
        if (f.IsPublic) return true;
        return f.IsDefined(typeof(DataFieldAttribute), true);
    }
}

using System.Reflection;
using Engine;
using Engine.Data;
using Engine.Events;
using Engine.Mathematics;
using Engine.Physics;

namespace MigrateKeys;

/// <summary>
/// The classes data files may name, by short name, and what the loader knows of their fields
/// (<see cref="TypeModel"/>): their keys and the old keys still read for them.
/// </summary>
public sealed class KeyCatalogue
{
    private readonly Dictionary<string, List<Type>> _byName = new(StringComparer.Ordinal);
    private readonly List<Type> _all = new();
    private readonly HashSet<string> _oldKeys = new(StringComparer.Ordinal);

    /// <param name="assemblies">Assemblies besides the engine's whose classes files name (the SDK's, the game's).</param>
    public KeyCatalogue(IEnumerable<Assembly> assemblies)
    {
        foreach (Assembly a in assemblies.Prepend(typeof(EngineObject).Assembly).Distinct())
        {
            Type?[] types;
            try { types = a.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types; }
            foreach (Type? t in types)
            {
                if (t is null || t.IsGenericTypeDefinition || t.IsInterface || t.IsEnum || t.Name.Contains('<')) continue;
                if (!_byName.TryGetValue(t.Name, out List<Type>? list)) _byName[t.Name] = list = new List<Type>(1);
                list.Add(t);
                _all.Add(t);
            }
        }

        // The classes files can set fields of: components, data assets and the records in their fields.
        var keys = new HashSet<string>(StringComparer.Ordinal);
        var seen = new HashSet<Type>();
        var queue = new Queue<Type>(_all.Where(t => typeof(Component).IsAssignableFrom(t) || typeof(DataAsset).IsAssignableFrom(t)));
        while (queue.Count > 0)
        {
            Type t = queue.Dequeue();
            if (!seen.Add(t)) continue;
            foreach (DataMember m in TypeModel.Of(t).Members)
            {
                keys.Add(m.Name);
                if (m.OldName is { } old) _oldKeys.Add(old);
                if (ValueType(m.Type) is { } inner && IsRecord(inner)) queue.Enqueue(inner);
            }
        }
        // A key some class still uses as it is cannot be told from an old one without its class.
        _oldKeys.ExceptWith(keys);
    }

    /// <summary>The type of the values a field holds: the element of a list or array, the type under a nullable.</summary>
    public static Type? ValueType(Type declared)
    {
        if (Nullable.GetUnderlyingType(declared) is { } under) return under;
        if (declared.IsArray) return ValueType(declared.GetElementType()!);
        if (declared.IsGenericType && declared.GetGenericTypeDefinition() == typeof(List<>)) return ValueType(declared.GetGenericArguments()[0]);
        return declared.IsGenericTypeDefinition ? null : declared;
    }

    /// <summary>The engine, the SDK and the game.</summary>
    public static KeyCatalogue ForGame() =>
        new([typeof(VorlaSDK.Actor).Assembly, Assembly.Load(new AssemblyName("Game"))]);

    /// <summary>Old keys that no class uses any more: worth a note where no class says whose they are.</summary>
    public bool IsOldKeyAnywhere(string key) => _oldKeys.Contains(key);

    /// <summary>The one class of this short name that is a <paramref name="required"/>, or null.</summary>
    public Type? Resolve(string name, Type required)
    {
        if (!_byName.TryGetValue(name, out List<Type>? list)) return null;
        Type? found = null;
        foreach (Type t in list)
        {
            if (!required.IsAssignableFrom(t)) continue;
            if (found is not null) return null;
            found = t;
        }
        return found;
    }

    /// <summary>The concrete classes that are a <paramref name="type"/>, itself included.</summary>
    public IEnumerable<Type> Concrete(Type type) => _all.Where(t => !t.IsAbstract && type.IsAssignableFrom(t));

    /// <summary>A plain class or struct whose data fields a JSON object sets (not a value with its own form).</summary>
    public static bool IsRecord(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t.IsPointer || t == typeof(string) || t == typeof(decimal)) return false;
        if (t.Namespace is { } ns && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal))) return false;
        if (typeof(EngineObject).IsAssignableFrom(t) || typeof(Delegate).IsAssignableFrom(t)) return false;
        if (t == typeof(Color) || t == typeof(FloatCurve) || t == typeof(LayerMask) || t == typeof(WiredEvent)) return false;
        return !t.IsGenericTypeDefinition;
    }
}

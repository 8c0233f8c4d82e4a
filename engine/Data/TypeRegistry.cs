using System.Reflection;

namespace Engine.Data;

/// <summary>
/// Finds classes by their short name (without namespace), as data files name them. A registry
/// always knows the engine's own types; add the assemblies of the SDK and the game (or of a test).
/// <see cref="Default"/> knows every loaded assembly that references the engine, and looks again
/// when a name is not found, so assemblies loaded later are seen too.
/// </summary>
public sealed class TypeRegistry
{
    private static readonly Lazy<TypeRegistry> DefaultRegistry = new(() => new TypeRegistry(scansLoaded: true));
    private static readonly string EngineAssemblyName = typeof(EngineObject).Assembly.GetName().Name!;

    private readonly Dictionary<string, List<Type>> _byName = new(StringComparer.Ordinal);
    private readonly HashSet<Assembly> _assemblies = new();
    private readonly bool _scansLoaded;
    private readonly object _lock = new();

    /// <summary>A registry that knows the engine's types; add others with <see cref="AddAssembly"/>.</summary>
    public TypeRegistry()
    {
        AddAssembly(typeof(EngineObject).Assembly);
    }

    private TypeRegistry(bool scansLoaded) : this()
    {
        _scansLoaded = scansLoaded;
        ScanLoaded();
    }

    /// <summary>Every loaded assembly that references the engine.</summary>
    public static TypeRegistry Default => DefaultRegistry.Value;

    /// <summary>Makes the classes and structs of an assembly known by their short names.</summary>
    public void AddAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (_lock)
        {
            if (!_assemblies.Add(assembly)) return;
            Type?[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types;
            }
            foreach (Type? t in types)
            {
                if (t is null || t.IsGenericTypeDefinition || t.IsInterface || t.IsEnum || t.IsPointer) continue;
                if (t.Name.Contains('<') || typeof(Delegate).IsAssignableFrom(t)) continue;
                if (!_byName.TryGetValue(t.Name, out List<Type>? list)) _byName[t.Name] = list = new List<Type>(1);
                list.Add(t);
            }
        }
    }

    /// <summary>The one known type with this short name.</summary>
    /// <exception cref="KeyNotFoundException">No type has that name.</exception>
    /// <exception cref="AmbiguousMatchException">Several types have that name.</exception>
    public Type Resolve(string shortName)
    {
        if (TryResolve(shortName, null, out Type? type, out string? error, out bool ambiguous)) return type!;
        if (ambiguous) throw new AmbiguousMatchException(error);
        throw new KeyNotFoundException(error);
    }

    /// <summary>
    /// Resolves a short name among the types assignable to <paramref name="required"/> (any type when
    /// null), so that an unrelated class of the same name elsewhere does not make it ambiguous.
    /// </summary>
    internal bool TryResolve(string shortName, Type? required, out Type? type, out string? error, out bool ambiguous)
    {
        type = null;
        ambiguous = false;
        List<Type>? all = Lookup(shortName);
        if (all is null && _scansLoaded)
        {
            ScanLoaded();
            all = Lookup(shortName);
        }
        if (all is null)
        {
            error = $"no class named '{shortName}' is known (names are the short class name, without namespace, with exact case)";
            return false;
        }
        Type? found = null;
        int matches = 0;
        foreach (Type t in all)
        {
            if (required is not null && !required.IsAssignableFrom(t)) continue;
            matches++;
            found ??= t;
        }
        if (matches == 1)
        {
            type = found;
            error = null;
            return true;
        }
        if (matches == 0)
        {
            string names = string.Join(", ", all.Select(t => t.FullName));
            error = $"'{shortName}' ({names}) is not {Describe(required!)}";
            return false;
        }
        ambiguous = true;
        error = $"the name '{shortName}' is ambiguous: " + string.Join(", ", all.Where(t => required is null || required.IsAssignableFrom(t)).Select(t => t.FullName));
        return false;
    }

    internal static string Describe(Type required)
    {
        if (required == typeof(Component)) return "a component";
        if (required == typeof(DataAsset)) return "a data asset";
        return (required.IsInterface ? "an implementation of " : "a kind of ") + required.Name;
    }

    private List<Type>? Lookup(string shortName)
    {
        lock (_lock) return _byName.GetValueOrDefault(shortName);
    }

    private void ScanLoaded()
    {
        foreach (Assembly a in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (a.IsDynamic) continue;
            lock (_lock)
            {
                if (_assemblies.Contains(a)) continue;
            }
            bool referencesEngine = false;
            foreach (AssemblyName r in a.GetReferencedAssemblies())
            {
                if (r.Name == EngineAssemblyName) { referencesEngine = true; break; }
            }
            if (referencesEngine) AddAssembly(a);
        }
    }
}

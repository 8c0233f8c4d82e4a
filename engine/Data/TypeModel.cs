using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;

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

    private CopyPlan? _copy;

    /// <summary>
    /// How a clone copies this type: one compiled step for every member whose value is copied as it
    /// is (numbers, enums, structs, strings), so cloning boxes nothing, and the rest, which may need a
    /// copy or a remapped reference. Built on first use; <see cref="PrepareCopy"/> builds it early.
    /// </summary>
    internal CopyPlan Copy => _copy ??= CopyPlan.Build(this);

    /// <summary>Builds the clone's copy step now (at a load), so the first clone in play compiles nothing.</summary>
    internal void PrepareCopy() => _ = Copy;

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

    /// <summary>The copy step of a type: the plain members at once, then the others one by one.</summary>
    internal sealed class CopyPlan
    {
        private CopyPlan(Action<object, object>? plain, DataMember[] others)
        {
            Plain = plain;
            Others = others;
        }

        /// <summary>Copies every plain member from the first object onto the second; null when there is none.</summary>
        public Action<object, object>? Plain { get; }

        /// <summary>The members copied through the cloner: arrays, lists, records, engine objects, and anything declared as an object or interface.</summary>
        public DataMember[] Others { get; }

        public static CopyPlan Build(TypeModel model)
        {
            var plain = new List<DataMember>();
            var others = new List<DataMember>();
            foreach (DataMember m in model.Members)
            {
                if (!model.Type.IsValueType && IsPlain(m.Type)) plain.Add(m);
                else others.Add(m);
            }
            return new CopyPlan(plain.Count == 0 ? null : Compile(model.Type, plain), others.ToArray());
        }

        // Copied as they are by the cloner too: a struct is copied by value, a string is shared.
        private static bool IsPlain(Type type) => type.IsValueType || type == typeof(string);

        // Emitted straight as a method: an expression tree compiled to the same code costs several
        // times more at the load (its compiler is large and partly compiled on first use).
        private static Action<object, object> Compile(Type type, List<DataMember> members)
        {
            var method = new DynamicMethod("Copy" + type.Name, null, [typeof(object), typeof(object)], type.Module, skipVisibility: true);
            ILGenerator il = method.GetILGenerator();
            LocalBuilder from = il.DeclareLocal(type);
            LocalBuilder to = il.DeclareLocal(type);
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Castclass, type);
            il.Emit(OpCodes.Stloc, from);
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Castclass, type);
            il.Emit(OpCodes.Stloc, to);
            foreach (DataMember m in members)
            {
                il.Emit(OpCodes.Ldloc, to);
                il.Emit(OpCodes.Ldloc, from);
                il.Emit(OpCodes.Ldfld, m.Field);
                il.Emit(OpCodes.Stfld, m.Field);
            }
            il.Emit(OpCodes.Ret);
            return method.CreateDelegate<Action<object, object>>();
        }
    }
}

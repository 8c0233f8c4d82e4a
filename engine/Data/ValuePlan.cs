using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Engine.Events;
using Engine.Mathematics;

namespace Engine.Data;

/// <summary>
/// A checked field value, ready to be made: constants are shared, lists, records and curves are made
/// afresh each time (every placed copy owns its own), references are looked up in the created objects.
/// </summary>
internal abstract class ValuePlan
{
    public abstract object? Build(BuildContext ctx, int fileBase);

    /// <summary>For references: the type of what it resolves to, known before anything exists.</summary>
    public virtual Type? TargetType => null;
}

/// <summary>What building values needs: the created objects of this file and where templates go.</summary>
internal sealed class BuildContext
{
    private World? _world;

    public BuildContext(ContentLoader loader, World? world, EngineObject[]? slots, bool dry)
    {
        Loader = loader;
        _world = world;
        Slots = slots;
        Dry = dry;
    }

    public ContentLoader Loader { get; }

    /// <summary>Where template references are instantiated; for data assets, the loader's template world.</summary>
    public World World => _world ??= Loader.AssetTemplateWorld();

    /// <summary>Objects and components created for the file, by slot; null for data assets.</summary>
    public EngineObject[]? Slots { get; }

    /// <summary>A trial run that checks validators and attaches nothing.</summary>
    public bool Dry { get; }

    /// <summary>Whether records that check their data do so now.</summary>
    public bool Validate { get; init; }
}

/// <summary>An immutable value (number, text, vector, enum, layer mask) or a shared data asset.</summary>
internal sealed class ConstPlan : ValuePlan
{
    public static readonly ConstPlan Null = new(null);

    private readonly object? _value;
    private readonly Type? _targetType;

    public ConstPlan(object? value, Type? targetType = null)
    {
        _value = value;
        _targetType = targetType;
    }

    public override Type? TargetType => _targetType;

    public override object? Build(BuildContext ctx, int fileBase) => _value;
}

internal sealed class ListPlan : ValuePlan
{
    private static readonly ConcurrentDictionary<Type, Func<int, IList>> Makers = new();
    private static readonly MethodInfo NewListMethod = typeof(ListPlan).GetMethod(nameof(NewList), BindingFlags.NonPublic | BindingFlags.Static)!;

    private readonly Func<int, IList> _make;
    private readonly ValuePlan[] _items;

    public ListPlan(Type listType, ValuePlan[] items)
    {
        _make = Makers.GetOrAdd(listType, MakerOf);
        _items = items;
    }

    // A list made through its constructor by reflection gets an invoke stub compiled per list type;
    // one shared method serves every list of references.
    private static Func<int, IList> MakerOf(Type listType) =>
        listType.IsGenericType && listType.GetGenericTypeDefinition() == typeof(List<>)
            ? NewListMethod.MakeGenericMethod(listType.GetGenericArguments()[0]).CreateDelegate<Func<int, IList>>()
            : capacity => (IList)Activator.CreateInstance(listType, capacity)!;

    private static List<T> NewList<T>(int capacity) => new(capacity);

    public override object? Build(BuildContext ctx, int fileBase)
    {
        IList list = _make(_items.Length);
        for (int i = 0; i < _items.Length; i++) list.Add(_items[i].Build(ctx, fileBase));
        return list;
    }
}

internal sealed class ArrayPlan : ValuePlan
{
    private readonly Type _elementType;
    private readonly ValuePlan[] _items;

    public ArrayPlan(Type elementType, ValuePlan[] items)
    {
        _elementType = elementType;
        _items = items;
    }

    public override object? Build(BuildContext ctx, int fileBase)
    {
        var array = Array.CreateInstance(_elementType, _items.Length);
        for (int i = 0; i < _items.Length; i++) array.SetValue(_items[i].Build(ctx, fileBase), i);
        return array;
    }
}

/// <summary>A plain class or struct made from its data members, checked when it asks to be.</summary>
internal sealed class RecordPlan : ValuePlan
{
    private readonly Type _type;
    private readonly FieldAssign[] _fields;
    private readonly string _file;
    private readonly JsonPathNode _path;

    public RecordPlan(Type type, FieldAssign[] fields, string file, JsonPathNode path)
    {
        _type = type;
        _fields = fields;
        _file = file;
        _path = path;
    }

    public override object? Build(BuildContext ctx, int fileBase)
    {
        object record = ObjectCloner.CreateInstance(_type);
        for (int i = 0; i < _fields.Length; i++) _fields[i].Member.SetValue(record, _fields[i].Value.Build(ctx, fileBase));
        if (ctx.Validate && record is IDataValidator v)
        {
            string? problem = v.ValidateData();
            if (problem is not null) throw new DataException(_file, _path.ToString(), $"{_type.Name}: {problem}");
        }
        return record;
    }
}

internal sealed class CurvePlan : ValuePlan
{
    private readonly Keyframe[] _keys;
    private readonly CurveWrap _pre;
    private readonly CurveWrap _post;

    public CurvePlan(Keyframe[] keys, CurveWrap pre, CurveWrap post)
    {
        _keys = keys;
        _pre = pre;
        _post = post;
    }

    public override object? Build(BuildContext ctx, int fileBase) => new FloatCurve(_keys) { PreWrap = _pre, PostWrap = _post };
}

internal enum RefKind
{
    Object,
    Transform,
    Component,
}

/// <summary>A reference to an object or component of the same file (or of a template placed in it).</summary>
internal sealed class SlotRefPlan : ValuePlan
{
    private readonly Type _targetType;

    public SlotRefPlan(int slot, RefKind kind, Type targetType)
    {
        Slot = slot;
        Kind = kind;
        _targetType = targetType;
    }

    /// <summary>Slot relative to the file the reference is written in.</summary>
    public int Slot { get; }

    public RefKind Kind { get; }

    public override Type? TargetType => _targetType;

    public override object? Build(BuildContext ctx, int fileBase) => Pick(ctx.Slots![fileBase + Slot], Kind);

    public static object Pick(EngineObject target, RefKind kind) =>
        kind == RefKind.Transform ? ((SceneObject)target).Transform : target;
}

/// <summary>
/// A reference into a template file: the object or component of the world's kept instance of that
/// template, which behaviours clone at run time.
/// </summary>
internal sealed class TemplateRefPlan : ValuePlan
{
    private readonly Type _targetType;

    public TemplateRefPlan(string templatePath, Type targetType)
    {
        TemplatePath = templatePath;
        _targetType = targetType;
    }

    public string TemplatePath { get; }

    /// <summary>Filled when the template has been read (at once, or at the end of loading for a template that refers to itself).</summary>
    public FilePlan? Plan { get; set; }

    public int Slot { get; set; }

    public RefKind Kind { get; set; }

    public override Type? TargetType => _targetType;

    public override object? Build(BuildContext ctx, int fileBase)
    {
        EngineObject[] slots = ctx.Loader.TemplateSlots(ctx.World, Plan!, ctx.Dry);
        return SlotRefPlan.Pick(slots[Slot], Kind);
    }
}

/// <summary>A designer-wired event: targets, methods found and checked at load, constant arguments.</summary>
internal sealed class WiredEventPlan : ValuePlan
{
    private readonly List<ListenerPlan> _listeners;

    public WiredEventPlan(List<ListenerPlan> listeners) => _listeners = listeners;

    public override object? Build(BuildContext ctx, int fileBase)
    {
        var e = new WiredEvent();
        foreach (ListenerPlan l in _listeners)
        {
            var target = (EngineObject?)l.Target.Build(ctx, fileBase);
            object? argument = l.Argument?.Build(ctx, fileBase);
            e.AddPersistentListener(new WiredListener(target, l.Method, l.Argument is not null, argument, l.Resolved));
        }
        return e;
    }
}

internal sealed class ListenerPlan
{
    public ListenerPlan(ValuePlan target, string method, ValuePlan? argument)
    {
        Target = target;
        Method = method;
        Argument = argument;
    }

    public ValuePlan Target { get; }

    public string Method { get; }

    public ValuePlan? Argument { get; set; }

    /// <summary>The method found at load; null until checked.</summary>
    public MethodInfo? Resolved { get; set; }
}

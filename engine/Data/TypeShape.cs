/*
 * Sorts a declared .NET type into one reading rule and keeps the result per type, so that
 * ValueReader can switch on Kind without repeating the reflection. Of is the way in: on a cache
 * miss it runs the constructor, which calls Classify, adds the integer range or the enum names,
 * and ends with Describe. Describe calls Of again for the element of a list, array or nullable, so
 * asking for a nested type also caches its inner types. The members of a record are not examined
 * here.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using Engine.Events;
using Engine.Mathematics;
using Engine.Physics;

namespace Engine.Data;

/// <summary>How values of one declared type are read from data.</summary>
internal enum ShapeKind
{
    Bool,
    Integer,
    Float,
    Double,
    Decimal,
    String,
    Char,
    Enum,
    Vector2,
    Vector3,
    Vector4,
    Quaternion,
    Color,
    Curve,
    LayerMask,
    Array,
    List,
    Nullable,
    SceneObject,
    Transform,
    Component,
    Asset,
    AnyEngineObject,
    WiredEvent,
    /// <summary>
    /// object, an interface or an abstract class: the declared type cannot be created, so the data
    /// has to name a concrete class with "$type" or hold a reference.
    /// </summary>
    Polymorphic,
    Record,
    Unsupported,
}

/// <summary>
/// The reading rule of a declared type, worked out once per type: which JSON forms it takes, its
/// element type, its data members and its range for integers.
/// </summary>
internal sealed class TypeShape
{
    /// <summary>
    /// Two threads may build a shape for the same type at once; one is kept, and both are equal
    /// because a shape depends on its type alone.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, TypeShape> Cache = new();

    private TypeShape(Type type)
    {
        Type = type;
        Kind = Classify(type, out Type? element);
        Element = element;
        // Min and Max stay 0 for other kinds, so they mean something only together with Kind
        // Integer.
        if (Kind == ShapeKind.Integer) (Min, Max) = Range(type);
        if (Kind == ShapeKind.Enum)
        {
            IsFlags = type.IsDefined(typeof(FlagsAttribute), false);
            EnumNames = Enum.GetNames(type);
        }
        // Must come last: the text is made from Kind, Element, Min, Max, IsFlags and EnumNames.
        Expected = Describe();
    }

    public Type Type { get; }

    public ShapeKind Kind { get; }

    /// <summary>Element of arrays and lists, underlying type of nullables.</summary>
    public Type? Element { get; }

    /// <summary>
    /// Decimal holds both long.MinValue and ulong.MaxValue exactly, so one pair of properties
    /// serves signed and unsigned types.
    /// </summary>
    public decimal Min { get; }

    public decimal Max { get; }

    public bool IsFlags { get; }

    public string[] EnumNames { get; } = System.Array.Empty<string>();

    /// <summary>What a value of this type looks like in data, for messages.</summary>
    public string Expected { get; }

    /// <summary>True when the type itself asks to be checked after loading.</summary>
    public bool Validates => typeof(IDataValidator).IsAssignableFrom(Type);

    /// <summary>
    /// The constructor may call back into this method for an element type. GetOrAdd runs its
    /// factory outside its locks, so the nested call does not block.
    /// </summary>
    public static TypeShape Of(Type type) => Cache.GetOrAdd(type, static t => new TypeShape(t));

    /// <summary>
    /// The first matching test wins, so exact types stand before the broad tests below them. The
    /// element is set for arrays, lists and nullables and stays null otherwise.
    /// </summary>
    private static ShapeKind Classify(Type t, out Type? element)
    {
        element = null;
        if (t == typeof(bool)) return ShapeKind.Bool;
        if (t == typeof(float)) return ShapeKind.Float;
        if (t == typeof(double)) return ShapeKind.Double;
        if (t == typeof(decimal)) return ShapeKind.Decimal;
        if (t == typeof(string)) return ShapeKind.String;
        if (t == typeof(char)) return ShapeKind.Char;
        if (t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(sbyte)
            || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(byte))
        {
            return ShapeKind.Integer;
        }
        // Stands before the namespace test, so an enum from System, such as DayOfWeek, can still
        // be loaded.
        if (t.IsEnum) return ShapeKind.Enum;
        if (t == typeof(Vector2)) return ShapeKind.Vector2;
        if (t == typeof(Vector3)) return ShapeKind.Vector3;
        if (t == typeof(Vector4)) return ShapeKind.Vector4;
        if (t == typeof(Quaternion)) return ShapeKind.Quaternion;
        if (t == typeof(Color)) return ShapeKind.Color;
        if (t == typeof(FloatCurve)) return ShapeKind.Curve;
        if (t == typeof(LayerMask)) return ShapeKind.LayerMask;
        if (t == typeof(WiredEvent)) return ShapeKind.WiredEvent;
        if (t.IsArray)
        {
            // A plan fills one row of items, so int[,] is refused while int[][] passes as an array
            // of arrays.
            if (t.GetArrayRank() != 1) return ShapeKind.Unsupported;
            element = t.GetElementType();
            return ShapeKind.Array;
        }
        // Matches List<T> itself and not classes derived from it; those reach the IEnumerable test
        // below and are refused.
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            element = t.GetGenericArguments()[0];
            return ShapeKind.List;
        }
        if (Nullable.GetUnderlyingType(t) is { } inner)
        {
            element = inner;
            return ShapeKind.Nullable;
        }
        if (t == typeof(SceneObject)) return ShapeKind.SceneObject;
        if (t == typeof(Transform)) return ShapeKind.Transform;
        if (typeof(Component).IsAssignableFrom(t)) return ShapeKind.Component;
        if (typeof(DataAsset).IsAssignableFrom(t)) return ShapeKind.Asset;
        if (t == typeof(EngineObject)) return ShapeKind.AnyEngineObject;
        // Has to precede the Polymorphic test, because Delegate itself is abstract and an open
        // generic type may be an interface or abstract.
        if (typeof(Delegate).IsAssignableFrom(t) || t.IsPointer || t.IsByRef || t.IsByRefLike || t.ContainsGenericParameters) return ShapeKind.Unsupported;
        // Placed before the namespace test, so object and System interfaces count as Polymorphic:
        // a field of type IComparable may name a class, while a Dictionary field goes on to be
        // refused.
        if (t == typeof(object) || t.IsInterface || t.IsAbstract) return ShapeKind.Polymorphic;
        // Framework containers and handles (dictionaries, sets, reflection objects) are run-time state.
        if (t.Namespace is { } ns && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal))) return ShapeKind.Unsupported;
        // Refuses collection classes from outside System as well, whose contents would not be
        // described by their data fields.
        if (typeof(IEnumerable).IsAssignableFrom(t)) return ShapeKind.Unsupported;
        return ShapeKind.Record;
    }

    /// <summary>
    /// Expects one of the eight integer types that Classify accepts; byte is the fall-through case,
    /// so a new integer type needs its own line here as well as in Classify.
    /// </summary>
    private static (decimal, decimal) Range(Type t)
    {
        if (t == typeof(int)) return (int.MinValue, int.MaxValue);
        if (t == typeof(long)) return (long.MinValue, long.MaxValue);
        if (t == typeof(short)) return (short.MinValue, short.MaxValue);
        if (t == typeof(sbyte)) return (sbyte.MinValue, sbyte.MaxValue);
        if (t == typeof(uint)) return (uint.MinValue, uint.MaxValue);
        if (t == typeof(ulong)) return (ulong.MinValue, ulong.MaxValue);
        if (t == typeof(ushort)) return (ushort.MinValue, ushort.MaxValue);
        return (byte.MinValue, byte.MaxValue);
    }

    private string Describe()
    {
        switch (Kind)
        {
            case ShapeKind.Bool: return "true or false";
            case ShapeKind.Integer: return $"a whole number from {Min} to {Max}";
            case ShapeKind.Float:
            case ShapeKind.Double:
            case ShapeKind.Decimal: return "a number";
            case ShapeKind.String: return "a text or null";
            case ShapeKind.Char: return "a text of one character";
            case ShapeKind.Enum:
                // The forms listed must match what ValueReader.ReadEnum takes: a list of names is
                // accepted for flags enums alone.
                return IsFlags
                    ? $"a {Type.Name} name, a list of them or a whole number ({string.Join(", ", EnumNames)})"
                    : $"one of {string.Join(", ", EnumNames)} (a {Type.Name} name or its number)";
            case ShapeKind.Vector2: return "a list of 2 numbers [x, y]";
            case ShapeKind.Vector3: return "a list of 3 numbers [x, y, z]";
            case ShapeKind.Vector4: return "a list of 4 numbers [x, y, z, w]";
            case ShapeKind.Quaternion: return "a rotation: 3 numbers of Euler degrees [x, y, z] or 4 numbers of a quaternion [x, y, z, w]";
            case ShapeKind.Color: return "a colour \"#RRGGBB\", \"#RRGGBBAA\" or a list [r, g, b] / [r, g, b, a] of numbers from 0 to 1";
            case ShapeKind.Curve: return "a curve {\"keys\": [[time, value, inTangent, outTangent], ...], \"preWrap\": ..., \"postWrap\": ...} or null";
            case ShapeKind.LayerMask: return "a list of layer names or a whole number";
            case ShapeKind.Array:
            // Nests the element's own text: List<bool> gives "a list of true or false, or null".
            // The recursion ends because each step strips one layer from the type.
            case ShapeKind.List: return $"a list of {Of(Element!).Expected}, or null";
            case ShapeKind.Nullable: return $"{Of(Element!).Expected}, or null";
            case ShapeKind.SceneObject: return "a reference {\"ref\": \"id\"} or {\"template\": \"path\"} to a scene object, or null";
            case ShapeKind.Transform: return "a reference {\"ref\": \"id\"} or {\"template\": \"path\"} to a transform, or null";
            case ShapeKind.Component: return $"a reference {{\"ref\": \"id\"}} or {{\"template\": \"path\"}} to a {Type.Name}, or null";
            case ShapeKind.Asset: return $"an asset reference {{\"asset\": \"path\"}} to a {Type.Name}, or null";
            case ShapeKind.AnyEngineObject: return "a reference {\"ref\": ...}, {\"template\": ...} or {\"asset\": ...}, or null";
            case ShapeKind.WiredEvent: return "a list of listeners [{\"target\": {\"ref\": \"id\"}, \"method\": \"Name\"}, ...], or null";
            case ShapeKind.Polymorphic: return $"an object naming its class {{\"$type\": \"ClassName\", ...}} (a kind of {Type.Name}), or null";
            // A struct cannot hold null, and ValueReader refuses null for it, so the text leaves
            // null out.
            case ShapeKind.Record: return Type.IsValueType ? $"an object of {Type.Name} fields" : $"an object of {Type.Name} fields, or null";
            default: return $"nothing: {Type.Name} cannot be loaded from data";
        }
    }
}

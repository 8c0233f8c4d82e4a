using System.Collections;
using System.Runtime.CompilerServices;

namespace Engine.Data;

/// <summary>
/// Copies designer data field by field. References to engine objects inside the copied set are
/// remapped to their copies; other engine objects and data assets are shared; arrays, lists and
/// plain records are duplicated; delegates are never copied.
/// </summary>
public static class ObjectCloner
{
    /// <summary>Duplicates an object that lives outside scenes (a data asset, a plain record).</summary>
    public static object CloneDetached(object source)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        object copy = CreateInstance(source.GetType());
        map[source] = copy;
        CopyMembers(source, copy, map);
        return copy;
    }

    /// <summary>Copies the data members of <paramref name="source"/> onto <paramref name="target"/>, remapping through <paramref name="map"/>.</summary>
    public static void CopyMembers(object source, object target, Dictionary<object, object> map)
    {
        TypeModel.CopyPlan plan = TypeModel.Of(source.GetType()).Copy;
        plan.Plain?.Invoke(source, target);
        DataMember[] others = plan.Others;
        for (int i = 0; i < others.Length; i++)
        {
            DataMember m = others[i];
            m.SetValue(target, CopyValue(m.GetValue(source), m.Type, map));
        }
    }

    private static object? CopyValue(object? value, Type declared, Dictionary<object, object> map)
    {
        if (value is null) return null;
        Type type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || value is string || value is decimal) return value;
        if (value is EngineObject eo)
        {
            return map.TryGetValue(eo, out object? mapped) ? mapped : eo;
        }
        if (value is Delegate) return null;
        if (type.IsValueType)
        {
            // Structs copy by value; a struct with list fields is rare enough to share them.
            return value;
        }
        if (map.TryGetValue(value, out object? seen)) return seen;
        // A curve keeps its keys in private state; its own copy is the faithful one.
        if (value is Mathematics.FloatCurve curve)
        {
            Mathematics.FloatCurve copyCurve = curve.Clone();
            map[value] = copyCurve;
            return copyCurve;
        }
        if (value is Array array)
        {
            Type elem = type.GetElementType()!;
            var copy = Array.CreateInstance(elem, array.Length);
            map[value] = copy;
            for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), elem, map), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, list.Count)!;
            map[value] = copy;
            Type elem = type.GetGenericArguments()[0];
            for (int i = 0; i < list.Count; i++) copy.Add(CopyValue(list[i], elem, map));
            return copy;
        }
        if (value is IEnumerable)
        {
            // Dictionaries, sets and other containers are run-time state; share them.
            return value;
        }
        object record = CreateInstance(type);
        map[value] = record;
        CopyMembers(value, record, map);
        return record;
    }

    internal static object CreateInstance(Type type)
    {
        try
        {
            return Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (MissingMethodException)
        {
            return RuntimeHelpers.GetUninitializedObject(type);
        }
    }
}

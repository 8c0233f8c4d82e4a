using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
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
            if (IsPlain(elem) && array.Rank == 1)
            {
                // Numbers, structs and strings are copied as they are: one block copy, nothing boxed.
                var plain = (Array)array.Clone();
                map[value] = plain;
                return plain;
            }
            var copy = Array.CreateInstance(elem, array.Length);
            map[value] = copy;
            for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), elem, map), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)value;
            ListCopy lists = ListCopy.Of(type);
            if (lists.Plain)
            {
                object plain = lists.Duplicate(value);
                map[value] = plain;
                return plain;
            }
            IList copy = lists.Create(list.Count);
            map[value] = copy;
            for (int i = 0; i < list.Count; i++) copy.Add(CopyValue(list[i], lists.Element, map));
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

    // Copied as they are: a struct by value (its own references are shared), a string shared.
    private static bool IsPlain(Type type) => type.IsValueType || type == typeof(string);

    /// <summary>How lists of one element type are made and duplicated, found once per list type.</summary>
    private sealed class ListCopy
    {
        private static readonly ConcurrentDictionary<Type, ListCopy> Cache = new();

        private ListCopy(Type element, Func<int, IList> create, Func<object, object> duplicate)
        {
            Element = element;
            Plain = IsPlain(element);
            Create = create;
            Duplicate = duplicate;
        }

        public Type Element { get; }

        /// <summary>Elements are copied as they are, so the whole list is duplicated at once.</summary>
        public bool Plain { get; }

        public Func<int, IList> Create { get; }

        public Func<object, object> Duplicate { get; }

        public static ListCopy Of(Type listType) => Cache.GetOrAdd(listType, static t =>
        {
            Type element = t.GetGenericArguments()[0];
            const BindingFlags flags = BindingFlags.NonPublic | BindingFlags.Static;
            Func<int, IList> create = typeof(ListCopy).GetMethod(nameof(NewList), flags)!.MakeGenericMethod(element).CreateDelegate<Func<int, IList>>();
            Func<object, object> duplicate = typeof(ListCopy).GetMethod(nameof(CopyList), flags)!.MakeGenericMethod(element).CreateDelegate<Func<object, object>>();
            return new ListCopy(element, create, duplicate);
        });

        [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1859", Justification = "Made into a delegate that returns any list.")]
        private static IList NewList<T>(int capacity) => new List<T>(capacity);

        [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1859", Justification = "Made into a delegate that returns any list.")]
        private static object CopyList<T>(object source) => new List<T>((List<T>)source);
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

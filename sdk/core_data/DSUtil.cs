namespace VorlaSDK.CoreDataLib;

/// <summary>
/// Raw-reference null and equality tests. Only an empty reference counts as null here: an engine
/// object that was destroyed but is still referenced is present and compared by identity.
/// </summary>
public static class DSUtil
{
    /// <summary>
    /// Value types compare by value. Reference types compare by identity when
    /// <paramref name="useOptimization"/> is set, otherwise by the type's own equality.
    /// </summary>
    public static bool IsEqual<T>(T t1, T t2, bool valueType, bool useOptimization)
    {
        if (valueType) return EqualityComparer<T>.Default.Equals(t1, t2);
        if (useOptimization) return ReferenceEquals(t1, t2);
        if (t1 is null) return t2 is null;
        if (t2 is null) return false;
        return EqualityComparer<T>.Default.Equals(t1, t2);
    }

    /// <summary>Identity of the two references; the flag changes nothing.</summary>
    public static bool IsEqual<T>(T t1, T t2, bool useOptimization) => ReferenceEquals(t1, t2);

    /// <summary>False for value types, else whether the reference is empty; the flag changes nothing.</summary>
    public static bool IsNull<T>(T t, bool valueType, bool useOptimization) => !valueType && t is null;

    /// <summary>Whether the reference is empty.</summary>
    public static bool IsNull<T>(T t, bool useOptimization) => t is null;
}

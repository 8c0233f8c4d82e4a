namespace VorlaSDK.CoreDataLib;

/// <summary>List helpers of the SDK.</summary>
public static class ListExt
{
    /// <summary>A new list with the first occurrence of each element, in input order (the element type's own equality).</summary>
    public static List<T> RemoveDuplicates<T>(this List<T> list)
    {
        var result = new List<T>(list.Count);
        for (int i = 0; i < list.Count; i++)
        {
            if (!result.Contains(list[i])) result.Add(list[i]);
        }
        return result;
    }
}

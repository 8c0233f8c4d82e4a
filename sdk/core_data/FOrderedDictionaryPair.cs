namespace VorlaSDK.CoreDataLib;

/// <summary>One key and value of an <see cref="FOrderedDictionary{Key, Value}"/>; handed out by reference.</summary>
[Serializable]
public class FOrderedDictionaryPair<TKey, TValue>
{
    /// <summary>The key.</summary>
    public TKey m_key = default!;
    /// <summary>The value.</summary>
    public TValue m_value = default!;

    /// <summary>The key.</summary>
    public TKey _Key
    {
        get => m_key;
        set => m_key = value;
    }

    /// <summary>The value.</summary>
    public TValue _Value
    {
        get => m_value;
        set => m_value = value;
    }
}

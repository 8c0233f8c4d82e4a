namespace VorlaSDK.CoreDataLib;

/// <summary>One key and its values of an <see cref="FOrderedMultimap{Key, Value}"/>; handed out by reference.</summary>
[Serializable]
public class FOrderedDictionaryMultiPair<TKey, TValue>
{
    /// <summary>The key.</summary>
    public TKey m_key = default!;
    /// <summary>The key's values, in insertion order.</summary>
    public List<TValue> m_values = new();

    /// <summary>The key.</summary>
    public TKey _Key
    {
        get => m_key;
        set => m_key = value;
    }

    /// <summary>The key's values, in insertion order.</summary>
    public List<TValue> _Value
    {
        get => m_values;
        set => m_values = value;
    }
}

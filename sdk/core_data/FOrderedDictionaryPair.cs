namespace VorlaSDK.CoreDataLib;

/// <summary>One key and value of an <see cref="FOrderedDictionary{Key, Value}"/>; handed out by reference.</summary>
[Serializable]
public class FOrderedDictionaryPair<TKey, TValue>
{
    public TKey m_key = default!;
    public TValue m_value = default!;

    public TKey _Key
    {
        get => m_key;
        set => m_key = value;
    }

    public TValue _Value
    {
        get => m_value;
        set => m_value = value;
    }
}

namespace VorlaSDK.CoreDataLib;

/// <summary>One key and its values of an <see cref="FOrderedMultimap{Key, Value}"/>; handed out by reference.</summary>
[Serializable]
public class FOrderedDictionaryMultiPair<TKey, TValue>
{
    public TKey m_key = default!;
    public List<TValue> m_values = new();

    public TKey _Key
    {
        get => m_key;
        set => m_key = value;
    }

    public List<TValue> _Value
    {
        get => m_values;
        set => m_values = value;
    }
}

using System.Collections;

namespace VorlaSDK.CoreDataLib;

/// <summary>
/// A small insertion-ordered dictionary with linear lookup, for tables of tens of entries. Every
/// keyed operation takes <c>useOptimization</c>: for reference-type keys, true compares by identity
/// and false by the key type's own equality (see <see cref="DSUtil"/>). Empty keys are refused.
/// <para>The dictionary is its own enumerator and enumerating does not rewind it: a second pass
/// needs <see cref="Reset"/> first. Index loops over <see cref="Get"/> need no reset.</para>
/// </summary>
[Serializable]
public class FOrderedDictionary<Key, Value> : IEnumerable<FOrderedDictionaryPair<Key, Value>>, IEnumerator<FOrderedDictionaryPair<Key, Value>>
{
    [CanNotEdit]
    public List<FOrderedDictionaryPair<Key, Value>> content;

    private readonly bool isKeyValueType;
    private int position = -1;

    public FOrderedDictionary()
    {
        content = new List<FOrderedDictionaryPair<Key, Value>>();
        isKeyValueType = typeof(Key).IsValueType;
    }

    public int Count => content?.Count ?? 0;

    /// <summary>The pair at insertion position <paramref name="id"/>; out of range raises the list's error.</summary>
    public FOrderedDictionaryPair<Key, Value> Get(int id) => content[id];

    public bool AddValue(Key key, Value value, bool useOptimization)
    {
        if (DSUtil.IsNull(key, isKeyValueType, useOptimization) || IndexOf(key, useOptimization) >= 0) return false;
        content ??= new List<FOrderedDictionaryPair<Key, Value>>();
        content.Add(new FOrderedDictionaryPair<Key, Value> { m_key = key, m_value = value });
        return true;
    }

    public bool RemoveKeyedPair(Key key, bool useOptimization)
    {
        int i = IndexOf(key, useOptimization);
        if (i < 0) return false;
        content.RemoveAt(i);
        return true;
    }

    public bool ContainsKey(Key key, bool useOptimization) => IndexOf(key, useOptimization) >= 0;

    public bool TryGetPair(Key key, out FOrderedDictionaryPair<Key, Value>? pair, bool useOptimization)
    {
        int i = IndexOf(key, useOptimization);
        pair = i >= 0 ? content[i] : null;
        return i >= 0;
    }

    public bool TryGetValue(Key key, out Value value, bool useOptimization)
    {
        int i = IndexOf(key, useOptimization);
        value = i >= 0 ? content[i].m_value : default!;
        return i >= 0;
    }

    /// <summary>Replaces the value of an existing key; never adds one.</summary>
    public void SetData(Key key, Value value, bool useOptimization)
    {
        int i = IndexOf(key, useOptimization);
        if (i >= 0) content[i].m_value = value;
    }

    public Value GetData(Key key, bool useOptimization)
    {
        int i = IndexOf(key, useOptimization);
        return i >= 0 ? content[i].m_value : default!;
    }

    public Value this[Key key, bool useOptimization]
    {
        get => GetData(key, useOptimization);
        set => SetData(key, value, useOptimization);
    }

    private int IndexOf(Key key, bool useOptimization)
    {
        if (content is null || DSUtil.IsNull(key, isKeyValueType, useOptimization)) return -1;
        for (int i = 0; i < content.Count; i++)
        {
            if (DSUtil.IsEqual(content[i].m_key, key, isKeyValueType, useOptimization)) return i;
        }
        return -1;
    }

    public FOrderedDictionaryPair<Key, Value> Current => content[position];

    object IEnumerator.Current => Current;

    public bool MoveNext()
    {
        position++;
        return position < Count;
    }

    public void Reset() => position = -1;

    // Disposing must not rewind: the cursor is the container's own state.
    public void Dispose() { }

    public IEnumerator<FOrderedDictionaryPair<Key, Value>> GetEnumerator() => this;

    IEnumerator IEnumerable.GetEnumerator() => this;
}

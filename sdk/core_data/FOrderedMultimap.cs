/*
 * Keeps one entry per key in a plain list and finds keys and values by scanning it from the front,
 * so the cost of a call grows with the number of entries. The keyed operations go through IndexOf,
 * which gives -1 for an absent or empty key, and they turn that into false, null or no change.
 * AddValue is where the mode is enforced, using Exist for one key's list and ExistOnEntireData for
 * the whole map. Pairs and value lists are handed out by reference, so changes made through them,
 * or through SetData, bypass that check.
 */
using System.Collections;

namespace VorlaSDK.CoreDataLib;

/// <summary>
/// An insertion-ordered map from a key to a list of values, with linear lookup; the
/// <see cref="MultiDictionaryMode"/> decides which values are admitted. Comparison and enumeration
/// follow <see cref="FOrderedDictionary{Key, Value}"/>.
/// </summary>
[Serializable]
public class FOrderedMultimap<Key, Value> : IEnumerable<FOrderedDictionaryMultiPair<Key, Value>>, IEnumerator<FOrderedDictionaryMultiPair<Key, Value>>
{
    [CanNotEdit]
    public List<FOrderedDictionaryMultiPair<Key, Value>> content;

    private readonly bool isKeyValueType;
    private readonly bool isValueValueType;
    private readonly MultiDictionaryMode mode;
    /// <summary>
    /// Cursor shared by every enumeration of this instance; -1 means before the first entry.
    /// </summary>
    private int position = -1;

    public FOrderedMultimap(MultiDictionaryMode mode)
    {
        content = new List<FOrderedDictionaryMultiPair<Key, Value>>();
        // Also true for a Nullable key type, so an empty int? passes the null tests and is
        // accepted as a key.
        isKeyValueType = typeof(Key).IsValueType;
        isValueValueType = typeof(Value).IsValueType;
        this.mode = mode;
    }

    public MultiDictionaryMode Mode => mode;

    public int Count => content?.Count ?? 0;

    public FOrderedDictionaryMultiPair<Key, Value> Get(int id) => content[id];

    public bool AddValue(Key key, Value value, bool useOptimization)
    {
        if (DSUtil.IsNull(key, isKeyValueType, useOptimization)) return false;
        int i = IndexOf(key, useOptimization);
        if (i >= 0)
        {
            FOrderedDictionaryMultiPair<Key, Value> pair = content[i];
            // SetData can store a null list under a key, so the list is recreated before the value
            // is added.
            pair.m_values ??= new List<Value>();
            switch (mode)
            {
                case MultiDictionaryMode.Inclusive:
                    break;
                case MultiDictionaryMode.ExclusiveOverKey:
                    if (Exist(pair.m_values, value, useOptimization)) return false;
                    break;
                case MultiDictionaryMode.ExclusiveOverEntireData:
                    // Scans this key's list too, so a repeat under the same key is refused as
                    // well.
                    if (ExistOnEntireData(value, useOptimization)) return false;
                    break;
                default:
                    return false;
            }
            pair.m_values.Add(value);
            return true;
        }
        // A new key still needs the map-wide check: with 5 stored under key 1, adding 5 under key
        // 2 returns false here and key 2 is not created. Under ExclusiveOverKey the same call
        // succeeds, since a new key has no values to clash with.
        if (mode == MultiDictionaryMode.ExclusiveOverEntireData && ExistOnEntireData(value, useOptimization)) return false;
        content ??= new List<FOrderedDictionaryMultiPair<Key, Value>>();
        content.Add(new FOrderedDictionaryMultiPair<Key, Value> { m_key = key, m_values = new List<Value> { value } });
        return true;
    }

    public bool RemoveKeyedPair(Key key, bool useOptimization)
    {
        int i = IndexOf(key, useOptimization);
        if (i < 0) return false;
        // Later entries move down one position, so indexes used with Get shift.
        content.RemoveAt(i);
        return true;
    }

    public bool ContainsKey(Key key, bool useOptimization) => IndexOf(key, useOptimization) >= 0;

    public bool TryGetPair(Key key, out FOrderedDictionaryMultiPair<Key, Value>? pair, bool useOptimization)
    {
        int i = IndexOf(key, useOptimization);
        pair = i >= 0 ? content[i] : null;
        return i >= 0;
    }

    /// <summary>The key's own list (not a copy).</summary>
    public bool TryGetValues(Key key, out List<Value>? values, bool useOptimization)
    {
        int i = IndexOf(key, useOptimization);
        values = i >= 0 ? content[i].m_values : null;
        // True means the key exists; the list handed out may still be null if SetData stored null.
        return i >= 0;
    }

    /// <summary>Replaces the list of an existing key; never adds one.</summary>
    public void SetData(Key key, List<Value>? values, bool useOptimization)
    {
        int i = IndexOf(key, useOptimization);
        if (i >= 0) content[i].m_values = values!;
    }

    public List<Value>? GetData(Key key, bool useOptimization)
    {
        int i = IndexOf(key, useOptimization);
        return i >= 0 ? content[i].m_values : null;
    }

    public List<Value>? this[Key key, bool useOptimization]
    {
        get => GetData(key, useOptimization);
        set => SetData(key, value, useOptimization);
    }

    /// <summary>
    /// An empty reference counts as a value here: null matches a stored null, so the exclusive
    /// modes admit it once.
    /// </summary>
    public bool Exist(List<Value>? values, Value value, bool useOptimization)
    {
        if (values is null) return false;
        for (int i = 0; i < values.Count; i++)
        {
            if (DSUtil.IsEqual(values[i], value, isValueValueType, useOptimization)) return true;
        }
        return false;
    }

    public bool ExistOnEntireData(Value value, bool useOptimization)
    {
        if (content is null) return false;
        for (int i = 0; i < content.Count; i++)
        {
            if (Exist(content[i].m_values, value, useOptimization)) return true;
        }
        return false;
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

    public FOrderedDictionaryMultiPair<Key, Value> Current => content[position];

    object IEnumerator.Current => Current;

    public bool MoveNext()
    {
        // Advances even past the end: with two entries the position goes 0, 1, 2 and the third
        // call returns false, leaving the cursor there until Reset.
        position++;
        return position < Count;
    }

    public void Reset() => position = -1;

    // Disposing must not rewind: the cursor is the container's own state.
    public void Dispose() { }

    public IEnumerator<FOrderedDictionaryMultiPair<Key, Value>> GetEnumerator() => this;

    IEnumerator IEnumerable.GetEnumerator() => this;
}

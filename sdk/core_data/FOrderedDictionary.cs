using System.Collections;
using System.Diagnostics.CodeAnalysis;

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
    /// <summary>The pairs, in insertion order.</summary>
    [CanNotEdit]
    public List<FOrderedDictionaryPair<Key, Value>> content;

    private readonly bool isKeyValueType;
    private int position = -1;

    /// <summary>An empty dictionary.</summary>
    public FOrderedDictionary()
    {
        content = new List<FOrderedDictionaryPair<Key, Value>>();
        isKeyValueType = typeof(Key).IsValueType;
    }

    /// <summary>The number of pairs.</summary>
    public int Count => content?.Count ?? 0;

    /// <summary>The pair at insertion position <paramref name="id"/>; out of range raises the list's error.</summary>
    public FOrderedDictionaryPair<Key, Value> Get(int id) => content[id];

    /// <summary>Adds a pair; false when the key is empty or already present.</summary>
    public bool AddValue(Key key, Value value, bool useOptimization)
    {
        if (DSUtil.IsNull(key, isKeyValueType, useOptimization) || IndexOf(key, useOptimization) >= 0) return false;
        content ??= new List<FOrderedDictionaryPair<Key, Value>>();
        content.Add(new FOrderedDictionaryPair<Key, Value> { m_key = key, m_value = value });
        return true;
    }

    /// <summary>Removes the pair of <paramref name="key"/>; false when there is none.</summary>
    public bool RemoveKeyedPair(Key key, bool useOptimization)
    {
        int i = IndexOf(key, useOptimization);
        if (i < 0) return false;
        content.RemoveAt(i);
        return true;
    }

    /// <summary>Whether <paramref name="key"/> is present.</summary>
    public bool ContainsKey(Key key, bool useOptimization) => IndexOf(key, useOptimization) >= 0;

    /// <summary>Finds the pair of <paramref name="key"/> (handed out by reference); false when there is none.</summary>
    public bool TryGetPair(Key key, out FOrderedDictionaryPair<Key, Value>? pair, bool useOptimization)
    {
        int i = IndexOf(key, useOptimization);
        pair = i >= 0 ? content[i] : null;
        return i >= 0;
    }

    /// <summary>Finds the value of <paramref name="key"/>; false (and the default) when there is none.</summary>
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

    /// <summary>The value of <paramref name="key"/>, or the default when there is none.</summary>
    public Value GetData(Key key, bool useOptimization)
    {
        int i = IndexOf(key, useOptimization);
        return i >= 0 ? content[i].m_value : default!;
    }

    /// <summary>Reads as <see cref="GetData"/>, writes as <see cref="SetData"/> (never adds).</summary>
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

    /// <inheritdoc/>
    public FOrderedDictionaryPair<Key, Value> Current => content[position];

    object IEnumerator.Current => Current;

    /// <inheritdoc/>
    public bool MoveNext()
    {
        position++;
        return position < Count;
    }

    /// <inheritdoc/>
    public void Reset() => position = -1;

    // Disposing must not rewind: the cursor is the container's own state.
    /// <inheritdoc/>
    [SuppressMessage("Usage", "CA1816", Justification = "Ends an enumeration of the container itself; there is nothing to finalize.")]
    public void Dispose() { }

    /// <summary>The dictionary itself, which is its own enumerator (see the type's remarks on resetting).</summary>
    public IEnumerator<FOrderedDictionaryPair<Key, Value>> GetEnumerator() => this;

    IEnumerator IEnumerable.GetEnumerator() => this;
}

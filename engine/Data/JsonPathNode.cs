/*
 * Links each place to its parent, so Key and At allocate one node and siblings share the chain
 * above them. Nodes never change after construction, and text is built only when ToString walks
 * the chain.
 */
using System.Text;

namespace Engine.Data;

/// <summary>
/// A place in a JSON file, kept as a chain so that paths cost nothing until a message needs one.
/// Prints as "$.objects[2].components[0].fields.speed".
/// </summary>
internal sealed class JsonPathNode
{
    public static readonly JsonPathNode Root = new(null, null, -1);

    private readonly JsonPathNode? _parent;
    private readonly string? _key;
    /// <summary>
    /// Meaningful only when _key is null and there is a parent; key nodes and the root hold -1.
    /// </summary>
    private readonly int _index;

    private JsonPathNode(JsonPathNode? parent, string? key, int index)
    {
        _parent = parent;
        _key = key;
        _index = index;
    }

    public JsonPathNode Key(string key) => new(this, key, -1);

    public JsonPathNode At(int index) => new(this, null, index);

    public override string ToString()
    {
        if (_parent is null) return "$";
        var sb = new StringBuilder();
        Append(sb);
        return sb.ToString();
    }

    private void Append(StringBuilder sb)
    {
        if (_parent is null)
        {
            sb.Append('$');
            return;
        }
        // The parent writes first, so the text runs from the root down although the links point
        // up.
        _parent.Append(sb);
        if (_key is null)
        {
            sb.Append('[').Append(_index).Append(']');
        }
        else if (IsPlain(_key))
        {
            sb.Append('.').Append(_key);
        }
        else
        {
            sb.Append("['").Append(_key.Replace("'", "\\'")).Append("']");
        }
    }

    private static bool IsPlain(string key)
    {
        // An empty key, or one starting with a digit, is bracketed: "2x" under the root prints as
        // $['2x'].
        if (key.Length == 0 || char.IsAsciiDigit(key[0])) return false;
        foreach (char c in key)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '_' && c != '$') return false;
        }
        return true;
    }
}

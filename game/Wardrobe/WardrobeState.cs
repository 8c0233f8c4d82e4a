using System.Globalization;
using System.Text;

/// <summary>
/// What the player has in the wardrobe: the chosen character, the items bought and the items worn.
/// Saved as one line of text, <c>v1;character=ruby;owned=cap,hair_pink;worn=cap</c>: a format number,
/// then <c>key=value</c> fields (each at most once; lists separated by commas, empty for none).
/// Ids are 1 to <see cref="MaxIdLength"/> lower-case letters, digits and '_'. Anything else, a
/// newer format or a text longer than <see cref="MaxTextLength"/> is refused as a whole; whether
/// the ids are in the catalog is the store's concern (<see cref="WardrobeStore"/>).
/// </summary>
public sealed class WardrobeState
{
    /// <summary>The format written; the only one read.</summary>
    public const int FormatVersion = 1;

    public const int MaxIdLength = 32;

    public const int MaxTextLength = 4096;

    public const string CharacterField = "character";
    public const string OwnedField = "owned";
    public const string WornField = "worn";

    private readonly List<string> _owned = new();
    private readonly List<string> _worn = new();

    public WardrobeState(string character) => Character = character;

    /// <summary>Id of the chosen character.</summary>
    public string Character { get; set; }

    /// <summary>Ids of the items bought, in the order they were bought.</summary>
    public IReadOnlyList<string> Owned => _owned;

    /// <summary>Ids of the items worn.</summary>
    public IReadOnlyList<string> Worn => _worn;

    public bool Owns(string id) => _owned.Contains(id);

    public bool Wears(string id) => _worn.Contains(id);

    /// <summary>Adds a bought item; false when it was owned already.</summary>
    public bool AddOwned(string id)
    {
        if (_owned.Contains(id)) return false;
        _owned.Add(id);
        return true;
    }

    public bool AddWorn(string id)
    {
        if (_worn.Contains(id)) return false;
        _worn.Add(id);
        return true;
    }

    public bool RemoveWorn(string id) => _worn.Remove(id);

    public void ClearWorn() => _worn.Clear();

    public WardrobeState Copy()
    {
        var copy = new WardrobeState(Character);
        copy._owned.AddRange(_owned);
        copy._worn.AddRange(_worn);
        return copy;
    }

    /// <summary>Whether <paramref name="text"/> can name a character, item or slot.</summary>
    public static bool IsId(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.Length > MaxIdLength) return false;
        foreach (char ch in text)
        {
            if (ch is not ((>= 'a' and <= 'z') or (>= '0' and <= '9') or '_')) return false;
        }
        return true;
    }

    /// <summary>The saved line.</summary>
    public string Format()
    {
        var sb = new StringBuilder();
        sb.Append('v').Append(FormatVersion.ToString(CultureInfo.InvariantCulture));
        sb.Append(';').Append(CharacterField).Append('=').Append(Character);
        sb.Append(';').Append(OwnedField).Append('=').AppendJoin(',', _owned);
        sb.Append(';').Append(WornField).Append('=').AppendJoin(',', _worn);
        return sb.ToString();
    }

    /// <summary>
    /// Reads a saved line; null with <paramref name="problem"/> saying what is wrong when it is not
    /// one of this format. A missing character is <paramref name="defaultCharacter"/>; repeated ids
    /// in a list count once.
    /// </summary>
    public static WardrobeState? Parse(string? text, string defaultCharacter, out string? problem)
    {
        problem = Check(text, defaultCharacter, out WardrobeState? state);
        return problem is null ? state : null;
    }

    private static string? Check(string? text, string defaultCharacter, out WardrobeState? state)
    {
        state = null;
        if (text is null) return "there is no text";
        if (text.Length > MaxTextLength) return $"it is {text.Length} characters long, more than the {MaxTextLength} a wardrobe can take";
        string[] fields = text.Split(';');
        string head = fields[0];
        if (head.Length < 2 || head[0] != 'v' || !int.TryParse(head.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out int version))
            return "it does not start with a format number such as 'v1'";
        if (version != FormatVersion)
        {
            return version > FormatVersion
                ? $"it is in format {version}, from a newer version of the game (this one reads format {FormatVersion})"
                : $"format {version} is not one this game wrote (it reads format {FormatVersion})";
        }

        var result = new WardrobeState(defaultCharacter);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 1; i < fields.Length; i++)
        {
            string field = fields[i];
            int eq = field.IndexOf('=');
            if (eq <= 0) return $"the field '{Shown(field)}' is not key=value";
            string key = field[..eq], value = field[(eq + 1)..];
            if (!seen.Add(key)) return $"the field '{Shown(key)}' is given twice";
            switch (key)
            {
                case CharacterField:
                    if (!IsId(value)) return $"the character '{Shown(value)}' is not an id";
                    result.Character = value;
                    break;
                case OwnedField:
                    if (ReadList(value, result._owned) is { } ownedProblem) return $"the owned items: {ownedProblem}";
                    break;
                case WornField:
                    if (ReadList(value, result._worn) is { } wornProblem) return $"the worn items: {wornProblem}";
                    break;
                default:
                    return $"the field '{Shown(key)}' is not one of {CharacterField}, {OwnedField}, {WornField}";
            }
        }
        state = result;
        return null;
    }

    private static string? ReadList(string value, List<string> into)
    {
        if (value.Length == 0) return null;
        foreach (string id in value.Split(','))
        {
            if (!IsId(id)) return $"'{Shown(id)}' is not an id";
            if (!into.Contains(id)) into.Add(id);
        }
        return null;
    }

    // Damaged text can be anything; the warning shows a short, printable piece of it.
    private static string Shown(string text)
    {
        const int Longest = 40;
        var sb = new StringBuilder();
        foreach (char ch in text.Length > Longest ? text[..Longest] : text) sb.Append(char.IsControl(ch) ? '?' : ch);
        if (text.Length > Longest) sb.Append("...");
        return sb.ToString();
    }
}

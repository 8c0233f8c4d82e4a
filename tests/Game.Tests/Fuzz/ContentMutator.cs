using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Game.Tests.Fuzz;

/// <summary>
/// Damages one content file the way hands, tools and disks do: flipped bits, a cut-off end, a
/// removed key, a value of the wrong kind, a reference to nothing (or to the wrong kind of file),
/// numbers no field can hold, nesting far past any real file, a repeated key, a piece of the file
/// pasted where it does not belong. Everything comes from the given random source, so a seed
/// replays a run exactly.
/// </summary>
public sealed class ContentMutator
{
    public static readonly string[] Operators =
    [
        "flip-bits", "truncate", "delete-field", "swap-type", "dangling-reference",
        "huge-number", "deep-nesting", "deep-children", "duplicate-key", "splice", "whole-file",
    ];

    // JSON has no spelling for these in a node, so they go in as markers and are swapped in as text.
    private const string Marker = "@@fuzz-raw@@";

    private static readonly string[] HugeNumbers =
    [
        "2147483648", "-2147483649", "4294967296", "9223372036854775808", "-9223372036854775809",
        "79228162514264337593543950336", "1e39", "-1e39", "3.5e38", "-3.5e38", "1.7976931348623157e308",
        "1e400", "-1e400", "1e-400", "123456789012345678901234567890.5", "0.5", "-0", "1E+2",
    ];

    private static readonly string[] WholeFiles =
    [
        "", "   \n\t ", "null", "[]", "{}", "\"text\"", "0", "\uFEFF", "\uFEFF{}", "\0\0\0\0", "{\"objects\": null}",
        "{\"root\": []}", "{\"type\": 5}", "// only a comment", "/* unterminated comment", "{\"scenes\": [null]}",
    ];

    private static readonly byte[] Specials = "{}[]\",:\0\\/*"u8.ToArray();

    private static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip };

    private readonly Random _random;
    private readonly IReadOnlyList<string> _otherFiles;

    /// <param name="random">The only source of choices.</param>
    /// <param name="contentFiles">Content paths of the real files, for references to the wrong kind of file.</param>
    public ContentMutator(Random random, IReadOnlyList<string> contentFiles)
    {
        _random = random;
        _otherFiles = contentFiles;
    }

    /// <summary>
    /// One damaged copy of <paramref name="text"/> (the file at <paramref name="ownPath"/>); the
    /// operator is chosen at random unless given. Structural operators fall back to a bit flip when
    /// the file offers nothing for them (a file that is not JSON, or has no reference).
    /// </summary>
    public (string Operator, string Text) Mutate(string text, string ownPath, string? op = null)
    {
        op ??= Operators[_random.Next(Operators.Length)];
        switch (op)
        {
            case "flip-bits": return (op, FlipBits(text));
            case "truncate": return (op, text[.._random.Next(text.Length)]);
            case "whole-file": return (op, _random.Next(4) == 0 ? RandomBytes() : WholeFiles[_random.Next(WholeFiles.Length)]);
        }

        JsonNode? root;
        try
        {
            root = JsonNode.Parse(text, documentOptions: ReadOptions);
        }
        catch (JsonException)
        {
            return ("flip-bits", FlipBits(text));
        }
        if (root is null) return ("flip-bits", FlipBits(text));

        var places = new List<Place>();
        Collect(root, null, null, -1, places);
        string? raw = null;
        bool done = op switch
        {
            "delete-field" => DeleteField(places),
            "swap-type" => SwapType(places),
            "dangling-reference" => Dangle(places, ownPath),
            "huge-number" => Replace(places, p => p.Node is JsonValue v && v.GetValueKind() == JsonValueKind.Number, out raw, HugeNumbers[_random.Next(HugeNumbers.Length)]),
            "deep-nesting" => DeepNest(places, out raw),
            "deep-children" => DeepChildren(places),
            "duplicate-key" => DuplicateKey(places, out raw),
            "splice" => Splice(places),
            _ => throw new ArgumentOutOfRangeException(nameof(op), op, "unknown operator"),
        };
        if (!done) return ("flip-bits", FlipBits(text));
        string json = root.ToJsonString();
        if (raw is not null) json = json.Replace($"\"{Marker}\"", raw, StringComparison.Ordinal);
        return (op, json);
    }

    /// <summary>A node of the document with where it hangs: a key of an object or an index of a list.</summary>
    private sealed record Place(JsonNode? Node, JsonNode? Parent, string? Key, int Index);

    private static void Collect(JsonNode? node, JsonNode? parent, string? key, int index, List<Place> into)
    {
        into.Add(new Place(node, parent, key, index));
        if (node is JsonObject obj)
        {
            foreach (KeyValuePair<string, JsonNode?> p in obj.ToList()) Collect(p.Value, obj, p.Key, -1, into);
        }
        else if (node is JsonArray list)
        {
            for (int i = 0; i < list.Count; i++) Collect(list[i], list, null, i, into);
        }
    }

    private string FlipBits(string text)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        if (bytes.Length == 0) return "\u00ff";
        int flips = 1 + _random.Next(8);
        for (int i = 0; i < flips; i++)
        {
            int at = _random.Next(bytes.Length);
            if (_random.Next(4) == 0) bytes[at] = Specials[_random.Next(Specials.Length)];
            else bytes[at] ^= (byte)(1 << _random.Next(8));
        }
        // Read back the way the loader reads files: invalid UTF-8 becomes replacement characters.
        return Encoding.UTF8.GetString(bytes);
    }

    private string RandomBytes()
    {
        byte[] bytes = new byte[1 + _random.Next(300)];
        _random.NextBytes(bytes);
        return Encoding.UTF8.GetString(bytes);
    }

    private Place? Pick(List<Place> places, Func<Place, bool> fits)
    {
        var candidates = places.Where(fits).ToList();
        return candidates.Count == 0 ? null : candidates[_random.Next(candidates.Count)];
    }

    private static void Set(Place place, JsonNode? value)
    {
        if (place.Parent is JsonObject obj) obj[place.Key!] = value;
        else if (place.Parent is JsonArray list) list[place.Index] = value;
    }

    private bool DeleteField(List<Place> places)
    {
        Place? p = Pick(places, p => p.Parent is JsonObject);
        if (p is null) return false;
        ((JsonObject)p.Parent!).Remove(p.Key!);
        return true;
    }

    private bool SwapType(List<Place> places)
    {
        Place? p = Pick(places, p => p.Parent is not null);
        if (p is null) return false;
        JsonValueKind kind = p.Node?.GetValueKind() ?? JsonValueKind.Null;
        JsonNode?[] options =
        [
            JsonValue.Create("x"), JsonValue.Create(""), JsonValue.Create(0), JsonValue.Create(-1), JsonValue.Create(2.5),
            JsonValue.Create(true), JsonValue.Create(false), null, new JsonArray(), new JsonObject(),
            new JsonArray(1, 2, 3), new JsonObject { ["a"] = 1 }, new JsonArray("x", null, true),
        ];
        JsonNode?[] other = options.Where(o => (o?.GetValueKind() ?? JsonValueKind.Null) != kind).ToArray();
        Set(p, other[_random.Next(other.Length)]);
        return true;
    }

    private bool Dangle(List<Place> places, string ownPath)
    {
        string[] keys = ["ref", "asset", "template", "component", "index", "path", "target", "method"];
        Place? p = Pick(places, p => p.Parent is JsonObject && keys.Contains(p.Key));
        if (p is null) return false;
        string other = _otherFiles[_random.Next(_otherFiles.Count)];
        JsonNode?[] values = p.Key switch
        {
            "ref" => [JsonValue.Create("no_such_id"), JsonValue.Create(""), JsonValue.Create(5), null, new JsonObject()],
            "asset" or "template" =>
            [
                JsonValue.Create("assets/no_such_file.json"), JsonValue.Create("templates/no_such_file.json"), JsonValue.Create(other),
                JsonValue.Create(ownPath), JsonValue.Create("../content/build.json"), JsonValue.Create("/etc/hostname"),
                JsonValue.Create("assets"), JsonValue.Create("templates/"), JsonValue.Create("C:/x.json"), JsonValue.Create(""),
                JsonValue.Create("scenes/level_01.json"), JsonValue.Create("build.json"), JsonValue.Create(7),
            ],
            "component" => [JsonValue.Create("NoSuchClass"), JsonValue.Create("Transform"), JsonValue.Create("Object"), JsonValue.Create("DataAsset"), JsonValue.Create("")],
            "index" => [JsonValue.Create(999), JsonValue.Create(-1), JsonValue.Create(1.5), JsonValue.Create(int.MaxValue)],
            "path" => [JsonValue.Create("No/Such/Child"), JsonValue.Create(""), JsonValue.Create("/"), JsonValue.Create("../x"), JsonValue.Create("//")],
            "method" => [JsonValue.Create("NoSuchMethod"), JsonValue.Create("ToString"), JsonValue.Create("GetHashCode"), JsonValue.Create("Finalize"), JsonValue.Create("")],
            _ => [new JsonObject { ["ref"] = "no_such_id" }, new JsonObject { ["asset"] = other }, new JsonObject { ["template"] = ownPath }, null],
        };
        Set(p, values[_random.Next(values.Length)]);
        return true;
    }

    private bool Replace(List<Place> places, Func<Place, bool> fits, out string? raw, string rawText)
    {
        raw = null;
        Place? p = Pick(places, q => q.Parent is not null && fits(q)) ?? Pick(places, q => q.Parent is not null);
        if (p is null) return false;
        Set(p, JsonValue.Create(Marker));
        raw = rawText;
        return true;
    }

    private bool DeepNest(List<Place> places, out string? raw)
    {
        raw = null;
        Place? p = Pick(places, q => q.Parent is not null);
        if (p is null) return false;
        int[] depths = [8, 60, 200, 255, 300, 5000];
        int depth = depths[_random.Next(depths.Length)];
        string inner = p.Node?.ToJsonString() ?? "null";
        var text = new StringBuilder();
        bool lists = _random.Next(2) == 0;
        for (int i = 0; i < depth; i++) text.Append(lists ? "[" : "{\"a\":");
        text.Append(inner);
        for (int i = 0; i < depth; i++) text.Append(lists ? ']' : '}');
        Set(p, JsonValue.Create(Marker));
        raw = text.ToString();
        return true;
    }

    /// <summary>Hangs a chain of nested child objects under an object: deep, but within JSON's depth limit or just past it.</summary>
    private bool DeepChildren(List<Place> places)
    {
        Place? p = Pick(places, q => q.Node is JsonObject o && (o.ContainsKey("name") || o.ContainsKey("components") || o.ContainsKey("template")));
        if (p is null) return false;
        int[] depths = [10, 50, 100, 125, 140];
        int depth = depths[_random.Next(depths.Length)];
        JsonNode chain = new JsonObject { ["name"] = "Leaf" };
        for (int i = 0; i < depth; i++) chain = new JsonObject { ["name"] = "Link " + i.ToString(CultureInfo.InvariantCulture), ["children"] = new JsonArray(chain) };
        var obj = (JsonObject)p.Node!;
        obj.Remove("children");
        obj["children"] = new JsonArray(chain);
        return true;
    }

    private bool DuplicateKey(List<Place> places, out string? raw)
    {
        raw = null;
        Place? p = Pick(places, q => q.Parent is JsonObject);
        if (p is null) return false;
        var obj = (JsonObject)p.Parent!;
        obj[Marker] = p.Node?.DeepClone();
        // The marker key becomes a second copy of the chosen key.
        raw = JsonSerializer.Serialize(p.Key);
        return true;
    }

    private bool Splice(List<Place> places)
    {
        Place? target = Pick(places, q => q.Parent is not null);
        Place? source = Pick(places, q => q.Node is not null);
        if (target is null || source is null || ReferenceEquals(target.Node, source.Node)) return false;
        Set(target, source.Node!.DeepClone());
        return true;
    }
}

using System.Globalization;
using System.Text.Json;

namespace Engine.Data;

/// <summary>Small JSON helpers shared by the readers: parsing with positions, describing values, duplicate keys.</summary>
internal static class JsonText
{
    /// <summary>
    /// How deep the parser lets JSON nest. Each nested object takes two levels (the object and its
    /// "children" list), so this leaves room well past the loader's own object limit: content that
    /// nests too deep meets the loader's message, which names the object, not the parser's.
    /// </summary>
    public const int MaxDepth = 4 * PlanReader.MaxNesting;

    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = false,
        MaxDepth = MaxDepth,
    };

    /// <summary>Parses a file's text; malformed JSON is refused with its line and position.</summary>
    public static JsonDocument Parse(string text, string file)
    {
        try
        {
            return JsonDocument.Parse(text, Options);
        }
        catch (JsonException e)
        {
            long line = (e.LineNumber ?? 0) + 1;
            long column = (e.BytePositionInLine ?? 0) + 1;
            string reason = e.Message;
            int cut = reason.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut > 0) reason = reason[..cut].TrimEnd(' ', '.');
            if (reason.Contains("maximum configured depth", StringComparison.Ordinal))
                throw new DataException(file, "$", $"the JSON nests more than {MaxDepth} levels deep at line {line}, position {column}; objects may nest at most {PlanReader.MaxNesting} deep, counting the objects of placed templates", e);
            throw new DataException(file, "$", $"malformed JSON at line {line}, position {column}: {reason}", e);
        }
    }

    /// <summary>How a value reads in a message: "a text \"abc\"", "the number 3", "a list of 2 entries".</summary>
    public static string Describe(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object: return "an object";
            case JsonValueKind.Array: return e.GetArrayLength() == 1 ? "a list of 1 entry" : $"a list of {e.GetArrayLength()} entries";
            case JsonValueKind.String:
                string s = e.GetString()!;
                if (s.Length > 40) s = s[..40] + "...";
                return $"the text \"{s}\"";
            case JsonValueKind.Number: return "the number " + e.GetRawText();
            case JsonValueKind.True: return "true";
            case JsonValueKind.False: return "false";
            case JsonValueKind.Null: return "null";
            default: return "nothing";
        }
    }

    /// <summary>Refuses an object that names one key twice (the parser would silently keep both).</summary>
    public static void CheckDuplicateKeys(JsonElement obj, string file, JsonPathNode path)
    {
        // Objects are small; a quadratic scan avoids a set per object.
        int count = 0;
        foreach (JsonProperty _ in obj.EnumerateObject()) count++;
        if (count < 2) return;
        if (count > 16)
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (JsonProperty p in obj.EnumerateObject())
            {
                if (!seen.Add(p.Name)) throw Duplicate(file, path, p.Name);
            }
            return;
        }
        int i = 0;
        foreach (JsonProperty p in obj.EnumerateObject())
        {
            int j = 0;
            foreach (JsonProperty q in obj.EnumerateObject())
            {
                if (j >= i) break;
                if (q.NameEquals(p.Name)) throw Duplicate(file, path, p.Name);
                j++;
            }
            i++;
        }
    }

    private static DataException Duplicate(string file, JsonPathNode path, string key) =>
        new(file, path.Key(key).ToString(), $"the key \"{key}\" appears twice in one object");

    public static string Number(float v) => v.ToString("R", CultureInfo.InvariantCulture);
}

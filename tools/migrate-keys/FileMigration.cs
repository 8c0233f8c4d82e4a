using System.Text.RegularExpressions;

namespace MigrateKeys;

/// <summary>
/// The migration of one file's text: the JSON of a <c>.json</c> file, the JSON in the string
/// literals of a <c>.cs</c> file, or the JSON in the fenced blocks of a <c>.md</c> page. Only the names of old keys change; layout and comments stay.
/// </summary>
public sealed partial class FileMigration
{
    private FileMigration(string text, List<KeyChange> changes, List<MigrationNote> notes)
    {
        Text = text;
        Changes = changes;
        Notes = notes;
    }

    /// <summary>The text with the old keys renamed (the same text when there were none).</summary>
    public string Text { get; }

    public IReadOnlyList<KeyChange> Changes { get; }

    public IReadOnlyList<MigrationNote> Notes { get; }

    /// <param name="path">The file's name; its extension says how to read it.</param>
    public static FileMigration Of(string path, string text, KeyCatalogue catalogue)
    {
        var edits = new List<(int Start, int End, string Old, string New)>();
        var notes = new List<(int At, string Text)>();
        if (path.EndsWith(".cs", StringComparison.OrdinalIgnoreCase))
        {
            foreach (CSharpString literal in CSharpStrings.Find(text))
            {
                if (literal.Text.IndexOf('"') < 0 || literal.Text.IndexOf(':') < 0) continue;
                Read(literal.Text, catalogue, out List<KeyEdit> found, out List<(int At, string Text)> seen, lenient: true);
                foreach (KeyEdit e in found)
                {
                    int start = literal.Sources[e.Start], end = literal.Sources[e.End - 1] + 1;
                    // Names are plain letters, never escaped: anything else is left alone.
                    if (string.CompareOrdinal(text, start, e.OldKey, 0, e.OldKey.Length) == 0 && end - start == e.OldKey.Length) edits.Add((start, end, e.OldKey, e.NewKey));
                    else notes.Add((start, $"\"{e.OldKey}\" is written with escapes; rename it to \"{e.NewKey}\" by hand"));
                }
                foreach ((int at, string note) in seen) notes.Add((literal.Sources[Math.Min(at, literal.Sources.Length - 1)], note));
            }
        }
        else if (path.EndsWith(".md", StringComparison.OrdinalIgnoreCase))
        {
            // The JSON examples of a page: its fenced blocks.
            foreach (Match block in FencedBlock().Matches(text))
            {
                Group body = block.Groups["body"];
                Read(body.Value, catalogue, out List<KeyEdit> found, out List<(int At, string Text)> seen, lenient: true);
                edits.AddRange(found.Select(e => (body.Index + e.Start, body.Index + e.End, e.OldKey, e.NewKey)));
                notes.AddRange(seen.Select(n => (body.Index + n.At, n.Text)));
            }
        }
        else
        {
            Read(text, catalogue, out List<KeyEdit> found, out List<(int At, string Text)> seen, lenient: false);
            edits.AddRange(found.Select(e => (e.Start, e.End, e.OldKey, e.NewKey)));
            notes.AddRange(seen);
        }

        edits.Sort((a, b) => a.Start.CompareTo(b.Start));
        var result = new System.Text.StringBuilder(text.Length);
        var changes = new List<KeyChange>();
        int copied = 0;
        foreach (var (start, end, old, key) in edits)
        {
            if (start < copied) continue; // one key found twice
            result.Append(text, copied, start - copied).Append(key);
            copied = end;
            changes.Add(new KeyChange(LineOf(text, start), old, key));
        }
        result.Append(text, copied, text.Length - copied);
        return new FileMigration(result.ToString(), changes, notes.OrderBy(n => n.At).Select(n => new MigrationNote(LineOf(text, n.At), n.Text)).ToList());
    }

    private static void Read(string json, KeyCatalogue catalogue, out List<KeyEdit> edits, out List<(int At, string Text)> notes, bool lenient)
    {
        var rewriter = new KeyRewriter(catalogue);
        edits = rewriter.Edits;
        notes = rewriter.Notes;
        List<LooseNode> nodes;
        try
        {
            nodes = LooseJson.ReadAll(json);
        }
        catch (LooseJsonException e)
        {
            // Text that is not JSON, or a piece of it cut where no reader can follow: only the notes.
            foreach (Match m in KeyLike().Matches(json))
            {
                if (catalogue.IsOldKeyAnywhere(m.Groups[1].Value))
                    notes.Add((m.Groups[1].Index, $"\"{m.Groups[1].Value}\" looks like an old key, in text not read as JSON; check it by hand"));
            }
            if (!lenient) notes.Add((0, $"not read as JSON ({e.Message}); nothing renamed"));
            return;
        }
        rewriter.Walk(nodes);
    }

    private static int LineOf(string text, int at)
    {
        int line = 1;
        for (int i = 0; i < at && i < text.Length; i++)
        {
            if (text[i] == '\n') line++;
        }
        return line;
    }

    [GeneratedRegex("\"([A-Za-z_][A-Za-z0-9_]*)\"\\s*:")]
    private static partial Regex KeyLike();

    [GeneratedRegex("^[ \t]*```[ \t]*(json|jsonc)?[ \t]*\r?\n(?<body>.*?)^[ \t]*```", RegexOptions.Multiline | RegexOptions.Singleline)]
    private static partial Regex FencedBlock();
}

/*
 * Turns command-line arguments into a list of files, has each one's text migrated in memory, then
 * reports the result or writes it back. Run drives it all: it checks options and paths first,
 * builds one KeyCatalogue for the whole run, and passes each file that Files yields to
 * FileMigration.Of. The new text reaches disk through WriteKeepingEncoding only when neither
 * --check nor --dry-run is given. Renames feed the counts and the --check exit code, while notes
 * are only printed.
 */
namespace MigrateKeys;

/// <summary>
/// The command: finds the files, migrates each, writes them (or, with <c>--check</c> or
/// <c>--dry-run</c>, only says what it would change) and prints what it renamed. Running it again
/// changes nothing. Exit codes: 0 done (or nothing to migrate), 1 <c>--check</c> found old keys,
/// 2 bad command line or an unreadable path.
/// </summary>
public static class KeyMigration
{
    public const string Usage =
        """
        Usage: dotnet run --project tools/migrate-keys -- [--check | --dry-run] [PATH...]
          (no options)  rename old field keys in place
          --check       rename nothing; exit 1 and name the files that still hold old keys
          --dry-run     rename nothing; list every key it would rename
          PATH...       files (.json, .cs, .md) or folders to migrate; by default the
                        repository's content/, tests/, bench/, tools/ and docs/
        Files holding the text "migrate-keys: keep" are left as they are.
        """;

    /// <summary>Folders the migration looks in by default, relative to the repository root.</summary>
    public static readonly string[] DefaultFolders = ["content", "tests", "bench", "tools", "docs"];

    /// <summary>A file holding this text (in a comment) keeps its old keys: fixtures of the old keys themselves.</summary>
    public const string KeepMarker = "migrate-keys: keep";

    /// <summary>
    /// Matched by exact, case-sensitive folder name at any depth below a searched folder; a folder
    /// given as a PATH is not itself tested against this set.
    /// </summary>
    private static readonly HashSet<string> SkippedFolders = new(StringComparer.Ordinal) { "bin", "obj", ".git", "node_modules" };

    /// <summary>
    /// Arguments are read left to right and the first one that settles the matter returns: --help
    /// before an unknown option gives 0, after it 2. The output and error writers and the current
    /// directory are passed in, so a caller can run this without touching the process's console or
    /// working directory.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error, string currentDirectory)
    {
        bool check = false, dryRun = false;
        var paths = new List<string>();
        foreach (string arg in args)
        {
            if (arg == "--check")
            {
                check = true;
            }
            else if (arg == "--dry-run")
            {
                dryRun = true;
            }
            else if (arg is "--help" or "-h")
            {
                output.WriteLine(Usage);
                return 0;
            }
            else if (arg.StartsWith('-'))
            {
                error.WriteLine($"migrate-keys: unknown option '{arg}'.");
                error.WriteLine(Usage);
                return 2;
            }
            else
            {
                paths.Add(Path.GetFullPath(arg, currentDirectory));
            }
        }
        if (check && dryRun)
        {
            error.WriteLine("migrate-keys: give --check or --dry-run, not both.");
            return 2;
        }

        // Looked up even when paths are given, because the root also shortens the printed names
        // and lets Files leave out this tool's own folder.
        string? root = FindRoot(currentDirectory);
        string shownFrom = root ?? currentDirectory;
        if (paths.Count == 0)
        {
            if (root is null)
            {
                error.WriteLine("migrate-keys: no PATH given, and no repository (RunwayRush.slnx) above " + currentDirectory);
                return 2;
            }
            // Default folders that do not exist are dropped here, so they never reach the check
            // below, which ends the run with 2 for a missing path.
            paths.AddRange(DefaultFolders.Select(f => Path.Combine(root, f)).Where(Directory.Exists));
        }
        // Every path is checked before any file is migrated, so a mistyped one stops the run with
        // nothing renamed.
        foreach (string p in paths)
        {
            if (File.Exists(p) || Directory.Exists(p)) continue;
            error.WriteLine($"migrate-keys: '{p}' does not exist.");
            return 2;
        }

        KeyCatalogue catalogue = KeyCatalogue.ForGame();
        var totals = new Dictionary<(string Old, string New), int>();
        int files = 0, keys = 0;
        // Distinct drops a file reached twice, as with "docs" and "docs/a.md" both given. Order
        // has to take in every name before it gives the first, so the folder walk is over before
        // any file is rewritten, and the output order is stable.
        foreach (string file in paths.SelectMany(p => Files(p, root)).Distinct().Order(StringComparer.Ordinal))
        {
            string text = File.ReadAllText(file);
            if (text.Contains(KeepMarker, StringComparison.Ordinal)) continue;
            FileMigration migration = FileMigration.Of(file, text, catalogue);
            string shown = Path.GetRelativePath(shownFrom, file).Replace('\\', '/');
            foreach (MigrationNote note in migration.Notes) output.WriteLine($"{shown}:{note.Line}: note: {note.Text}");
            // Notes are already printed by now, so a file with notes but no renames is still
            // reported yet counts for nothing, and --check can return 0 on it.
            if (migration.Changes.Count == 0) continue;
            files++;
            keys += migration.Changes.Count;
            // Counts per old and new pair: the same old key renamed to two different keys in
            // different classes gets two lines in the summary.
            foreach (KeyChange c in migration.Changes) totals[(c.OldKey, c.NewKey)] = totals.GetValueOrDefault((c.OldKey, c.NewKey)) + 1;
            if (check)
            {
                output.WriteLine($"{shown}: {migration.Changes.Count} old keys");
                continue;
            }
            output.WriteLine($"{shown}: {(dryRun ? "would rename" : "renamed")} {migration.Changes.Count} keys");
            if (dryRun)
            {
                foreach (KeyChange c in migration.Changes) output.WriteLine($"  line {c.Line}: \"{c.OldKey}\" -> \"{c.NewKey}\"");
            }
            else
            {
                WriteKeepingEncoding(file, migration.Text);
            }
        }

        if (!check)
        {
            foreach (var ((old, key), count) in totals.OrderByDescending(t => t.Value).ThenBy(t => t.Key.Old, StringComparer.Ordinal))
                output.WriteLine($"  \"{old}\" -> \"{key}\": {count}");
        }
        if (check && files > 0)
        {
            output.WriteLine($"migrate-keys: {files} files hold {keys} old keys; run 'dotnet run --project tools/migrate-keys' to rename them");
            return 1;
        }
        output.WriteLine(files == 0 ? "migrate-keys: no old keys" : $"migrate-keys: {(dryRun ? "would rename" : "renamed")} {keys} keys in {files} files");
        return 0;
    }

    /// <summary>
    /// A file named directly is yielded whatever its extension or folder; the filters below apply
    /// only to what a folder walk finds. The walk keeps its own stack instead of recursing.
    /// </summary>
    private static IEnumerable<string> Files(string path, string? root)
    {
        if (File.Exists(path))
        {
            yield return path;
            yield break;
        }
        // Null without a root, and then no subfolder equals it, so nothing is left out on its
        // account.
        string? own = root is null ? null : Path.Combine(root, "tools", "migrate-keys");
        var pending = new Stack<string>();
        pending.Push(path);
        while (pending.Count > 0)
        {
            string dir = pending.Pop();
            foreach (string sub in Directory.EnumerateDirectories(dir))
            {
                // Its own sources hold old keys on purpose (its help and messages).
                if (SkippedFolders.Contains(Path.GetFileName(sub)) || string.Equals(sub, own, StringComparison.Ordinal)) continue;
                pending.Push(sub);
            }
            foreach (string file in Directory.EnumerateFiles(dir))
            {
                string extension = Path.GetExtension(file).ToLowerInvariant();
                if (extension is ".json" or ".cs" or ".md") yield return file;
            }
        }
    }

    /// <summary>
    /// Climbs from the given folder to the nearest one holding the solution file; GetDirectoryName
    /// returns null above the top of the drive, which ends the loop.
    /// </summary>
    private static string? FindRoot(string from)
    {
        for (string? d = from; d is not null; d = Path.GetDirectoryName(d))
        {
            if (File.Exists(Path.Combine(d, "RunwayRush.slnx"))) return d;
        }
        return null;
    }

    // Files keep their byte order mark, or lack of one.
    private static void WriteKeepingEncoding(string file, string text)
    {
        byte[] head = new byte[3];
        int read;
        // The mark must be read before the write replaces the file, since ReadAllText has already
        // stripped it from the text. The using closes the stream before WriteAllText opens the
        // same file.
        using (FileStream s = File.OpenRead(file)) read = s.Read(head, 0, 3);
        // A file shorter than three bytes fails the first test and is written without a mark.
        bool bom = read == 3 && head[0] == 0xEF && head[1] == 0xBB && head[2] == 0xBF;
        File.WriteAllText(file, text, new System.Text.UTF8Encoding(bom));
    }
}

using System.Security.Cryptography;
using System.Text;

namespace Host.Recording;

/// <summary>
/// What a run's content was: a short hash per part (each top-level file, each scene, each other
/// top-level folder as a whole) and one over all parts, so a replay against changed content can say
/// which parts changed.
/// </summary>
public sealed class ContentIdentity
{
    private const int PartHashLength = 16;
    private const string ScenesFolder = "scenes";

    /// <summary>An identity of the given hashes.</summary>
    /// <param name="digest">The hash over all parts.</param>
    /// <param name="parts">Each part's hash.</param>
    public ContentIdentity(string digest, IReadOnlyDictionary<string, string> parts)
    {
        Digest = digest;
        Parts = parts;
    }

    /// <summary>The hash over all parts.</summary>
    public string Digest { get; }

    /// <summary>Part name ("build.json", "scenes/level_01.json", "templates/") to its hash.</summary>
    public IReadOnlyDictionary<string, string> Parts { get; }

    /// <summary>Hashes the content folder at <paramref name="root"/>.</summary>
    /// <param name="root">The content folder.</param>
    public static ContentIdentity Of(string root)
    {
        var parts = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (string file in Directory.EnumerateFiles(root))
            parts[Path.GetFileName(file)] = HashFiles(root, [file]);
        foreach (string dir in Directory.EnumerateDirectories(root))
        {
            string name = Path.GetFileName(dir);
            List<string> files = Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories).ToList();
            if (name == ScenesFolder)
            {
                foreach (string file in files) parts[Relative(root, file)] = HashFiles(root, [file]);
            }
            else
            {
                parts[name + "/"] = HashFiles(root, files);
            }
        }
        return new ContentIdentity(Combine(parts), parts);
    }

    /// <summary>The parts that differ from <paramref name="recorded"/>: "changed", "added" or "removed" after each name.</summary>
    /// <param name="recorded">The identity a recording holds.</param>
    public IReadOnlyList<string> ChangesSince(ContentIdentity recorded)
    {
        var changes = new List<string>();
        foreach ((string part, string hash) in recorded.Parts)
        {
            if (!Parts.TryGetValue(part, out string? now)) changes.Add($"{part} removed");
            else if (now != hash) changes.Add($"{part} changed");
        }
        foreach (string part in Parts.Keys)
        {
            if (!recorded.Parts.ContainsKey(part)) changes.Add($"{part} added");
        }
        changes.Sort(StringComparer.Ordinal);
        // Parts alike but the overall hash not: the recording was edited by hand.
        if (changes.Count == 0 && Digest != recorded.Digest) changes.Add("the content digest differs");
        return changes;
    }

    private static string Relative(string root, string file) => Path.GetRelativePath(root, file).Replace('\\', '/');

    private static string HashFiles(string root, List<string> files)
    {
        files.Sort((a, b) => string.CompareOrdinal(Relative(root, a), Relative(root, b)));
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (string file in files)
        {
            hash.AppendData(Encoding.UTF8.GetBytes(Relative(root, file) + "\n"));
            hash.AppendData(File.ReadAllBytes(file));
            hash.AppendData("\n"u8);
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset())[..PartHashLength];
    }

    private static string Combine(SortedDictionary<string, string> parts)
    {
        var text = new StringBuilder();
        foreach ((string part, string hash) in parts) text.Append(part).Append('=').Append(hash).Append('\n');
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())))[..PartHashLength];
    }
}

using System.Reflection;
using Engine;
using VorlaSDK;

namespace App;

/// <summary>One authoring-menu entry: its path and the data asset class it creates.</summary>
public sealed record NewAssetEntry(string Path, Type Type);

/// <summary>
/// The data assets that can be created from the authoring menu: every concrete data asset class of
/// the SDK and the game that carries an <see cref="AuthoringMenuAttribute"/>, by menu path.
/// </summary>
public static class NewAssetCatalog
{
    private static readonly Lazy<IReadOnlyList<NewAssetEntry>> Lazy = new(Build);

    /// <summary>The entries in ordinal order of their paths.</summary>
    public static IReadOnlyList<NewAssetEntry> Entries => Lazy.Value;

    public static NewAssetEntry? Find(string path) => Entries.FirstOrDefault(e => e.Path == path);

    /// <summary>Up to <paramref name="count"/> paths close to <paramref name="path"/>, closest first.</summary>
    public static IReadOnlyList<string> Near(string path, int count = 3)
    {
        string wanted = path.Trim().ToLowerInvariant();
        return Entries
            .Select(e => (e.Path, Score: Distance(wanted, e.Path.ToLowerInvariant(), out bool contains), Contains: contains))
            .Where(c => c.Contains || c.Score <= Math.Max(4, wanted.Length / 3))
            .OrderBy(c => c.Contains ? 0 : 1)
            .ThenBy(c => c.Score)
            .ThenBy(c => c.Path, StringComparer.Ordinal)
            .Take(count)
            .Select(c => c.Path)
            .ToList();
    }

    private static List<NewAssetEntry> Build()
    {
        var entries = new List<NewAssetEntry>();
        foreach (string assembly in new[] { "VorlaSDK", "Game" })
        {
            foreach (Type type in Assembly.Load(new AssemblyName(assembly)).GetTypes())
            {
                if (type.GetCustomAttribute<AuthoringMenuAttribute>() is not { } menu) continue;
                if (!typeof(DataAsset).IsAssignableFrom(type) || type.IsAbstract || type.ContainsGenericParameters)
                    throw new InvalidOperationException($"The authoring-menu entry '{menu.Path}' is on {type.FullName}, which is not a concrete data asset class.");
                if (entries.FirstOrDefault(e => e.Path == menu.Path) is { } twin)
                    throw new InvalidOperationException($"The authoring-menu entry '{menu.Path}' is on both {twin.Type.FullName} and {type.FullName}.");
                entries.Add(new NewAssetEntry(menu.Path, type));
            }
        }
        entries.Sort((a, b) => string.CompareOrdinal(a.Path, b.Path));
        return entries;
    }

    // Edit distance, or the length difference when one contains the other.
    private static int Distance(string a, string b, out bool contains)
    {
        contains = a.Length > 0 && (b.Contains(a, StringComparison.Ordinal) || a.Contains(b, StringComparison.Ordinal));
        if (contains) return Math.Abs(a.Length - b.Length);
        int[] row = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) row[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            int diagonal = row[0];
            row[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                int above = row[j];
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), diagonal + (a[i - 1] == b[j - 1] ? 0 : 1));
                diagonal = above;
            }
        }
        return row[b.Length];
    }
}

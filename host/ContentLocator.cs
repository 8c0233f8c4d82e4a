namespace Host;

/// <summary>
/// Finds the designer data: a folder named <c>content</c> holding <c>build.json</c>. The copy
/// beside the executable comes first (a build puts one there), then every ancestor of the current
/// directory, then every ancestor of the executable's directory (a run from inside the source tree).
/// </summary>
public static class ContentLocator
{
    /// <summary>The name of the content folder.</summary>
    public const string FolderName = "content";

    /// <summary>The file that marks a content folder: the build list of scenes.</summary>
    public const string MarkerFile = "build.json";

    /// <summary>Looks for the content from <paramref name="executableDirectory"/>, then up from both directories.</summary>
    /// <param name="currentDirectory">The process's current directory.</param>
    /// <param name="executableDirectory">The directory holding the executable.</param>
    public static ContentSearch Find(string currentDirectory, string executableDirectory)
    {
        var looked = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);

        string? Try(string directory)
        {
            string candidate = Path.GetFullPath(Path.Combine(directory, FolderName));
            if (!seen.Add(candidate)) return null;
            looked.Add(candidate);
            return File.Exists(Path.Combine(candidate, MarkerFile)) ? candidate : null;
        }

        string? found = Try(executableDirectory);
        if (found is not null) return new ContentSearch(found, looked);

        foreach (string start in new[] { currentDirectory, executableDirectory })
        {
            for (DirectoryInfo? d = new DirectoryInfo(Path.GetFullPath(start)); d is not null; d = d.Parent)
            {
                found = Try(d.FullName);
                if (found is not null) return new ContentSearch(found, looked);
            }
        }
        return new ContentSearch(null, looked);
    }

    /// <summary>The error text for a failed search, one line naming every folder looked at.</summary>
    public static string Describe(ContentSearch search) =>
        $"Cannot find the game content: no folder '{FolderName}' with a '{MarkerFile}' in any of {string.Join(", ", search.PlacesLooked)}; "
        + $"run the game from its build output or from inside the source tree, which has {FolderName}/{MarkerFile}.";
}

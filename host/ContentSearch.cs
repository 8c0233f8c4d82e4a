namespace Host;

/// <summary>The outcome of looking for the content folder: where it is, or every place looked at.</summary>
/// <param name="ContentRoot">The content folder found, or null.</param>
/// <param name="PlacesLooked">Every folder looked at, in order.</param>
public sealed record ContentSearch(string? ContentRoot, IReadOnlyList<string> PlacesLooked)
{
    /// <summary>Whether a content folder was found.</summary>
    public bool Found => ContentRoot is not null;
}

namespace App;

/// <summary>The outcome of looking for the content folder: where it is, or every place looked at.</summary>
public sealed record ContentSearch(string? ContentRoot, IReadOnlyList<string> PlacesLooked)
{
    public bool Found => ContentRoot is not null;
}

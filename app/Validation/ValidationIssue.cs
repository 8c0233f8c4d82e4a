using Engine.Data;

namespace App.Validation;

/// <summary>
/// One finding: the content file, the object in it (hierarchy path, or a JSON place) and what is
/// wrong; or, as a warning, what still works but should be changed (an old field key).
/// </summary>
public sealed record ValidationIssue(string File, string ObjectPath, string Text)
{
    /// <summary>The file still loads as it is: reported, but not counted as an issue.</summary>
    public bool IsWarning { get; init; }

    /// <summary>Object path of findings about a scene as a whole.</summary>
    public const string WholeScene = "(scene)";

    /// <summary>A refused file as the loader names it; paths inside the content folder are given relative to it.</summary>
    public static ValidationIssue From(DataException e, string contentRoot)
    {
        string root = Path.GetFullPath(contentRoot).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        return new ValidationIssue(e.File, e.JsonPath, e.Problem.Replace(root, "", StringComparison.Ordinal));
    }

    /// <summary>A loader's warning about a file that loads but should be changed.</summary>
    public static ValidationIssue From(DataWarning w) => new(w.File, w.JsonPath, w.Problem) { IsWarning = true };

    public override string ToString() => IsWarning ? $"{File}: {ObjectPath}: warning: {Text}" : $"{File}: {ObjectPath}: {Text}";
}

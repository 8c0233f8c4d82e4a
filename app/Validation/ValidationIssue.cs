using Engine.Data;

namespace App.Validation;

/// <summary>One finding: the content file, the object in it (hierarchy path, or a JSON place) and what is wrong.</summary>
public sealed record ValidationIssue(string File, string ObjectPath, string Text)
{
    /// <summary>Object path of findings about a scene as a whole.</summary>
    public const string WholeScene = "(scene)";

    /// <summary>A refused file as the loader names it; paths inside the content folder are given relative to it.</summary>
    public static ValidationIssue From(DataException e, string contentRoot)
    {
        string root = Path.GetFullPath(contentRoot).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        return new ValidationIssue(e.File, e.JsonPath, e.Problem.Replace(root, "", StringComparison.Ordinal));
    }

    public override string ToString() => $"{File}: {ObjectPath}: {Text}";
}

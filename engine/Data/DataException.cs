namespace Engine.Data;

/// <summary>
/// A content file was refused: malformed, or naming a type, field, object, asset or template that
/// does not fit. The message reads "file: json path: problem", so a designer can go straight to it.
/// </summary>
public sealed class DataException : Exception
{
    /// <summary>A fault in <paramref name="file"/> at <paramref name="jsonPath"/>: <paramref name="problem"/>.</summary>
    public DataException(string file, string jsonPath, string problem, Exception? inner = null)
        : base($"{file}: {jsonPath}: {problem}", inner)
    {
        File = file;
        JsonPath = jsonPath;
        Problem = problem;
    }

    /// <summary>The content path of the refused file, relative to the content root ("scenes/level_01.json").</summary>
    public string File { get; }

    /// <summary>Where in the file: "$" for the whole file, else like "$.objects[2].components[0].fields.speed".</summary>
    public string JsonPath { get; }

    /// <summary>What was expected or what is wrong, without the file and path.</summary>
    public string Problem { get; }
}

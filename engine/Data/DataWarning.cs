namespace Engine.Data;

/// <summary>
/// Something in a file that still loads but should be changed (a field given by its old key): the
/// file, the JSON path of the first place, and what to change. The loader writes each to its log.
/// </summary>
public sealed record DataWarning(string File, string JsonPath, string Problem)
{
    /// <summary>The warning as the log writes it: <c>file: json path: problem</c>.</summary>
    public override string ToString() => $"{File}: {JsonPath}: {Problem}";
}

namespace Engine.Storage;

/// <summary>Words a failed file operation for the player: one short reason, the path said once.</summary>
public static class FileProblem
{
    /// <summary>
    /// The reason <paramref name="e"/> gives, without its closing full stop. A path the runtime
    /// appends (<c>No space left on device : '/x'</c>) goes in brackets, or away when it is
    /// <paramref name="namedPath"/>, which the caller's own message names already.
    /// </summary>
    public static string Describe(Exception e, string? namedPath = null)
    {
        ArgumentNullException.ThrowIfNull(e);
        string message = e.Message.Trim().TrimEnd('.');
        if (namedPath is not null && message == $"Access to the path '{namedPath}' is denied") return "access is denied";
        int at = message.LastIndexOf(" : '", StringComparison.Ordinal);
        if (at > 0 && message.EndsWith('\''))
        {
            string reason = message[..at];
            string path = message[(at + 4)..^1];
            return path == namedPath ? reason : $"{reason} ('{path}')";
        }
        return message;
    }
}

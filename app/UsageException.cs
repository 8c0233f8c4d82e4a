namespace App;

/// <summary>The command line is malformed; the message says which option and why.</summary>
public sealed class UsageException : Exception
{
    public UsageException(string message) : base(message) { }
}

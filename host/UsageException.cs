namespace Host;

/// <summary>The command line is malformed; the message says which option and why.</summary>
public sealed class UsageException : Exception
{
    /// <summary>A refusal of the command line, one sentence naming the option.</summary>
    /// <param name="message">Why, e.g. <c>The option --frames needs a value after it.</c></param>
    public UsageException(string message) : base(message) { }
}

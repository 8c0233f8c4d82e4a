namespace Host.Tests;

/// <summary>How one host run ended: its exit code and what it wrote.</summary>
public sealed record HostedRun(int ExitCode, string Output, string Error)
{
    /// <summary>Standard error's lines.</summary>
    public string[] ErrorLines => Error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}

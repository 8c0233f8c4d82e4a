namespace Window.Tests;

/// <summary>How a run of the game ended.</summary>
public sealed record AppResult(int ExitCode, string Output, string Error)
{
    public override string ToString() => $"exit {ExitCode}\nstdout:\n{Output}\nstderr:\n{Error}";
}

namespace Host;

/// <summary>Process exit codes of the host, and of the commands a game adds to it.</summary>
public static class ExitCodes
{
    /// <summary>The run went as asked.</summary>
    public const int Success = 0;

    /// <summary>
    /// Exceptions were reported during the run, the content is broken, a replay differs from its
    /// recording, or a file the run was asked to write is incomplete.
    /// </summary>
    public const int Faulted = 1;

    /// <summary>Bad command line, missing content, or nothing to run it with.</summary>
    public const int Usage = 2;
}

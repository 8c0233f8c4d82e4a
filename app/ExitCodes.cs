namespace App;

/// <summary>Process exit codes of the host.</summary>
public static class ExitCodes
{
    public const int Success = 0;

    /// <summary>Exceptions were reported during the run, or the content could not be loaded.</summary>
    public const int Faulted = 1;

    /// <summary>Bad command line, missing content, or nothing to run it with.</summary>
    public const int Usage = 2;
}

using System.Diagnostics.CodeAnalysis;

namespace App;

/// <summary>The game cannot start or go on; the message is for the player, the code for the process.</summary>
[SuppressMessage("Naming", "CA1710", Justification = "Named for what the host reports: a failure with an exit code.")]
public sealed class HostFailure : Exception
{
    public HostFailure(int exitCode, string message, Exception? inner = null) : base(message, inner) => ExitCode = exitCode;

    public int ExitCode { get; }
}

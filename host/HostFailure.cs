using System.Diagnostics.CodeAnalysis;

namespace Host;

/// <summary>The game cannot start or go on; the message is for the player, the code for the process.</summary>
[SuppressMessage("Naming", "CA1710", Justification = "Named for what the host reports: a failure with an exit code.")]
public sealed class HostFailure : Exception
{
    /// <summary>A failure that ends the run with <paramref name="exitCode"/> and one line saying <paramref name="message"/>.</summary>
    /// <param name="exitCode">The process exit code, one of <see cref="ExitCodes"/>.</param>
    /// <param name="message">The line for the player, without the game's name in front.</param>
    /// <param name="inner">The fault behind it, if any.</param>
    public HostFailure(int exitCode, string message, Exception? inner = null) : base(message, inner) => ExitCode = exitCode;

    /// <summary>The process exit code the run ends with.</summary>
    public int ExitCode { get; }
}

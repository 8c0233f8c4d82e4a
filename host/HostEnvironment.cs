using Engine.Storage;

namespace Host;

/// <summary>What the host reads from and writes to the process; tests pass their own.</summary>
public sealed class HostEnvironment
{
    /// <summary>The process's current directory (the content is also looked for above it).</summary>
    public required string CurrentDirectory { get; init; }

    /// <summary>The directory holding the executable (where a build copies the content).</summary>
    public required string ExecutableDirectory { get; init; }

    /// <summary>Standard output: summaries and reports.</summary>
    public required TextWriter Out { get; init; }

    /// <summary>Standard error: warnings, errors and refusals, one line each.</summary>
    public required TextWriter Error { get; init; }

    /// <summary>Reads an environment variable (the data directory override, the input script).</summary>
    public Func<string, string?> GetEnvironment { get; init; } = Environment.GetEnvironmentVariable;

    /// <summary>The files the run writes (preferences, logs, analytics, recording, screenshot) go through it.</summary>
    public IFileSystem Files { get; init; } = DiskFileSystem.Instance;

    /// <summary>Creates the window front end; null while no window backend is built.</summary>
    public Func<HostOptions, IFrontEnd>? CreateWindowFrontEnd { get; init; }

    /// <summary>The real process: its directories and standard streams.</summary>
    /// <param name="createWindowFrontEnd">Creates the window front end, or null for none.</param>
    public static HostEnvironment FromProcess(Func<HostOptions, IFrontEnd>? createWindowFrontEnd) => new()
    {
        CurrentDirectory = Directory.GetCurrentDirectory(),
        ExecutableDirectory = AppContext.BaseDirectory,
        Out = Console.Out,
        Error = Console.Error,
        CreateWindowFrontEnd = createWindowFrontEnd,
    };
}

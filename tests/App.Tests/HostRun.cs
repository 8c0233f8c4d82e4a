using Engine.Storage;

namespace App.Tests;

/// <summary>One run of the host with captured output, in given directories.</summary>
public sealed record HostRun(int ExitCode, string Output, string Error)
{
    private static readonly TempDirectory Scratch = new();

    /// <summary>A new empty directory: no content is found from it.</summary>
    public static string EmptyDirectory() => Scratch.Dir(Guid.NewGuid().ToString("N"));

    /// <summary>Runs the host with <paramref name="directory"/> as both current and executable directory.</summary>
    public static HostRun Start(string[] args, string directory, Func<HostOptions, IFrontEnd>? window = null, IFileSystem? files = null) =>
        Start(args, directory, directory, window, files: files);

    /// <summary>Runs the host; its own files (preferences, logs, analytics, recording) go through <paramref name="files"/> when given.</summary>
    /// <param name="variables">Environment variables the host sees; it sees no others.</param>
    public static HostRun Start(string[] args, string currentDirectory, string executableDirectory, Func<HostOptions, IFrontEnd>? window = null,
        IReadOnlyDictionary<string, string>? variables = null, IFileSystem? files = null)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var environment = new HostEnvironment
        {
            CurrentDirectory = currentDirectory,
            ExecutableDirectory = executableDirectory,
            Out = output,
            Error = error,
            // Tests never fall back on the user's real data directory.
            GetEnvironment = name => variables is not null && variables.TryGetValue(name, out string? value) ? value : null,
            CreateWindowFrontEnd = window,
            Files = files ?? DiskFileSystem.Instance,
        };
        int code = GameHost.Run(RunwayRushGame.Description, args, environment);
        return new HostRun(code, output.ToString(), error.ToString());
    }
}

namespace TestKit;

/// <summary>
/// A test that needs a folder the process really cannot write to: skipped, saying why, where a
/// read-only folder does not stop it (root, or a platform without Unix modes). The same cases are
/// covered as root through Vorla.Testing's FaultyDisk. It stays out of the kit because it is an xUnit attribute.
/// </summary>
public sealed class ReadOnlyFolderFactAttribute : FactAttribute
{
    private static readonly Lazy<string?> WhyNot = new(Probe);

    public ReadOnlyFolderFactAttribute()
    {
        if (WhyNot.Value is string reason) Skip = reason;
    }

    /// <summary>Makes <paramref name="folder"/> readable but not writable.</summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public static void MakeReadOnly(string folder) =>
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute);

    /// <summary>Gives <paramref name="folder"/> its write permission back (so it can be deleted).</summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public static void MakeWritable(string folder) =>
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute);

    private static string? Probe()
    {
        if (OperatingSystem.IsWindows()) return "Needs Unix file modes to make a read-only folder.";
        return ProbeUnix();
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static string? ProbeUnix()
    {
        string folder = Path.Combine(Path.GetTempPath(), "read-only-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            MakeReadOnly(folder);
            try
            {
                File.WriteAllText(Path.Combine(folder, "probe"), "x");
                return "The tests run as root (or with CAP_DAC_OVERRIDE), whom a read-only folder does not stop; the FaultyDisk tests cover these cases.";
            }
            catch (UnauthorizedAccessException)
            {
                return null;
            }
        }
        finally
        {
            MakeWritable(folder);
            Directory.Delete(folder, recursive: true);
        }
    }
}

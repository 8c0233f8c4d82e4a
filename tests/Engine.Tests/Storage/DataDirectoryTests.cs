/*
 * Checks how the data folder is chosen and created: an override from the command line wins, then
 * an environment variable, then a platform default with the game's folder name added. Resolve must
 * return a folder that exists, while PlatformRoot, Locate and FindOverride are checked only for
 * what they return or throw. Environment lookups go through a function built from name and value
 * pairs, so no test has to change the real environment. xUnit makes a new instance of the class
 * for each case, so each has its own temporary directory.
 */
using Engine.Storage;
using Vorla.Testing;

namespace Engine.Tests.Storage;

public sealed class DataDirectoryTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    // A game's names, as a game passes them in.
    private const string Folder = "SomeGame";
    private const string Variable = "SOMEGAME_DATA_DIR";

    /// <summary>
    /// A name that is not listed gives null, like an unset variable: FirstOrDefault then returns a
    /// default tuple, whose Value is null.
    /// </summary>
    private static Func<string, string?> Env(params (string Name, string? Value)[] vars) =>
        name => vars.FirstOrDefault(v => v.Name == name).Value;

    // Each cell names a subfolder of the temp dir, or is null / "" / " " for unset-like values.
    [Theory]
    [InlineData("cli", "env", "xdg", "cli")]
    [InlineData(null, "env", "xdg", "env")]
    [InlineData("", "env", "xdg", "env")]
    [InlineData(null, null, "xdg", "xdg/SomeGame")]
    [InlineData(null, "", "xdg", "xdg/SomeGame")]
    [InlineData(" ", " ", "xdg", "xdg/SomeGame")]
    public void Command_line_beats_environment_beats_platform_default(string? cli, string? env, string xdg, string expected)
    {
        // Blank values pass through untouched; joined to the temp path they would look like real
        // overrides, and the fall-through cases would test nothing.
        string? Under(string? name) => string.IsNullOrWhiteSpace(name) ? name : Path.Combine(_dir.Path, name);
        var lookup = Env((Variable, Under(env)), ("XDG_DATA_HOME", Under(xdg)));

        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            // The default there is LocalApplicationData, which XDG does not move; check only the overrides.
            if (expected.StartsWith("xdg", StringComparison.Ordinal)) return;
        }

        // An override is used as it stands, so "env" gives env under the temp folder; only the
        // platform default gets the game's folder added, as in xdg/SomeGame.
        string resolved = DataDirectory.Resolve(Under(cli), Folder, Variable, lookup);

        Assert.Equal(Path.Combine(_dir.Path, expected.Replace('/', Path.DirectorySeparatorChar)), resolved);
        Assert.True(Directory.Exists(resolved));
    }

    [Theory]
    [InlineData("/xdg/data", "/home/ana", "/xdg/data")]
    [InlineData(null, "/home/ana", "/home/ana/.local/share")]
    [InlineData("", "/home/ana", "/home/ana/.local/share")]
    [InlineData("relative/data", "/home/ana", "/home/ana/.local/share")] // a relative XDG_DATA_HOME is invalid
    public void The_xdg_default_follows_xdg_data_home_then_home(string? xdg, string home, string expected)
    {
        // useXdg asks for the XDG rules whatever system the tests run on, so these cases need no
        // platform check.
        string root = DataDirectory.PlatformRoot(Env(("XDG_DATA_HOME", xdg), ("HOME", home)), useXdg: true, Variable);

        // Both sides are brought to one separator, because a path joined on Windows can mix the
        // two.
        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), root.Replace('/', Path.DirectorySeparatorChar));
    }

    [Fact]
    public void A_relative_override_becomes_absolute_and_nested_folders_are_created()
    {
        string nested = Path.Combine(_dir.Path, "a", "b", "c");
        // None of a, b and c exists yet, so the whole chain has to be created.
        string resolved = DataDirectory.Resolve(nested, Folder, Variable, Env());
        Assert.True(Directory.Exists(resolved));

        // Only the form of the path is checked, not which folder it was made absolute against.
        string relative = DataDirectory.Locate("some/relative", Folder, Variable, Env());
        Assert.True(Path.IsPathFullyQualified(relative));
    }

    [Fact]
    public void A_directory_that_cannot_be_created_raises_an_io_error_naming_it()
    {
        // A plain file sits where a parent folder is needed, which makes creation fail without any
        // change of permissions.
        string blocker = _dir.File("occupied");
        File.WriteAllText(blocker, "a file, not a folder");
        string wanted = Path.Combine(blocker, Folder);

        var error = Assert.Throws<IOException>(() => DataDirectory.Resolve(wanted, Folder, Variable, Env()));

        Assert.Contains(wanted, error.Message);
    }

    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--windowed" }, null)]
    [InlineData(new[] { "--data-dir", "/tmp/rr" }, "/tmp/rr")]
    [InlineData(new[] { "--data-dir=/tmp/rr" }, "/tmp/rr")]
    [InlineData(new[] { "--data-dir", "/first", "--data-dir=/second" }, "/second")]
    public void The_override_is_read_from_the_command_line(string[] args, string? expected)
    {
        // Both spellings count and the last one given wins, so /first and then /second gives
        // /second. Arguments without the option give null, not an error.
        Assert.Equal(expected, DataDirectory.FindOverride(args));
    }

    public static TheoryData<string[]> ValuelessOverrides => new()
    {
        new[] { "--data-dir" },
        new[] { "--data-dir=" },
        new[] { "--data-dir", "" },
    };

    [Theory]
    [MemberData(nameof(ValuelessOverrides))]
    public void An_override_without_a_value_is_refused(string[] args)
    {
        // An option given without a value must not pass for an absent one, or the data would
        // quietly go to another folder than the player meant to name.
        var error = Assert.Throws<ArgumentException>(() => DataDirectory.FindOverride(args));
        Assert.Contains("--data-dir", error.Message);
    }
}

/*
 * Checks the reason text made from an I/O error: a path the caller already names is left out,
 * another path stays, and the closing full stop goes.
 */
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class FileProblemTests
{
    /// <summary>
    /// '/d/prefs.json' is only the beginning of '/d/prefs.json.tmp', so that path is kept.
    /// </summary>
    [Theory]
    [InlineData("No space left on device : '/d/prefs.json.tmp'", null, "No space left on device ('/d/prefs.json.tmp')")]
    [InlineData("No space left on device : '/d/errors.log'", "/d/errors.log", "No space left on device")]
    [InlineData("Access to the path '/d/errors.log' is denied.", "/d/errors.log", "access is denied")]
    [InlineData("Access to the path '/d/prefs.json.tmp' is denied.", "/d/prefs.json", "Access to the path '/d/prefs.json.tmp' is denied")]
    [InlineData("Read-only file system.", null, "Read-only file system")]
    public void A_reason_names_each_path_once(string message, string? named, string expected) =>
        Assert.Equal(expected, FileProblem.Describe(new IOException(message), named));
}

/*
 * Checks where ContentLocator.Find looks for the content folder and in which order, using small
 * directory trees under a temp root. Find takes the current directory first and the executable's
 * directory second, and returns the folder found together with the places it looked at. The last
 * test runs the host itself to see that list reach the user.
 */
namespace App.Tests;

public sealed class ContentLocatorTests : IDisposable
{
    private readonly TempDirectory _root = new();

    public void Dispose() => _root.Dispose();

    private string MakeContent(string parent)
    {
        // The build list alone makes the folder count as content; its "boot" scene needs no file
        // here, as the search does not load it.
        _root.Write(Path.Combine(parent, "content", "build.json"), """{"scenes": ["boot"]}""");
        return Path.Combine(_root.Path, parent, "content");
    }

    [Fact]
    public void The_copy_beside_the_executable_comes_first()
    {
        string besideExe = MakeContent("out/bin");
        MakeContent("work"); // a source tree above the current directory loses to the build copy

        ContentSearch search = ContentLocator.Find(_root.Dir("work/sub"), _root.Dir("out/bin"));

        Assert.Equal(besideExe, search.ContentRoot);
        // One place looked at shows that the search stops at its first hit.
        Assert.Single(search.PlacesLooked);
    }

    [Fact]
    public void Found_by_walking_up_from_the_current_directory()
    {
        string tree = MakeContent("repo");

        ContentSearch search = ContentLocator.Find(_root.Dir("repo/app/deep"), _root.Dir("elsewhere/bin"));

        Assert.Equal(tree, search.ContentRoot);
        // The order is part of the check: beside the executable, then the current directory, then
        // its parents up to the hit.
        Assert.Equal(
            new[] { "elsewhere/bin/content", "repo/app/deep/content", "repo/app/content", "repo/content" }.Select(p => Path.Combine(_root.Path, p)),
            search.PlacesLooked);
    }

    [Fact]
    public void Found_by_walking_up_from_the_executable_directory()
    {
        string tree = MakeContent("repo");

        // The walk climbs four levels, from net10.0 to repo. "unrelated" is a sibling of repo, so
        // the current directory cannot lead there.
        ContentSearch search = ContentLocator.Find(_root.Dir("unrelated"), _root.Dir("repo/app/bin/Debug/net10.0"));

        Assert.Equal(tree, search.ContentRoot);
    }

    [Fact]
    public void A_content_folder_without_a_build_list_does_not_count()
    {
        _root.Dir("repo/content/scenes");

        ContentSearch search = ContentLocator.Find(_root.Dir("repo"), _root.Dir("repo"));

        Assert.False(search.Found);
        Assert.Contains(Path.Combine(_root.Path, "repo", "content"), search.PlacesLooked);
    }

    [Fact]
    public void When_nothing_is_found_the_host_lists_every_place_looked_at_and_exits_2()
    {
        string cwd = _root.Dir("a/b");
        string exe = _root.Dir("x/bin");

        var run = HostRun.Start(["--headless", "--frames", "1"], cwd, exe);

        Assert.Equal(ExitCodes.Usage, run.ExitCode);
        Assert.Contains("Cannot find the game content", run.Error);
        // Each place is looked for by itself, so the order of the list and further places in it do
        // not matter.
        foreach (string place in new[] { "x/bin/content", "a/b/content", "a/content", "x/content" })
        {
            Assert.Contains(Path.Combine(_root.Path, place), run.Error);
        }
        Assert.Equal("", run.Output);
    }
}

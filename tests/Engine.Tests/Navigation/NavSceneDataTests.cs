/*
 * Loads a surface and an agent from scene JSON and checks both outcomes: a valid track gives an
 * agent that stands and walks on it, and a concave polygon stops the load with an error that names
 * file, object and polygon. Both tests share one scene text and differ only in its second polygon.
 */
using System.Numerics;
using Engine.Data;
using Engine.Navigation;
using Engine.Tests.Data;
using Engine.Tests.Support;

namespace Engine.Tests.Navigation;

public class NavSceneDataTests
{
    /// <summary>
    /// With three dollar signs only triple braces insert a value, so the single and double braces
    /// of the JSON stay as text.
    /// </summary>
    private static string Scene(string secondPolygon) => $$$"""
        {"objects": [
          {"name": "Track", "position": [0, 1, 0], "components": [{"type": "NavSurface", "fields": {"polygons": [
            {"points": [[0, 0, 0], [4, 0, 0], [4, 0, 10], [0, 0, 10]]},
            {{{secondPolygon}}}
          ]}}]},
          {"name": "Rival", "position": [2, 5, 3], "components": [{"type": "NavAgent", "fields": {"speed": 20, "stoppingDistance": 0.5}}]}
        ]}
        """;

    [Fact]
    public void Surface_and_agent_load_from_a_scene_file_and_the_agent_stands_on_the_track()
    {
        // Shares the edge at z 10 with the first polygon but is wound the other way; the two must
        // still join into one island.
        using var content = TestContent.Folder(("scenes/level.json", Scene("""{"points": [[0, 0, 20], [4, 0, 20], [4, 0, 10], [0, 0, 10]]}""")));
        var (world, _) = content.NewWorld("level");
        world.Boot(0);

        NavAgent rival = world.FindObject("Rival")!.GetComponent<NavAgent>()!;
        Assert.Equal(20f, rival.Speed);
        Assert.True(rival.IsOnNavMesh);
        // The track object sits at height 1, so the agent drops from 5 to 1.
        NavFixture.AssertNear(new Vector3(2, 1, 3), rival.Transform.Position, 1e-4f);
        Assert.Equal(1, world.Navigation.IslandCount);
        Assert.True(rival.SetDestination(new Vector3(2, 1, 19)));
        NavFixture.RunUntilArrived(world, rival, 300);
        // The agent halts at its stopping distance, 0.5 short of the target.
        Assert.Equal(0.5f, rival.RemainingDistance, 2);
    }

    [Fact]
    public void Scene_with_a_concave_polygon_is_refused_naming_the_object()
    {
        using var content = TestContent.Folder(("scenes/level.json", Scene("""{"points": [[0, 0, 10], [4, 0, 10], [4, 0, 20], [2, 0, 12], [0, 0, 20]]}""")));
        // The refusal comes from Prepare, before the test makes a world. Point 3, counted from
        // zero, is the inward corner (2, 0, 12).
        DataException e = Assert.Throws<DataException>(() => content.Loader.Prepare("level"));
        Assert.Equal("scenes/level.json", e.File);
        Assert.Contains("NavSurface on 'Track': polygons[1] is not convex (it turns inward at point 3)", e.Message);
    }
}

/*
 * Checks how a Waypoint turns its child transforms into a path. Boot builds a scene with one
 * waypoint and numbered children, then the tests edit the hierarchy or the fields and compare the
 * cached Points list with Positions. Hierarchy edits reach the list at a reload, called directly
 * or triggered by debug drawing, while positions are read live from the transforms. The theory on
 * path measures boots no scene and calls WaypointExt directly.
 */
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Sdk.Tests.Support;
using Vorla.Testing;
using VorlaSDK.Movement;

namespace Sdk.Tests.Movement;

[Collection(SdkWorldCollection.Name)]
public sealed class WaypointTests
{
    private readonly TestWorld _scene = new();

    /// <summary>
    /// Each value becomes the z of one child, so Boot(1f, 2f) gives P0 at (0, 0, 1) and P1 at (0,
    /// 0, 2). The waypoint is assigned inside the build callback, so the result is non-null only
    /// once the scene has booted.
    /// </summary>
    private Waypoint Boot(params float[] pointZs)
    {
        Waypoint? waypoint = null;
        _scene.Scene("boot", SdkBoot.Scene(world =>
        {
            waypoint = world.Add<Waypoint>("Path");
            for (int i = 0; i < pointZs.Length; i++)
            {
                world.CreateObject("P" + i, waypoint.Transform).Transform.Position = new Vector3(0, 0, pointZs[i]);
            }
        })).Boot();
        _scene.Step(2);
        return waypoint!;
    }

    private static string[] Names(Waypoint w) => w.Points!.Select(p => p!.SceneObject.Name).ToArray();

    [Theory]
    [InlineData(new float[0])]
    [InlineData(new[] { 5f })]
    [InlineData(new[] { 1f, 2f, 3f })]
    public void Initialisation_lists_the_direct_children_in_child_order(float[] zs)
    {
        Waypoint w = Boot(zs);
        Assert.Equal(zs.Select((_, i) => "P" + i), Names(w));
        Assert.Equal(zs.Select(z => new Vector3(0, 0, z)), w.Positions);
        Assert.Same(w.pts, w.Points);
    }

    [Fact]
    public void Points_are_the_live_child_transforms_and_grandchildren_are_not_points()
    {
        Waypoint w = Boot(1f, 2f);
        _scene.World.CreateObject("Grandchild", w.Points![0]);
        w.Reload();
        Assert.Equal(new[] { "P0", "P1" }, Names(w));
        // No reload follows this move, so Positions has to read the transform itself.
        w.Points[1]!.Position = new Vector3(7, 0, 0);
        Assert.Equal(new Vector3(7, 0, 0), w.Positions[1]);
    }

    [Fact]
    public void Added_and_reordered_children_count_from_the_next_reload()
    {
        Waypoint w = Boot(1f, 2f, 3f);
        // Detaching and reattaching P0 puts it last among the children. The cached list still has
        // P0 at index 0, which is why the second line can find it there.
        w.Points![0]!.SetParent(null);
        w.Points[0]!.SetParent(w.Transform);
        _scene.World.CreateObject("P3", w.Transform);
        Assert.Equal(new[] { "P0", "P1", "P2" }, Names(w));

        w.Reload();
        Assert.Equal(new[] { "P1", "P2", "P0", "P3" }, Names(w));
    }

    [Fact]
    public void A_destroyed_point_stays_in_Points_but_is_left_out_of_Positions()
    {
        Waypoint w = Boot(1f, 2f, 3f);
        _scene.World.Destroy(w.Points![1]!.SceneObject);
        _scene.Step();
        Assert.Equal(3, w.Points.Count);
        Assert.False(w.Points[1].Exists());
        // Indexes of the two lists stop matching here: the point at z 3 is entry 2 in Points but
        // entry 1 in Positions.
        Assert.Equal(new[] { new Vector3(0, 0, 1), new Vector3(0, 0, 3) }, w.Positions);
    }

    [Fact]
    public void Positions_of_an_absent_list_is_empty()
    {
        Waypoint w = Boot(1f);
        w.pts = null;
        Assert.Empty(w.Positions);
    }

    [Theory]
    [InlineData(false, 3, 0)]
    [InlineData(true, 3, 2)]
    [InlineData(true, 1, 0)]
    public void Debug_drawing_reloads_and_joins_consecutive_points_in_the_path_colour(bool debug, int points, int lines)
    {
        Waypoint w = Boot(Enumerable.Range(0, points).Select(i => (float)i).ToArray());
        w.debug = debug;
        w.pathColor = new Color(1, 0, 1, 1);
        // Added after boot, so it gets a line only if drawing reloads the list first.
        _scene.World.CreateObject("Late", w.Transform).Transform.Position = new Vector3(0, 0, 10);
        _scene.World.Debug.Enabled = true;
        _scene.World.Debug.Clear();
        _scene.Step();

        var drawn = _scene.World.Debug.Lines.Where(l => l.Color == w.pathColor).ToList();
        int expected = debug ? lines + 1 : 0; // the late child joins at the reload
        Assert.Equal(expected, drawn.Count);
        for (int i = 0; i < drawn.Count; i++)
        {
            Assert.Equal(new Vector3(0, 0, i), drawn[i].From);
            // With three points the lines run 0 to 1, 1 to 2, then 2 to 10, where the late child
            // sits.
            Assert.Equal(i + 1 < points ? new Vector3(0, 0, i + 1) : new Vector3(0, 0, 10), drawn[i].To);
        }
        Assert.Equal(debug ? points + 1 : points, w.Points!.Count);
    }

    /// <summary>
    /// The calls are wrapped in delegates so that they throw inside the assertion and not while the
    /// theory data is being built.
    /// </summary>
    public static TheoryData<string, Func<float>> Measures => new()
    {
        { "GetTotalLength", () => WaypointExt.GetTotalLength(new List<Transform?>()) },
        { "GetCoveredLength", () => WaypointExt.GetCoveredLength(new List<Transform?>(), Vector3.Zero) },
        { "GetSpeed", () => WaypointExt.GetSpeed(new List<Transform?>(), new FloatCurve(), Vector3.Zero) },
        { "GetTotalLengthVector", () => WaypointExt.GetTotalLengthVector(new List<Vector3>()) },
        { "GetCoveredLengthVector", () => WaypointExt.GetCoveredLengthVector(new List<Vector3>(), 0) },
        { "GetSpeedVector", () => WaypointExt.GetSpeedVector(new FloatCurve(), new List<Vector3>(), 0) },
    };

    [Theory]
    [MemberData(nameof(Measures))]
    public void The_path_measures_report_that_they_are_not_implemented(string name, Func<float> measure)
    {
        var e = Assert.Throws<NotImplementedException>(() => measure());
        Assert.Contains(name, e.Message);
    }
}

using System.Numerics;
using Engine.Navigation;
using Vorla.Testing;

namespace Engine.Tests.Navigation;

/// <summary>Small walkable layouts built in code, in metres, on the ground plane unless said otherwise.</summary>
internal static class NavFixture
{
    /// <summary>An axis-aligned rectangle, wound counter-clockwise seen from above.</summary>
    public static NavPolygon Rect(float x0, float z0, float x1, float z1, float y = 0) =>
        new(new Vector3(x0, y, z0), new Vector3(x1, y, z0), new Vector3(x1, y, z1), new Vector3(x0, y, z1));

    /// <summary>
    /// A 2 m wide corridor bent once: north along x 0..2 up to z 10, a corner square, then east along
    /// z 10..12 up to x 12. Its inner corner is (2, 10).
    /// </summary>
    public static NavPolygon[] LCorridor() => new[]
    {
        Rect(0, 0, 2, 10),
        Rect(0, 10, 2, 12),
        Rect(2, 10, 12, 12),
    };

    /// <summary>An S: north, east, north again; inner corners (2, 10) then (10, 12).</summary>
    public static NavPolygon[] SCorridor() => new[]
    {
        Rect(0, 0, 2, 10),
        Rect(0, 10, 2, 12),
        Rect(2, 10, 10, 12),
        Rect(10, 10, 12, 12),
        Rect(10, 12, 12, 22),
    };

    public static TestWorld Host()
    {
        var host = new TestWorld();
        host.Boot();
        return host;
    }

    public static NavSurface Surface(World world, string name, params NavPolygon[] polygons)
    {
        NavSurface surface = world.CreateObject(name).AddComponent<NavSurface>();
        surface.Polygons = new List<NavPolygon>(polygons);
        surface.MarkChanged();
        return surface;
    }

    /// <summary>An agent whose settings are applied before it is enabled (and so placed).</summary>
    public static NavAgent Agent(World world, string name, Vector3 at, Action<NavAgent>? setup = null)
    {
        world.BeginCreationBatch();
        try
        {
            SceneObject obj = world.CreateObject(name);
            obj.Transform.Position = at;
            NavAgent agent = obj.AddComponent<NavAgent>();
            setup?.Invoke(agent);
            return agent;
        }
        finally
        {
            world.EndCreationBatch();
        }
    }

    /// <summary>Steps until the agent reached its destination or the frame budget ran out; returns the frames run.</summary>
    public static int RunUntilArrived(World world, NavAgent agent, int maxFrames)
    {
        for (int i = 1; i <= maxFrames; i++)
        {
            world.Step();
            if (agent.ReachedDestination) return i;
        }
        return maxFrames;
    }

    public static float FlatDistance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual} (tolerance {tolerance})");
    }
}

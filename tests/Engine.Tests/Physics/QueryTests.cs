/*
 * Exercises the spatial queries of PhysicsWorld: single and collecting rays, sphere sweeps and
 * sphere overlaps. xUnit builds a new instance for each test case, so the constructor gives each
 * one its own scene with a ground on one layer and a runner standing at the origin. Crumb then
 * adds unit cubes on a second layer, and a layer mask in the query decides which of these can be
 * hit. The tests call the queries directly, mostly with no step after adding colliders, so they
 * also rely on a query seeing what was added since the last step.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class QueryTests
{
    private const int GroundLayer = 8;
    private const int CrumbLayer = 9;

    private readonly PhysicsScene _scene = new();
    private readonly BoxCollider _ground;
    private readonly RigidBody _runner;

    /// <summary>
    /// The ground's top face is at y = 0 and the runner's centre at 0.9, which puts its feet on the
    /// ground. The distances expected in the tests, such as 0.9 straight down from the runner, rest
    /// on these two heights.
    /// </summary>
    public QueryTests()
    {
        _ground = _scene.Ground();
        _ground.SceneObject.Layer = GroundLayer;
        _runner = _scene.Runner("Runner", new Vector3(0f, 0.9f, 0f));
        _scene.Step();
    }

    /// <summary>
    /// The cube has edges of 1 m and is centred at x = 0, y = 1, so a ray along +Z at height 1
    /// meets its front face at z - 0.5: a crumb at 5 is hit after 4.5 m when the ray starts at z =
    /// 0.
    /// </summary>
    private BoxCollider Crumb(string name, float z, bool trigger = true)
    {
        BoxCollider crumb = _scene.Box(name, new Vector3(0f, 1f, z), new Vector3(1f, 1f, 1f), trigger);
        crumb.SceneObject.Layer = CrumbLayer;
        return crumb;
    }

    [Fact]
    public void A_ground_probe_from_inside_the_runner_hits_the_ground_not_the_runner()
    {
        // The direction has length 3 and the limit is 1.17. A distance of 0.9 comes back, not 0.3,
        // so the query normalises the direction and both limit and distance are in metres. The
        // mask lets the runner through as well, which leaves the start inside its capsule as the
        // reason it is skipped.
        bool hit = _scene.Physics.CastRay(_runner.Position, Vector3.UnitY * -3f, out RayHit h, 0.9f * 1.3f, LayerMask.Everything);

        Assert.True(hit);
        Assert.Same(_ground, h.Collider);
        Assert.Equal(0.9f, h.Distance, 1e-3f);
        Assert.Equal(0f, h.Point.Y, 1e-3f);
        Assert.True(Vector3.Distance(Vector3.UnitY, h.Normal) < 1e-4f);
        Assert.Same(_ground.Transform, h.Transform);
        // The ground is a collider without a rigid body, so the hit carries none.
        Assert.Null(h.RigidBody);
    }

    [Theory]
    [InlineData(1e-5f)]
    [InlineData(0f)]
    [InlineData(-1e-5f)] // a hair inside the ground, as a body resting on it may be
    public void A_probe_from_the_feet_of_a_resting_runner_finds_the_ground_at_once(float height)
    {
        Vector3 feet = new(0f, height, 0f);
        Assert.True(_scene.Physics.CastRay(feet, -Vector3.UnitY, out RayHit h, 0.5f, LayerMask.FromLayers(GroundLayer)));
        Assert.Same(_ground, h.Collider);
        // A start slightly below the surface gives distance 0, never a negative one: height -1e-5
        // becomes Max(-1e-5, 0) = 0.
        Assert.Equal(MathF.Max(height, 0f), h.Distance, 1e-4f);
        Assert.True(Vector3.Distance(Vector3.UnitY, h.Normal) < 1e-4f);
        // Together with the -1e-5 case this brackets the tolerance for a start below the surface:
        // 0.01 mm deep still hits, 1 cm deep counts as inside and misses.
        Assert.False(_scene.Physics.CastRay(feet + new Vector3(0f, -0.01f, 0f), -Vector3.UnitY, out _, 0.5f, LayerMask.FromLayers(GroundLayer)), "1 cm deep is inside");
        Assert.False(_scene.Physics.CastRay(feet, Vector3.UnitY, out _, 0.5f, LayerMask.FromLayers(GroundLayer)), "heading out of the surface");
    }

    /// <summary>
    /// The ground lies 0.9 m below the runner's centre, so a limit of 0.5 m ends short of it and 2
    /// m passes it.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false)]            // too short to reach the ground
    [InlineData(2f, true)]
    public void The_maximum_distance_limits_the_ray(float length, bool expected)
    {
        Assert.Equal(expected, _scene.Physics.CastRay(_runner.Position, -Vector3.UnitY, out _, length, LayerMask.Everything));
    }

    [Fact]
    public void Masks_select_layers_and_triggers_are_hit_unless_asked_otherwise()
    {
        Crumb("Crumb", 5f);
        Vector3 from = new(0f, 1f, 0f);
        PhysicsWorld p = _scene.Physics;

        Assert.True(p.CastRay(from, Vector3.UnitZ, out RayHit h, 50f, LayerMask.FromLayers(CrumbLayer)));
        Assert.Equal("Crumb", h.Collider.SceneObject.Name);
        Assert.Equal(4.5f, h.Distance, 1e-4f);
        // The same ray hit this crumb three lines earlier because the crumb is a trigger and
        // triggers are included by default; QueryTriggers.Ignore is what removes it.
        Assert.False(p.CastRay(from, Vector3.UnitZ, out _, 50f, LayerMask.FromLayers(CrumbLayer), QueryTriggers.Ignore));
        Assert.False(p.CastRay(from, Vector3.UnitZ, out _, 50f, LayerMask.FromLayers(GroundLayer)));
        Assert.False(p.CastRay(from, Vector3.UnitZ, out _, 50f, LayerMask.Nothing));
        // The runner stands directly between this start and the ground. The ground is returned
        // because the mask leaves out the runner's layer.
        Assert.True(p.CastRay(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out h, 50f, LayerMask.FromLayers(GroundLayer)));
        Assert.Same(_ground, h.Collider);
    }

    [Fact]
    public void Every_hit_of_a_ray_comes_nearest_first_and_a_short_buffer_keeps_the_nearest()
    {
        // The crumbs are created out of order, so a result in creation order would fail the test.
        // One of them is solid, to show that solids and triggers are sorted together by distance.
        Crumb("C3", 9f);
        Crumb("C1", 3f);
        Crumb("C2", 6f, trigger: false);
        var buffer = new RayHit[8];

        int n = _scene.Physics.CastRayAll(new Vector3(0f, 1f, -5f), Vector3.UnitZ, buffer, 100f, LayerMask.FromLayers(CrumbLayer));

        Assert.Equal(3, n);
        // The buffer is longer than the result, so only the first n entries are read; the rest
        // hold no hit.
        Assert.Equal(new[] { "C1", "C2", "C3" }, buffer.Take(n).Select(h => h.Collider.SceneObject.Name));
        var two = new RayHit[2];
        // The count is that of the hits written, 2, not of the 3 crumbs on the ray. C3 was created
        // first and still loses its place, so a full buffer must give up its farthest hit for a
        // nearer one.
        Assert.Equal(2, _scene.Physics.CastRayAll(new Vector3(0f, 1f, -5f), Vector3.UnitZ, two, 100f, LayerMask.FromLayers(CrumbLayer)));
        Assert.Equal(new[] { "C1", "C2" }, two.Select(h => h.Collider.SceneObject.Name));
        // A buffer without room is valid input and yields 0.
        Assert.Equal(0, _scene.Physics.CastRayAll(new Vector3(0f, 1f, -5f), Vector3.UnitZ, Span<RayHit>.Empty, 100f, LayerMask.Everything));
    }

    /// <summary>
    /// The colliders keep their default sizes: unit box, radius 0.5, capsule height 2. For the
    /// rotated box the corner points along x at 0.70711; at height 0.1 the slanted face lies at
    /// 0.70711 - 0.1 = 0.60711, so the ray from x = 4 travels 3.39289. The offset of 0.1 keeps the
    /// ray off the corner itself, where the normal would be ambiguous.
    /// </summary>
    [Theory]
    [InlineData("box", 0f, 4f, 0f, 0f, -1f, 0f, 3.5f, 0f, 1f, 0f)]
    [InlineData("rotated-box", 4f, 0.1f, 0f, -1f, 0f, 0f, 3.39289f, 0.70711f, 0.70711f, 0f)]
    [InlineData("sphere", 0f, 0f, -4f, 0f, 0f, 1f, 3.5f, 0f, 0f, -1f)]
    [InlineData("capsule-side", 3f, 0.2f, 0f, -1f, 0f, 0f, 2.5f, 1f, 0f, 0f)]
    [InlineData("capsule-cap", 0f, 4f, 0f, 0f, -1f, 0f, 3f, 0f, 1f, 0f)]
    public void Ray_hits_report_distance_and_surface_normal_for_each_shape(string shape, float ox, float oy, float oz, float dx, float dy, float dz, float distance, float nx, float ny, float nz)
    {
        // A scene of its own keeps the ground and the runner out of the way, since the casts below
        // pass neither a mask nor a length.
        var scene = new PhysicsScene();
        SceneObject obj = scene.World.CreateObject("Target");
        switch (shape)
        {
            case "box": obj.AddComponent<BoxCollider>(); break;
            case "rotated-box":
                obj.Transform.Rotation = Maths.Euler(0f, 0f, 45f);
                obj.AddComponent<BoxCollider>();
                break;
            case "sphere": obj.AddComponent<SphereCollider>(); break;
            default: obj.AddComponent<CapsuleCollider>(); break; // radius 0.5, height 2, upright
        }
        Vector3 origin = new(ox, oy, oz);
        Vector3 direction = new(dx, dy, dz);

        Assert.True(scene.Physics.CastRay(origin, direction, out RayHit h));
        Assert.Equal(distance, h.Distance, 1e-3f);
        Assert.True(Vector3.Distance(new Vector3(nx, ny, nz), h.Normal) < 1e-3f, $"normal {h.Normal}");
        Assert.True(Vector3.Distance(origin + direction * distance, h.Point) < 1e-3f);
        // The shape is centred on the world origin, so Vector3.Zero is inside each of them.
        Assert.False(scene.Physics.CastRay(Vector3.Zero, direction, out _), "a ray from inside does not hit the shape");
        Assert.False(scene.Physics.CastRay(origin, -direction, out _), "a ray pointing away misses");
    }

    [Fact]
    public void A_sphere_sweep_lands_on_faces_and_edges_and_skips_what_it_starts_in()
    {
        PhysicsWorld p = _scene.Physics;
        Assert.True(p.SweepSphere(new Vector3(5f, 5f, 0f), 0.5f, -Vector3.UnitY, out RayHit h, 20f, LayerMask.FromLayers(GroundLayer)));
        // Distance is how far the sphere's centre travels, while Point lies on the surface hit:
        // from y = 5 the centre stops at 0.5, one radius above the ground.
        Assert.Equal(4.5f, h.Distance, 1e-3f);
        Assert.Equal(0f, h.Point.Y, 1e-3f);
        Assert.True(Vector3.Distance(Vector3.UnitY, h.Normal) < 1e-4f);

        // Past the ground's edge at x = 20: the sphere meets the edge, not the top face.
        Assert.True(p.SweepSphere(new Vector3(20.3f, 5f, 0f), 0.5f, -Vector3.UnitY, out h, 20f, LayerMask.FromLayers(GroundLayer)));
        // The centre passes 0.3 m outside the edge, so at contact it is sqrt(0.25 - 0.09) = 0.4 m
        // above it and has travelled 4.6 m, a little more than the 4.5 m over the flat face.
        float expected = 5f - MathF.Sqrt(0.5f * 0.5f - 0.3f * 0.3f);
        Assert.Equal(expected, h.Distance, 1e-3f);
        Assert.True(Vector3.Distance(new Vector3(20f, 0f, 0f), h.Point) < 1e-3f, $"edge point {h.Point}");

        // Starting inside the runner: the runner is not reported, the ground below is.
        Assert.True(p.SweepSphere(_runner.Position, 0.2f, -Vector3.UnitY, out h, 5f, LayerMask.Everything));
        Assert.Same(_ground, h.Collider);
        // The centre goes from 0.9 down to 0.2, one radius above the ground.
        Assert.Equal(0.7f, h.Distance, 1e-3f);
    }

    [Fact]
    public void A_wide_sweep_collects_every_crumb_ahead_nearest_first()
    {
        // What counts is the near side of each cube against the sweep's radius of 2. Near begins
        // at x = 1 and Far at x = -1.3, both inside the swept width; Aside begins at 5.5 and stays
        // out. Behind ends at z = -5.5, beyond the starting sphere's reach of -2.
        Crumb("Near", 4f).Transform.Position = new Vector3(1.5f, 1f, 4f);
        Crumb("Far", 12f).Transform.Position = new Vector3(-1.8f, 1f, 12f);
        Crumb("Aside", 8f).Transform.Position = new Vector3(6f, 1f, 8f);
        Crumb("Behind", -6f);
        var hits = new RayHit[10];

        int n = _scene.Physics.SweepSphereAll(new Vector3(0f, 1f, 0f), 2f, Vector3.UnitZ, hits, 30f, LayerMask.FromLayers(CrumbLayer));

        Assert.Equal(new[] { "Near", "Far" }, hits.Take(n).Select(h => h.Collider.SceneObject.Name));
        // Near is met on its edge at x = 1, z = 3.5, after 3.5 - sqrt(4 - 1) = 1.77 m; Far after
        // about 9.98 m.
        Assert.True(hits[0].Distance < hits[1].Distance);
    }

    [Fact]
    public void Overlap_sphere_finds_touching_colliders_on_the_mask()
    {
        Crumb("A", 2f);
        Crumb("B", 3f, trigger: false);
        Crumb("Far", 9f);
        var found = new Collider[4];

        int n = _scene.Physics.OverlapSphere(new Vector3(0f, 1f, 2.5f), 0.5f, found, LayerMask.FromLayers(CrumbLayer));
        // The names are sorted before comparing because the order in which an overlap returns its
        // colliders is not part of what is tested.
        Assert.Equal(new[] { "A", "B" }, found.Take(n).Select(c => c.SceneObject.Name).Order());
        n = _scene.Physics.OverlapSphere(new Vector3(0f, 1f, 2.5f), 0.5f, found, LayerMask.FromLayers(CrumbLayer), QueryTriggers.Ignore);
        Assert.Equal(new[] { "B" }, found.Take(n).Select(c => c.SceneObject.Name));
        n = _scene.Physics.OverlapSphere(new Vector3(5f, 0f, 0f), 0.1f, found);
        Assert.Equal(new[] { "Ground" }, found.Take(n).Select(c => c.SceneObject.Name));
        // A negative radius throws, unlike a negative ray length, which merely finds nothing.
        Assert.Throws<ArgumentOutOfRangeException>(() => _scene.Physics.OverlapSphere(Vector3.Zero, -1f, found));
    }

    [Fact]
    public void Queries_see_disabled_deactivated_and_moved_colliders_as_they_are_now()
    {
        BoxCollider crumb = Crumb("Crumb", 5f);
        Vector3 from = new(0f, 1f, 0f);
        PhysicsWorld p = _scene.Physics;
        Assert.True(p.CastRay(from, Vector3.UnitZ, out _, 50f, LayerMask.FromLayers(CrumbLayer)));

        // No step or sync follows the switch: enabling and activation must count in the very next
        // query.
        crumb.Enabled = false;
        Assert.False(p.CastRay(from, Vector3.UnitZ, out _, 50f, LayerMask.FromLayers(CrumbLayer)));
        crumb.Enabled = true;
        crumb.SceneObject.SetActive(false);
        Assert.False(p.CastRay(from, Vector3.UnitZ, out _, 50f, LayerMask.FromLayers(CrumbLayer)));
        crumb.SceneObject.SetActive(true);

        crumb.Transform.Position = new Vector3(0f, 1f, 30f);
        // After a transform has moved, SyncTransforms brings the colliders up to date without
        // simulating. The second move below uses a full step for the same purpose. The front face
        // is then at 30 - 0.5 = 29.5.
        p.SyncTransforms();
        Assert.True(p.CastRay(from, Vector3.UnitZ, out RayHit h, 50f, LayerMask.FromLayers(CrumbLayer)));
        Assert.Equal(29.5f, h.Distance, 1e-3f);
        crumb.Transform.Position = new Vector3(0f, 1f, 40f);
        _scene.Step();
        Assert.True(p.CastRay(from, Vector3.UnitZ, out h, 50f, LayerMask.FromLayers(CrumbLayer)));
        Assert.Equal(39.5f, h.Distance, 1e-3f);
    }

    [Fact]
    public void Bad_query_input_hits_nothing_instead_of_failing()
    {
        PhysicsWorld p = _scene.Physics;
        // The rejected inputs are a start that is not a number, a direction without length and a
        // negative limit. An infinite limit is valid, for rays and sweeps alike, and must not
        // spoil the arithmetic.
        Assert.False(p.CastRay(new Vector3(float.NaN, 0f, 0f), -Vector3.UnitY, out _));
        Assert.False(p.CastRay(new Vector3(0f, 5f, 0f), Vector3.Zero, out _));
        Assert.False(p.CastRay(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _, -1f, LayerMask.Everything));
        Assert.True(p.CastRay(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _, float.PositiveInfinity, LayerMask.Everything));
        Assert.True(p.SweepSphere(new Vector3(0f, 5f, 0f), 0.25f, -Vector3.UnitY, out _, float.PositiveInfinity, LayerMask.FromLayers(GroundLayer)));
    }

    [Fact]
    public void Long_rays_find_colliders_far_away_through_the_broad_phase()
    {
        // The posts stand at z = 0, 20, ... 980, beside the ground, whose edge is at x = 20. The
        // rays run along the row from both ends and then across it at z = 400, where i = 20, so
        // the nearest post must be picked from many candidates. The casts give no length, so the
        // default must reach at least the 519.5 m of the second ray.
        for (int i = 0; i < 50; i++) _scene.Box($"Post{i}", new Vector3(30f, 1f, i * 20f), new Vector3(1f, 2f, 1f));
        Assert.True(_scene.Physics.CastRay(new Vector3(30f, 1f, -50f), Vector3.UnitZ, out RayHit h));
        Assert.Equal("Post0", h.Collider.SceneObject.Name);
        Assert.True(_scene.Physics.CastRay(new Vector3(30f, 1f, 1500f), -Vector3.UnitZ, out h));
        Assert.Equal("Post49", h.Collider.SceneObject.Name);
        Assert.Equal(1500f - 980f - 0.5f, h.Distance, 1e-2f);
        Assert.True(_scene.Physics.CastRay(new Vector3(-100f, 1f, 400f), new Vector3(1f, 0f, 0f), out h));
        Assert.Equal("Post20", h.Collider.SceneObject.Name);
    }
}

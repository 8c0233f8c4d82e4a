/*
 * Checks how particle systems follow the objects they sit on: play and stop travel down the
 * hierarchy, activation starts and clears a system, and a clone runs apart from its template.
 * IsPlaying and ParticleCount are the observed state. Play, Stop and SetActive are checked without
 * a step where their effect must be immediate, while emission is checked after stepping the world.
 */
using Engine.Rendering.Particles;
using Vorla.Testing;

namespace Engine.Tests.Particles;

public sealed class ParticleHierarchyTests
{
    private static ParticleSystem Add(SceneObject obj, bool playOnEnable = false)
    {
        var ps = obj.AddComponent<ParticleSystem>();
        // Set after AddComponent returns, so the flag is in place before the next frame but not
        // while the component is being added.
        ps.PlayOnEnable = playOnEnable;
        return ps;
    }

    [Fact]
    public void Play_and_stop_reach_the_systems_below_unless_told_otherwise()
    {
        var host = new TestWorld().Boot();
        World w = host.World;
        SceneObject root = w.CreateObject("Root");
        SceneObject mid = w.CreateObject("Mid", root.Transform);
        SceneObject leaf = w.CreateObject("Leaf", mid.Transform);
        leaf.SetActive(false); // inactive children are still told
        ParticleSystem a = Add(root), b = Add(mid), c = Add(leaf);

        b.Play();
        // Playing the middle system reaches the leaf below it, but not the root above.
        Assert.Equal((false, true, true), (a.IsPlaying, b.IsPlaying, c.IsPlaying));

        // Without children both calls touch only the root, so the two systems below keep playing.
        a.Play(withChildren: false);
        a.Stop(withChildren: false);
        Assert.Equal((false, true, true), (a.IsPlaying, b.IsPlaying, c.IsPlaying));

        // The default goes through the whole subtree, down to the inactive leaf two levels below.
        a.Stop();
        Assert.Equal((false, false, false), (a.IsPlaying, b.IsPlaying, c.IsPlaying));
    }

    [Fact]
    public void Play_on_enable_starts_in_the_first_frame_unless_a_stop_came_first()
    {
        var host = new TestWorld();
        ParticleSystem? auto = null, stopped = null;
        host.Scene("boot", (world, _) =>
        {
            auto = Add(world.CreateObject("Auto"), playOnEnable: true);
            auto.EmissionRate = 120f;
            // An owner that stops its effect while the scene is created wins over the automatic play,
            // whichever callback runs first.
            var owner = host.AddProbe(world.CreateObject("Owner"));
            stopped = Add(owner.SceneObject, playOnEnable: true);
            // Runs when the owner is created, after the flag was set, so this stop has to cancel a
            // play that is already due.
            owner.WhenCreated = _ => stopped!.Stop();
        }).Boot();

        // A single frame must be enough: 120 per second give two particles in 1/60 s.
        host.Step();
        Assert.True(auto!.IsPlaying);
        Assert.True(auto.ParticleCount > 0);
        Assert.False(stopped!.IsPlaying);
        Assert.Equal(0, stopped.ParticleCount);
    }

    [Fact]
    public void Disabling_removes_the_particles_and_enabling_again_replays()
    {
        var host = new TestWorld().Boot();
        ParticleSystem ps = Add(host.World.CreateObject("Effect"), playOnEnable: true);
        host.Step(10);
        Assert.True(ps.ParticleCount > 0);

        ps.SceneObject.SetActive(false);
        // No step has run since the object was switched off, so the particles must be gone at
        // once.
        Assert.False(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);

        // Play is not called again; being enabled a second time must trigger the automatic start
        // like the first time.
        ps.SceneObject.SetActive(true);
        host.Step(10);
        Assert.True(ps.IsPlaying);
        Assert.True(ps.ParticleCount > 0);
    }

    [Fact]
    public void A_clone_plays_on_its_own()
    {
        var host = new TestWorld().Boot();
        ParticleSystem template = Add(host.World.CreateObject("Template"));
        template.EmissionRate = 120f;
        template.Bursts = new[] { new ParticleSystemBurst(0f, 7) };

        SceneObject copy = host.World.Clone(template.SceneObject);
        ParticleSystem ps = copy.GetComponent<ParticleSystem>()!;
        // Only the copy is started, so any particle in the template would mean that the two share
        // state.
        ps.Play();
        host.Step();

        Assert.Equal(0, template.ParticleCount);
        Assert.Equal(9, ps.ParticleCount); // the burst and two of 120 per second in 1/60 s
        // The copy needs its own array, otherwise changing an element for one system would change
        // the other.
        Assert.NotSame(template.Bursts, ps.Bursts);
    }
}

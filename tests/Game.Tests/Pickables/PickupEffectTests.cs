/*
 * Checks effects at three levels: SpawnParticle copying a template to the pickup's place, VFXLife
 * playing an object's particle systems and ending it after a delay, and VibrateOnEquip calling the
 * vibration device. The tests call the tasks directly, with a stand-alone IPickable or none, so no
 * collision or collection is involved. Timing checks step the scene to just before and just after
 * each expected end.
 */
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Rendering.Particles;
using Game.Tests.Support;
using VorlaSDK.Pickables;

namespace Game.Tests.Pickables;

/// <summary>One-off effects of pickups: copies spawned at the pickup, reusable effect objects, the vibration task.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class PickupEffectTests : IDisposable
{
    /// <summary>
    /// Vibration.Device is static, so a fake left in place would receive calls from later tests.
    /// </summary>
    public void Dispose() => Vibration.Device = null;

    /// <summary>A pickup as tasks see it: just a place.</summary>
    private sealed class PlacePickable(Transform at) : IPickable
    {
        public Transform PickableTransform { get; } = at;

        public bool CanPickMultipleTime => false;

        public bool Collected => true;

        public int CollectionTime => 1;
    }

    // An effect template with a system on its root and one on a child, kept under an inactive
    // holder as template instances are, and turned so a copy's identity rotation shows.
    private static SceneObject EffectTemplate(World world)
    {
        SceneObject holder = TrackScene.Object(world, "[Templates]");
        holder.SetActive(false);
        SceneObject root = TrackScene.Object(world, "Sparkle", new Vector3(50f, 0f, 0f), holder.Transform);
        root.Transform.Rotation = Maths.Euler(0f, 45f, 0f);
        // With PlayOnEnable off, a system that plays must have been started by the code under test
        // and not by becoming active.
        root.AddComponent<ParticleSystem>().PlayOnEnable = false;
        TrackScene.Object(world, "Glow", new Vector3(50f, 1f, 0f), root.Transform).AddComponent<ParticleSystem>().PlayOnEnable = false;
        return root;
    }

    /// <summary>
    /// Each copy carries two systems, so they are reduced to their root object and made distinct.
    /// The template does not appear because its holder is inactive.
    /// </summary>
    private static List<SceneObject> Copies(World world) =>
        world.FindAll<ParticleSystem>().Select(s => s.Transform.Root.SceneObject).Distinct().ToList();

    [Fact]
    public void Two_spawns_in_one_frame_make_independent_copies_each_removed_after_its_own_lifetime()
    {
        SceneObject template = null!, coinA = null!, coinB = null!;
        var scene = new TrackScene(w =>
        {
            template = EffectTemplate(w);
            coinA = TrackScene.Object(w, "Coin A", new Vector3(0f, 0f, 10f));
            coinB = TrackScene.Object(w, "Coin B", new Vector3(2f, 0f, 20f));
        });
        // The lifetimes of 0.2 s and 0.5 s lie on either side of the first check at 0.3 s, and
        // both are over by the second at 0.6 s.
        var shortLived = new SpawnParticle { particle = template.Transform, yOffset = 1.5f, destroyAfterSeconds = 0.2f };
        var longLived = new SpawnParticle { particle = template.Transform, destroyAfterSeconds = 0.5f };

        // No absorber is passed: the task has to manage with the pickup's transform alone.
        shortLived.OnEquip(null!, new PlacePickable(coinA.Transform));
        longLived.OnEquip(null!, new PlacePickable(coinB.Transform));
        // The pickup hiding itself does not cut its effect short.
        coinA.SetActive(false);

        List<SceneObject> copies = Copies(scene.World);
        Assert.Equal(2, copies.Count);
        // The copies come from one template, so the Z of the coin they were spawned at tells them
        // apart.
        SceneObject a = copies.Single(c => c.Transform.Position.Z == 10f), b = copies.Single(c => c.Transform.Position.Z == 20f);
        Assert.Equal(new Vector3(0f, 1.5f, 10f), a.Transform.Position);
        Assert.Equal(new Vector3(2f, 0f, 20f), b.Transform.Position);
        Assert.Null(a.Transform.Parent);
        Assert.Equal(Quaternion.Identity, a.Transform.Rotation);
        Assert.All(copies.SelectMany(c => c.GetComponentsInChildren<ParticleSystem>()), s => Assert.True(s.IsPlaying));
        // Inactive objects must be included, because the template sits under an inactive holder;
        // without them the list could be empty and Assert.All would pass without checking
        // anything.
        Assert.All(template.GetComponentsInChildren<ParticleSystem>(includeInactive: true), s => Assert.False(s.IsPlaying));

        scene.StepSeconds(0.3f);
        Assert.False(a.Exists());
        Assert.True(b.Exists());
        scene.StepSeconds(0.3f);
        Assert.False(b.Exists());
        // Only the copies may be destroyed, since later spawns need the template again.
        Assert.True(template.Exists());
        Assert.Empty(scene.Exceptions);
    }

    [Fact]
    public void Without_a_template_nothing_is_shown_and_nothing_fails()
    {
        SceneObject coin = null!;
        var scene = new TrackScene(w => coin = TrackScene.Object(w, "Coin"));
        new SpawnParticle().OnEquip(null!, new PlacePickable(coin.Transform));
        // Frames are run on so that a failure arising after the call would also reach
        // scene.Exceptions.
        scene.Step(40);
        Assert.Empty(Copies(scene.World));
        Assert.Empty(scene.Exceptions);
    }

    /// <summary>
    /// Builds the effect inside a creation batch, because VFXLife is added before its delay, its
    /// destroyAfter and the child system are in place. The caller expects the child to be found and
    /// started as well, although it is created last.
    /// </summary>
    private static (VFXLife Life, ParticleSystem Own, ParticleSystem Child) Effect(World world, bool destroyAfter)
    {
        world.BeginCreationBatch();
        SceneObject o = TrackScene.Object(world, "Burst");
        ParticleSystem own = o.AddComponent<ParticleSystem>();
        own.PlayOnEnable = false;
        var life = o.AddComponent<VFXLife>();
        life.delay = 0.5f;
        life.destroyAfter = destroyAfter;
        ParticleSystem child = TrackScene.Object(world, "Sparks", default, o.Transform).AddComponent<ParticleSystem>();
        child.PlayOnEnable = false;
        world.EndCreationBatch();
        return (life, own, child);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_enabled_effect_plays_its_systems_and_ends_after_its_delay(bool destroyAfter)
    {
        var scene = new TrackScene(_ => { });
        (VFXLife life, ParticleSystem own, ParticleSystem child) = Effect(scene.World, destroyAfter);
        Assert.True(own.IsPlaying);
        Assert.True(child.IsPlaying);
        Assert.Equal(2, life.allSys!.Length);

        // The two steps stop at 0.45 s and 0.55 s, on either side of the 0.5 s delay.
        scene.StepSeconds(0.45f);
        Assert.True(life.SceneObject.ActiveSelf);
        scene.StepSeconds(0.1f);
        // With destroyAfter the object must be gone; otherwise it still exists and is merely
        // inactive, ready to be switched on again.
        Assert.Equal(destroyAfter, !life.SceneObject.Exists());
        if (!destroyAfter) Assert.False(life.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]  // the behaviour alone is switched off: its pending end must be cancelled
    [InlineData(false)] // the whole object is switched off
    public void Switching_an_effect_off_half_way_and_on_again_restarts_its_particles_and_the_full_delay(bool behaviourOnly)
    {
        var scene = new TrackScene(_ => { });
        (VFXLife life, ParticleSystem own, _) = Effect(scene.World, destroyAfter: false);
        scene.StepSeconds(0.3f);
        // Shows that the particles had advanced, so the time of 0 read later can only come from a
        // restart.
        Assert.True(own.Time > 0.25f);

        if (behaviourOnly) life.Enabled = false;
        else life.SceneObject.SetActive(false);
        scene.StepSeconds(0.1f);
        if (behaviourOnly) life.Enabled = true;
        else life.SceneObject.SetActive(true);

        Assert.True(own.IsPlaying);
        Assert.Equal(0f, own.Time);
        scene.StepSeconds(0.4f); // past the first countdown's end
        Assert.True(life.SceneObject.ActiveSelf);
        // This makes 0.4 + 0.15 = 0.55 s since switching on again, just over the full 0.5 s delay,
        // so the object must now be off.
        scene.StepSeconds(0.15f);
        Assert.False(life.SceneObject.ActiveSelf);
    }

    private sealed class FakeVibrator : IVibrator
    {
        /// <summary>
        /// Calls are kept as text with their argument, so one comparison covers which overload ran,
        /// with what length and how often.
        /// </summary>
        public List<string> Calls { get; } = new();

        public bool HasVibrator => true;

        public void Vibrate() => Calls.Add("vibrate");

        public void Vibrate(long milliseconds) => Calls.Add($"vibrate {milliseconds}");

        public void Vibrate(long[] pattern, int repeat) => Calls.Add("pattern");

        public void Cancel() => Calls.Add("cancel");
    }

    [Theory]
    [InlineData(200L, true, "vibrate 200")]
    [InlineData(35L, true, "vibrate 35")]
    [InlineData(0L, true, "")]
    [InlineData(-5L, true, "")]
    [InlineData(200L, false, "")]
    public void The_vibration_task_buzzes_for_its_length_when_the_player_collects_and_the_entry_hook_does_nothing(long duration, bool player, string expected)
    {
        var device = new FakeVibrator();
        Vibration.Device = device;
        var world = new World();
        SceneObject runner = world.CreateObject(player ? "Player" : "Rival");
        if (player) runner.AddComponent<PlayerControl>();
        else runner.AddComponent<AIControl>();
        // The absorber sits on a child object, so the task has to look up the hierarchy to learn
        // whether the runner is a player.
        StatAbsorber absorber = world.CreateObject("Absorber", runner.Transform).AddComponent<StatAbsorber>();

        // The fake is already installed, so any buzz from this hook would appear as an extra entry
        // in the comparison below.
        VibrateOnEquip.DoIt();
        new VibrateOnEquip { durationInMiliseconds = duration }.OnEquip(absorber, null!);
        // Nothing to feel without a collector at all.
        new VibrateOnEquip { durationInMiliseconds = duration }.OnEquip(null!, null!);

        // Zero and negative lengths and a rival collector must leave the list empty; otherwise it
        // holds exactly one call, whichever way the three lines above were run.
        Assert.Equal(expected.Length == 0 ? Array.Empty<string>() : new[] { expected }, device.Calls);
        Assert.Equal(200L, new VibrateOnEquip().durationInMiliseconds);
    }
}

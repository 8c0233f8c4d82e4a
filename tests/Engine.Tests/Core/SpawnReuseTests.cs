using System.Numerics;
using Engine.Data;
using Engine.Mathematics;
using Engine.Rendering.Particles;
using Vorla.Testing;

namespace Engine.Tests.Core;

/// <summary>
/// A spawn reuses what no reference can see (the clone's scratch, the type's copy step, the particle
/// buffers of destroyed copies), never an identity: every copy is a new object, and a destroyed one
/// stays destroyed through every reference taken to it.
/// </summary>
public sealed class SpawnReuseTests
{
    public enum Mood { Calm, Wild }

    public struct Tint
    {
        public Color Color;
        public float Strength;
    }

    /// <summary>Every kind of field that the clone copies in one compiled step, and one that goes through the cloner.</summary>
    public sealed class Effect : Behaviour
    {
        public int Count;
        public float Speed;
        public bool Loud;
        public Mood Mood;
        public Vector3 Offset;
        public Tint Tint;
        public string? Label;
        public int? Limit;
        public List<int> Steps = new();

        [DataField("hidden")] private double _hidden;

        public double Hidden
        {
            get => _hidden;
            set => _hidden = value;
        }
    }

    private readonly TestWorld _host = new TestWorld().Boot();

    private World World => _host.World;

    private SceneObject Template()
    {
        SceneObject root = World.CreateObject("Burst");
        Effect effect = root.AddComponent<Effect>();
        effect.Count = 12;
        effect.Speed = 2.5f;
        effect.Loud = true;
        effect.Mood = Mood.Wild;
        effect.Offset = new Vector3(1, 2, 3);
        effect.Tint = new Tint { Color = new Color(1f, 0.5f, 0.25f, 1f), Strength = 0.75f };
        effect.Label = "sparks";
        effect.Limit = 40;
        effect.Steps = new List<int> { 1, 2 };
        effect.Hidden = 6.5;
        ParticleSystem sparks = World.CreateObject("Sparks", root.Transform).AddComponent<ParticleSystem>();
        sparks.PlayOnEnable = false;
        sparks.Looping = false;
        sparks.EmissionRate = 0f;
        sparks.MaxParticles = 64;
        sparks.Bursts = [new ParticleSystemBurst(0f, 20)];
        root.SetActive(false);
        return root;
    }

    private SceneObject Spawn(SceneObject template)
    {
        SceneObject copy = World.Clone(template);
        copy.SetActive(true);
        copy.GetComponentInChildren<ParticleSystem>()!.Play();
        World.Step();
        return copy;
    }

    [Fact]
    public void Every_kind_of_data_field_is_copied_and_a_list_is_the_copy_s_own()
    {
        Effect original = Template().GetComponent<Effect>()!;

        for (int round = 0; round < 2; round++) // the second clone runs on the kept copy step and scratch
        {
            Effect copy = World.Clone(original);
            Assert.NotSame(original, copy);
            Assert.Equal((12, 2.5f, true, Mood.Wild, new Vector3(1, 2, 3)), (copy.Count, copy.Speed, copy.Loud, copy.Mood, copy.Offset));
            Assert.Equal(original.Tint.Color, copy.Tint.Color);
            Assert.Equal(0.75f, copy.Tint.Strength);
            Assert.Equal("sparks", copy.Label);
            Assert.Equal(40, copy.Limit);
            Assert.Equal(6.5, copy.Hidden);
            Assert.Equal(new[] { 1, 2 }, copy.Steps);
            Assert.NotSame(original.Steps, copy.Steps);
        }
    }

    [Fact]
    public void A_destroyed_copy_stays_destroyed_and_unfound_while_the_next_copy_reuses_its_buffers()
    {
        SceneObject template = Template();
        SceneObject first = Spawn(template);
        Effect firstEffect = first.GetComponent<Effect>()!;
        ParticleSystem firstSparks = first.GetComponentInChildren<ParticleSystem>()!;
        Transform firstChild = firstSparks.Transform;
        Assert.True(firstSparks.ParticleCount > 0);

        World.Destroy(first);
        World.Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        SceneObject second = Spawn(template);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        ParticleSystem secondSparks = second.GetComponentInChildren<ParticleSystem>()!;

        // The second copy took the first one's particle buffer: its spawn allocated less than the buffer alone.
        Assert.True(allocated < 64 * 52, $"the second spawn allocated {allocated} bytes");
        Assert.True(secondSparks.ParticleCount > 0);
        // Reused memory, not a reused identity: every reference to the first copy still says destroyed.
        Assert.NotSame(first, second);
        Assert.NotSame(firstSparks, secondSparks);
        Assert.False(first.Exists());
        Assert.False(firstEffect.Exists());
        Assert.False(firstSparks.Exists());
        Assert.False(firstChild.Exists());
        Assert.Equal(0, firstSparks.ParticleCount);
        Assert.True(firstSparks.Particles.IsEmpty);
        Assert.DoesNotContain(firstSparks, World.Particles.Systems);
        Assert.DoesNotContain(firstSparks, World.FindAll<ParticleSystem>());
        Assert.DoesNotContain(firstEffect, World.FindAll<Effect>());
        Assert.Contains(secondSparks, World.FindAll<ParticleSystem>());
        Assert.DoesNotContain(first, World.Objects);

        // Played again, the destroyed system takes a buffer of its own, never the live copy's.
        firstSparks.Emit(3);
        Assert.Equal(secondSparks.ParticleCount, secondSparks.Particles.Length);
        Assert.False(firstSparks.Exists());
    }

    [Fact]
    public void Each_spawn_counts_as_an_instantiation_and_a_quiet_frame_does_not()
    {
        SceneObject template = Template();
        World.Step();
        long quiet = World.Instantiations;
        World.Step(3);
        Assert.Equal(quiet, World.Instantiations);

        World.Clone(template);
        // Two objects (root and child) and two components beside the transforms.
        Assert.Equal(quiet + 4, World.Instantiations);
    }
}

using System.Collections;
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Rendering.Particles;
using Engine.Routines;
using VorlaSDK;
using VorlaSDK.Pickables;

/// <summary>Pickup task: plays a one-off copy of an effect above the pickup and removes it after a while.</summary>
public class SpawnParticle : IPickableTask
{
    /// <summary>Template of the effect; its whole scene object is copied.</summary>
    public Transform? particle;

    /// <summary>Height above the pickup at which the copy appears.</summary>
    public float yOffset;

    /// <summary>Lifetime of the copy in seconds of scaled time.</summary>
    public float destroyAfterSeconds = 0.5f;

    [ThreadStatic]
    private static List<ParticleSystem>? spawnedSystems;

    // The actor manager hosts the routine so the copy is removed even after the pickup has hidden itself.
    // The copy's removal is a delayed destruction of the world's, timed as the routine below times
    // it, so a pickup's effect costs the copy alone.
    public void OnEquip(IAbsorbable absorber, IPickable pickable)
    {
        ActorManager host = ActorManager.Man;
        SceneObject? copy = Spawn(host.World, pickable);
        if (copy is not null) host.World.DestroyLater(copy, destroyAfterSeconds);
    }

    /// <summary>Copies the effect into <paramref name="world"/> at the pickup, plays it, waits its lifetime and destroys it.</summary>
    public IEnumerator SpawnAndDestroyAfter(World world, IPickable pickable)
    {
        SceneObject? copy = Spawn(world, pickable);
        if (copy is null) yield break;
        yield return Wait.Seconds(destroyAfterSeconds);
        if (copy.Exists()) world.Destroy(copy);
    }

    // The copy placed above the pickup and played; null without a template or a pickup to place it at.
    private SceneObject? Spawn(World world, IPickable pickable)
    {
        Transform? template = particle;
        Transform? at = pickable?.PickableTransform;
        if (!template.Exists() || !at.Exists()) return null;

        SceneObject copy = world.Clone(template.SceneObject, at.Position + Maths.Up * yOffset, Quaternion.Identity);
        // Filled and emptied before anything else runs: one list serves every spawn.
        List<ParticleSystem> systems = spawnedSystems ??= new List<ParticleSystem>();
        copy.GetComponentsInChildren(systems);
        for (int i = 0; i < systems.Count; i++) systems[i].Play(withChildren: false);
        systems.Clear();
        return copy;
    }
}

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
    public void OnEquip(IAbsorbable absorber, IPickable pickable)
    {
        ActorManager host = ActorManager.Man;
        host.StartRoutine(SpawnAndDestroyAfter(host.World, pickable));
    }

    /// <summary>Copies the effect into <paramref name="world"/> at the pickup, plays it, waits its lifetime and destroys it.</summary>
    public IEnumerator SpawnAndDestroyAfter(World world, IPickable pickable)
    {
        // Without a template (or a pickup to place it at) there is nothing to show.
        Transform? template = particle;
        Transform? at = pickable?.PickableTransform;
        if (!template.Exists() || !at.Exists()) yield break;

        SceneObject copy = world.Clone(template.SceneObject, at.Position + Maths.Up * yOffset, Quaternion.Identity);
        // Filled and emptied before anything else runs: one list serves every spawn.
        List<ParticleSystem> systems = spawnedSystems ??= new List<ParticleSystem>();
        copy.GetComponentsInChildren(systems);
        for (int i = 0; i < systems.Count; i++) systems[i].Play(withChildren: false);
        systems.Clear();

        yield return Wait.Seconds(destroyAfterSeconds);
        if (copy.Exists()) world.Destroy(copy);
    }
}

using Engine;

namespace VorlaSDK;

/// <summary>Calls <see cref="IPhysxTickable.OnPhysicsTick"/> on valid, enabled actors and then their components, every physics step.</summary>
public sealed class PhysxTickTaskRunner : TaskRunner
{
    /// <summary>The runner of the current world, or null.</summary>
    public static PhysxTickTaskRunner? instance;

    /// <summary>Finds or creates the runner under <paramref name="sysRoot"/>.</summary>
    public static PhysxTickTaskRunner LoadReference(SceneObject sysRoot)
    {
        // The field goes in by ref, so whatever the loader assigns to it is what the next line
        // returns.
        AutoLoader.LoadRunnerIfReq(ref instance, sysRoot);
        return instance!;
    }

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        base.OnCreate();
        instance = this;
    }

    /// <inheritdoc/>
    protected override void OnFixedStep()
    {
        List<Actor>? list = actors;
        if (list is null) return;
        for (int i = 0; i < list.Count; i++)
        {
            Actor actor = list[i];
            // A failing actor is skipped whole, so its components get no physics tick even when
            // they implement IPhysxTickable themselves.
            if (actor is null || !actor.IsValid || actor is not IPhysxTickable tickable || !actor.ActorEnabled) continue;
            tickable.OnPhysicsTick();
            List<GameplayComponent>? comps = actor.GameplayComponents;
            if (comps is null) continue;
            for (int c = 0; c < comps.Count; c++)
            {
                GameplayComponent component = comps[c];
                if (component.Exists() && component is IPhysxTickable t && component.GameplayComponentEnabled) t.OnPhysicsTick();
            }
        }
    }
}

using Engine;

namespace VorlaSDK;

/// <summary>Scene queries by run-time type, which the engine's generic queries cannot express.</summary>
internal static class SceneQuery
{
    /// <summary>Components assignable to <paramref name="type"/> on objects active in the hierarchy.</summary>
    public static int CountActive(World world, Type type)
    {
        int n = 0;
        IReadOnlyList<SceneObject> objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            SceneObject o = objects[i];
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            IReadOnlyList<Component> comps = o.Components;
            for (int c = 0; c < comps.Count; c++)
            {
                if (!comps[c].IsDestroyed && type.IsInstanceOfType(comps[c])) n++;
            }
        }
        return n;
    }
}

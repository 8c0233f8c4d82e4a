using Engine;
using VorlaSDK.Pickables;

namespace VorlaSDK.PickableTasks;

/// <summary>What the pickable tasks share: which side of a collection is there to act on.</summary>
internal static class PickableTaskUtil
{
    // The two sides are interfaces; when the implementation is an engine object, a destroyed one counts as absent.
    private static bool Present(object? side) => side is EngineObject obj ? obj.Exists() : side is not null;

    /// <summary>The collector's transform, or null when the collector or its transform is gone.</summary>
    public static Transform? TransformOf(IAbsorbable? absorber)
    {
        if (!Present(absorber)) return null;
        Transform? t = absorber!.AbsorberTransform;
        return t.Exists() ? t : null;
    }

    /// <summary>The pickup's transform, or null when the pickup or its transform is gone.</summary>
    public static Transform? TransformOf(IPickable? pickable)
    {
        if (!Present(pickable)) return null;
        Transform? t = pickable!.PickableTransform;
        return t.Exists() ? t : null;
    }

    /// <summary>
    /// The actor the manager's store records for <paramref name="transform"/> when it is a
    /// <typeparamref name="T"/>; null otherwise. A registered actor of another class is simply not
    /// the one looked for, so this never fails on a cast.
    /// </summary>
    public static T? RegisteredActor<T>(Transform? transform) where T : Actor
        => GetComponentExt.GetActor<Actor>(transform) as T;
}

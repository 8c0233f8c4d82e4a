using Engine;
using Engine.Physics;
using VorlaSDK;

/// <summary>Who-may-use rules the trampolines share.</summary>
internal static class TrampolineUtil
{
    /// <summary>
    /// The actor on <paramref name="other"/>'s own scene object when the mode lets it use the
    /// trampoline: 0 non-players only, 1 the player only, 2 everyone; null otherwise.
    /// </summary>
    public static Actor? AcceptedActor(Collider other, int mode)
    {
        Actor? actor = other.SceneObject.GetComponent<Actor>();
        if (!actor.Exists()) return null;
        bool accepted = mode switch
        {
            0 => !actor.IsPlayer,
            1 => actor.IsPlayer,
            2 => true,
            _ => false,
        };
        return accepted ? actor : null;
    }
}

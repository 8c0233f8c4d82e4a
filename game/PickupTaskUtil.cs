using Engine;
using VorlaSDK.Pickables;

/// <summary>Lookups the game's pickup tasks share.</summary>
internal static class PickupTaskUtil
{
    /// <summary>The nearest runner on the absorber's scene object or its ancestors; null without an absorber or runner.</summary>
    public static RunnerActor? RunnerOf(IAbsorbable? absorber)
    {
        if (absorber is null || (absorber is EngineObject engineAbsorber && !engineAbsorber.Exists())) return null;
        Transform? at = absorber.AbsorberTransform;
        if (!at.Exists()) return null;
        RunnerActor? runner = at.SceneObject.GetComponentInParent<RunnerActor>();
        return runner.Exists() ? runner : null;
    }
}

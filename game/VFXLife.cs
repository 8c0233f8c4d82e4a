using System.Collections;
using Engine;
using Engine.Data;
using Engine.Rendering.Particles;
using Engine.Routines;

/// <summary>
/// Plays an effect's particle systems from the start every time it is enabled, then after
/// <see cref="delay"/> seconds of scaled time hides it (or destroys it), so one effect object can be reused.
/// </summary>
public class VFXLife : Behaviour
{
    public bool destroyAfter;
    public float delay = 1.5f;

    /// <summary>Every particle system of the effect, collected at the first enabling and kept.</summary>
    [RuntimeOnly]
    public ParticleSystem[]? allSys;

    protected override void OnEnable()
    {
        // A copy that destroys itself asks the world for a delayed destruction, timed as the routine
        // would time it, so a spawned effect needs no routine; hiding stays a routine.
        if (destroyAfter) _end = World.DestroyLater(SceneObject, delay);
        else StartRoutine(HideOrDestroy());
        allSys ??= CollectSystems();
        for (int i = 0; i < allSys.Length; i++)
        {
            ParticleSystem system = allSys[i];
            if (!system.Exists()) continue;
            if (system.IsPlaying) system.Stop(withChildren: false);
            system.Play(withChildren: false);
        }
    }

    [ThreadStatic]
    private static List<ParticleSystem>? found;

    // Every effect spawned collects its systems: through one shared list, so only the kept array is new.
    private ParticleSystem[] CollectSystems()
    {
        List<ParticleSystem> list = found ??= new List<ParticleSystem>();
        SceneObject.GetComponentsInChildren(list);
        ParticleSystem[] systems = list.ToArray();
        list.Clear();
        return systems;
    }

    // Disabling alone leaves routines running; a pending end must not hide a re-enabled effect early.
    protected override void OnDisable()
    {
        StopAllRoutines();
        if (_end != 0) World.CancelDestroyLater(_end);
        _end = 0;
    }

    // The delayed destruction asked for at the last enabling (0 for none).
    private long _end;

    public IEnumerator HideOrDestroy()
    {
        yield return Wait.Seconds(delay);
        if (destroyAfter) World.Destroy(SceneObject);
        else SceneObject.SetActive(false);
    }
}

using System.Collections;
using Engine;
using Engine.Data;
using Engine.Routines;

namespace VorlaSDK;

/// <summary>
/// Base of the hidden behaviours that take the engine's contact and trigger reports on an actor's
/// scene object and hand them to <see cref="PhysxUtil"/>. An actor carries exactly one runner per
/// event interface it implements. Reports in the first 0.04 s of scaled time after a runner's
/// first frame are dropped, and so are reports while its actor is invalid or disabled.
/// </summary>
public abstract class PhysxEvRunner : Behaviour
{
    private static readonly WaitInstruction StartDelay = Wait.Seconds(0.04f);

    /// <summary>The actor this runner serves.</summary>
    public Actor? actor;

    /// <summary>Set once the start-up delay has passed; events are ignored until then.</summary>
    [RuntimeOnly]
    public bool start;

    /// <summary>The runner has an actor, and that actor is valid and enabled.</summary>
    protected bool Forwards => actor.Exists() && actor.IsValid && actor.ActorEnabled;

    /// <inheritdoc/>
    protected override IEnumerator? StartRoutine() => StartUp();

    private IEnumerator StartUp()
    {
        start = false;
        yield return StartDelay;
        start = true;
    }

    /// <summary>
    /// Makes the actor's scene object carry exactly one <typeparamref name="R"/> when the actor
    /// implements <typeparamref name="I"/>, and none otherwise. Extra runners go at once.
    /// </summary>
    public static void LoadReferencesIfReq<R, I>(Actor actor)
        where R : PhysxEvRunner
        where I : class
    {
        SceneObject obj = actor.SceneObject;
        List<R> present = obj.GetComponents<R>();
        if (present.Count > 1) DestroyAll<R>(actor);
        if (actor is not I)
        {
            DestroyAll<R>(actor);
            return;
        }
        R runner = obj.GetComponent<R>() ?? obj.AddComponent<R>();
        runner.HiddenFromInspector = true;
        runner.actor = actor;
    }

    /// <summary>Destroys every <typeparamref name="R"/> on the actor's scene object at once.</summary>
    public static void DestroyAll<R>(Actor actor) where R : PhysxEvRunner
    {
        List<R> present = actor.SceneObject.GetComponents<R>();
        for (int i = 0; i < present.Count; i++) actor.World.DestroyImmediate(present[i]);
    }
}

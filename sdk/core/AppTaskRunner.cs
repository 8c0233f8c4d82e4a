/*
 * Turns the application's focus, pause and quit callbacks into one Dispatch pass over the
 * inherited actor list, with Call choosing the hook. ActorManager obtains the runner through
 * LoadReference and then loads its actors; until a list is set, events are dropped.
 */
using Engine;

namespace VorlaSDK;

/// <summary>Forwards application focus, pause and quit to valid, enabled <see cref="IAppEvents"/> actors and then their components.</summary>
public sealed class AppTaskRunner : TaskRunner
{
    /// <summary>The runner of the current world, or null.</summary>
    public static AppTaskRunner? instance;

    private enum AppEvent { Focus, Pause, Quit }

    /// <summary>Finds or creates the runner under <paramref name="sysRoot"/>.</summary>
    public static AppTaskRunner LoadReference(SceneObject sysRoot)
    {
        // Passed by ref so the loader can fill the same static field that OnCreate sets.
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
    protected override void OnApplicationFocus(bool hasFocus) => Dispatch(AppEvent.Focus, hasFocus);

    /// <inheritdoc/>
    protected override void OnApplicationPause(bool paused) => Dispatch(AppEvent.Pause, paused);

    /// <inheritdoc/>
    protected override void OnApplicationQuit() => Dispatch(AppEvent.Quit, false);

    private void Dispatch(AppEvent kind, bool value)
    {
        List<Actor>? list = actors;
        if (list is null) return;
        // Count is read again on each pass, so a hook that registers an actor does not break the
        // loop as it would a foreach.
        for (int i = 0; i < list.Count; i++)
        {
            Actor actor = list[i];
            // This test also gates the components: if the actor itself lacks IAppEvents, its
            // components are skipped even when they implement it.
            if (actor is null || !actor.IsValid || actor is not IAppEvents events || !actor.ActorEnabled) continue;
            Call(events, kind, value);
            List<GameplayComponent>? comps = actor.GameplayComponents;
            if (comps is null) continue;
            for (int c = 0; c < comps.Count; c++)
            {
                GameplayComponent component = comps[c];
                if (component.Exists() && component is IAppEvents e && component.GameplayComponentEnabled) Call(e, kind, value);
            }
        }
    }

    private static void Call(IAppEvents target, AppEvent kind, bool value)
    {
        switch (kind)
        {
            case AppEvent.Focus: target.OnAppFocus(value); break;
            case AppEvent.Pause: target.OnAppPause(value); break;
            // Takes Quit, which ignores value; a new AppEvent member without its own case would
            // also land here.
            default: target.OnAppQuit(); break;
        }
    }
}

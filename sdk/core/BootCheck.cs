using System.Runtime.CompilerServices;
using Engine;

namespace VorlaSDK;

/// <summary>
/// Says it when an actor is enabled in a world that lacks the managers that run actors: without a
/// <see cref="SystemManager"/> no system is initialised, and without an <see cref="ActorManager"/> no
/// actor gets its init or its hooks, so the actor would silently do nothing. One warning per world.
/// </summary>
internal static class BootCheck
{
    internal const string Recipe =
        "Boot recipe: give the first scene of the build list (\"boot\") an object with a SystemManager and an object with an "
        + "ActorManager (persistAcrossScenes: true); see \"Boot\" in the VorlaSDK readme (sdk/README.md).";

    private static readonly ConditionalWeakTable<World, State> States = new();

    private sealed class State
    {
        public bool Warned;
        public bool Pending;
        public string FirstActor = "";
        public Action? Recheck;
    }

    /// <summary>Called from every actor's enable. Cheap while the managers exist: two searches that stop at them.</summary>
    internal static void OnActorEnabled(Actor actor)
    {
        World world = actor.World;
        if (Missing(world) is null) return;
        State state = States.GetValue(world, static _ => new State());
        if (state.Warned || state.Pending) return;
        // Code may add the managers right after the actor; the verdict waits for the end of the frame.
        state.Pending = true;
        state.FirstActor = actor.ToString();
        state.Recheck ??= () => Recheck(world, state);
        world.EndOfFrameFlush += state.Recheck;
    }

    private static void Recheck(World world, State state)
    {
        world.EndOfFrameFlush -= state.Recheck;
        state.Pending = false;
        string? missing = Missing(world);
        if (missing is null) return;
        state.Warned = true;
        world.Log.Warning($"'{state.FirstActor}' is an actor, but this world has no {missing}: its actors are never initialised and get no hooks. {Recipe}");
    }

    /// <summary>"SystemManager", "ActorManager", both joined by "and", or null when neither is missing.</summary>
    internal static string? Missing(World world)
    {
        bool noSystems = world.FindFirst<SystemManager>(includeInactive: true) is null;
        bool noActors = world.FindFirst<ActorManager>(includeInactive: true) is null;
        if (noSystems && noActors) return "SystemManager and no ActorManager";
        if (noSystems) return "SystemManager";
        return noActors ? "ActorManager" : null;
    }
}

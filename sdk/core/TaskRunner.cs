using Engine;
using Engine.Data;

namespace VorlaSDK;

/// <summary>
/// Base of the behaviours that call the actors' capability hooks from one engine callback. All
/// runners share the actor manager's list; the dispatch loops index it and allocate nothing.
/// </summary>
public abstract class TaskRunner : Behaviour
{
    /// <summary>The actors the runner calls: the actor manager's list itself.</summary>
    [RuntimeOnly, CanNotEdit]
    public List<Actor>? actors;

    /// <summary>Adds <paramref name="actor"/> once.</summary>
    public void Register(Actor actor)
    {
        if (!actor.Exists()) throw new InvalidOperationException("'Null' can not be passed to register! BUG");
        actors ??= new List<Actor>();
        if (!actors.Contains(actor)) actors.Add(actor);
    }

    /// <summary>Removes <paramref name="actor"/>.</summary>
    public void Remove(Actor actor)
    {
        if (!actor.Exists()) throw new InvalidOperationException("'Null' can not be passed to remove! BUG");
        actors ??= new List<Actor>();
        actors.Remove(actor);
    }

    /// <summary>Points the runner at <paramref name="actors"/> (the manager's list itself).</summary>
    public void TryLoad(List<Actor>? actors) => this.actors = actors;

    /// <inheritdoc/>
    protected override void OnCreate() => SdkSession.Enter(World);
}

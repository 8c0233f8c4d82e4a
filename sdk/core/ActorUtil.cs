using Engine;

namespace VorlaSDK;

/// <summary>Actor queries over the actor manager's list, player tests and re-parenting.</summary>
public static class ActorUtil
{
    /// <summary>
    /// Re-parents <paramref name="actor"/> under <paramref name="parent"/> (or to the scene root) and
    /// reloads both. With <paramref name="maintainScale"/> the actor keeps its world placement,
    /// without it its local values.
    /// </summary>
    public static void SetParent(Actor actor, Actor? parent, bool maintainScale)
    {
        if (!parent.Exists())
        {
            actor.Transform.SetParent(null, keepWorldPlacement: true);
        }
        else
        {
            actor.Transform.SetParent(parent.Transform, keepWorldPlacement: maintainScale);
            parent.LoadReferencesIfReq();
        }
        actor.LoadReferencesIfReq();
    }

    /// <summary>Whether <paramref name="tag"/> or one of its ancestors is a player tag.</summary>
    public static bool IsPlayerOrAnyParentPlayer(ActorTag? tag)
    {
        if (tag is null) return false;
        if (tag.isPlayer) return true;
        List<ActorTag?>? ancestors = tag.ParentTree;
        if (ancestors is null) return false;
        for (int i = 0; i < ancestors.Count; i++)
        {
            ActorTag? a = ancestors[i];
            if (a.Exists() && a.isPlayer) return true;
        }
        return false;
    }

    /// <summary>Whether any tag of the actor marks a player: by flag (its own or an ancestor's) or by the name "player"/"Player".</summary>
    public static bool IsPlayer(Actor? actor)
    {
        List<ActorTag?>? tags = actor?.tags;
        if (tags is null) return false;
        for (int i = 0; i < tags.Count; i++)
        {
            ActorTag? tag = tags[i];
            if (!tag.Exists()) continue;
            if (IsPlayerOrAnyParentPlayer(tag) || IsPlayerWord(tag.tagName) || IsPlayerWord(tag.Name)) return true;
        }
        return false;
    }

    private static bool IsPlayerWord(string? name) => name is "player" or "Player";

    /// <summary>The first player actor, or null (also when there is no actor manager).</summary>
    public static Actor? GetAnyPlayer()
    {
        ActorManager? man = ActorManager.man;
        if (!man.Exists() || man.actors is null) return null;
        List<Actor> actors = man.actors;
        for (int i = 0; i < actors.Count; i++)
        {
            Actor actor = actors[i];
            if (HasTags(actor) && IsPlayer(actor)) return actor;
        }
        return null;
    }

    /// <summary>Every player actor, in list order.</summary>
    public static List<Actor> GetPlayers() => Collect(players: true);

    /// <summary>Every tagged actor that is not a player.</summary>
    public static List<Actor> GetNPCs() => Collect(players: false);

    private static List<Actor> Collect(bool players)
    {
        var result = new List<Actor>();
        List<Actor>? actors = ActorManager.Man.actors;
        if (actors is null) return result;
        for (int i = 0; i < actors.Count; i++)
        {
            Actor actor = actors[i];
            if (HasTags(actor) && IsPlayer(actor) == players) result.Add(actor);
        }
        return result;
    }

    /// <summary>Actors carrying <paramref name="tag"/> or a tag below it, each once, in list order.</summary>
    public static List<Actor> GetActorsByTag(ActorTag? tag) => GetTyped<Actor>(tag, exact: false, firstOnly: false);

    /// <summary>The first actor carrying <paramref name="tag"/> or a tag below it, or null.</summary>
    public static Actor? GetActorByTag(ActorTag? tag)
    {
        List<Actor> found = GetTyped<Actor>(tag, exact: false, firstOnly: true);
        return found.Count > 0 ? found[0] : null;
    }

    /// <summary>As <see cref="GetActorsByTag"/>, for actors whose class is exactly <typeparamref name="T"/>.</summary>
    public static List<T> GetTypedActorsByTag<T>(ActorTag? tag) where T : Actor => GetTyped<T>(tag, exact: true, firstOnly: false);

    /// <summary>As <see cref="GetActorByTag"/>, for an actor whose class is exactly <typeparamref name="T"/>.</summary>
    public static T? GetTypedActorByTag<T>(ActorTag? tag) where T : Actor
    {
        List<T> found = GetTyped<T>(tag, exact: true, firstOnly: true);
        return found.Count > 0 ? found[0] : null;
    }

    private static List<T> GetTyped<T>(ActorTag? tag, bool exact, bool firstOnly) where T : Actor
    {
        var result = new List<T>();
        List<Actor>? actors = ActorManager.Man.actors;
        if (actors is null) return result;
        for (int i = 0; i < actors.Count; i++)
        {
            Actor actor = actors[i];
            if (!HasTags(actor) || (exact && actor.GetType() != typeof(T))) continue;
            if (!CarriesTag(actor, tag)) continue;
            result.Add((T)actor);
            if (firstOnly) break;
        }
        return result;
    }

    private static bool CarriesTag(Actor actor, ActorTag? tag)
    {
        List<ActorTag?> tags = actor.tags!;
        for (int t = 0; t < tags.Count; t++)
        {
            ActorTag? own = tags[t];
            if (own.Exists() && TagUtil.IsOrSubtypeOf(own, tag)) return true;
        }
        return false;
    }

    private static bool HasTags(Actor? actor) => actor.Exists() && actor.tags is { Count: > 0 };
}

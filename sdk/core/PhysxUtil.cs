using Engine;
using Engine.Physics;
using Engine.Physics2D;

namespace VorlaSDK;

/// <summary>
/// Turns the engine's contact and trigger reports into actor events: finds the other actor,
/// records the interaction, applies the receiver's tag filter, then calls the receiver's hook and
/// its components' hooks. Allocates nothing.
/// </summary>
public static class PhysxUtil
{
    /// <summary>Reports a contact of <paramref name="actor"/> to it and its components; nothing happens until
    /// <paramref name="start"/> (the runner's start-up delay has passed).</summary>
    public static void ProcessSolid(bool start, PhysxState state, Contact collision, Actor actor)
    {
        // Leaving before anything is recorded keeps reports from the start-up delay, and those
        // without a collider, out of the last interaction.
        if (!start || collision.Collider is null) return;
        Actor? other = OtherActor(collision.Transform);
        Physx3DInfo? info = actor.Physx3DInfo;
        if (info is not null)
        {
            // Written before the filter, so a rejected actor is recorded too, and another side
            // without an actor overwrites the field with null.
            info.lastInteractedActor = other;
            info.lastTouchData = collision;
        }
        // The filter runs once per report and updates the tag states before any hook, so hooks see
        // the new state.
        if (other is null || !PassesFilter(actor, other, state, touch: true)) return;
        if (state == PhysxState.Stay)
        {
            if (actor is IColliderStayEvent stay) stay.OnTouching(collision, other);
        }
        else if (actor is IColliderEvent touch)
        {
            if (state == PhysxState.Enter) touch.OnStartTouch(collision, other);
            else touch.OnStopTouch(collision, other);
        }
        List<GameplayComponent>? comps = actor.GameplayComponents;
        if (comps is null) return;
        for (int i = 0; i < comps.Count; i++)
        {
            GameplayComponent c = comps[i];
            if (!Reaches(c)) continue;
            if (state == PhysxState.Stay)
            {
                if (c is IColliderStayEvent stay) stay.OnTouching(collision, other);
            }
            else if (c is IColliderEvent touch)
            {
                if (state == PhysxState.Enter) touch.OnStartTouch(collision, other);
                else touch.OnStopTouch(collision, other);
            }
        }
    }

    /// <summary>Reports a 2D contact of <paramref name="actor"/> to it and its components.</summary>
    public static void ProcessSolid2D(bool start, PhysxState state, Contact2D collision, Actor actor)
    {
        if (!start || collision.Collider is null) return;
        Actor? other = OtherActor(collision.Transform);
        Physx2DInfo? info = actor.Physx2DInfo;
        if (info is not null)
        {
            info.lastInteractedActor = other;
            info.lastTouchData = collision;
        }
        if (other is null || !PassesFilter(actor, other, state, touch: true)) return;
        if (state == PhysxState.Stay)
        {
            if (actor is ICollider2DStayEvent stay) stay.OnTouching(collision, other);
        }
        else if (actor is ICollider2DEvent touch)
        {
            if (state == PhysxState.Enter) touch.OnStartTouch(collision, other);
            else touch.OnStopTouch(collision, other);
        }
        List<GameplayComponent>? comps = actor.GameplayComponents;
        if (comps is null) return;
        for (int i = 0; i < comps.Count; i++)
        {
            GameplayComponent c = comps[i];
            if (!Reaches(c)) continue;
            if (state == PhysxState.Stay)
            {
                if (c is ICollider2DStayEvent stay) stay.OnTouching(collision, other);
            }
            else if (c is ICollider2DEvent touch)
            {
                if (state == PhysxState.Enter) touch.OnStartTouch(collision, other);
                else touch.OnStopTouch(collision, other);
            }
        }
    }

    /// <summary>Reports an overlap of <paramref name="actor"/>'s trigger with <paramref name="volume"/> to it and its
    /// components.</summary>
    public static void ProcessVolume(bool start, PhysxState state, Collider? volume, Actor actor)
    {
        if (!start || volume is null) return;
        Actor? other = OtherActor(volume.Transform);
        Physx3DInfo? info = actor.Physx3DInfo;
        if (info is not null)
        {
            info.lastInteractedActor = other;
            info.lastVolumeInteracted = volume;
        }
        if (other is null || !PassesFilter(actor, other, state, touch: false)) return;
        CallVolume(actor, state, other);
        List<GameplayComponent>? comps = actor.GameplayComponents;
        if (comps is null) return;
        for (int i = 0; i < comps.Count; i++)
        {
            if (Reaches(comps[i])) CallVolume(comps[i], state, other);
        }
    }

    /// <summary>Reports a 2D overlap of <paramref name="actor"/>'s trigger with <paramref name="volume"/> to it and its
    /// components.</summary>
    public static void ProcessVolume2D(bool start, PhysxState state, Collider2D? volume, Actor actor)
    {
        if (!start || volume is null) return;
        Actor? other = OtherActor(volume.Transform);
        Physx2DInfo? info = actor.Physx2DInfo;
        if (info is not null)
        {
            info.lastInteractedActor = other;
            info.lastVolumeInteracted = volume;
        }
        if (other is null || !PassesFilter(actor, other, state, touch: false)) return;
        CallVolume2D(actor, state, other);
        List<GameplayComponent>? comps = actor.GameplayComponents;
        if (comps is null) return;
        for (int i = 0; i < comps.Count; i++)
        {
            if (Reaches(comps[i])) CallVolume2D(comps[i], state, other);
        }
    }

    /// <summary>
    /// Takes object because actors and components are tested for the same interfaces; a target
    /// without the matching one is passed over silently.
    /// </summary>
    private static void CallVolume(object target, PhysxState state, Actor other)
    {
        if (state == PhysxState.Stay)
        {
            if (target is ITriggerStayEvent stay) stay.OnStayVolume(other);
        }
        else if (target is ITriggerEvent volume)
        {
            if (state == PhysxState.Enter) volume.OnEnterVolume(other);
            else volume.OnExitVolume(other);
        }
    }

    private static void CallVolume2D(object target, PhysxState state, Actor other)
    {
        if (state == PhysxState.Stay)
        {
            if (target is ITrigger2DStayEvent stay) stay.OnStayVolume(other);
        }
        else if (target is ITrigger2DEvent volume)
        {
            if (state == PhysxState.Enter) volume.OnEnterVolume(other);
            else volume.OnExitVolume(other);
        }
    }

    /// <summary>The actor owning the other side; a destroyed one (an exit after its destruction) counts as none.</summary>
    private static Actor? OtherActor(Transform transform)
    {
        // The store maps a transform to the actor on it or on its nearest ancestor, so a hit on a
        // child object finds the actor above it.
        Actor? other = GetComponentExt.GetActor<Actor>(transform);
        return other.Exists() ? other : null;
    }

    /// <summary>
    /// With a valid interaction filter, writes the other actor's tags' states and passes only when
    /// one of them is in the receiver's table; without one, everything passes. A stay keeps the
    /// state set: the pair is still touching.
    /// </summary>
    private static bool PassesFilter(Actor receiver, Actor other, PhysxState state, bool touch)
    {
        TagsForInteraction? filter = receiver.validTagsForInteraction;
        // No filter, or an invalid one, lets even an untagged actor through, while a valid filter
        // rejects an actor whose tag list is null.
        if (filter is null || !filter.IsValid) return true;
        List<ActorTag?>? tags = other.tags;
        if (tags is null) return false;
        // Exit writes false, yet passing depends on the tag being known and not on this value, so
        // exit hooks still run.
        bool value = state != PhysxState.Exit;
        bool passes = false;
        // There is no early exit, because each tag's state must be written. With tags A, null and
        // B and only B in the table, A gives false, null is skipped and B gives true, so the actor
        // passes.
        for (int i = 0; i < tags.Count; i++)
        {
            ActorTag? tag = tags[i];
            if (tag is null) continue;
            bool known = touch ? filter.SetTouchState(tag, value) : filter.SetVolumeState(tag, value);
            passes |= known;
        }
        return passes;
    }

    /// <summary>
    /// Existence is tested first, so the flags are not read on a destroyed component.
    /// </summary>
    private static bool Reaches(GameplayComponent c) => c.Exists() && c.IsValid && c.GameplayComponentEnabled;
}

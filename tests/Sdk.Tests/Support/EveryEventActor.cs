/*
 * Fills in the touch and volume handlers for 3D and 2D with empty bodies, so an actor can carry
 * the interfaces without reacting.
 */
using Engine.Physics;
using Engine.Physics2D;
using Vorla.Testing;
using VorlaSDK;

namespace Sdk.Tests.Support;

/// <summary>Implements every event interface, so it carries all eight runners.</summary>
public class EveryEventActor : ProbeActor, IColliderEvent, IColliderStayEvent, ICollider2DEvent, ICollider2DStayEvent,
    ITriggerEvent, ITriggerStayEvent, ITrigger2DEvent, ITrigger2DStayEvent
{
    public void OnStartTouch(Contact collision, Actor actor) { }

    public void OnStopTouch(Contact collision, Actor actor) { }

    public void OnTouching(Contact collision, Actor actor) { }

    public void OnStartTouch(Contact2D collision, Actor actor) { }

    public void OnStopTouch(Contact2D collision, Actor actor) { }

    public void OnTouching(Contact2D collision, Actor actor) { }

    /// <summary>
    /// Volume handlers take only an actor, so one method serves both trigger interfaces; touch
    /// handlers need an overload per contact type.
    /// </summary>
    public void OnEnterVolume(Actor actor) { }

    public void OnExitVolume(Actor actor) { }

    public void OnStayVolume(Actor actor) { }
}

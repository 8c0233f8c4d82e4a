/*
 * Pairs a 3D trigger interface with a 2D contact interface on one actor; its handlers are empty,
 * so no event reaches the journal.
 */
using Engine.Physics2D;
using Vorla.Testing;
using VorlaSDK;

namespace Sdk.Tests.Support;

/// <summary>Hears 3D and 2D events: always mixed up.</summary>
public class MixedActor : ProbeActor, ITriggerEvent, ICollider2DEvent
{
    public void OnEnterVolume(Actor actor) { }

    public void OnExitVolume(Actor actor) { }

    public void OnStartTouch(Contact2D collision, Actor actor) { }

    public void OnStopTouch(Contact2D collision, Actor actor) { }
}

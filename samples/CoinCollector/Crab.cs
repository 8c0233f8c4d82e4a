using System.Collections;
using System.Numerics;
using Engine;
using Engine.Data;
using Engine.Physics;
using VorlaSDK;
using VorlaSDK.Movement;

namespace CoinCollector;

/// <summary>
/// A moveable actor with waypoints: the crab is a <see cref="MoveableActor"/>, moved by copies of the
/// movement descriptions in its lists (here one <see cref="PatrolMovement"/>). Once its copies are made,
/// it hands them the points of its <see cref="Route"/>, a <see cref="Waypoint"/> whose children are the
/// path. A moveable actor hears its collisions (<c>OnStartTouching</c>); the crab's tag filter lets only
/// the player through, and a pinch knocks the player back and takes seconds off the round.
/// </summary>
public sealed class Crab : MoveableActor
{
    /// <summary>The path to patrol.</summary>
    [DataField("route")] public Waypoint? Route;

    /// <summary>Seconds a pinch takes off the round.</summary>
    [DataField("pinchSeconds")] public int PinchSeconds = 3;

    /// <summary>Metres per second the player is knocked back with.</summary>
    [DataField("knockSpeed")] public float KnockSpeed = 9f;

    /// <summary>Seconds before the crab can pinch again.</summary>
    [DataField("cooldown")] public float Cooldown = 1f;

    private float _lastPinch = float.NegativeInfinity;

    /// <summary>How many times it has pinched the player.</summary>
    public int Pinches { get; private set; }

    /// <inheritdoc/>
    public override void OnInitActor()
    {
        base.OnInitActor();
        OnStartTouching -= Pinch;
        OnStartTouching += Pinch;
    }

    /// <inheritdoc/>
    public override IEnumerator OnInitActorAsync()
    {
        yield return base.OnInitActorAsync();
        // The movement copies exist now: give them the route.
        if (!this.Exists() || !Route.Exists()) yield break;
        Route.Reload();
        SetCurvePoints(Route.Points);
    }

    /// <inheritdoc/>
    public override void OnCleanupActor()
    {
        OnStartTouching -= Pinch;
        base.OnCleanupActor();
    }

    private void Pinch(Contact contact, Actor other)
    {
        if (!other.IsPlayer || other is not Player player) return;
        float now = World.Time.Time;
        if (now - _lastPinch < Cooldown) return;
        _lastPinch = now;
        Pinches++;
        Vector3 away = player.Transform.Position - Transform.Position;
        away.Y = 0f;
        away = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : Vector3.UnitZ;
        player.Knock(away * KnockSpeed);
        RoundTimer? timer = SystemManager.GetSystem<Round>()?.Timer;
        if (timer.Exists()) timer.AddSeconds(-PinchSeconds);
    }
}

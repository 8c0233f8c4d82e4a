using System.Numerics;
using Engine.Data;
using VorlaSDK;

namespace CoinCollector;

/// <summary>
/// A gameplay component of the pickups: turns and bobs the object it sits on (a pickup's model) on
/// its actor's tick, on the actor's own time scale (<see cref="Actor.Deltatime"/>). The pickup's actor
/// must tick for it to run: the validation refuses a tickable component under an actor that does not.
/// </summary>
public sealed class Spin : GameplayComponent, ITickable
{
    /// <summary>Degrees per second about the vertical axis.</summary>
    [DataField("degreesPerSecond")] public float DegreesPerSecond = 120f;

    /// <summary>How far up and down it bobs, in metres.</summary>
    [DataField("bobHeight")] public float BobHeight = 0.12f;

    /// <summary>Seconds per bob.</summary>
    [DataField("bobPeriod")] public float BobPeriod = 1.6f;

    private Vector3 _rest;
    private float _time;

    /// <inheritdoc/>
    public override void OnInitComponent()
    {
        _rest = Transform.LocalPosition;
        // Neighbours start at different points of the turn and the bob, so a row of coins ripples.
        _time = Transform.Position.X * 0.37f + Transform.Position.Z * 0.23f;
        Transform.Rotate(new Vector3(0f, _time * DegreesPerSecond, 0f));
    }

    /// <inheritdoc/>
    public override void OnCleanupComponent() => Transform.LocalPosition = _rest;

    /// <inheritdoc/>
    public void OnTick()
    {
        float dt = OwnerActor!.Deltatime;
        _time += dt;
        Transform.Rotate(new Vector3(0f, DegreesPerSecond * dt, 0f));
        float phase = BobPeriod > 0f ? _time / BobPeriod * 2f * MathF.PI : 0f;
        Transform.LocalPosition = _rest + new Vector3(0f, BobHeight * MathF.Sin(phase), 0f);
    }
}

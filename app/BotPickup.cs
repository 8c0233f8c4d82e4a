using System.Numerics;
using Engine.Mathematics;
using Engine.Physics;

namespace App;

/// <summary>One pickup as the bot judges it when it lists the level.</summary>
internal struct BotPickup
{
    public Pickable Pickable;

    /// <summary>The trigger that collects it; null when the pickup has none (then it is seen as a 1 m box at its position).</summary>
    public Collider? Trigger;

    /// <summary>Where it was when listed; pickups that do not walk stay there.</summary>
    public Bounds Area;

    /// <summary>What taking it is worth (negative: to avoid), before the richness check.</summary>
    public float Value;

    /// <summary>The richness it adds (negative lowers it); a loss that would empty the richness is fatal.</summary>
    public float Richness;

    /// <summary>A walking pickup that goes to and fro between two points.</summary>
    public bool Walks;

    public Vector3 WalkStart;
    public Vector3 WalkEnd;
}

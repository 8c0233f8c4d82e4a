using System.Numerics;

namespace App;

/// <summary>A moving hazard as the bot sees it: the hazard, where its trigger sits from its origin, and what a contact costs.</summary>
internal struct BotHazard
{
    public MovingHazard Hazard;

    /// <summary>The trigger's centre from the hazard's position, and its size.</summary>
    public Vector3 Offset;

    public Vector3 Size;

    /// <summary>The richness one contact takes (negative).</summary>
    public float Richness;
}

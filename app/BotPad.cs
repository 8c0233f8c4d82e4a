using Engine.Mathematics;

namespace App;

/// <summary>A trampoline that would take the player: where it is, and how long a jump from it lasts.</summary>
internal struct BotPad
{
    public Bounds Area;

    /// <summary>A jump pad (the runner stays steerable in the air); false for a path pad, which carries it.</summary>
    public bool Jump;

    /// <summary>Seconds from take-off to landing back at the take-off height (jump pads).</summary>
    public float FlightSeconds;
}

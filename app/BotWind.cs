using System.Numerics;
using Engine.Mathematics;

namespace App;

/// <summary>A wind machine that pushes the player: its volume and its push, in metres per second on the ground plane.</summary>
internal struct BotWind
{
    public Bounds Area;

    public Vector3 Push;
}

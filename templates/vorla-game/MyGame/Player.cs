using System.Numerics;
using Engine.Data;
using VorlaSDK;
using VorlaSDK.InputLib;

namespace MyGame;

/// <summary>
/// The player: an SDK actor ticked every frame by the actor manager, moved on the ground by the
/// <see cref="SteerInput"/> module of the input hub and kept inside the arena. Its stat absorber (on
/// the same object) counts the coins it collects.
/// </summary>
public sealed class Player : Actor, ITickable
{
    /// <summary>Metres per second at full steer.</summary>
    [DataField("speed")] public float Speed = 6f;

    /// <summary>How far from the centre the player may go, sideways (x) and forward or back (z).</summary>
    [DataField("bounds")] public Vector2 Bounds = new(6.5f, 9.5f);

    private SteerInput? _steer;

    /// <summary>Finds the steering module once the actor manager initialises the player.</summary>
    public override void OnInitActor()
    {
        base.OnInitActor();
        _steer = VInput.GetModule<SteerInput>() ?? throw new InvalidOperationException("The input hub has no SteerInput module: add it to the VInput of the boot scene.");
    }

    /// <summary>Moves by this frame's steer.</summary>
    public void OnTick()
    {
        if (_steer is null) return;
        Vector2 steer = _steer.Steer;
        if (steer == Vector2.Zero) return;
        Vector3 position = Transform.Position + new Vector3(steer.X, 0f, steer.Y) * (Speed * Deltatime);
        position.X = Math.Clamp(position.X, -Bounds.X, Bounds.X);
        position.Z = Math.Clamp(position.Z, -Bounds.Y, Bounds.Y);
        Transform.Position = position;
        // Face the way it goes.
        Transform.EulerAngles = new Vector3(0f, MathF.Atan2(steer.X, steer.Y) * (180f / MathF.PI), 0f);
    }
}

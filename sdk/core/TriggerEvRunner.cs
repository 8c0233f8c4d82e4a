using Engine.Physics;

namespace VorlaSDK;

/// <summary>Forwards 3D trigger entry and exit to an actor that implements <see cref="ITriggerEvent"/>.</summary>
public sealed class TriggerEvRunner : PhysxEvRunner
{
    /// <inheritdoc/>
    protected override void OnTriggerEnter(Collider other)
    {
        if (Forwards) PhysxUtil.ProcessVolume(start, PhysxState.Enter, other, actor!);
    }

    /// <inheritdoc/>
    protected override void OnTriggerExit(Collider other)
    {
        if (Forwards) PhysxUtil.ProcessVolume(start, PhysxState.Exit, other, actor!);
    }
}

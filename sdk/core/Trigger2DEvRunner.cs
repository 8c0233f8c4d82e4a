using Engine.Physics2D;

namespace VorlaSDK;

/// <summary>Forwards 2D trigger entry and exit to an actor that implements <see cref="ITrigger2DEvent"/>.</summary>
public sealed class Trigger2DEvRunner : PhysxEvRunner
{
    /// <inheritdoc/>
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (Forwards) PhysxUtil.ProcessVolume2D(start, PhysxState.Enter, other, actor!);
    }

    /// <inheritdoc/>
    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (Forwards) PhysxUtil.ProcessVolume2D(start, PhysxState.Exit, other, actor!);
    }
}

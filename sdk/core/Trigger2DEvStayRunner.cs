using Engine.Physics2D;

namespace VorlaSDK;

/// <summary>Forwards 2D trigger stay to an actor that implements <see cref="ITrigger2DStayEvent"/>.</summary>
public sealed class Trigger2DEvStayRunner : PhysxEvRunner
{
    /// <inheritdoc/>
    protected override void OnTriggerStay2D(Collider2D other)
    {
        if (Forwards) PhysxUtil.ProcessVolume2D(start, PhysxState.Stay, other, actor!);
    }
}

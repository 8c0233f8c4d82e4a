using Engine.Physics;

namespace VorlaSDK;

/// <summary>Forwards 3D trigger stay to an actor that implements <see cref="ITriggerStayEvent"/>.</summary>
public sealed class TriggerEvStayRunner : PhysxEvRunner
{
    /// <inheritdoc/>
    protected override void OnTriggerStay(Collider other)
    {
        if (Forwards) PhysxUtil.ProcessVolume(start, PhysxState.Stay, other, actor!);
    }
}

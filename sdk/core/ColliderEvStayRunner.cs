using Engine.Physics;

namespace VorlaSDK;

/// <summary>Forwards 3D contact stay to an actor that implements <see cref="IColliderStayEvent"/>.</summary>
public sealed class ColliderEvStayRunner : PhysxEvRunner
{
    /// <inheritdoc/>
    protected override void OnContactStay(Contact contact)
    {
        if (Forwards) PhysxUtil.ProcessSolid(start, PhysxState.Stay, contact, actor!);
    }
}

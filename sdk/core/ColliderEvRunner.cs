using Engine.Physics;

namespace VorlaSDK;

/// <summary>Forwards 3D contact entry and exit to an actor that implements <see cref="IColliderEvent"/>.</summary>
public sealed class ColliderEvRunner : PhysxEvRunner
{
    /// <inheritdoc/>
    protected override void OnContactEnter(Contact contact)
    {
        if (Forwards) PhysxUtil.ProcessSolid(start, PhysxState.Enter, contact, actor!);
    }

    /// <inheritdoc/>
    protected override void OnContactExit(Contact contact)
    {
        if (Forwards) PhysxUtil.ProcessSolid(start, PhysxState.Exit, contact, actor!);
    }
}

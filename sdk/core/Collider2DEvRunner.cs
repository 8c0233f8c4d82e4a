using Engine.Physics2D;

namespace VorlaSDK;

/// <summary>Forwards 2D contact entry and exit to an actor that implements <see cref="ICollider2DEvent"/>.</summary>
public sealed class Collider2DEvRunner : PhysxEvRunner
{
    /// <inheritdoc/>
    protected override void OnContactEnter2D(Contact2D contact)
    {
        if (Forwards) PhysxUtil.ProcessSolid2D(start, PhysxState.Enter, contact, actor!);
    }

    /// <inheritdoc/>
    protected override void OnContactExit2D(Contact2D contact)
    {
        if (Forwards) PhysxUtil.ProcessSolid2D(start, PhysxState.Exit, contact, actor!);
    }
}

using Engine.Physics2D;

namespace VorlaSDK;

/// <summary>Forwards 2D contact stay to an actor that implements <see cref="ICollider2DStayEvent"/>.</summary>
public sealed class Collider2DEvStayRunner : PhysxEvRunner
{
    /// <inheritdoc/>
    protected override void OnContactStay2D(Contact2D contact)
    {
        if (Forwards) PhysxUtil.ProcessSolid2D(start, PhysxState.Stay, contact, actor!);
    }
}

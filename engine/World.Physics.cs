using Engine.Physics;
using Engine.Physics2D;

namespace Engine;

public sealed partial class World
{
    private PhysicsWorld? _physics;
    private PhysicsWorld2D? _physics2D;

    /// <summary>The 3D physics module, created with the first collider or rigid body (or on first use).</summary>
    public PhysicsWorld Physics => _physics ??= AddModule(new PhysicsWorld());

    /// <summary>The 2D physics module (XY plane), created with the first 2D collider or body (or on first use).</summary>
    public PhysicsWorld2D Physics2D => _physics2D ??= AddModule(new PhysicsWorld2D());
}

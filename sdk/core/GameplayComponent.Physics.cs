/*
 * Exposes the component as each 3D or 2D contact and trigger interface by casting itself, so a
 * property is null when the concrete subclass does not implement that interface; nothing is
 * cached.
 */
namespace VorlaSDK;

public abstract partial class GameplayComponent
{
    public IColliderEvent? ColliderEvent => this as IColliderEvent;

    public IColliderStayEvent? ColliderStayEvent => this as IColliderStayEvent;

    public ITriggerEvent? TriggerEvent => this as ITriggerEvent;

    public ITriggerStayEvent? TriggerStayEvent => this as ITriggerStayEvent;

    public ICollider2DEvent? Collider2DEvent => this as ICollider2DEvent;

    public ICollider2DStayEvent? Collider2DStayEvent => this as ICollider2DStayEvent;

    public ITrigger2DEvent? Trigger2DEvent => this as ITrigger2DEvent;

    public ITrigger2DStayEvent? Trigger2DStayEvent => this as ITrigger2DStayEvent;
}

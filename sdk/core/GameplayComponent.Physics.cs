namespace VorlaSDK;

public abstract partial class GameplayComponent
{
    /// <summary>This component as a 3D contact listener, or null.</summary>
    public IColliderEvent? ColliderEvent => this as IColliderEvent;

    /// <summary>This component as a 3D contact-stay listener, or null.</summary>
    public IColliderStayEvent? ColliderStayEvent => this as IColliderStayEvent;

    /// <summary>This component as a 3D trigger listener, or null.</summary>
    public ITriggerEvent? TriggerEvent => this as ITriggerEvent;

    /// <summary>This component as a 3D trigger-stay listener, or null.</summary>
    public ITriggerStayEvent? TriggerStayEvent => this as ITriggerStayEvent;

    /// <summary>This component as a 2D contact listener, or null.</summary>
    public ICollider2DEvent? Collider2DEvent => this as ICollider2DEvent;

    /// <summary>This component as a 2D contact-stay listener, or null.</summary>
    public ICollider2DStayEvent? Collider2DStayEvent => this as ICollider2DStayEvent;

    /// <summary>This component as a 2D trigger listener, or null.</summary>
    public ITrigger2DEvent? Trigger2DEvent => this as ITrigger2DEvent;

    /// <summary>This component as a 2D trigger-stay listener, or null.</summary>
    public ITrigger2DStayEvent? Trigger2DStayEvent => this as ITrigger2DStayEvent;
}

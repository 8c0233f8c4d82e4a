namespace VorlaSDK;

public partial class Actor
{
    /// <summary>
    /// Null until the first reference load.
    /// </summary>
    private Physx3DInfo? physx3DInfo;
    private Physx2DInfo? physx2DInfo;

    /// <summary>The last 3D interaction.</summary>
    public Physx3DInfo? Physx3DInfo => physx3DInfo;

    /// <summary>The last 2D interaction.</summary>
    public Physx2DInfo? Physx2DInfo => physx2DInfo;

    /// <summary>This actor as a 3D contact listener, or null when it does not implement <see cref="IColliderEvent"/>.</summary>
    public IColliderEvent? ColliderEvent => this as IColliderEvent;

    /// <summary>This actor as a 3D contact-stay listener, or null.</summary>
    public IColliderStayEvent? ColliderStayEvent => this as IColliderStayEvent;

    /// <summary>This actor as a 3D trigger listener, or null.</summary>
    public ITriggerEvent? TriggerEvent => this as ITriggerEvent;

    /// <summary>This actor as a 3D trigger-stay listener, or null.</summary>
    public ITriggerStayEvent? TriggerStayEvent => this as ITriggerStayEvent;

    /// <summary>This actor as a 2D contact listener, or null.</summary>
    public ICollider2DEvent? Collider2DEvent => this as ICollider2DEvent;

    /// <summary>This actor as a 2D contact-stay listener, or null.</summary>
    public ICollider2DStayEvent? Collider2DStayEvent => this as ICollider2DStayEvent;

    /// <summary>This actor as a 2D trigger listener, or null.</summary>
    public ITrigger2DEvent? Trigger2DEvent => this as ITrigger2DEvent;

    /// <summary>This actor as a 2D trigger-stay listener, or null.</summary>
    public ITrigger2DStayEvent? Trigger2DStayEvent => this as ITrigger2DStayEvent;

    /// <summary>The actor implements any of the four 3D event interfaces.</summary>
    internal bool Declares3DEvents => this is IColliderEvent or IColliderStayEvent or ITriggerEvent or ITriggerStayEvent;

    /// <summary>The actor implements any of the four 2D event interfaces.</summary>
    internal bool Declares2DEvents => this is ICollider2DEvent or ICollider2DStayEvent or ITrigger2DEvent or ITrigger2DStayEvent;

    partial void LoadPhysicsReferences()
    {
        // Each call pairs a runner type with its interface. A new event interface needs a call
        // here and a place in the matching Declares check, or supported stays false for a class
        // with only that interface.
        PhysxEvRunner.LoadReferencesIfReq<ColliderEvRunner, IColliderEvent>(this);
        PhysxEvRunner.LoadReferencesIfReq<ColliderEvStayRunner, IColliderStayEvent>(this);
        PhysxEvRunner.LoadReferencesIfReq<TriggerEvRunner, ITriggerEvent>(this);
        PhysxEvRunner.LoadReferencesIfReq<TriggerEvStayRunner, ITriggerStayEvent>(this);
        PhysxEvRunner.LoadReferencesIfReq<Collider2DEvRunner, ICollider2DEvent>(this);
        PhysxEvRunner.LoadReferencesIfReq<Collider2DEvStayRunner, ICollider2DStayEvent>(this);
        PhysxEvRunner.LoadReferencesIfReq<Trigger2DEvRunner, ITrigger2DEvent>(this);
        PhysxEvRunner.LoadReferencesIfReq<Trigger2DEvStayRunner, ITrigger2DStayEvent>(this);
        // Every reload replaces both records, so earlier interaction data is dropped; a class with
        // only ITriggerEvent gets supported false here and true in the 3D record.
        physx2DInfo = new Physx2DInfo { supported = Declares2DEvents };
        physx3DInfo = new Physx3DInfo { supported = Declares3DEvents };
    }
}

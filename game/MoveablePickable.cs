using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering.Particles;
using Engine.Routines;
using VorlaSDK;
using VorlaSDK.Animation;
using VorlaSDK.CoreDataLib;

/// <summary>
/// A character pickup that walks back and forth between two points, and flinches with its hit clip
/// and effect when the player touches it, then stands a moment and walks on.
/// </summary>
public class MoveablePickable : Behaviour
{
    /// <summary>Seconds between the idle pose after a hit and walking again.</summary>
    public const float WalkAgainDelay = 0.4f;

    public Transform? startPt;
    public Transform? endPt;

    /// <summary>The scene object that walks.</summary>
    public Transform? moverTr;

    public bool isMoveable = true;

    [Engine.Data.RuntimeOnly]
    public bool move;

    /// <summary>World units per second.</summary>
    public float moveSpeed = 20f;

    /// <summary>Turn factor per second.</summary>
    public float rotSpeed = 10f;

    public AnimationClip? idleClip;
    public AnimationClip? walkClip;
    public AnimationClip? hitClip;

    /// <summary>Tag that marks the player's actor.</summary>
    public ActorTag? playerTag;

    [Engine.Data.RuntimeOnly]
    public FAnimator? anim;

    [Engine.Data.RuntimeOnly]
    public bool playerCollided;

    [Engine.Data.RuntimeOnly]
    public Transform? targetTr;

    /// <summary>Root of the hit effect's particle systems.</summary>
    public Transform? hitParticle;

    /// <summary>Seconds the hit effect plays.</summary>
    public float particleLifetime = 1.5f;

    protected override void OnStart()
    {
        anim = SceneObject.GetComponentInChildren<FAnimator>();
        if (anim.Exists()) anim.PlayTovoAnimationClip(isMoveable ? walkClip : idleClip, false, false, 0.2f, null);
        targetTr = endPt;
        if (hitParticle.Exists())
        {
            List<ParticleSystem> systems = HitSystems()!;
            for (int i = 0; i < systems.Count; i++) systems[i].Stop(withChildren: false);
        }
        move = isMoveable;
    }

    // The hit effect's systems, found once for its root; a touch shows them and, the effect's
    // lifetime later, hides them again. The hiding is timed here rather than by a routine per
    // touch, at the same point of the same frame's time a routine's wait of that many seconds
    // would end; it is dropped when the mover goes inactive, as the routine's would be.
    private List<ParticleSystem>? _hitSystems;
    private Transform? _hitSystemsRoot;
    private PendingHide[] _pendingHides = new PendingHide[4];
    private int _pendingHideCount;

    private struct PendingHide
    {
        public double Due;
        public int Frame;
    }

    private List<ParticleSystem>? HitSystems()
    {
        if (!hitParticle.Exists()) return null;
        if (_hitSystems is null || !ReferenceEquals(_hitSystemsRoot, hitParticle))
        {
            _hitSystems = hitParticle.SceneObject.GetComponentsInChildren<ParticleSystem>();
            _hitSystemsRoot = hitParticle;
        }
        return _hitSystems;
    }

    private void ShowHitParticle()
    {
        List<ParticleSystem>? systems = HitSystems();
        if (systems is null) return;
        for (int i = 0; i < systems.Count; i++)
        {
            if (systems[i].Exists()) systems[i].Play(withChildren: false);
        }
        if (_pendingHideCount == _pendingHides.Length) Array.Resize(ref _pendingHides, _pendingHides.Length * 2);
        _pendingHides[_pendingHideCount++] = new PendingHide { Due = World.Time.ScaledTimeDouble + particleLifetime, Frame = World.Time.FrameCount };
    }

    private void HideDueHitParticles()
    {
        int frame = World.Time.FrameCount;
        double now = World.Time.ScaledTimeDouble;
        int kept = 0;
        for (int i = 0; i < _pendingHideCount; i++)
        {
            PendingHide hide = _pendingHides[i];
            if (frame > hide.Frame && now >= hide.Due)
            {
                List<ParticleSystem>? systems = _hitSystems;
                if (systems is null) continue;
                for (int j = 0; j < systems.Count; j++)
                {
                    if (systems[j].Exists()) systems[j].Stop(withChildren: false);
                }
                continue;
            }
            _pendingHides[kept++] = hide;
        }
        _pendingHideCount = kept;
    }

    protected override void OnDisable()
    {
        // Inactive, the routine that hid the effect would have ended without hiding it.
        if (!SceneObject.ActiveInHierarchy) _pendingHideCount = 0;
    }

    protected override void OnFrame()
    {
        if (_pendingHideCount > 0) HideDueHitParticles();
        if (!move || !moverTr.Exists() || !targetTr.Exists()) return;
        float dt = World.Time.DeltaTime;
        Vector3 target = targetTr.Position;
        Vector3 d = target - moverTr.Position;
        // Standing on the target there is no direction to face; keep the current one.
        if (d != Vector3.Zero) moverTr.Rotation = Maths.Slerp(moverTr.Rotation, Maths.LookRotation(d, Maths.Up), rotSpeed * dt);
        moverTr.Position = Maths.MoveTowards(moverTr.Position, target, moveSpeed * dt);
        if (Vector3.Distance(moverTr.Position, target) == 0f) targetTr = OtherEnd(targetTr);
    }

    // The end farther from the current target, so the walk goes back and forth.
    private Transform? OtherEnd(Transform current)
    {
        if (!startPt.Exists()) return endPt.Exists() ? endPt : current;
        if (!endPt.Exists()) return startPt;
        Vector3 at = current.Position;
        return Vector3.Distance(startPt.Position, at) >= Vector3.Distance(endPt.Position, at) ? startPt : endPt;
    }

    protected override void OnTriggerEnter(Collider other) => OnTouch(other.Transform, true);

    protected override void OnTriggerExit(Collider other) => OnTouch(other.Transform, false);

    protected override void OnContactEnter(Contact contact) => OnTouch(contact.Transform, true);

    protected override void OnContactExit(Contact contact) => OnTouch(contact.Transform, false);

    private void OnTouch(Transform other, bool entered)
    {
        Actor? actor = other.SceneObject.GetComponent<Actor>();
        if (!actor.Exists() || !playerTag.Exists()) return;
        List<ActorTag?>? tags = actor.tags;
        if (tags is null || tags.Count == 0 || !tags.Contains(playerTag)) return;

        ShowHitParticle();
        if (entered)
        {
            move = false;
            if (anim.Exists()) anim.SetAllInitForcefully();
            if (anim.Exists() && hitClip.Exists()) anim.PlayTovoAnimationClip(hitClip, false, true, 0.02f, _onHitClipDone ??= OnHitClipDone);
            // Without a hit clip (or an animator) its completion would never come: stand at once, then walk on.
            else OnHitClipDone();
        }
        playerCollided = entered;
    }

    // Made once, not at every touch.
    private OnDoAnything? _onHitClipDone;
    private OnDoAnything? _walkAgain;

    private void OnHitClipDone()
    {
        if (!this.Exists()) return;
        if (anim.Exists()) anim.PlayTovoAnimationClip(idleClip, false, false, 0.2f, null);
        ActorManager.FInvoke(_walkAgain ??= WalkAgain, WalkAgainDelay);
    }

    private void WalkAgain()
    {
        if (!this.Exists()) return;
        if (anim.Exists()) anim.PlayTovoAnimationClip(walkClip, false, false, 0.2f, null);
        if (isMoveable) move = true;
    }

    /// <summary>Shows the hit effect and hides it its lifetime later, as a routine (a touch does the same without one).</summary>
    public IEnumerator ShowAndThenHideHitParticle()
    {
        if (!hitParticle.Exists()) yield break;
        List<ParticleSystem> systems = HitSystems()!;
        for (int i = 0; i < systems.Count; i++)
        {
            if (systems[i].Exists()) systems[i].Play(withChildren: false);
        }
        yield return Wait.Seconds(particleLifetime);
        for (int i = 0; i < systems.Count; i++)
        {
            if (systems[i].Exists()) systems[i].Stop(withChildren: false);
        }
    }
}

using System.Numerics;
using Engine;
using Engine.Data;
using Engine.Diagnostics;
using Engine.Input;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering.Particles;
using VorlaSDK;
using VorlaSDK.CoreDataLib;

/// <summary>
/// Moves the player's runner. Waits for the first press, then every frame sets the rigid body's
/// velocity from the drag (side), a forward speed and a vertical rule (grounded, jumping,
/// falling). Trampolines start jumps and kinematic point moves; richness death stops it and
/// opens the failure panel.
/// </summary>
public class PlayerControl : RacerControl
{
    /// <summary>Tag of the objects the side probes react to.</summary>
    public const string sideTag = "side";

    public LayerMask sideObstacleMask;
    public float m_forwardSpeed = 20f;
    public float m_sideSpeed = 10f;
    public float m_sideAdjustMultiplier = 1.5f;
    public float m_sideLerpAmount = 1.5f;
    public float m_forwardLerpAmount = 1.5f;
    public float m_PC_Amount = 0.7f;
    public ParticleSystem? speedParticle;
    public float dbRadius;

    [RuntimeOnly, CanNotEdit] public float sideDelta;
    [RuntimeOnly, CanNotEdit] public float colliderSideFactor = 1f;
    [RuntimeOnly, CanNotEdit] public float colliderForwardFactor = 1f;
    [RuntimeOnly, CanNotEdit] public bool hasObstacleOnSide;
    [RuntimeOnly, CanNotEdit] public bool hasObstacleAhead;
    [RuntimeOnly] public float jumpTimerForConstantMode;
    [RuntimeOnly] public Vector3 cachedvelocity;
    [RuntimeOnly] public PlayerJumpDesc jumpDesc = new();
    [RuntimeOnly] public Vector3 sideDB;
    [RuntimeOnly] public Vector3 forwardDB;
    [RuntimeOnly] public float timer;
    [RuntimeOnly] public RigidBody? rgd;
    [RuntimeOnly] public bool tapping;
    [RuntimeOnly] public bool keysRun;
    [RuntimeOnly] public Vector3 storedVelocityForRestriction;
    [RuntimeOnly] public ActivationRestrictionMode activationMode = ActivationRestrictionMode.RestrictAll;
    [RuntimeOnly] public bool activateControl = true;
    [RuntimeOnly] public Vector3 mDir;

    public float SideDelta => sideDelta;

    public float BoundSize => boundSize;

    public float ColliderSideFactor => colliderSideFactor;

    public float ColliderForwardFactor => colliderForwardFactor;

    public bool HasObstacleOnSide => hasObstacleOnSide;

    public bool HasObstacleAhead => hasObstacleAhead;

    protected override void OnStart()
    {
        base.OnStart();
        rgd = GetComponent<RigidBody>() ?? throw new InvalidOperationException($"PlayerControl on '{SceneObject.Name}' needs a rigid body on its scene object.");
        rgd.Velocity = Vector3.Zero;
        colliderSideFactor = 1f;
        colliderForwardFactor = 1f;
        timer = 0f;
        rgd.CollisionDetection = CollisionDetection.ContinuousDynamic;
        if (speedParticle.Exists()) speedParticle.Stop();
        activateControl = true;
        keysRun = false;
    }

    protected override void OnFrame()
    {
        if (!rgd.Exists() || _transform is null) return;
        if (isDead)
        {
            rgd.Velocity = Vector3.Zero;
            return;
        }
        InputModule input = World.Input;
        if (!startTapped)
        {
            // How the run starts decides how it steers: a press of Space or A with no pointer press makes a keys run.
            bool pointerPress = input.GetMouseButtonDown(0) || input.GetMouseButtonDown(1);
            if (!HasStarted(input)) return;
            keysRun = !pointerPress;
        }
        if (activationMode == ActivationRestrictionMode.RestrictAll && !activateControl)
        {
            rgd.Velocity = storedVelocityForRestriction;
            return;
        }

        ReadSideInput(input);
        if (isMovingAlongPoints)
        {
            timer = 0f;
            FollowPoints(3f);
            return;
        }

        float dt = Dt;
        timer += dt;
        bool hit = GroundHit();
        if (!isGrounded && hit && wasJumping) PlayLanding();
        isGrounded = hit;

        Vector3 v = rgd.Velocity;
        float vy = v.Y;
        Vector3 local = _transform.InverseTransformDirection(v);
        float side = Maths.Lerp(local.X, colliderSideFactor * sideDelta * m_sideSpeed, m_sideLerpAmount * 50f * dt);
        vy = VerticalRule(vy, dt);
        float forward = Maths.Lerp(local.Z, movementSpeedMultiplier * colliderForwardFactor * m_forwardSpeed, m_forwardLerpAmount * 50f * dt);
        if (!activateControl && activationMode == ActivationRestrictionMode.RestrictForward) forward = 0f;
        if (Maths.Approximately(sideDelta, 0f)) side = 0f;

        Vector3 w = _transform.TransformDirection(new Vector3(side, local.Y, forward));
        rgd.Velocity = new Vector3(w.X, vy, w.Z);

        mDir = new Vector3(side, local.Y, forward);
        mDir.X = Maths.Lerp(side, 0f, World.Time.DeltaTime * 7f);
        if (rotate) TurnRotationGroup(_transform.TransformDirection(mDir), dt);
    }

    private void ReadSideInput(InputModule input)
    {
        // The arrow keys, and a gamepad's stick or D-pad beside them.
        sideDelta = RunnerKeys.Side(World) * m_PC_Amount;
        for (int i = 0; i < input.TouchCount; i++)
        {
            Touch touch = input.GetTouch(i);
            if (touch.Phase != TouchPhase.Moved) continue;
            sideDelta = touch.DeltaPosition.X / input.ScreenWidth * 50f;
            break;
        }
        // In a run started by a pointer press, the keys and the drag act only while a pointer button is held;
        // a keys run has no pointer to hold, so its keys steer alone.
        tapping = input.GetMouseButton(0) || input.GetMouseButton(1);
        if (!tapping && !keysRun) sideDelta = 0f;
    }

    private float VerticalRule(float vy, float dt)
    {
        PlayerJumpDesc desc = jumpDesc;
        if (isJumping)
        {
            timer = 0f;
            bool riseEnded;
            if (desc.m_useGravityForJump)
            {
                jumpTimer += dt;
                vy -= jumpTimer * desc.m_gravityForJump;
                riseEnded = vy < 0f;
            }
            else
            {
                jumpTimerForConstantMode += dt;
                riseEnded = jumpTimerForConstantMode > desc.m_constantJumpTime;
            }
            if (riseEnded)
            {
                jumpTimerForConstantMode = 0f;
                EndJump();
            }
            return vy;
        }
        if (isGrounded)
        {
            timer = 0f;
            return 0f;
        }
        if (desc.m_useGravityForLanding)
        {
            vy -= desc.m_gravityForLanding * timer;
            if (desc.m_useSpeedCapForLanding) vy = MathF.Max(vy, -desc.m_minLandingSpeed);
            return vy;
        }
        return -desc.m_constantLandingSpeed;
    }

    protected override void ResumeAfterMove()
    {
        rgd!.IsKinematic = false;
        rgd.Velocity = cachedvelocity;
        rgd.CollisionDetection = CollisionDetection.ContinuousDynamic;
    }

    /// <summary>Restricts (<paramref name="value"/> false) or frees (true) the control in the given mode.</summary>
    public void SetMovementRestriction(bool value, ActivationRestrictionMode mode)
    {
        activateControl = value;
        activationMode = mode;
        if (mode == ActivationRestrictionMode.RestrictAll && value && rgd.Exists())
        {
            storedVelocityForRestriction = rgd.Velocity;
            rgd.Velocity = Vector3.Zero;
        }
    }

    /// <summary>Starts a jump, unless one runs, a kinematic move runs, or the runner is airborne and the jump may not start in the sky.</summary>
    public void MakeJump(PlayerJumpDesc? desc, OnDoAnything? OnDoneJump)
    {
        if (desc is null || !rgd.Exists()) return;
        if ((!desc.m_canMakeJumpInSky && !isGrounded) || isJumping || isMovingAlongPoints) return;
        jumpDesc = desc;
        jumpTimerForConstantMode = 0f;
        Vector3 v = rgd.Velocity;
        rgd.Velocity = new Vector3(v.X, desc.m_initialJumpVelotity, v.Z);
        StartJump(desc.jumpClip, OnDoneJump);
    }

    /// <summary>Moves kinematically in a straight line to <paramref name="endPosition"/>.</summary>
    public void MoveTo(Vector3 endPosition, float speed, Transform? orienter, float camOrientStartPathPercentage, OnDoAnything? OnDonePath)
    {
        if (BeginMove()) SetKinematicMoveData(OnePoint(endPosition), speed, orienter, camOrientStartPathPercentage, OnDonePath);
    }

    /// <summary>Moves kinematically through <paramref name="ptsList"/>.</summary>
    public void MoveTo(List<Vector3>? ptsList, float speed, Transform? orienter, float camOrientStartPathPercentage, OnDoAnything? OnDonePath)
    {
        if (BeginMove()) SetKinematicMoveData(ptsList, speed, orienter, camOrientStartPathPercentage, OnDonePath);
    }

    /// <summary>Moves kinematically along an automatic arc bulging along the runner's up axis.</summary>
    public void MoveToFromAbove(Vector3 endPosition, float speed, float curveHeight, Transform? orienter, float camOrientStartPathPercentage, OnDoAnything? OnDonePath)
    {
        if (BeginMove()) SetKinematicMoveData(ArcPoints(endPosition, curveHeight, true), speed, orienter, camOrientStartPathPercentage, OnDonePath);
    }

    /// <summary>Moves kinematically along an automatic arc bulging against the runner's up axis.</summary>
    public void MoveToFromBelow(Vector3 endPosition, float speed, float curveHeight, Transform? endPointOrienter, float camOrientStartPathPercentage, OnDoAnything? OnDonePath)
    {
        if (BeginMove()) SetKinematicMoveData(ArcPoints(endPosition, curveHeight, false), speed, endPointOrienter, camOrientStartPathPercentage, OnDonePath);
    }

    /// <summary>
    /// Sets up a kinematic move along <paramref name="ptsList"/>; the caller marks the runner as
    /// moving along points. A move without points cannot run: it is refused and the mark cleared.
    /// </summary>
    public void SetKinematicMoveData(List<Vector3>? ptsList, float speed, Transform? endpointOrienter, float camOrientStartPathPercentage, OnDoAnything? OnDonePath)
    {
        if (!rgd.Exists())
        {
            RefuseMove();
            return;
        }
        if (!TakeMovePoints(ptsList, speed)) return;
        cachedvelocity = rgd.Velocity;
        rgd.IsKinematic = true;
        rgd.CollisionDetection = CollisionDetection.ContinuousSpeculative;
        AimMove(endpointOrienter, camOrientStartPathPercentage, OnDonePath, jumpDesc.jumpClip);
    }

    /// <summary>Richness death: stops for good and opens the failure panel.</summary>
    public override void MakeDead()
    {
        base.MakeDead();
        if (rgd.Exists()) rgd.IsKinematic = true;
        GameUI.MarkLevelFailed();
    }

    protected override void OnContactEnter(Contact contact) => SideAdjust(contact);

    protected override void OnContactStay(Contact contact) => SideAdjust(contact);

    /// <summary>
    /// Gives full speed back on leaving a side object. If another one is still being touched, its
    /// next stay callback sets the factors again.
    /// </summary>
    protected override void OnContactExit(Contact contact)
    {
        if (!IsSide(contact)) return;
        colliderSideFactor = 1f;
        colliderForwardFactor = 1f;
    }

    /// <summary>Probes beside and ahead when touching a "side" object and scales the side and forward speeds.</summary>
    public void SideAdjust(Contact collision)
    {
        if (!IsSide(collision)) return;
        Transform t = Transform;
        Vector3 sideDir = t.TransformDirection(new Vector3(m_sideSpeed * sideDelta, 0f, 0f));
        Vector3 fwdDir = t.TransformDirection(new Vector3(0f, 0f, m_forwardSpeed));
        // Kept before normalizing, so the debug rays show the speeds by their length.
        sideDB = sideDir;
        forwardDB = fwdDir;
        sideDir = Maths.SafeNormalize(sideDir);
        fwdDir = Maths.SafeNormalize(fwdDir);
        float length = boundSize * 2f;
        // Without side input the direction is zero and no ray is cast, which counts as a free
        // side. A negative sideDelta turns the probe to the left.
        hasObstacleOnSide = sideDir != Vector3.Zero && World.Physics.CastRay(t.Position, sideDir, out _, length, sideObstacleMask);
        hasObstacleAhead = fwdDir != Vector3.Zero && World.Physics.CastRay(t.Position, fwdDir, out _, length, sideObstacleMask);
        if (hasObstacleAhead)
        {
            // Blocked ahead, the runner stops going forward and steers faster to get around: with
            // the defaults a side input of 0.7 aims at 0.7 * 10 * 1.5 = 10.5 units per second. If
            // the steered side is blocked too, both factors are 0.
            colliderSideFactor = hasObstacleOnSide ? 0f : m_sideAdjustMultiplier;
            colliderForwardFactor = 0f;
        }
        else
        {
            colliderSideFactor = hasObstacleOnSide ? 0f : 1f;
            colliderForwardFactor = 1f;
        }
    }

    /// <summary>
    /// The tag may sit on the touched object or on the object that carries its rigid body, so a
    /// body's untagged child colliders count as well.
    /// </summary>
    private static bool IsSide(Contact contact)
    {
        if (contact.SceneObject.CompareTag(sideTag)) return true;
        RigidBody? body = contact.RigidBody;
        return body is not null && body.SceneObject.CompareTag(sideTag);
    }

    protected override void OnDrawDebug(DebugDraw draw)
    {
        if (!drawGizmos) return;
        Transform t = Transform;
        draw.Ray(t.Position, t.Right * boundSize, Color.White);
        draw.WireSphere(t.Position, dbRadius, new Color(1f, 1f, 1f, 0.3f));
        RunnerControls.DrawPoints(draw, curvePts, pathColor);
        draw.Ray(t.Position, sideDB, Color.Red);
        draw.Ray(t.Position, forwardDB, Color.Blue);
    }
}

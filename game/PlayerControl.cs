using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Data;
using Engine.Diagnostics;
using Engine.Input;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Rendering.Particles;
using Engine.Routines;
using VorlaSDK;
using VorlaSDK.Animation;
using VorlaSDK.CoreDataLib;

/// <summary>
/// Moves the player's runner. Waits for the first press, then every frame sets the rigid body's
/// velocity from the drag (side), a forward speed and a vertical rule (grounded, jumping,
/// falling). Trampolines start jumps and kinematic point moves; richness death stops it and
/// opens the failure panel.
/// </summary>
public class PlayerControl : Behaviour
{
    /// <summary>Tag of the objects the side probes react to.</summary>
    public const string sideTag = "side";

    public LayerMask sideObstacleMask;
    public LayerMask m_groundMask;
    public float idleToRunStartTime = 1.5f;
    public AnimationClip? runClip;
    public AnimationClip? idleClip;
    public AnimationClip? floatAnticipationClip;
    public AnimationClip? floatingClip;
    public float movementSpeedMultiplier = 1f;
    public float m_forwardSpeed = 20f;
    public float m_sideSpeed = 10f;
    public float m_sideAdjustMultiplier = 1.5f;
    public float m_sideLerpAmount = 1.5f;
    public float m_forwardLerpAmount = 1.5f;
    public float m_PC_Amount = 0.7f;
    public Transform? startOrienter;
    public float lookAtSpeed = 4f;
    public Transform? rotationGroup;
    public bool shouldOrientFirst;
    public float orientationSpeed = 4f;
    public AnimationClip? lookAheadClip;
    public Color pathColor = Color.White;
    public ParticleSystem? speedParticle;
    public Transform? jumpStartParticle;
    public Transform? jumpEndParticle;
    public Transform? pathStartParticle;
    public Transform? pathReachParticle;
    public bool willSpawnJumpStartParticle;
    public bool willSpawnJumpEndParticle;
    public bool willSpawnPathStartParticle;
    public bool willSpawnPathEndParticle;
    public bool drawGizmos;
    public float dbRadius;

    [RuntimeOnly, CanNotEdit] public float sideDelta;
    [RuntimeOnly, CanNotEdit] public float boundSize;
    [RuntimeOnly, CanNotEdit] public float colliderSideFactor = 1f;
    [RuntimeOnly, CanNotEdit] public float colliderForwardFactor = 1f;
    [RuntimeOnly, CanNotEdit] public float movingToPtsSpeed;
    [RuntimeOnly, CanNotEdit] public bool hasObstacleOnSide;
    [RuntimeOnly, CanNotEdit] public bool hasObstacleAhead;
    [RuntimeOnly, CanNotEdit] public bool isGrounded;
    [RuntimeOnly, CanNotEdit] public bool isJumping;
    [RuntimeOnly, CanNotEdit] public bool isMovingAlongPoints;
    [RuntimeOnly] public float jumpTimerForConstantMode;
    [RuntimeOnly] public float jumpTimer;
    [RuntimeOnly] public List<Vector3>? curvePts;
    [RuntimeOnly] public int curvePtID;
    [RuntimeOnly] public Vector3 cachedvelocity;
    [RuntimeOnly] public RunnerActor? actor;
    [RuntimeOnly] public float cachedSpeedMultiplier;
    [RuntimeOnly] public PlayerJumpDesc jumpDesc = new();
    [RuntimeOnly, CanNotEdit] public bool isDead;
    [RuntimeOnly] public Quaternion playerQotTargetForPath = Quaternion.Identity;
    [RuntimeOnly] public Vector3 sideDB;
    [RuntimeOnly] public Vector3 forwardDB;
    [RuntimeOnly] public OnDoAnything? OnDoneJump;
    [RuntimeOnly] public OnDoAnything? OnDonePath;
    [RuntimeOnly] public float timer;
    [RuntimeOnly] public Transform? _transform;
    [RuntimeOnly] public FAnimator? anim;
    [RuntimeOnly] public RigidBody? rgd;
    [RuntimeOnly] public Quaternion dstQot = Quaternion.Identity;
    [RuntimeOnly] public AnimationClip? lastClip;
    [RuntimeOnly] public bool startTapped;
    [RuntimeOnly] public float camOrientStartPathPercentage = 95f;
    [RuntimeOnly] public bool tapping;
    [RuntimeOnly] public Vector3 storedVelocityForRestriction;
    [RuntimeOnly] public ActivationRestrictionMode activationMode = ActivationRestrictionMode.RestrictAll;
    [RuntimeOnly] public bool activateControl = true;
    [RuntimeOnly] public bool rotate;
    [RuntimeOnly] public Vector3 mDir;
    [RuntimeOnly] public bool wasJumping;

    private Routine? _speedRamp;

    public float SideDelta => sideDelta;

    public float BoundSize => boundSize;

    public float ColliderSideFactor => colliderSideFactor;

    public float ColliderForwardFactor => colliderForwardFactor;

    public bool HasObstacleOnSide => hasObstacleOnSide;

    public bool HasObstacleAhead => hasObstacleAhead;

    public bool IsDead => isDead;

    /// <summary>The speed factor. Setting it stops a running speed ramp and makes the value the ramp's goal too.</summary>
    public float MovementSpeedMultiplier
    {
        get => movementSpeedMultiplier;
        set
        {
            StopSpeedRamp();
            cachedSpeedMultiplier = value;
            movementSpeedMultiplier = value;
        }
    }

    // The runner's own scaled frame time (its time scale on top of the engine's).
    private float Dt => actor.Exists() ? actor.Deltatime : World.Time.DeltaTime;

    protected override void OnStart()
    {
        isDead = false;
        _transform = Transform;
        actor = GetComponent<RunnerActor>();
        anim = actor.Exists() ? actor.SceneObject.GetComponentInChildren<FAnimator>() : SceneObject.GetComponentInChildren<FAnimator>();
        dstQot = startOrienter.Exists() ? Maths.LookRotation(startOrienter.Forward, Maths.Up) : _transform.Rotation;
        if (idleClip.Exists() && anim.Exists()) anim.PlayTovoAnimationClip(idleClip, false, true, 0.1f, null);
        lastClip = RunnerControls.StateClip(anim, runClip);
        startTapped = false;
        rgd = GetComponent<RigidBody>() ?? throw new InvalidOperationException($"PlayerControl on '{SceneObject.Name}' needs a rigid body on its scene object.");
        rgd.Velocity = Vector3.Zero;
        colliderSideFactor = 1f;
        colliderForwardFactor = 1f;
        boundSize = RunnerControls.HalfWidth(SceneObject);
        timer = 0f;
        isMovingAlongPoints = false;
        isGrounded = true;
        isJumping = false;
        rgd.CollisionDetection = CollisionDetection.ContinuousDynamic;
        if (speedParticle.Exists()) speedParticle.Stop();
        wasJumping = false;
        activateControl = true;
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
        if ((input.GetMouseButtonDown(0) || input.GetMouseButtonDown(1)) && !startTapped)
        {
            startTapped = true;
            OnStartTap();
        }
        if (!startTapped) return;
        if (activationMode == ActivationRestrictionMode.RestrictAll && !activateControl)
        {
            rgd.Velocity = storedVelocityForRestriction;
            return;
        }

        ReadSideInput(input);
        if (isMovingAlongPoints)
        {
            FollowPoints();
            return;
        }

        float dt = Dt;
        timer += dt;
        bool hit = World.Physics.CastRay(_transform.Position, -_transform.Up, out _, boundSize * 1.3f, m_groundMask);
        if (!isGrounded && hit && wasJumping)
        {
            AnimationClip? current = RunnerControls.CurrentClip(anim);
            if (lastClip.Exists() && anim.Exists() && !ReferenceEquals(lastClip, current)) anim.PlayTovoAnimationClip(lastClip, false, false, 0.3f, null);
            SpawnOrShowVFXAtFeet(willSpawnJumpEndParticle, jumpEndParticle);
            wasJumping = false;
        }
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
        if (rotate) TurnRotationGroup(dt);
    }

    private void ReadSideInput(InputModule input)
    {
        sideDelta = 0f;
        if (input.GetKey(KeyCode.ArrowLeft)) sideDelta = -m_PC_Amount;
        else if (input.GetKey(KeyCode.ArrowRight)) sideDelta = m_PC_Amount;
        for (int i = 0; i < input.TouchCount; i++)
        {
            Touch touch = input.GetTouch(i);
            if (touch.Phase != TouchPhase.Moved) continue;
            sideDelta = touch.DeltaPosition.X / input.ScreenWidth * 50f;
            break;
        }
        // The keys and the drag act only while a pointer button is held.
        tapping = input.GetMouseButton(0) || input.GetMouseButton(1);
        if (!tapping) sideDelta = 0f;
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
                isJumping = false;
                jumpTimer = 0f;
                jumpTimerForConstantMode = 0f;
                OnDoAnything? done = OnDoneJump;
                OnDoneJump = null;
                done?.Invoke();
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

    private void TurnRotationGroup(float dt)
    {
        if (!rotationGroup.Exists()) return;
        Vector3 d = _transform!.TransformDirection(mDir);
        d.Y = 0f;
        d = Maths.SafeNormalize(d);
        if (d == Vector3.Zero) return;
        rotationGroup.Rotation = Maths.Slerp(rotationGroup.Rotation, Maths.LookRotation(d, Maths.Up), lookAtSpeed * dt);
    }

    // The whole step of the frame is spent along the points, so a fast move over a dense curve
    // does not take one frame per point.
    private void FollowPoints()
    {
        timer = 0f;
        List<Vector3>? pts = curvePts;
        if (pts is null || pts.Count == 0)
        {
            EndMove();
            return;
        }
        float dt = Dt;
        Transform t = _transform!;
        if (PathStepper.TurnsToEnd(t, pts, curvePtID, camOrientStartPathPercentage))
            t.Rotation = Maths.Slerp(t.Rotation, playerQotTargetForPath, dt * 3f);
        if (!PathStepper.Advance(t, pts, ref curvePtID, movingToPtsSpeed * dt)) return;
        if (!Maths.Approximately(Maths.Angle(t.Rotation, playerQotTargetForPath), 0f)) return;
        EndMove();
    }

    private void EndMove()
    {
        isMovingAlongPoints = false;
        curvePtID = 0;
        rgd!.IsKinematic = false;
        rgd.Velocity = cachedvelocity;
        rgd.CollisionDetection = CollisionDetection.ContinuousDynamic;
        OnDoAnything? done = OnDonePath;
        OnDonePath = null;
        done?.Invoke();
        if (lastClip.Exists() && anim.Exists()) anim.PlayTovoAnimationClip(lastClip, false, false, 0.3f, null);
        SpawnOrShowVFXAtFeet(willSpawnPathEndParticle, pathReachParticle);
    }

    /// <summary>The first press: optional turn to the start orientation, then the speed ramp and the run clip.</summary>
    public void OnStartTap()
    {
        cachedSpeedMultiplier = movementSpeedMultiplier;
        if (shouldOrientFirst)
        {
            if (lookAheadClip.Exists() && anim.Exists()) anim.PlayTovoAnimationClip(lookAheadClip, false, false, 1.5f, null);
            Behaviour host = actor.Exists() ? actor : this;
            host.StartRoutine(KeepOrienting(StartRunning));
            return;
        }
        StartRunning();
    }

    private void StartRunning()
    {
        movementSpeedMultiplier = 0f;
        StopSpeedRamp();
        Behaviour host = anim.Exists() ? anim : this;
        _speedRamp = host.StartRoutine(RaiseSpeedMultiplierGradually());
        if (anim.Exists()) anim.PlayTovoAnimationClip(runClip, false, false, idleToRunStartTime, null);
    }

    private void StopSpeedRamp()
    {
        _speedRamp?.Stop();
        _speedRamp = null;
    }

    /// <summary>Ramps the multiplier from its value to the cached one over four times <see cref="idleToRunStartTime"/>.</summary>
    public IEnumerator RaiseSpeedMultiplierGradually()
    {
        while (true)
        {
            movementSpeedMultiplier += cachedSpeedMultiplier / idleToRunStartTime * 0.25f * Dt;
            if (movementSpeedMultiplier >= cachedSpeedMultiplier)
            {
                movementSpeedMultiplier = cachedSpeedMultiplier;
                _speedRamp = null;
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>Turns the runner to the start orientation, then calls <paramref name="OnComplete"/>.</summary>
    public IEnumerator KeepOrienting(OnDoAnything? OnComplete)
    {
        Transform t = Transform;
        while (true)
        {
            t.Rotation = Maths.Slerp(t.Rotation, dstQot, orientationSpeed * Dt);
            if (Maths.Angle(t.Rotation, dstQot) <= 0.02f) break;
            yield return null;
        }
        t.Rotation = dstQot;
        OnComplete?.Invoke();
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
        isJumping = true;
        jumpTimer = 0f;
        jumpTimerForConstantMode = 0f;
        Vector3 v = rgd.Velocity;
        rgd.Velocity = new Vector3(v.X, desc.m_initialJumpVelotity, v.Z);
        this.OnDoneJump = OnDoneJump;
        if (desc.jumpClip.Exists() && anim.Exists())
        {
            lastClip = RunnerControls.CurrentClip(anim);
            anim.PlayTovoAnimationClip(desc.jumpClip, false, false, 0.3f, null);
        }
        wasJumping = true;
        SpawnOrShowVFXAtFeet(willSpawnJumpStartParticle, jumpStartParticle);
    }

    // The line and arc moves reuse these for every move: a move starts only when the last has ended.
    private readonly List<Vector3> _onePoint = new(1);
    private readonly List<Vector3> _arcPoints = new(CurveUtil.AutoCurveSteps + 1);

    private List<Vector3> OnePoint(Vector3 p)
    {
        _onePoint.Clear();
        _onePoint.Add(p);
        return _onePoint;
    }

    /// <summary>Moves kinematically in a straight line to <paramref name="endPosition"/>.</summary>
    public void MoveTo(Vector3 endPosition, float speed, Transform? orienter, float camOrientStartPathPercentage, OnDoAnything? OnDonePath)
    {
        if (isMovingAlongPoints || isJumping) return;
        isMovingAlongPoints = true;
        SetKinematicMoveData(OnePoint(endPosition), speed, orienter, camOrientStartPathPercentage, OnDonePath);
    }

    /// <summary>Moves kinematically through <paramref name="ptsList"/>.</summary>
    public void MoveTo(List<Vector3>? ptsList, float speed, Transform? orienter, float camOrientStartPathPercentage, OnDoAnything? OnDonePath)
    {
        if (isMovingAlongPoints || isJumping) return;
        isMovingAlongPoints = true;
        SetKinematicMoveData(ptsList, speed, orienter, camOrientStartPathPercentage, OnDonePath);
    }

    /// <summary>Moves kinematically along an automatic arc bulging along the runner's up axis.</summary>
    public void MoveToFromAbove(Vector3 endPosition, float speed, float curveHeight, Transform? orienter, float camOrientStartPathPercentage, OnDoAnything? OnDonePath)
    {
        if (isMovingAlongPoints || isJumping) return;
        isMovingAlongPoints = true;
        CurveUtil.FillAutoCurvePoints(Transform, endPosition, curveHeight, true, _arcPoints);
        SetKinematicMoveData(_arcPoints, speed, orienter, camOrientStartPathPercentage, OnDonePath);
    }

    /// <summary>Moves kinematically along an automatic arc bulging against the runner's up axis.</summary>
    public void MoveToFromBelow(Vector3 endPosition, float speed, float curveHeight, Transform? endPointOrienter, float camOrientStartPathPercentage, OnDoAnything? OnDonePath)
    {
        if (isMovingAlongPoints || isJumping) return;
        isMovingAlongPoints = true;
        CurveUtil.FillAutoCurvePoints(Transform, endPosition, curveHeight, false, _arcPoints);
        SetKinematicMoveData(_arcPoints, speed, endPointOrienter, camOrientStartPathPercentage, OnDonePath);
    }

    /// <summary>
    /// Sets up a kinematic move along <paramref name="ptsList"/>; the caller marks the runner as
    /// moving along points. A move without points cannot run: it is refused and the mark cleared.
    /// </summary>
    public void SetKinematicMoveData(List<Vector3>? ptsList, float speed, Transform? endpointOrienter, float camOrientStartPathPercentage, OnDoAnything? OnDonePath)
    {
        if (ptsList is null || ptsList.Count == 0 || !rgd.Exists())
        {
            isMovingAlongPoints = false;
            World.Log.Warning($"PlayerControl on '{SceneObject.Name}': a kinematic move needs at least one point; the move is ignored.");
            return;
        }
        curvePts = ptsList;
        movingToPtsSpeed = speed;
        curvePtID = 0;
        cachedvelocity = rgd.Velocity;
        rgd.IsKinematic = true;
        this.OnDonePath = OnDonePath;
        playerQotTargetForPath = endpointOrienter.Exists() ? Maths.LookRotation(endpointOrienter.Forward, Maths.Up) : Transform.Rotation;
        this.camOrientStartPathPercentage = Maths.Clamp(camOrientStartPathPercentage, 0f, 100f);
        rgd.CollisionDetection = CollisionDetection.ContinuousSpeculative;
        AnimationClip? current = RunnerControls.CurrentClip(anim);
        if (jumpDesc.jumpClip.Exists() && !ReferenceEquals(current, jumpDesc.jumpClip)) lastClip = current;
        RunnerControls.PlayFloatClips(anim, floatAnticipationClip, floatingClip);
        SpawnOrShowVFXAtFeet(willSpawnPathStartParticle, pathStartParticle);
    }

    /// <summary>Puts a copy of the effect (<paramref name="willSpawn"/>) or the placed effect itself at the runner's feet.</summary>
    public void SpawnOrShowVFXAtFeet(bool willSpawn, Transform? particle) =>
        RunnerControls.SpawnOrShowVFXAtFeet(World, actor, Transform, willSpawn, particle);

    /// <summary>Richness death: stops for good and opens the failure panel.</summary>
    public void MakeDead()
    {
        isDead = true;
        movementSpeedMultiplier = 0f;
        StopSpeedRamp();
        if (rgd.Exists()) rgd.IsKinematic = true;
        GameUI.MarkLevelFailed();
    }

    public void SetRotationFlag(bool value) => rotate = value;

    public void ResetRotationFlag() => rotate = true;

    protected override void OnContactEnter(Contact contact) => SideAdjust(contact);

    protected override void OnContactStay(Contact contact) => SideAdjust(contact);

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
        sideDB = sideDir;
        forwardDB = fwdDir;
        sideDir = Maths.SafeNormalize(sideDir);
        fwdDir = Maths.SafeNormalize(fwdDir);
        float length = boundSize * 2f;
        hasObstacleOnSide = sideDir != Vector3.Zero && World.Physics.CastRay(t.Position, sideDir, out _, length, sideObstacleMask);
        hasObstacleAhead = fwdDir != Vector3.Zero && World.Physics.CastRay(t.Position, fwdDir, out _, length, sideObstacleMask);
        if (hasObstacleAhead)
        {
            colliderSideFactor = hasObstacleOnSide ? 0f : m_sideAdjustMultiplier;
            colliderForwardFactor = 0f;
        }
        else
        {
            colliderSideFactor = hasObstacleOnSide ? 0f : 1f;
            colliderForwardFactor = 1f;
        }
    }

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

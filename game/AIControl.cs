using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Data;
using Engine.Diagnostics;
using Engine.Input;
using Engine.Mathematics;
using Engine.Navigation;
using Engine.Physics;
using Engine.Routines;
using VorlaSDK;
using VorlaSDK.AI;
using VorlaSDK.Animation;
using VorlaSDK.CoreDataLib;

/// <summary>
/// Moves a rival runner. Waits for the player's first press, then runs on the navigation mesh
/// toward its targets at a random speed. Trampolines switch the agent off for scripted jumps and
/// kinematic point moves and name the next target; richness death stops it.
/// </summary>
public class AIControl : Behaviour
{
    public LayerMask m_groundMask;
    public float idleToRunStartTime = 1.5f;
    public AnimationClip? runClip;
    public AnimationClip? idleClip;
    public AnimationClip? floatAnticipationClip;
    public AnimationClip? floatingClip;
    public AnimationClip? lookAheadClip;

    /// <summary>Ramped and written by speed pickups; the agent's speed does not follow it.</summary>
    public float movementSpeedMultiplier = 1f;
    public float m_forwardSpeedMin = 20f;
    public float m_forwardSpeedMax = 25f;
    public Transform? startOrienter;
    public Transform? startTarget;
    public float lookAtSpeed = 4f;
    public Transform? rotationGroup;
    public bool shouldOrientFirst;
    public float orientationSpeed = 4f;
    public Color pathColor = Color.White;
    public Transform? jumpStartParticle;
    public Transform? jumpEndParticle;
    public Transform? pathStartParticle;
    public Transform? pathReachParticle;
    public bool willSpawnJumpStartParticle;
    public bool willSpawnJumpEndParticle;
    public bool willSpawnPathStartParticle;
    public bool willSpawnPathEndParticle;
    public bool drawGizmos;

    [RuntimeOnly, CanNotEdit] public float boundSize;
    [RuntimeOnly] public float movingToPtsSpeed;
    [RuntimeOnly, CanNotEdit] public bool isGrounded;
    [RuntimeOnly, CanNotEdit] public bool isJumping;
    [RuntimeOnly, CanNotEdit] public bool isMovingAlongPoints;
    [RuntimeOnly] public float jumpTimer;
    [RuntimeOnly] public List<Vector3>? curvePts;
    [RuntimeOnly] public int curvePtID;
    [RuntimeOnly] public RunnerActor? actor;
    [RuntimeOnly] public float cachedSpeedMultiplier;
    [RuntimeOnly] public Transform? _transform;
    [RuntimeOnly] public Transform? nextNavmeshTarget;
    [RuntimeOnly] public FAnimator? anim;
    [RuntimeOnly] public BreadCrumbAI? actorAI;
    [RuntimeOnly] public NavAgent? ai_agent;
    [RuntimeOnly, CanNotEdit] public bool isDead;
    [RuntimeOnly] public Quaternion playerQotTargetForPath = Quaternion.Identity;
    [RuntimeOnly] public OnDoAnything? OnDoneJump;
    [RuntimeOnly] public OnDoAnything? OnDonePath;
    [RuntimeOnly] public Quaternion dstQot = Quaternion.Identity;
    [RuntimeOnly] public AnimationClip? lastClip;
    [RuntimeOnly] public bool startTapped;
    [RuntimeOnly] public float camOrientStartPathPercentage = 95f;
    [RuntimeOnly] public Vector3 lastPos;
    [RuntimeOnly] public Vector3 delta;
    [RuntimeOnly] public float jumpSpeed;
    [RuntimeOnly] public AIJumpDescription desc = new();
    [RuntimeOnly] public float agentBaseSpeed;
    [RuntimeOnly] public bool rotate;
    [RuntimeOnly] public bool wasJumping;

    private Routine? _speedRamp;
    private BreadCrumbAI? _listeningTo;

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

    private float Dt => actor.Exists() ? actor.Deltatime : World.Time.DeltaTime;

    protected override void OnStart()
    {
        isDead = false;
        _transform = Transform;
        actor = GetComponent<RunnerActor>();
        SceneObject root = actor.Exists() ? actor.SceneObject : SceneObject;
        actorAI = root.GetComponentInChildren<BreadCrumbAI>();
        if (actorAI is not null)
        {
            actorAI.OnUpdateAI += ActorAI_OnUpdateAI;
            _listeningTo = actorAI;
        }
        anim = root.GetComponentInChildren<FAnimator>();

        dstQot = startOrienter.Exists() ? Maths.LookRotation(startOrienter.Forward, Maths.Up) : _transform.Rotation;
        if (idleClip.Exists() && anim.Exists()) anim.PlayTovoAnimationClip(idleClip, false, true, 0.1f, null);
        lastClip = RunnerControls.StateClip(anim, runClip);
        startTapped = false;

        ai_agent = GetComponent<NavAgent>();
        if (ai_agent is not null) ai_agent.Enabled = false;

        boundSize = RunnerControls.HalfWidth(SceneObject);
        isMovingAlongPoints = false;
        isGrounded = true;
        isJumping = false;
        lastPos = _transform.Position;
        wasJumping = false;

        agentBaseSpeed = World.Random.Range(m_forwardSpeedMin, m_forwardSpeedMax);
        if (ai_agent is not null) ai_agent.Speed = agentBaseSpeed;
    }

    protected override void OnDestroy()
    {
        if (_listeningTo is not null) _listeningTo.OnUpdateAI -= ActorAI_OnUpdateAI;
        _listeningTo = null;
    }

    /// <summary>Listener on the breadcrumb AI's output; the rival's movement does not use it.</summary>
    public void ActorAI_OnUpdateAI(AIOutput output) { }

    /// <summary>The player's first press: optional turn, speed ramp and run clip; the agent starts for the first target at a fresh random speed.</summary>
    public void OnStartTap()
    {
        cachedSpeedMultiplier = movementSpeedMultiplier;
        if (shouldOrientFirst)
        {
            if (lookAheadClip.Exists() && anim.Exists()) anim.PlayTovoAnimationClip(lookAheadClip, false, false, 1.5f, null);
            Behaviour host = actor.Exists() ? actor : this;
            host.StartRoutine(KeepOrienting(StartRunning));
        }
        else
        {
            StartRunning();
        }
        if (ai_agent.Exists())
        {
            ai_agent.Enabled = true;
            if (startTarget.Exists()) ai_agent.SetDestination(startTarget.Position);
        }
        // Drawn again on purpose: the speed drawn at creation is never used.
        agentBaseSpeed = World.Random.Range(m_forwardSpeedMin, m_forwardSpeedMax);
        if (ai_agent.Exists()) ai_agent.Speed = agentBaseSpeed;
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

    protected override void OnFrame()
    {
        if (isDead || _transform is null) return;
        InputModule input = World.Input;
        if ((input.GetMouseButtonDown(0) || input.GetMouseButtonDown(1)) && !startTapped)
        {
            startTapped = true;
            OnStartTap();
        }
        if (!startTapped) return;

        delta = _transform.Position - lastPos;
        if (isMovingAlongPoints)
        {
            FollowPoints();
            return;
        }

        float dt = Dt;
        if (!isJumping)
        {
            isGrounded = GroundHit();
            if (isGrounded && ai_agent.Exists() && !ai_agent.Enabled && wasJumping)
            {
                ResumeAgent();
                AnimationClip? current = RunnerControls.CurrentClip(anim);
                if (lastClip.Exists() && anim.Exists() && !ReferenceEquals(lastClip, current)) anim.PlayTovoAnimationClip(lastClip, false, false, 0.3f, null);
                SpawnOrShowVFXAtFeet(willSpawnJumpEndParticle, jumpEndParticle);
                wasJumping = false;
            }
        }
        else
        {
            jumpTimer += dt;
            jumpSpeed -= jumpTimer * desc.jumpGravity;
            if (jumpSpeed < 0f) jumpSpeed = -desc.jumpInitialSpeed;
            bool landed = jumpSpeed < 0f && GroundHit();
            // The horizontal speed grows with the distance from the start position; kept as designed.
            float frame = World.Time.DeltaTime;
            float across = MathF.Abs(jumpSpeed * 0.03f);
            _transform.Position += new Vector3(frame * delta.X * across, jumpSpeed * frame, frame * delta.Z * across);
            if (landed)
            {
                isJumping = false;
                jumpTimer = 0f;
                OnDoAnything? done = OnDoneJump;
                OnDoneJump = null;
                done?.Invoke();
            }
        }

        if (rotate) TurnRotationGroup(dt);
    }

    private bool GroundHit() => World.Physics.CastRay(_transform!.Position, -_transform.Up, out _, boundSize * 1.3f, m_groundMask);

    private void ResumeAgent()
    {
        if (!ai_agent.Exists()) return;
        ai_agent.Enabled = true;
        Transform? target = nextNavmeshTarget.Exists() ? nextNavmeshTarget : startTarget;
        if (target.Exists()) ai_agent.SetDestination(target.Position);
    }

    private void TurnRotationGroup(float dt)
    {
        if (!rotationGroup.Exists()) return;
        Transform? toward = nextNavmeshTarget.Exists() ? nextNavmeshTarget : startTarget;
        if (!toward.Exists()) return;
        Vector3 d = toward.Forward;
        d.Y = 0f;
        d = Maths.SafeNormalize(d);
        if (d == Vector3.Zero) return;
        rotationGroup.Rotation = Maths.Slerp(rotationGroup.Rotation, Maths.LookRotation(d, Maths.Up), lookAtSpeed * dt);
    }

    // As the player's: the whole step of the frame is spent along the points.
    private void FollowPoints()
    {
        List<Vector3>? pts = curvePts;
        if (pts is null || pts.Count == 0)
        {
            EndMove();
            return;
        }
        float dt = Dt;
        Transform t = _transform!;
        if (PathStepper.TurnsToEnd(t, pts, curvePtID, camOrientStartPathPercentage))
            t.Rotation = Maths.Slerp(t.Rotation, playerQotTargetForPath, dt * 10f);
        if (!PathStepper.Advance(t, pts, ref curvePtID, movingToPtsSpeed * dt)) return;
        if (!Maths.Approximately(Maths.Angle(t.Rotation, playerQotTargetForPath), 0f)) return;
        EndMove();
    }

    private void EndMove()
    {
        isMovingAlongPoints = false;
        curvePtID = 0;
        ResumeAgent();
        OnDoAnything? done = OnDonePath;
        OnDonePath = null;
        done?.Invoke();
        if (lastClip.Exists() && anim.Exists()) anim.PlayTovoAnimationClip(lastClip, false, false, 0.3f, null);
        SpawnOrShowVFXAtFeet(willSpawnPathEndParticle, pathReachParticle);
    }

    /// <summary>Starts a jump when grounded and neither jumping nor moving along points; the agent stops until the landing.</summary>
    public void MakeJump(AIJumpDescription? desc, OnDoAnything? OnDoneJump)
    {
        if (desc is null || !isGrounded || isJumping || isMovingAlongPoints) return;
        this.desc = desc;
        isJumping = true;
        jumpTimer = 0f;
        if (ai_agent.Exists()) ai_agent.Enabled = false;
        jumpSpeed = desc.jumpInitialSpeed;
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

    public void MoveTo(List<Vector3>? ptsList, float speed, Transform? orienter, Transform? nextNavmeshTarget, float camOrientStartPathPercentage, OnDoAnything? OnDonePath)
    {
        if (isMovingAlongPoints || isJumping) return;
        isMovingAlongPoints = true;
        SetKinematicMoveData(ptsList, speed, orienter, nextNavmeshTarget, camOrientStartPathPercentage, OnDonePath);
    }

    public void MoveTo(Vector3 endPosition, float speed, Transform? orienter, Transform? nextNavmeshTarget, float camOrientStartPathPercentage, OnDoAnything? OnDonePath)
    {
        if (isMovingAlongPoints || isJumping) return;
        isMovingAlongPoints = true;
        SetKinematicMoveData(OnePoint(endPosition), speed, orienter, nextNavmeshTarget, camOrientStartPathPercentage, OnDonePath);
    }

    public void MoveToFromAbove(Vector3 endPosition, float speed, float curveHeight, Transform? orienter, Transform? nextNavmeshTarget, float camOrientStartPathPercentage, OnDoAnything? OnDonePath)
    {
        if (isMovingAlongPoints || isJumping) return;
        isMovingAlongPoints = true;
        CurveUtil.FillAutoCurvePoints(Transform, endPosition, curveHeight, true, _arcPoints);
        SetKinematicMoveData(_arcPoints, speed, orienter, nextNavmeshTarget, camOrientStartPathPercentage, OnDonePath);
    }

    public void MoveToFromBelow(Vector3 endPosition, float speed, float curveHeight, Transform? endPointOrienter, Transform? nextNavmeshTarget, float camOrientStartPathPercentage, OnDoAnything? OnDonePath)
    {
        if (isMovingAlongPoints || isJumping) return;
        isMovingAlongPoints = true;
        CurveUtil.FillAutoCurvePoints(Transform, endPosition, curveHeight, false, _arcPoints);
        SetKinematicMoveData(_arcPoints, speed, endPointOrienter, nextNavmeshTarget, camOrientStartPathPercentage, OnDonePath);
    }

    /// <summary>
    /// Sets up a kinematic move along <paramref name="ptsList"/> with the agent off; the caller marks
    /// the runner as moving along points. A move without points is refused and the mark cleared.
    /// </summary>
    public void SetKinematicMoveData(List<Vector3>? ptsList, float speed, Transform? endpointOrienter, Transform? nextNavmeshTarget, float camOrientStartPathPercentage, OnDoAnything? OnDonePath)
    {
        if (ptsList is null || ptsList.Count == 0)
        {
            isMovingAlongPoints = false;
            World.Log.Warning($"AIControl on '{SceneObject.Name}': a kinematic move needs at least one point; the move is ignored.");
            return;
        }
        curvePts = ptsList;
        movingToPtsSpeed = speed;
        curvePtID = 0;
        if (ai_agent.Exists()) ai_agent.Enabled = false;
        this.nextNavmeshTarget = nextNavmeshTarget;
        this.OnDonePath = OnDonePath;
        playerQotTargetForPath = endpointOrienter.Exists() ? Maths.LookRotation(endpointOrienter.Forward, Maths.Up) : Transform.Rotation;
        this.camOrientStartPathPercentage = Maths.Clamp(camOrientStartPathPercentage, 0f, 100f);
        AnimationClip? current = RunnerControls.CurrentClip(anim);
        if (desc.jumpClip.Exists() && !ReferenceEquals(current, desc.jumpClip)) lastClip = current;
        RunnerControls.PlayFloatClips(anim, floatAnticipationClip, floatingClip);
        SpawnOrShowVFXAtFeet(willSpawnPathStartParticle, pathStartParticle);
    }

    public void SpawnOrShowVFXAtFeet(bool willSpawn, Transform? particle) =>
        RunnerControls.SpawnOrShowVFXAtFeet(World, actor, Transform, willSpawn, particle);

    /// <summary>Richness death: stops for good, agent off, body kinematic.</summary>
    public void MakeDead()
    {
        isDead = true;
        movementSpeedMultiplier = 0f;
        StopSpeedRamp();
        if (ai_agent.Exists()) ai_agent.Enabled = false;
        RigidBody? body = GetComponent<RigidBody>();
        if (body is not null) body.IsKinematic = true;
    }

    public void ResetRotationFlag() => rotate = true;

    public void SetRotationFlag(bool value) => rotate = value;

    protected override void OnDrawDebug(DebugDraw draw)
    {
        if (!drawGizmos) return;
        Transform t = Transform;
        draw.Ray(t.Position, t.Right * boundSize, Color.White);
        RunnerControls.DrawPoints(draw, curvePts, pathColor);
    }
}

using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Data;
using Engine.Input;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Routines;
using VorlaSDK;
using VorlaSDK.Animation;
using VorlaSDK.CoreDataLib;

/// <summary>
/// What the player's and the rivals' controls do alike: wait for the first press, turn to the
/// start orientation, ramp the speed multiplier, land a jump, walk a kinematic move along its
/// points and turn the visual group. Each control keeps its own movement: the player's sets a
/// rigid body's velocity, a rival's drives its navigation agent.
/// </summary>
public abstract class RacerControl : Behaviour
{
    public LayerMask m_groundMask;
    public float idleToRunStartTime = 1.5f;
    public AnimationClip? runClip;
    public AnimationClip? idleClip;
    public AnimationClip? floatAnticipationClip;
    public AnimationClip? floatingClip;
    public AnimationClip? lookAheadClip;

    /// <summary>Ramped after the first press and written by speed pickups.</summary>
    public float movementSpeedMultiplier = 1f;
    public Transform? startOrienter;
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
    [RuntimeOnly, CanNotEdit] public float movingToPtsSpeed;
    [RuntimeOnly, CanNotEdit] public bool isGrounded;
    [RuntimeOnly, CanNotEdit] public bool isJumping;
    [RuntimeOnly, CanNotEdit] public bool isMovingAlongPoints;
    [RuntimeOnly] public float jumpTimer;
    [RuntimeOnly] public List<Vector3>? curvePts;
    [RuntimeOnly] public int curvePtID;
    [RuntimeOnly] public RunnerActor? actor;
    [RuntimeOnly] public float cachedSpeedMultiplier;
    [RuntimeOnly] public Transform? _transform;
    [RuntimeOnly] public FAnimator? anim;
    [RuntimeOnly, CanNotEdit] public bool isDead;
    [RuntimeOnly] public Quaternion playerQotTargetForPath = Quaternion.Identity;
    [RuntimeOnly] public OnDoAnything? OnDoneJump;
    [RuntimeOnly] public OnDoAnything? OnDonePath;
    [RuntimeOnly] public Quaternion dstQot = Quaternion.Identity;
    [RuntimeOnly] public AnimationClip? lastClip;
    [RuntimeOnly] public bool startTapped;
    [RuntimeOnly] public float camOrientStartPathPercentage = 95f;
    [RuntimeOnly] public bool rotate;
    [RuntimeOnly] public bool wasJumping;

    private Routine? _speedRamp;

    // The line and arc moves reuse these for every move: a move starts only when the last has ended.
    private readonly List<Vector3> _onePoint = new(1);
    private readonly List<Vector3> _arcPoints = new(CurveUtil.AutoCurveSteps + 1);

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

    /// <summary>The runner's own scaled frame time (its time scale on top of the engine's).</summary>
    protected float Dt => actor.Exists() ? actor.Deltatime : World.Time.DeltaTime;

    /// <summary>Finds the runner's parts, shows the idle clip and puts the runner in its waiting state.</summary>
    protected override void OnStart()
    {
        isDead = false;
        _transform = Transform;
        actor = GetComponent<RunnerActor>();
        SceneObject root = actor.Exists() ? actor.SceneObject : SceneObject;
        anim = root.GetComponentInChildren<FAnimator>();
        dstQot = startOrienter.Exists() ? Maths.LookRotation(startOrienter.Forward, Maths.Up) : _transform.Rotation;
        if (idleClip.Exists() && anim.Exists()) anim.PlayTovoAnimationClip(idleClip, false, true, 0.1f, null);
        lastClip = RunnerControls.StateClip(anim, runClip);
        startTapped = false;
        boundSize = RunnerControls.HalfWidth(SceneObject);
        isMovingAlongPoints = false;
        isGrounded = true;
        isJumping = false;
        wasJumping = false;
    }

    /// <summary>The first press: optional turn to the start orientation, then the speed ramp and the run clip.</summary>
    public virtual void OnStartTap()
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

    /// <summary>Starts the run at the first press of button 0 or 1 (or Space, or gamepad A); false while the runner still waits for it.</summary>
    protected bool HasStarted(InputModule input)
    {
        if (!startTapped && (input.GetMouseButtonDown(0) || input.GetMouseButtonDown(1) || RunnerKeys.StartPressed(World)))
        {
            startTapped = true;
            OnStartTap();
        }
        return startTapped;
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

    /// <summary>The ground probe: a ray along the runner's down axis of 1.3 × <see cref="boundSize"/>.</summary>
    protected bool GroundHit() => World.Physics.CastRay(_transform!.Position, -_transform.Up, out _, boundSize * 1.3f, m_groundMask);

    /// <summary>Marks a jump as running, keeps its done callback, plays its clip and shows the jump-start effect.</summary>
    protected void StartJump(AnimationClip? jumpClip, OnDoAnything? OnDoneJump)
    {
        isJumping = true;
        jumpTimer = 0f;
        this.OnDoneJump = OnDoneJump;
        if (jumpClip.Exists() && anim.Exists())
        {
            lastClip = RunnerControls.CurrentClip(anim);
            anim.PlayTovoAnimationClip(jumpClip, false, false, 0.3f, null);
        }
        wasJumping = true;
        SpawnOrShowVFXAtFeet(willSpawnJumpStartParticle, jumpStartParticle);
    }

    /// <summary>Ends the jump; the callback is cleared before it is called, so it may start the next one.</summary>
    protected void EndJump()
    {
        isJumping = false;
        jumpTimer = 0f;
        OnDoAnything? done = OnDoneJump;
        OnDoneJump = null;
        done?.Invoke();
    }

    /// <summary>A landed jump: back to the clip from before it, with the jump-end effect.</summary>
    protected void PlayLanding()
    {
        AnimationClip? current = RunnerControls.CurrentClip(anim);
        if (lastClip.Exists() && anim.Exists() && !ReferenceEquals(lastClip, current)) anim.PlayTovoAnimationClip(lastClip, false, false, 0.3f, null);
        SpawnOrShowVFXAtFeet(willSpawnJumpEndParticle, jumpEndParticle);
        wasJumping = false;
    }

    /// <summary>Turns <see cref="rotationGroup"/> toward <paramref name="direction"/> flattened onto the ground.</summary>
    protected void TurnRotationGroup(Vector3 direction, float dt)
    {
        if (!rotationGroup.Exists()) return;
        direction.Y = 0f;
        direction = Maths.SafeNormalize(direction);
        if (direction == Vector3.Zero) return;
        rotationGroup.Rotation = Maths.Slerp(rotationGroup.Rotation, Maths.LookRotation(direction, Maths.Up), lookAtSpeed * dt);
    }

    /// <summary>
    /// Marks the start of a kinematic move; false (nothing changed) while a move or a jump runs.
    /// </summary>
    protected bool BeginMove()
    {
        if (isMovingAlongPoints || isJumping) return false;
        isMovingAlongPoints = true;
        return true;
    }

    /// <summary>A one-point list for a straight move, reused by every move.</summary>
    protected List<Vector3> OnePoint(Vector3 p)
    {
        _onePoint.Clear();
        _onePoint.Add(p);
        return _onePoint;
    }

    /// <summary>The automatic arc to <paramref name="endPosition"/>, above or below the runner's up axis, reused by every move.</summary>
    protected List<Vector3> ArcPoints(Vector3 endPosition, float curveHeight, bool fromAbove)
    {
        CurveUtil.FillAutoCurvePoints(Transform, endPosition, curveHeight, fromAbove, _arcPoints);
        return _arcPoints;
    }

    /// <summary>
    /// Takes the points of a kinematic move. A move without points could never end: it is refused
    /// with a warning and the moving mark cleared.
    /// </summary>
    protected bool TakeMovePoints(List<Vector3>? ptsList, float speed)
    {
        if (ptsList is null || ptsList.Count == 0)
        {
            RefuseMove();
            return false;
        }
        curvePts = ptsList;
        movingToPtsSpeed = speed;
        curvePtID = 0;
        return true;
    }

    /// <summary>Clears the moving mark of a move that cannot run and says so.</summary>
    protected void RefuseMove()
    {
        isMovingAlongPoints = false;
        World.Log.Warning($"{GetType().Name} on '{SceneObject.Name}': a kinematic move needs at least one point; the move is ignored.");
    }

    /// <summary>
    /// The rest of a kinematic move's set-up: its done callback, the end facing, the share of the
    /// points after which the runner turns to it, the clip to go back to and the float clips.
    /// </summary>
    protected void AimMove(Transform? endpointOrienter, float camOrientStartPathPercentage, OnDoAnything? OnDonePath, AnimationClip? jumpClip)
    {
        this.OnDonePath = OnDonePath;
        playerQotTargetForPath = endpointOrienter.Exists() ? Maths.LookRotation(endpointOrienter.Forward, Maths.Up) : Transform.Rotation;
        this.camOrientStartPathPercentage = Maths.Clamp(camOrientStartPathPercentage, 0f, 100f);
        AnimationClip? current = RunnerControls.CurrentClip(anim);
        if (jumpClip.Exists() && !ReferenceEquals(current, jumpClip)) lastClip = current;
        RunnerControls.PlayFloatClips(anim, floatAnticipationClip, floatingClip);
        SpawnOrShowVFXAtFeet(willSpawnPathStartParticle, pathStartParticle);
    }

    /// <summary>
    /// One frame of a kinematic move; <paramref name="turnRate"/> scales the turn to the end facing.
    /// The whole step of the frame is spent along the points, so a fast move over a dense curve does
    /// not take one frame per point.
    /// </summary>
    protected void FollowPoints(float turnRate)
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
            t.Rotation = Maths.Slerp(t.Rotation, playerQotTargetForPath, dt * turnRate);
        if (!PathStepper.Advance(t, pts, ref curvePtID, movingToPtsSpeed * dt)) return;
        if (!Maths.Approximately(Maths.Angle(t.Rotation, playerQotTargetForPath), 0f)) return;
        EndMove();
    }

    private void EndMove()
    {
        isMovingAlongPoints = false;
        curvePtID = 0;
        ResumeAfterMove();
        OnDoAnything? done = OnDonePath;
        OnDonePath = null;
        done?.Invoke();
        if (lastClip.Exists() && anim.Exists()) anim.PlayTovoAnimationClip(lastClip, false, false, 0.3f, null);
        SpawnOrShowVFXAtFeet(willSpawnPathEndParticle, pathReachParticle);
    }

    /// <summary>Hands the runner back to its own movement at the end of a kinematic move, before the done callback.</summary>
    protected abstract void ResumeAfterMove();

    /// <summary>Puts a copy of the effect (<paramref name="willSpawn"/>) or the placed effect itself at the runner's feet.</summary>
    public void SpawnOrShowVFXAtFeet(bool willSpawn, Transform? particle) =>
        RunnerControls.SpawnOrShowVFXAtFeet(World, actor, Transform, willSpawn, particle);

    /// <summary>Richness death: stops for good.</summary>
    public virtual void MakeDead()
    {
        isDead = true;
        movementSpeedMultiplier = 0f;
        StopSpeedRamp();
    }

    public void SetRotationFlag(bool value) => rotate = value;

    public void ResetRotationFlag() => rotate = true;
}

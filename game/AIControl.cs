using System.Numerics;
using Engine;
using Engine.Data;
using Engine.Diagnostics;
using Engine.Mathematics;
using Engine.Navigation;
using Engine.Physics;
using VorlaSDK.AI;
using VorlaSDK.CoreDataLib;

/// <summary>
/// Moves a rival runner. Waits for the player's first press, then runs on the navigation mesh
/// toward its targets at a random speed. Trampolines switch the agent off for scripted jumps and
/// kinematic point moves and name the next target; richness death stops it. Its
/// <see cref="RacerControl.movementSpeedMultiplier"/> ramps and follows speed pickups, but the
/// agent's speed does not follow it.
/// </summary>
public class AIControl : RacerControl
{
    public float m_forwardSpeedMin = 20f;
    public float m_forwardSpeedMax = 25f;
    public Transform? startTarget;

    [RuntimeOnly] public Transform? nextNavmeshTarget;
    [RuntimeOnly] public BreadCrumbAI? actorAI;
    [RuntimeOnly] public NavAgent? ai_agent;
    [RuntimeOnly] public Vector3 lastPos;
    [RuntimeOnly] public Vector3 delta;
    [RuntimeOnly] public float jumpSpeed;
    [RuntimeOnly] public AIJumpDescription desc = new();
    [RuntimeOnly] public float agentBaseSpeed;

    /// <summary>
    /// The instance actually subscribed to. OnDestroy unsubscribes from it even if the public
    /// actorAI has been changed since.
    /// </summary>
    private BreadCrumbAI? _listeningTo;

    protected override void OnStart()
    {
        base.OnStart();
        SceneObject root = actor.Exists() ? actor.SceneObject : SceneObject;
        actorAI = root.GetComponentInChildren<BreadCrumbAI>();
        if (actorAI is not null)
        {
            actorAI.OnUpdateAI += ActorAI_OnUpdateAI;
            _listeningTo = actorAI;
        }

        ai_agent = GetComponent<NavAgent>();
        if (ai_agent is not null) ai_agent.Enabled = false;
        lastPos = Transform.Position;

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
    public override void OnStartTap()
    {
        base.OnStartTap();
        if (ai_agent.Exists())
        {
            ai_agent.Enabled = true;
            if (startTarget.Exists()) ai_agent.SetDestination(startTarget.Position);
        }
        // Drawn again on purpose: the speed drawn at creation is never used.
        agentBaseSpeed = World.Random.Range(m_forwardSpeedMin, m_forwardSpeedMax);
        if (ai_agent.Exists()) ai_agent.Speed = agentBaseSpeed;
    }

    protected override void OnFrame()
    {
        if (isDead || _transform is null) return;
        if (!HasStarted(World.Input)) return;

        delta = _transform.Position - lastPos;
        if (isMovingAlongPoints)
        {
            FollowPoints(10f);
            return;
        }

        float dt = Dt;
        if (!isJumping)
        {
            isGrounded = GroundHit();
            if (isGrounded && ai_agent.Exists() && !ai_agent.Enabled && wasJumping)
            {
                ResumeAgent();
                PlayLanding();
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
            if (landed) EndJump();
        }

        if (rotate) TurnRotationGroup(dt);
    }

    private void ResumeAgent()
    {
        if (!ai_agent.Exists()) return;
        ai_agent.Enabled = true;
        // If neither target exists, the agent is enabled without a new destination.
        Transform? target = nextNavmeshTarget.Exists() ? nextNavmeshTarget : startTarget;
        if (target.Exists()) ai_agent.SetDestination(target.Position);
    }

    private void TurnRotationGroup(float dt)
    {
        Transform? toward = nextNavmeshTarget.Exists() ? nextNavmeshTarget : startTarget;
        if (toward.Exists()) TurnRotationGroup(toward.Forward, dt);
    }

    protected override void ResumeAfterMove() => ResumeAgent();

    /// <summary>Starts a jump when grounded and neither jumping nor moving along points; the agent stops until the landing.</summary>
    public void MakeJump(AIJumpDescription? desc, OnDoAnything? OnDoneJump)
    {
        if (desc is null || !isGrounded || isJumping || isMovingAlongPoints) return;
        this.desc = desc;
        if (ai_agent.Exists()) ai_agent.Enabled = false;
        jumpSpeed = desc.jumpInitialSpeed;
        StartJump(desc.jumpClip, OnDoneJump);
    }

    public void MoveTo(List<Vector3>? ptsList, float speed, Transform? orienter, Transform? nextNavmeshTarget, float camOrientStartPathPercentage, OnDoAnything? OnDonePath)
    {
        if (BeginMove()) SetKinematicMoveData(ptsList, speed, orienter, nextNavmeshTarget, camOrientStartPathPercentage, OnDonePath);
    }

    public void MoveTo(Vector3 endPosition, float speed, Transform? orienter, Transform? nextNavmeshTarget, float camOrientStartPathPercentage, OnDoAnything? OnDonePath)
    {
        if (BeginMove()) SetKinematicMoveData(OnePoint(endPosition), speed, orienter, nextNavmeshTarget, camOrientStartPathPercentage, OnDonePath);
    }

    public void MoveToFromAbove(Vector3 endPosition, float speed, float curveHeight, Transform? orienter, Transform? nextNavmeshTarget, float camOrientStartPathPercentage, OnDoAnything? OnDonePath)
    {
        if (BeginMove()) SetKinematicMoveData(ArcPoints(endPosition, curveHeight, true), speed, orienter, nextNavmeshTarget, camOrientStartPathPercentage, OnDonePath);
    }

    public void MoveToFromBelow(Vector3 endPosition, float speed, float curveHeight, Transform? endPointOrienter, Transform? nextNavmeshTarget, float camOrientStartPathPercentage, OnDoAnything? OnDonePath)
    {
        if (BeginMove()) SetKinematicMoveData(ArcPoints(endPosition, curveHeight, false), speed, endPointOrienter, nextNavmeshTarget, camOrientStartPathPercentage, OnDonePath);
    }

    /// <summary>
    /// Sets up a kinematic move along <paramref name="ptsList"/> with the agent off; the caller marks
    /// the runner as moving along points. A move without points is refused and the mark cleared.
    /// </summary>
    public void SetKinematicMoveData(List<Vector3>? ptsList, float speed, Transform? endpointOrienter, Transform? nextNavmeshTarget, float camOrientStartPathPercentage, OnDoAnything? OnDonePath)
    {
        if (!TakeMovePoints(ptsList, speed)) return;
        if (ai_agent.Exists()) ai_agent.Enabled = false;
        this.nextNavmeshTarget = nextNavmeshTarget;
        AimMove(endpointOrienter, camOrientStartPathPercentage, OnDonePath, desc.jumpClip);
    }

    /// <summary>Richness death: stops for good, agent off, body kinematic.</summary>
    public override void MakeDead()
    {
        base.MakeDead();
        if (ai_agent.Exists()) ai_agent.Enabled = false;
        RigidBody? body = GetComponent<RigidBody>();
        if (body is not null) body.IsKinematic = true;
    }

    protected override void OnDrawDebug(DebugDraw draw)
    {
        if (!drawGizmos) return;
        Transform t = Transform;
        // Shows the measured half width as a line to the runner's right.
        draw.Ray(t.Position, t.Right * boundSize, Color.White);
        RunnerControls.DrawPoints(draw, curvePts, pathColor);
    }
}

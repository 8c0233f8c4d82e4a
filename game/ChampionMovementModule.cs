/*
 * Moves a runner by writing its transform directly on each tick, driven by input events and two
 * routines. OnInitModule has to run first: it finds the input module, subscribes the handlers and
 * computes the start orientation. A tap then leads through OnStartTap, and KeepOrienting if asked
 * for, to StartRunning, which sets moveStarted and so opens OnTick. From there
 * RaiseSpeedMultiplierGradually writes movementSpeedMultiplier while OnTick reads it as forward
 * reach. OnDestroyMovement removes the subscriptions.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Data;
using Engine.Mathematics;
using VorlaSDK.Animation;
using VorlaSDK.CoreDataLib;
using VorlaSDK.InputLib;
using VorlaSDK.Movement;

/// <summary>
/// Drag steering for a runner: on the first tap it optionally turns to a start orientation, then
/// ramps its speed up and keeps it running forward while every drag frame pushes it one step to
/// the left or right inside a clamped lane.
/// </summary>
public class ChampionMovementModule : MoveDescription
{
    public const string SeriousBugMessage = "serious BUG!!!";

    public float idleToRunStartTime = 1.5f;
    public AnimationClip? runClip;
    public AnimationClip? idleClip;
    public float movementSpeedMultiplier = 1f;
    /// <summary>
    /// Lane limits are world X positions, not offsets from where the runner starts.
    /// </summary>
    public float pathMinWidth = -3f;
    public float pathMaxWidth = 3f;
    public float lookAtSpeed = 4f;
    public bool shouldOrientFirst;
    public float orientationSpeed = 4f;
    public AnimationClip? lookAheadClip;

    [RuntimeOnly] public RunnerInputModule? input;
    [RuntimeOnly] public RunnerActor? actor;
    [RuntimeOnly] public FAnimator? anim;
    [RuntimeOnly] public Transform? cameraTr;
    [RuntimeOnly] public Transform? actorTr;
    [RuntimeOnly] public bool moveStarted;
    [RuntimeOnly] public Quaternion dstQot = Quaternion.Identity;
    [RuntimeOnly] public Vector3 moveDir;
    [RuntimeOnly] public AnimationClip? lastClip;
    /// <summary>
    /// Goal of the speed ramp, kept apart because movementSpeedMultiplier itself is zeroed and then
    /// raised.
    /// </summary>
    [RuntimeOnly] public float cachedSpeedMultiplier;
    [RuntimeOnly] public float side;
    [RuntimeOnly] public Vector3 targetPos;
    /// <summary>
    /// Smoothing state that SmoothDamp reads and updates, so it has to survive from tick to tick.
    /// </summary>
    [RuntimeOnly] public Vector3 velocity;

    public float MovementSpeedMultiplier
    {
        get => movementSpeedMultiplier;
        set => movementSpeedMultiplier = value;
    }

    public float PathMinWidth => pathMinWidth;

    public float PathMaxWidth => pathMaxWidth;

    public override MoveDescription Get() => Clone<ChampionMovementModule>();

    public override bool UseNavmesh => false;

    public override void OnInitModule(MoveableActor actor)
    {
        // Any other kind of actor leaves this null, and the Exists checks then keep the module
        // idle.
        this.actor = actor as RunnerActor;
        anim = actor.SceneObject.GetComponentInChildren<FAnimator>();
        input = VInput.instance.Exists() ? VInput.GetModule<RunnerInputModule>() : null;
        if (input is null) throw new InvalidOperationException(SeriousBugMessage);
        // Removing before adding keeps a repeated initialization from subscribing a handler twice;
        // removing an absent handler does nothing.
        input.OnStartTap -= OnStartTap;
        input.OnStartTap += OnStartTap;
        input.OnStartTouch -= Input_OnStartTouch;
        input.OnStartTouch += Input_OnStartTouch;
        input.OnEndTouch -= Input_OnEndTouch;
        input.OnEndTouch += Input_OnEndTouch;

        moveStarted = false;
        cameraTr = actor.World.MainCamera?.Transform;
        actorTr = actor.Transform;
        Vector3 upHint = cameraTr is not null ? cameraTr.Forward : Maths.Forward;
        // The actor's up axis becomes the forward direction of the start pose, with the camera's
        // forward as up hint, or world forward without a camera. It is computed once, so later
        // camera movement does not alter it.
        dstQot = Maths.LookRotation(actorTr.Up, upHint);
        if (idleClip.Exists() && anim.Exists()) anim.PlayTovoAnimationClip(idleClip, false, true, 0.1f, null);
        lastClip = RunnerControls.StateClip(anim, runClip);
        targetPos.Y = actorTr.Position.Y;
    }

    public override void OnTickPhysics() { }

    public override void OnTick()
    {
        if (!moveStarted || !actor.Exists() || input is null || actorTr is null) return;
        World world = actor.World;
        int width = world.Input.ScreenWidth;
        // Dead zone of 0.3% of the screen width: at 1000 pixels, a drag of up to 3 pixels either
        // way counts as straight ahead.
        float a = width * 0.002f * 1.5f;
        float dx = input.deltaSS.X;
        side = dx < -a ? -1f : dx > a ? 1f : 0f;
        moveDir = new Vector3(side, 0f, 1f);

        Vector3 p = actorTr.Position;
        // A longer drag reaches further: 100 pixels right on a 1000 pixel screen gives (0.1 * 20 +
        // 1) * 3 = 9 units, which the lane then cuts off.
        float tx = Maths.Clamp(p.X + side * (MathF.Abs(dx) / width * 20f + 1f) * 3f, pathMinWidth, pathMaxWidth);
        // The target is rebuilt from the current position, so it stays ahead while the multiplier
        // is positive; a multiplier of 0 gives no forward pull.
        var target = new Vector3(tx, p.Y, p.Z + movementSpeedMultiplier * 7f);
        actorTr.Position = Maths.SmoothDamp(p, target, ref velocity, 0.3f, world.Time.DeltaTime);

        // Forward is always 1, so a sideways drag aims the runner 45 degrees off the lane.
        if (moveDir != Vector3.Zero)
            actorTr.Rotation = Maths.Slerp(actorTr.Rotation, Maths.LookRotation(moveDir, Maths.Up), lookAtSpeed * actor.Deltatime);
    }

    public override void OnDestroyMovement()
    {
        if (input is null) return;
        input.OnStartTap -= OnStartTap;
        input.OnStartTouch -= Input_OnStartTouch;
        input.OnEndTouch -= Input_OnEndTouch;
    }

    public override void SetCurve(List<Transform?> pts) { }

    public override void DrawDebug()
    {
        base.DrawDebug();
        if (actorTr is null || input is null || !actor.Exists()) return;
        Engine.Diagnostics.DebugDraw draw = actor.World.Debug;
        draw.Ray(actorTr.Position, moveDir, Color.Green);
        draw.Ray(targetPos, Maths.Up * 1000000f, Color.Red);
    }

    public void Input_OnStartTouch() => side = 0f;

    public void Input_OnEndTouch() => side = 0f;

    /// <summary>The first tap: optional turn to the start orientation, then the speed ramp and the run clip.</summary>
    public void OnStartTap()
    {
        // Has to be read before StartRunning zeroes the multiplier, or the ramp would have no
        // goal.
        cachedSpeedMultiplier = movementSpeedMultiplier;
        if (!actor.Exists()) return;
        if (shouldOrientFirst)
        {
            if (lookAheadClip.Exists() && anim.Exists()) anim.PlayTovoAnimationClip(lookAheadClip, false, false, 1.5f, null);
            // moveStarted stays false during the turn, so OnTick does not write a competing
            // rotation.
            actor.StartRoutine(KeepOrienting(StartRunning));
            return;
        }
        StartRunning();
    }

    private void StartRunning()
    {
        if (!actor.Exists()) return;
        moveStarted = true;
        movementSpeedMultiplier = 0f;
        Engine.Behaviour host = anim.Exists() ? anim : actor;
        host.StartRoutine(RaiseSpeedMultiplierGradually());
        if (anim.Exists()) anim.PlayTovoAnimationClip(runClip, false, false, idleToRunStartTime, null);
    }

    /// <summary>Ramps the multiplier from 0 to the cached one over <see cref="idleToRunStartTime"/> seconds of actor time.</summary>
    public IEnumerator RaiseSpeedMultiplierGradually()
    {
        while (actor.Exists())
        {
            // With a goal of 1, a ramp of 1.5 seconds and 0.02 second frames, each step adds about
            // 0.0133.
            movementSpeedMultiplier += cachedSpeedMultiplier / idleToRunStartTime * actor.Deltatime;
            if (movementSpeedMultiplier >= cachedSpeedMultiplier)
            {
                movementSpeedMultiplier = cachedSpeedMultiplier;
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>Turns the runner to the start orientation, then calls <paramref name="OnComplete"/>.</summary>
    public IEnumerator KeepOrienting(OnDoAnything? OnComplete)
    {
        while (actor.Exists() && actorTr is not null)
        {
            actorTr.Rotation = Maths.Slerp(actorTr.Rotation, dstQot, orientationSpeed * actor.Deltatime);
            // Each step covers only a fraction of the remaining angle, so a small tolerance ends
            // the turn and the exact pose is then set. If the actor goes away first, OnComplete is
            // not called.
            if (Maths.Angle(actorTr.Rotation, dstQot) <= 0.02f)
            {
                actorTr.Rotation = dstQot;
                OnComplete?.Invoke();
                yield break;
            }
            yield return null;
        }
    }
}

using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Data;
using Engine.Mathematics;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering.Particles;
using Engine.Routines;
using VorlaSDK.Animation;

/// <summary>
/// The finish line. Every runner entering its trigger volume is taken out of normal movement and
/// walked to a spot: the player to the spot of its dress level, AI runners through designer-placed
/// target pairs in order of arrival. Once the player has arrived and turned to the spot's
/// direction, the success panel opens after the game UI's delay.
/// </summary>
public class EndPointControl : Behaviour, IEndPointProgress
{
    public const string TargetNullMessage = "Target null!";
    public const string InvalidLevelMessage = "Invalid operation!";

    /// <summary>The player's spot at dress level 0 (UGLY).</summary>
    public Transform? uglyTr;

    /// <summary>The spot at level 1 (DECENT), and for a runner without a dress changer.</summary>
    public Transform? decentTr;

    public Transform? beautifulTr;

    /// <summary>The spot at level 3 (PARTYMODE).</summary>
    public Transform? eliteTr;

    /// <summary>First stop of each arriving AI runner, in arrival order.</summary>
    public List<Transform?>? firstTargetForAI = new();

    /// <summary>Final spot of each arriving AI runner, in arrival order.</summary>
    public List<Transform?>? secondTargetForAI = new();

    public AnimationClip? danceClip;
    public AnimationClip? walkClip;

    /// <summary>Walking speed to the spots, units per second of engine frame time.</summary>
    public float followSpeed = 10f;

    /// <summary>Turn rate at the spot.</summary>
    public float endRotationLerpSpeed = 10f;

    /// <summary>Root of the finish effects.</summary>
    public Transform? endParticleTr;

    /// <summary>Seconds after the player's arrival at which the finish effects stop.</summary>
    public float stopParticleAfter = 7f;

    /// <summary>The camera pose that frames the stage; the main camera's follower eases there when the player enters.</summary>
    public Transform? cameraView;

    /// <summary>Seconds the camera takes to get to <see cref="cameraView"/>.</summary>
    public float cameraEaseTime = 1.5f;

    /// <summary>Kept hidden until the player enters, then shown on the spot the player walks to, so that spot stands out from the rest.</summary>
    public Transform? playerSpotMark;

    [RuntimeOnly] public List<Transform>? firstTargetForAI_;
    [RuntimeOnly] public List<Transform>? secondTargetForAI_;
    [RuntimeOnly] public List<ParticleSystem>? allVfx;
    [RuntimeOnly] public bool playerReached;
    [RuntimeOnly] public List<Transform>? processingTr;

    /// <summary>Set the moment the player enters, before its walk to the spot.</summary>
    public bool PlayerReached => playerReached;

    protected override void OnStart()
    {
        processingTr = new List<Transform>();
        playerReached = false;
        if (playerSpotMark.Exists()) playerSpotMark.SceneObject.SetActive(false);
        allVfx = endParticleTr.Exists() ? endParticleTr.SceneObject.GetComponentsInChildren<ParticleSystem>() : new List<ParticleSystem>();
        for (int i = 0; i < allVfx.Count; i++) allVfx[i].Stop(withChildren: false);
        CopyTargets(firstTargetForAI, out firstTargetForAI_);
        CopyTargets(secondTargetForAI, out secondTargetForAI_);
    }

    /// <summary>The present entries of <paramref name="src"/>, in order.</summary>
    public void CopyTargets(List<Transform?>? src, out List<Transform> dst)
    {
        dst = new List<Transform>();
        if (src is null) return;
        for (int i = 0; i < src.Count; i++)
        {
            Transform? t = src[i];
            if (t.Exists()) dst.Add(t);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        PlayerControl? p = other.SceneObject.GetComponent<PlayerControl>();
        AIControl? a = other.SceneObject.GetComponent<AIControl>();
        if (!p.Exists()) p = null;
        if (!a.Exists()) a = null;
        if (p is null && a is null) return;

        if (p is not null) playerReached = true;

        Transform t = p is not null ? p.Transform : a!.Transform;
        processingTr ??= new List<Transform>();
        if (processingTr.Contains(t)) return;
        processingTr.Add(t);
        if (p is not null) FrameStage();

        if (a is not null)
        {
            NavAgent? agent = t.SceneObject.GetComponentInChildren<NavAgent>();
            if (agent.Exists()) agent.Enabled = false;
        }

        RigidBody? body = t.SceneObject.GetComponentInChildren<RigidBody>();
        if (body.Exists())
        {
            body.CollisionDetection = CollisionDetection.Discrete;
            body.IsKinematic = true;
            body.Velocity = Vector3.Zero;
        }

        FAnimator? anim = t.SceneObject.GetComponentInChildren<FAnimator>();
        if (anim.Exists()) anim.PlayTovoAnimationClip(walkClip, false, false, 0.5f, null);

        if (p is null)
        {
            List<Transform> firsts = firstTargetForAI_ ??= new List<Transform>();
            List<Transform> seconds = secondTargetForAI_ ??= new List<Transform>();
            if (firsts.Count == 0 || seconds.Count == 0) throw new InvalidOperationException(TargetNullMessage);
            Transform first = firsts[0];
            Transform second = seconds[0];
            firsts.RemoveAt(0);
            seconds.RemoveAt(0);
            StartRoutine(AIEndMove(a!, first, second));
            return;
        }

        GetClipAndTarget(t.SceneObject.GetComponent<DressChanger>(), out Transform? destination);
        if (!destination.Exists())
            throw new InvalidOperationException($"End point '{SceneObject.Name}' has no spot for the player's dress level; set {SpotFieldName(t.SceneObject.GetComponent<DressChanger>())}.");
        MarkPlayerSpot(destination);
        StartRoutine(PlayerEndMove(p, destination));
    }

    // The running offset shows the player alone, up close: the stage with its four spots is framed whole.
    private void FrameStage()
    {
        if (!cameraView.Exists()) return;
        GameCamFollow? follow = World.MainCamera?.SceneObject.GetComponent<GameCamFollow>();
        if (follow.Exists()) follow.FrameView(cameraView, cameraEaseTime);
    }

    private void MarkPlayerSpot(Transform destination)
    {
        if (!playerSpotMark.Exists()) return;
        playerSpotMark.Position = destination.Position;
        playerSpotMark.SceneObject.SetActive(true);
    }

    /// <summary>The player's spot: by the dress changer's level, or <see cref="decentTr"/> without one.</summary>
    /// <exception cref="InvalidOperationException">"Invalid operation!" when the level is none of 0 to 3.</exception>
    public void GetClipAndTarget(DressChanger? changerControl, out Transform? destination)
    {
        if (!changerControl.Exists())
        {
            destination = decentTr;
            return;
        }
        destination = changerControl.GetLevel() switch
        {
            0 => uglyTr,
            1 => decentTr,
            2 => beautifulTr,
            3 => eliteTr,
            _ => throw new InvalidOperationException(InvalidLevelMessage),
        };
    }

    private static string SpotFieldName(DressChanger? changer) => !changer.Exists()
        ? nameof(decentTr)
        : changer.GetLevel() switch { 0 => nameof(uglyTr), 1 => nameof(decentTr), 2 => nameof(beautifulTr), _ => nameof(eliteTr) };

    /// <summary>Walks the player to its spot, dances, turns to the spot's direction, then completes the level after the UI's delay.</summary>
    public IEnumerator PlayerEndMove(PlayerControl p, Transform destination)
    {
        List<ParticleSystem> vfx = allVfx ??= new List<ParticleSystem>();
        for (int i = 0; i < vfx.Count; i++)
        {
            if (vfx[i].Exists()) vfx[i].Play(withChildren: false);
        }

        Transform runner = p.Transform;
        while (WalkStep(runner, destination)) yield return null;
        if (!p.Exists() || !destination.Exists()) yield break;

        PlayDance(runner);
        p.rotate = false;
        StartRoutine(StopParticlesAfterDelay());

        if (runner.Exists() && runner.ChildCount > 0)
        {
            Transform model = runner.GetChild(0);
            Quaternion q = Maths.LookRotation(destination.Forward, Maths.Up);
            while (TurnStep(model, q)) yield return null;
        }

        yield return Wait.Seconds(GameUI.LevelCompleteUIDelayAtEnd);
        GameUI.MarkLevelCompleted();
    }

    /// <summary>Walks an AI runner to its first target, then its final spot, dances and turns to that spot's direction.</summary>
    public IEnumerator AIEndMove(AIControl a, Transform firstTarget, Transform secondTarget)
    {
        Transform runner = a.Transform;
        while (WalkStep(runner, firstTarget)) yield return null;
        while (WalkStep(runner, secondTarget)) yield return null;
        if (!a.Exists() || !secondTarget.Exists()) yield break;

        PlayDance(runner);
        a.rotate = false;

        if (runner.Exists() && runner.ChildCount > 0)
        {
            Transform model = runner.GetChild(0);
            Quaternion q = Maths.LookRotation(secondTarget.Forward, Maths.Up);
            while (TurnStep(model, q)) yield return null;
        }
    }

    /// <summary>Stops every finish effect <see cref="stopParticleAfter"/> seconds from now.</summary>
    public IEnumerator StopParticlesAfterDelay()
    {
        yield return Wait.Seconds(stopParticleAfter);
        List<ParticleSystem>? vfx = allVfx;
        if (vfx is null) yield break;
        for (int i = 0; i < vfx.Count; i++)
        {
            if (vfx[i].Exists()) vfx[i].Stop(withChildren: false);
        }
    }

    // One frame of the walk to the spot: a step of at most followSpeed × frame time, landing exactly
    // on it. False once there, or when the runner or the spot is gone. The steps are called from the
    // end routines themselves (the first at once), so a runner's arrival starts no enumerator.
    private bool WalkStep(Transform runner, Transform spot)
    {
        if (!runner.Exists() || !spot.Exists()) return false;
        Vector3 target = spot.Position;
        runner.Position = Maths.MoveTowards(runner.Position, target, followSpeed * World.Time.DeltaTime);
        if (!Maths.Approximately(Vector3.Distance(runner.Position, target), 0f)) return true;
        runner.Position = target;
        return false;
    }

    private void PlayDance(Transform runner)
    {
        if (!danceClip.Exists()) return;
        FAnimator? anim = runner.SceneObject.GetComponentInChildren<FAnimator>();
        if (anim.Exists()) anim.PlayTovoAnimationClip(danceClip, false, false, 0.5f, null);
    }

    // One frame of turning the runner's model (its first child) toward the spot's forward axis: false
    // once it faces it, or when the model is gone.
    private bool TurnStep(Transform model, Quaternion q)
    {
        if (!model.Exists()) return false;
        model.LocalRotation = Maths.Slerp(model.LocalRotation, q, endRotationLerpSpeed * World.Time.DeltaTime);
        return !SameRotation(model.LocalRotation, q);
    }

    // q and -q are the same rotation. The interpolation takes the shorter arc and may approach -q,
    // whose plain dot product with q tends to -1, so the test must ignore the sign.
    private static bool SameRotation(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 1f - 1e-6f;
}

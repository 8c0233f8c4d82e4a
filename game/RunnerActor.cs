using System.Collections;
using Engine;
using Engine.Animation;
using Engine.Data;
using Engine.Mathematics;
using Engine.Rendering.Particles;
using Engine.Routines;
using VorlaSDK;
using VorlaSDK.Animation;
using VorlaSDK.CoreDataLib;
using VorlaSDK.Movement;

/// <summary>
/// A racer, the player's or a rival's: a moveable actor that carries richness. Pickups move the
/// richness target at once (<see cref="AddRichness"/>); the shown richness glides toward it every
/// frame and the outfit follows the shown value, while state changes (change clip, effect,
/// movement restriction, death) follow the target.
/// </summary>
public class RunnerActor : MoveableActor
{
    public const string AnimBugMessage = "Anim BUG!";

    // Effects of a state change within this many seconds of creation are skipped, so a level
    // start that settles the runners' richness does not flash every effect.
    private const float EffectGraceSeconds = 1.5f;

    public Transform? legBottom;
    public float richness = 5f;
    public float maxRichness = 5f;
    public float speedChangeRate = 2f;
    public float richnessChangeRate = 2f;

    [RuntimeOnly] public PlayerControl? player_control;
    [RuntimeOnly] public AIControl? ai_control;
    [RuntimeOnly] public FAnimator? anim;

    public AnimationClip? dyingClip;
    public AnimationClip? dyingIdleClip;
    public AnimationClip? cryClip;
    public Transform? cryVfx;
    public List<RichnessStateChangeData?>? richnessStateChangeData = new();

    [RuntimeOnly] public float richnessTarget;
    [RuntimeOnly] public float speedTarget = 1f;

    /// <summary>Fired every frame with the shown richness, changed or not.</summary>
    public event OnDoAnything<float>? OnChangeRichness;

    [RuntimeOnly] public DressChanger? dressChanger;
    [RuntimeOnly] public float initTime;
    [RuntimeOnly] public bool setSpeed;
    [RuntimeOnly] public AnimationClip? curClip;
    [RuntimeOnly] public List<SceneObject?>? curVfxListAlive;

    // The change clip now playing; a newer change replaces it, so the older one cannot cut the
    // newer clip by going back to curClip a frame later.
    private Routine? _changeClipRoutine;

    public Transform? LegBottom => legBottom;

    public float Richness => richness;

    public float MaxRichness => maxRichness;

    protected override void OnCreate()
    {
        base.OnCreate();
        player_control = GetComponent<PlayerControl>();
        ai_control = GetComponent<AIControl>();
        anim = SceneObject.GetComponentInChildren<FAnimator>();
        dressChanger = SceneObject.GetComponentInChildren<DressChanger>();
        speedTarget = 1f;
        richnessTarget = richness;
        setSpeed = false;
        initTime = World.Time.Time;
        if (cryVfx.Exists()) StopParticles(cryVfx);
    }

    private bool IsDead => (player_control.Exists() && player_control.isDead) || (ai_control.Exists() && ai_control.isDead);

    /// <summary>
    /// Adds <paramref name="amount"/> (negative to lower) to the richness target, capped at
    /// <see cref="maxRichness"/>. A target at or below zero kills the runner; a change of appearance
    /// state plays the state's change clip and effect and may restrict the player's movement.
    /// </summary>
    public void AddRichness(float amount)
    {
        if (IsDead) return;
        // The target is the base: the shown value lags behind it, and adding to the lagging value
        // would let a loss raise the target or swallow a quick second gain.
        float next = MathF.Min(richnessTarget + amount, maxRichness);
        if (Maths.Approximately(next, 0f) || next < 0f)
        {
            if (player_control.Exists() && !player_control.isDead)
            {
                player_control.MakeDead();
                StartDeathAnim();
            }
            if (ai_control.Exists() && !ai_control.isDead)
            {
                ai_control.MakeDead();
                StartDeathAnim();
            }
        }
        bool dead = IsDead;

        RichnessState oldState = RichnessState.Invalid;
        int oldLevel = -1;
        if (dressChanger.Exists())
        {
            oldState = dressChanger.GetLevelState(richnessTarget);
            oldLevel = dressChanger.GetLevel(richnessTarget);
        }
        richnessTarget = MathF.Max(next, 0f);
        if (!dressChanger.Exists()) return;
        RichnessState newState = dressChanger.GetLevelState(richnessTarget);
        int newLevel = dressChanger.GetLevel(richnessTarget);
        if (newState == oldState || dead) return;

        RichnessStateChangeData? entry = GetRichnessChangeState(newState);
        if (entry is null) return;
        ChangeData? data = newLevel > oldLevel ? entry.promotion : entry.demotion;
        if (data is null) return;

        // The clip to go back to is the one playing, unless that is a change clip (of this or an
        // earlier change still playing) or nothing: then the clip known from before stays.
        AnimationClip? current = CurrentClip();
        if (current.Exists() && !IsChangeClip(current)) curClip = current;
        if (!curClip.Exists()) throw new InvalidOperationException(AnimBugMessage);

        AnimationClip? clip = newState == RichnessState.UGLY ? entry.demotion?.clip : data.clip;
        if (clip.Exists()) PlayChange(clip, data);
        if (data.vfx.Exists() && World.Time.Time > initTime + EffectGraceSeconds) SpawnChangeEffect(data.vfx);
    }

    /// <summary>Sets the speed multiplier the runner glides to (ignored once dead).</summary>
    public void SetMovementSpeed(float multiplier)
    {
        if (IsDead) return;
        speedTarget = multiplier;
        setSpeed = true;
    }

    /// <summary>The first present entry for <paramref name="state"/>, in list order; null when there is none.</summary>
    public RichnessStateChangeData? GetRichnessChangeState(RichnessState state)
    {
        List<RichnessStateChangeData?>? list = richnessStateChangeData;
        if (list is null) return null;
        for (int i = 0; i < list.Count; i++)
        {
            RichnessStateChangeData? entry = list[i];
            if (entry is not null && entry.state == state) return entry;
        }
        return null;
    }

    protected override void OnFrame()
    {
        if (IsDead) return;
        float dt = World.Time.DeltaTime;
        richness = Maths.Lerp(richness, richnessTarget, richnessChangeRate * dt);
        OnChangeRichness?.Invoke(richness);
        if (!setSpeed) return;
        if (IsPlayer)
        {
            if (player_control.Exists())
                player_control.MovementSpeedMultiplier = Maths.Lerp(player_control.MovementSpeedMultiplier, speedTarget, speedChangeRate * dt);
        }
        else if (ai_control.Exists())
        {
            ai_control.MovementSpeedMultiplier = Maths.Lerp(ai_control.MovementSpeedMultiplier, speedTarget, speedChangeRate * dt);
        }
    }

    /// <summary>Plays the death clip, then holds the dying-idle pose.</summary>
    public void StartDeathAnim()
    {
        if (!anim.Exists()) return;
        anim.PlayTovoAnimationClip(dyingClip, false, false, 0.3f, PlayDyingIdle);
    }

    private void PlayDyingIdle()
    {
        if (anim.Exists()) anim.PlayTovoAnimationClip(dyingIdleClip, false, false, 0.3f, null);
    }

    /// <summary>Plays <paramref name="clip"/> once, then goes back to <see cref="curClip"/>.</summary>
    public IEnumerator PlayAnimCOR(AnimationClip? clip)
    {
        if (!anim.Exists()) yield break;
        bool completed = false;
        anim.PlayTovoAnimationClip(clip, false, true, 0.01f, () => completed = true);
        while (!completed) yield return null;
        if (anim.Exists()) anim.PlayTovoAnimationClip(curClip, false, true, 0.01f, null);
    }

    /// <summary>Waits <paramref name="delay"/> seconds of scaled time, then destroys the effect if it still exists.</summary>
    public IEnumerator DestroyParticle(Transform? vfx, float delay)
    {
        yield return Wait.Seconds(delay);
        if (vfx.Exists()) World.Destroy(vfx.SceneObject);
    }

    /// <summary>Plays the tear effect for <paramref name="duration"/> seconds of scaled time.</summary>
    public IEnumerator MakeCry(Transform? vfx, float duration)
    {
        if (!vfx.Exists()) yield break;
        PlayParticles(vfx);
        yield return Wait.Seconds(duration);
        if (vfx.Exists()) StopParticles(vfx);
    }

    private bool IsChangeClip(AnimationClip clip)
    {
        List<RichnessStateChangeData?>? list = richnessStateChangeData;
        if (list is null) return false;
        for (int i = 0; i < list.Count; i++)
        {
            RichnessStateChangeData? entry = list[i];
            if (entry is null) continue;
            if (ReferenceEquals(entry.promotion?.clip, clip) || ReferenceEquals(entry.demotion?.clip, clip)) return true;
        }
        return false;
    }

    private AnimationClip? CurrentClip() => anim.Exists() ? anim.CurrentState?.Clip?.clip : null;

    private void PlayChange(AnimationClip clip, ChangeData data)
    {
        if (anim.Exists()) anim.SetAllInitForcefully();
        if (data.hasRestriction)
        {
            ActivationRestrictionMode mode = data.movementRestrictionMode;
            if (player_control.Exists()) player_control.SetMovementRestriction(false, mode);
            ActorManager.FInvoke(() =>
            {
                if (player_control.Exists()) player_control.SetMovementRestriction(true, mode);
            }, data.restrictionDuration);
        }
        if (ReferenceEquals(clip, cryClip)) StartRoutine(MakeCry(cryVfx, data.restrictionDuration * 0.6f));
        _changeClipRoutine?.Stop();
        _changeClipRoutine = StartRoutine(PlayAnimCOR(clip));
    }

    private void SpawnChangeEffect(Transform template)
    {
        SceneObject instance = World.Clone(template.SceneObject, template.Position, template.Rotation);
        List<SceneObject?> alive = curVfxListAlive ??= new List<SceneObject?>();
        for (int i = 0; i < alive.Count; i++)
        {
            if (alive[i].Exists()) World.Destroy(alive[i]!);
        }
        // Everything listed is gone or going at the end of this frame.
        alive.Clear();
        alive.Add(instance);
        PlayParticles(instance.Transform);

        StateUpgradeDesc? desc = instance.GetComponent<StateUpgradeDesc>();
        if (desc is null) return;
        Transform t = instance.Transform;
        t.SetParent(Transform, keepWorldPlacement: false);
        t.LocalScale = System.Numerics.Vector3.One;
        t.LocalRotation = System.Numerics.Quaternion.Identity;
        t.LocalPosition = desc.positionOffSet;
        StartRoutine(DestroyParticle(t, desc.duration));
    }

    // Playing and stopping run no other code, so one list serves every call: a tear or a dust effect
    // started or ended mid-run allocates nothing.
    [ThreadStatic]
    private static List<ParticleSystem>? effectSystems;

    internal static void PlayParticles(Transform root)
    {
        List<ParticleSystem> systems = effectSystems ??= new List<ParticleSystem>();
        root.SceneObject.GetComponentsInChildren(systems, includeInactive: true);
        for (int i = 0; i < systems.Count; i++) systems[i].Play(withChildren: false);
        systems.Clear();
    }

    internal static void StopParticles(Transform root)
    {
        List<ParticleSystem> systems = effectSystems ??= new List<ParticleSystem>();
        root.SceneObject.GetComponentsInChildren(systems, includeInactive: true);
        for (int i = 0; i < systems.Count; i++) systems[i].Stop(withChildren: false);
        systems.Clear();
    }
}

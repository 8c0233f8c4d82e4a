using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering.Particles;
using Game.Tests.Support;

namespace Game.Tests.Runners;

/// <summary>
/// A level with the player's runner dressed in four bands, listed from the top: PARTYMODE (4, 5],
/// BEAUTIFUL (3, 4], DECENT (1, 3], UGLY (0, 1] (lowest). Every state has a promotion clip
/// "up:STATE" and a demotion clip "down:STATE" (one-shot, 1 s) with the effect template "Sparkle".
/// The runner starts in its idle clip, so a change knows the clip to go back to.
/// </summary>
public sealed class DressedRunner
{
    public static readonly RichnessState[] States = [RichnessState.UGLY, RichnessState.DECENT, RichnessState.BEAUTIFUL, RichnessState.PARTYMODE];

    public RunnerActor Runner = null!;
    public PlayerControl Control = null!;
    public DressChanger Changer = null!;
    public SceneObject Sparkle = null!;
    public readonly AnimationClip Idle = RunnerGame.Clip("idle");
    public readonly AnimationClip Dying = RunnerGame.Clip("dying", loop: false);
    public readonly AnimationClip DyingIdle = RunnerGame.Clip("dyingIdle");
    public readonly Dictionary<string, AnimationClip> Clips = new();
    public readonly Dictionary<RichnessState, SceneObject> Pieces = new();

    /// <summary>Set before the level loads to change the change data of every state.</summary>
    public Action<ChangeData>? EditChange;

    /// <summary>Set before the level loads to change the band list.</summary>
    public Action<DressChangeData>? EditBands;

    public float StartRichness = 5f;

    public DressedRunner()
    {
        foreach (RichnessState s in States)
        {
            Clips["up:" + s] = RunnerGame.Clip("up:" + s, loop: false);
            Clips["down:" + s] = RunnerGame.Clip("down:" + s, loop: false);
        }
    }

    public AnimationClip Up(RichnessState s) => Clips["up:" + s];

    public AnimationClip Down(RichnessState s) => Clips["down:" + s];

    public void Build(World w)
    {
        RunnerGame.Ground(w);
        RunnerGame.MainCamera(w, new Vector3(0f, 5f, -8f));

        Sparkle = w.CreateObject("Sparkle");
        Sparkle.Transform.Position = new Vector3(50f, 0f, 0f);
        Sparkle.AddComponent<ParticleSystem>().PlayOnEnable = false;

        Runner = RunnerGame.Runner(w, "Player", new Vector3(0f, 0.5f, 0f), RunnerGame.PlayerTag());
        Runner.richness = StartRichness;
        Runner.maxRichness = 5f;
        Runner.dyingClip = Dying;
        Runner.dyingIdleClip = DyingIdle;
        Control = Runner.SceneObject.AddComponent<PlayerControl>();
        Control.idleClip = Idle;
        Control.m_groundMask = Engine.Physics.LayerMask.FromLayers(RunnerGame.GroundLayer);

        var data = new DressChangeData();
        (RichnessState State, float Min, float Max)[] bands =
            [(RichnessState.PARTYMODE, 4f, 5f), (RichnessState.BEAUTIFUL, 3f, 4f), (RichnessState.DECENT, 1f, 3f), (RichnessState.UGLY, 0f, 1f)];
        foreach ((RichnessState state, float min, float max) in bands)
        {
            SceneObject piece = w.CreateObject("dress " + state, Runner.Transform);
            Pieces[state] = piece;
            data.allDressParts!.Add(piece);
            data.constraints!.Add(new DressData
            {
                minRichness = min,
                maxRichness = max,
                activeList = new List<SceneObject?> { piece },
                isLowest = state == RichnessState.UGLY,
            });
        }
        EditBands?.Invoke(data);
        Changer = Runner.SceneObject.AddComponent<DressChanger>();
        Changer.dressChangeData = data;

        foreach (RichnessState s in States)
        {
            var entry = new RichnessStateChangeData
            {
                state = s,
                promotion = new ChangeData { clip = Up(s), vfx = Sparkle.Transform },
                demotion = new ChangeData { clip = Down(s), vfx = Sparkle.Transform },
            };
            EditChange?.Invoke(entry.promotion);
            EditChange?.Invoke(entry.demotion);
            Runner.richnessStateChangeData!.Add(entry);
        }
    }

    /// <summary>The engine clip of the runner animator's current state.</summary>
    public AnimationClip? CurrentClip => Runner.anim!.CurrentState?.Clip?.clip;

    /// <summary>The states whose outfit pieces are shown, lowest first.</summary>
    public RichnessState[] Shown() => States.Where(s => Pieces[s].ActiveSelf).ToArray();

    /// <summary>Copies of the effect template alive in the scene.</summary>
    public int EffectCopies(World w) => w.FindAll<ParticleSystem>(includeInactive: true).Count(p => !ReferenceEquals(p.SceneObject, Sparkle) && p.SceneObject.Name.StartsWith("Sparkle", StringComparison.Ordinal) && !p.IsDestroyed);
}

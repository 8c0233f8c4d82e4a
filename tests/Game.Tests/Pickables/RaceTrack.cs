using System.Numerics;
using Engine;
using Engine.Navigation;
using Engine.Physics;
using Game.Tests.Support;

namespace Game.Tests.Pickables;

/// <summary>
/// A launched level of the runner game with real runners: the player's runner at (-10, 0.5, 0)
/// and <c>rivals</c> AI runners at (3i, 0.5, 0), on ground and a navigation floor, rivals heading
/// for a start target far ahead. Whatever the test adds is built into the same level. Runners are
/// teleported into trigger volumes; the next fixed step reports the entry.
/// </summary>
internal sealed class RaceTrack : IDisposable
{
    public RunnerActor Player = null!;
    public PlayerControl PlayerControl = null!;
    public readonly List<(RunnerActor Runner, AIControl Control, NavAgent Agent)> Rivals = new();
    public Transform StartTarget = null!;

    public RaceTrack(Action<World>? build = null, int rivals = 1, Action<RunnerActor>? editRunner = null)
    {
        Game = new RunnerGame(w =>
        {
            RunnerGame.Ground(w);
            RunnerGame.NavFloor(w);
            RunnerGame.MainCamera(w, new Vector3(0f, 5f, -8f));
            StartTarget = w.CreateObject("Start target").Transform;
            StartTarget.Position = new Vector3(0f, 0f, 300f);

            Player = RunnerGame.Runner(w, "Player", new Vector3(-10f, 0.5f, 0f), RunnerGame.PlayerTag());
            PlayerControl = Player.SceneObject.AddComponent<PlayerControl>();
            PlayerControl.m_groundMask = LayerMask.FromLayers(RunnerGame.GroundLayer);
            editRunner?.Invoke(Player);
            for (int i = 0; i < rivals; i++)
            {
                RunnerActor runner = RunnerGame.Runner(w, "Rival " + i, new Vector3(3f * i, 0.5f, 0f), RunnerGame.RivalTag());
                NavAgent agent = runner.SceneObject.AddComponent<NavAgent>();
                agent.BaseOffset = 0.5f;
                agent.Acceleration = 1000f;
                AIControl control = runner.SceneObject.AddComponent<AIControl>();
                control.m_groundMask = LayerMask.FromLayers(RunnerGame.GroundLayer);
                control.startTarget = StartTarget;
                editRunner?.Invoke(runner);
                Rivals.Add((runner, control, agent));
            }
            build?.Invoke(w);
        }).Launch(settle: 10);
    }

    public RunnerGame Game { get; }

    public World World => Game.World;

    public AIControl Rival => Rivals[0].Control;

    public IEnumerable<string> Exceptions => Game.Exceptions;

    public void Step(int frames = 1) => Game.Step(frames);

    /// <summary>Steps frames until <paramref name="seconds"/> of scaled time have passed (rounded up to whole frames).</summary>
    public void StepSeconds(float seconds) => Game.Step((int)MathF.Ceiling(seconds * 60f - 1e-3f));

    /// <summary>Teleports <paramref name="runner"/> to <paramref name="position"/> and runs frames until a fixed step has reported it.</summary>
    public void MoveTo(Component runner, Vector3 position)
    {
        runner.Transform.Position = position;
        double start = World.Time.FixedTime;
        do Game.Step(); while (World.Time.FixedTime == start);
    }

    public void Dispose() => Game.Dispose();
}

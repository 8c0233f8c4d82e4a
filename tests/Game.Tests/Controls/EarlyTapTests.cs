using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Navigation;
using Engine.Physics;
using Game.Tests.Pickables;
using Game.Tests.Support;
using VorlaSDK;
using VorlaSDK.Movement;

namespace Game.Tests.Controls;

/// <summary>
/// A level laid out as the shipped ones can be: many actors before the runners, so the persistent
/// actor manager, which sets up one actor per frame, reaches the rivals and the waypoints only
/// after the player's first tap has come in.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class EarlyTapTests : IDisposable
{
    // More frames of set-up than a rival needs to reach the pad below.
    private const int ActorsBefore = 60;

    private static readonly Vector3 PadAt = new(0f, 0.5f, 6f);

    private readonly List<(RunnerActor Runner, AIControl Control, NavAgent Agent)> _rivals = new();
    private Waypoint _waypoint = null!;
    private RunnerGame? _game;

    private RunnerGame Game => _game!;

    public void Dispose() => _game?.Dispose();

    private void Launch(bool pad)
    {
        _game = new RunnerGame(w =>
        {
            for (int i = 0; i < ActorsBefore; i++) w.CreateObject("Crumb " + i).AddComponent<Actor>();
            RunnerGame.Ground(w);
            RunnerGame.NavFloor(w);
            RunnerGame.MainCamera(w, new Vector3(0f, 5f, -8f));
            Transform startTarget = w.CreateObject("Start target").Transform;
            startTarget.Position = new Vector3(0f, 0f, 300f);
            RunnerActor player = RunnerGame.Runner(w, "Player", new Vector3(-10f, 0.5f, 0f), RunnerGame.PlayerTag());
            player.SceneObject.AddComponent<PlayerControl>().m_groundMask = LayerMask.FromLayers(RunnerGame.GroundLayer);
            for (int i = 0; i < 3; i++)
            {
                RunnerActor runner = RunnerGame.Runner(w, "Rival " + i, new Vector3(3f * i, 0.5f, 0f), RunnerGame.RivalTag());
                NavAgent agent = runner.SceneObject.AddComponent<NavAgent>();
                agent.BaseOffset = 0.5f;
                agent.Acceleration = 1000f;
                // The agent the actor switches off at its set-up, as its breadcrumb AI hands it over.
                runner.agent = agent;
                AIControl control = runner.SceneObject.AddComponent<AIControl>();
                control.m_groundMask = LayerMask.FromLayers(RunnerGame.GroundLayer);
                control.startTarget = startTarget;
                _rivals.Add((runner, control, agent));
            }
            if (pad) BuildWaypointPad(w, startTarget);
        }).Launch(settle: 0);
    }

    // A waypoint pad in the first rival's way, its path two points further on along its line.
    private void BuildWaypointPad(World w, Transform next)
    {
        SceneObject o = TrackScene.Volume(w, "Waypoint pad", PadAt, size: 2f);
        PathTrampoline pad = o.AddComponent<PathTrampoline>();
        pad.pathMode = PathMode.FollowWayPoint;
        pad.speed = 30f;
        pad.orienterForNext = TrackScene.Object(w, "Landing", new Vector3(0f, 0.5f, 16f)).Transform;
        pad.targetForNext = next;
        SceneObject path = TrackScene.Object(w, "Path", default, o.Transform);
        TrackScene.Object(w, "a", new Vector3(0f, 2.5f, 10f), path.Transform);
        TrackScene.Object(w, "b", new Vector3(0f, 0.5f, 16f), path.Transform);
        _waypoint = path.AddComponent<Waypoint>();
    }

    [Fact]
    public void Rivals_set_up_after_the_first_tap_still_run_the_whole_way()
    {
        Launch(pad: false);
        Game.Tap();
        Assert.All(_rivals, r => Assert.True(r.Agent.Enabled));

        // Long after the manager has reached every rival.
        Game.Step(ActorsBefore + 120);
        foreach ((RunnerActor runner, AIControl _, NavAgent agent) in _rivals)
        {
            Assert.True(agent.Enabled, runner.SceneObject.Name + "'s agent was switched off");
            Assert.True(runner.Transform.Position.Z > 40f, $"{runner.SceneObject.Name} stopped at z = {runner.Transform.Position.Z}");
        }
        Assert.Empty(Game.Exceptions);
    }

    [Fact]
    public void A_waypoint_pad_reached_before_the_waypoint_is_set_up_sends_the_rival_along_its_points()
    {
        Launch(pad: true);
        Game.Tap();
        AIControl rival = _rivals[0].Control;
        int frames = 0;
        while (!rival.isMovingAlongPoints && frames++ < 40) Game.Step();

        Assert.True(rival.isMovingAlongPoints, $"not sent; the rival is at z = {_rivals[0].Runner.Transform.Position.Z}");
        Assert.Equal(new[] { new Vector3(0f, 2.5f, 10f), new Vector3(0f, 0.5f, 16f) }, rival.curvePts);
        Assert.Same(_waypoint, _waypoint.SceneObject.GetComponentInParent<PathTrampoline>()!.selWaypoint);
        Assert.Empty(Game.Exceptions);
    }
}

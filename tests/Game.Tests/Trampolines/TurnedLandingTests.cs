using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Navigation;
using Engine.Physics;
using Game.Tests.Pickables;
using Game.Tests.Support;

namespace Game.Tests.Trampolines;

/// <summary>
/// A level that turns a corner on a path pad: the track runs along +z to a line pad, whose landing
/// faces +x, and goes on along +x from there. The player holds the press and a rival runs for its
/// start target; both must land, turn, and run on down the second leg.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class TurnedLandingTests
{
    private static readonly Vector3 PadAt = new(0f, 0.5f, 20f);
    private static readonly Vector3 LandingAt = new(0f, 0.5f, 35f);
    private static readonly Vector3 NextTargetAt = new(280f, 0f, 35f);

    private sealed class CornerLevel
    {
        public RunnerActor Player = null!;
        public PlayerControl PlayerControl = null!;
        public AIControl Rival = null!;
        public NavAgent RivalAgent = null!;
        public Transform Landing = null!;
    }

    // Ground and walkable area cover both legs: x from -20 to 300, z from -20 to 50.
    private static CornerLevel Build(World w, float rotationFollowFraction)
    {
        var level = new CornerLevel();
        SceneObject ground = w.CreateObject("Ground");
        ground.Layer = RunnerGame.GroundLayer;
        ground.Transform.Position = new Vector3(140f, -0.5f, 15f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(320f, 1f, 70f);
        NavSurface floor = w.CreateObject("Nav floor").AddComponent<NavSurface>();
        floor.Polygons.Add(new NavPolygon(new Vector3(-20f, 0f, -20f), new Vector3(-20f, 0f, 50f), new Vector3(300f, 0f, 50f), new Vector3(300f, 0f, -20f)));
        RunnerGame.MainCamera(w, new Vector3(0f, 5f, -8f));

        Transform startTarget = TrackScene.Object(w, "Start target", new Vector3(3f, 0f, 48f)).Transform;
        level.Player = RunnerGame.Runner(w, "Player", new Vector3(-3f, 0.5f, 0f), RunnerGame.PlayerTag());
        level.PlayerControl = level.Player.SceneObject.AddComponent<PlayerControl>();
        level.PlayerControl.m_groundMask = LayerMask.FromLayers(RunnerGame.GroundLayer);

        RunnerActor rival = RunnerGame.Runner(w, "Rival", new Vector3(3f, 0.5f, 0f), RunnerGame.RivalTag());
        level.RivalAgent = rival.SceneObject.AddComponent<NavAgent>();
        level.RivalAgent.BaseOffset = 0.5f;
        level.RivalAgent.Acceleration = 1000f;
        level.Rival = rival.SceneObject.AddComponent<AIControl>();
        level.Rival.m_groundMask = LayerMask.FromLayers(RunnerGame.GroundLayer);
        level.Rival.startTarget = startTarget;

        SceneObject padObject = TrackScene.Volume(w, "Path pad", PadAt, size: 2f);
        padObject.GetComponent<BoxCollider>()!.Size = new Vector3(12f, 2f, 2f);
        PathTrampoline pad = padObject.AddComponent<PathTrampoline>();
        pad.pathMode = PathMode.FollowLine;
        pad.speed = 30f;
        pad.rotationFollowFraction = rotationFollowFraction;
        level.Landing = TrackScene.Object(w, "Landing", LandingAt).Transform;
        level.Landing.Rotation = Maths.Euler(0f, 90f, 0f);
        pad.orienterForNext = level.Landing;
        pad.targetForNext = TrackScene.Object(w, "Next target", NextTargetAt).Transform;
        return level;
    }

    [Theory]
    [InlineData(0.7f)]
    [InlineData(1f)]
    public void Runners_sent_to_a_landing_turned_90_degrees_land_turn_and_run_on_down_the_next_leg(float rotationFollowFraction)
    {
        CornerLevel level = null!;
        using var game = new RunnerGame(w => level = Build(w, rotationFollowFraction)).Launch(settle: 10);
        game.Press();

        bool playerMoved = false, rivalMoved = false;
        int frames = 0;
        // About 8 s of play: the run-up with the speed ramp, the moves, the turns and a few seconds beyond.
        for (; frames < 480; frames++)
        {
            game.Step();
            playerMoved |= level.PlayerControl.isMovingAlongPoints;
            rivalMoved |= level.Rival.isMovingAlongPoints;
        }

        Assert.True(playerMoved && rivalMoved, $"sent on the move: player {playerMoved}, rival {rivalMoved}");
        Assert.False(level.PlayerControl.isMovingAlongPoints, $"the player is still on its move at {level.Player.Transform.Position}");
        Assert.False(level.Rival.isMovingAlongPoints, $"the rival is still on its move at {level.Rival.Transform.Position}");

        // The player runs along the landing's forward axis, on the ground, at the full forward speed.
        Vector3 p = level.Player.Transform.Position;
        Assert.True(p.X > LandingAt.X + 20f, $"the player stands at {p}");
        Assert.InRange(p.Z, LandingAt.Z - 1f, LandingAt.Z + 1f);
        Assert.True(level.PlayerControl.isGrounded);
        Assert.False(level.PlayerControl.rgd!.IsKinematic);
        Vector3 v = level.PlayerControl.rgd.Velocity;
        Assert.InRange(v.X, 15f, 20.01f);
        Assert.InRange(MathF.Abs(v.Z), 0f, 0.5f);

        // The rival's agent took over again, toward the pad's next target.
        Assert.True(level.RivalAgent.Enabled);
        Assert.Equal(NextTargetAt.X, level.RivalAgent.Destination.X, 2);
        Assert.True(level.Rival.Transform.Position.X > LandingAt.X + 20f, $"the rival stands at {level.Rival.Transform.Position}");
        Assert.Empty(game.Exceptions);
    }
}

/*
 * Checks who dies in a FallZone, and that a death there opens the failure panel for the player
 * only. Each test calls Launch first, which builds the level and fills the fields the helpers
 * read, then taps to start the run. One test lets the player run off the ground by itself; the
 * others move a runner straight into the zone and step a few frames so that the trigger can react.
 * The name of the current clip tells whether the zone killed a runner.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Mathematics;
using Engine.Navigation;
using Engine.Physics;
using Game.Tests.Support;

namespace Game.Tests.Slice;

/// <summary>
/// A fall zone under a gap: 40 m of ground from z -20 to 20, then nothing, with the zone's trigger
/// 3 m below the track from z 20 to 40. A player box runner starts at z 0, a rival at x 4; the level
/// has a HUD with a failure panel.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class FallZoneTests : IDisposable
{
    /// <summary>
    /// Same point as the zone's centre; the trigger spans x -7 to 7, y -4 to -2 and z 20 to 40
    /// around it.
    /// </summary>
    private static readonly Vector3 InTheZone = new(0f, -3f, 30f);

    /// <summary>
    /// Null until Launch has run, and still null if Launch throws, which is why Dispose checks it.
    /// </summary>
    private RunnerGame? _game;
    private RunnerActor _player = null!, _rival = null!;
    private FallZone _zone = null!;
    private SceneObject _failed = null!;
    private readonly AnimationClip _dying = RunnerGame.Clip("dying", loop: false, length: 1.3f);

    private RunnerGame Game => _game!;

    public void Dispose() => _game?.Dispose();

    private void Launch(bool killsPlayer = true, bool killsRivals = true)
    {
        // The callback has to build through w: _game is assigned only after Launch() returns, so
        // the Game property is still null in here.
        _game = new RunnerGame(w =>
        {
            RunnerGame.Ground(w, length: 40f);
            RunnerGame.NavFloor(w, length: 40f);
            RunnerGame.MainCamera(w, new Vector3(0f, 5f, -6f));

            SceneObject zone = w.CreateObject("Fall zone");
            zone.Transform.Position = new Vector3(0f, -3f, 30f);
            BoxCollider trigger = zone.AddComponent<BoxCollider>();
            trigger.Size = new Vector3(14f, 2f, 20f);
            trigger.IsTrigger = true;
            _zone = zone.AddComponent<FallZone>();
            _zone.killsPlayer = killsPlayer;
            _zone.killsRivals = killsRivals;

            _player = RunnerGame.Runner(w, "Player", new Vector3(0f, 0.5f, 0f), RunnerGame.PlayerTag());
            _player.dyingClip = _dying;
            PlayerControl control = _player.SceneObject.AddComponent<PlayerControl>();
            control.m_groundMask = LayerMask.FromLayers(RunnerGame.GroundLayer);
            control.idleToRunStartTime = 0.25f;

            _rival = RunnerGame.Runner(w, "Rival", new Vector3(4f, 0.5f, 0f), RunnerGame.RivalTag());
            _rival.dyingClip = _dying;
            _rival.SceneObject.AddComponent<NavAgent>().BaseOffset = 0.5f;
            AIControl ai = _rival.SceneObject.AddComponent<AIControl>();
            ai.m_groundMask = LayerMask.FromLayers(RunnerGame.GroundLayer);

            SceneObject hud = w.CreateObject("HUD");
            _failed = w.CreateObject("Failed", hud.Transform);
            hud.AddComponent<GameUI>().levelFailed = _failed;
        }).Launch();
        Assert.Empty(Game.Exceptions);
    }

    private PlayerControl PlayerControl => _player.GetComponent<PlayerControl>()!;

    private AIControl RivalControl => _rival.GetComponent<AIControl>()!;

    private string DyingState(RunnerActor runner) => runner.anim!.CurrentState?.Clip?.clip?.Name ?? "none";

    [Fact]
    public void A_player_running_off_the_end_of_the_ground_falls_into_the_zone_and_fails_the_level()
    {
        Launch();
        Game.Tap();
        float lowest = float.MaxValue;
        // The limit of 300 frames turns a player who never dies into a failed assertion with its
        // position, not an endless loop.
        for (int i = 0; i < 300 && !PlayerControl.IsDead; i++)
        {
            Game.Step();
            lowest = MathF.Min(lowest, _player.Transform.Position.Y);
        }

        Assert.True(PlayerControl.IsDead, $"the player is at {_player.Transform.Position}");
        // It fell past the track's edge before it died, and it stays where it died.
        Assert.True(_player.Transform.Position.Z > 20f);
        Assert.True(lowest < -1f);
        Vector3 at = _player.Transform.Position;
        // Thirty more frames would show any further fall or forward run, as the position must stay
        // exactly equal.
        Game.Step(30);
        Assert.Equal(at, _player.Transform.Position);
        Assert.True(_failed.ActiveSelf);
        Assert.Equal("dying", DyingState(_player));
        // The zone kills rivals too in this launch, so the player's death must not spread to the
        // rival.
        Assert.False(RivalControl.IsDead);
        Assert.Empty(Game.Exceptions);
    }

    /// <summary>
    /// In the two surviving rows the flag for the other kind is on. With false, true, false, false
    /// a rival enters a zone that kills only players and lives, so a zone reading the wrong flag
    /// fails.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool> Kills() => new()
    {
        // player enters, killsPlayer, killsRivals, dies
        { true, true, true, true },
        { true, false, true, false },
        { false, true, true, true },
        { false, true, false, false },
    };

    [Theory]
    [MemberData(nameof(Kills))]
    public void A_runner_entering_the_zone_dies_when_the_zone_kills_its_kind(bool player, bool killsPlayer, bool killsRivals, bool dies)
    {
        Launch(killsPlayer, killsRivals);
        Game.Tap();
        Game.Step(10);
        RunnerActor runner = player ? _player : _rival;

        runner.Transform.Position = InTheZone;
        Game.Step(3);

        bool dead = player ? PlayerControl.IsDead : RivalControl.IsDead;
        Assert.Equal(dies, dead);
        // A rival's death leaves the panel closed: in the third row dies is true but player is
        // false, so false is expected.
        Assert.Equal(dies && player, _failed.ActiveSelf);
        if (dies) Assert.Equal("dying", DyingState(runner));
        Assert.Empty(Game.Exceptions);
    }

    [Fact]
    public void A_runner_already_dead_is_left_alone_and_other_objects_are_ignored()
    {
        Launch();
        Game.Tap();
        Game.Step(10);
        _player.AddRichness(-100f);
        Game.Step();
        Assert.True(PlayerControl.IsDead);
        // Replaces the dying clip with a marker. If the zone killed the dead player again, "dying"
        // would take the place of "pose".
        _player.anim!.PlayTovoAnimationClip(RunnerGame.Clip("pose"), false, true, 0f, null);

        _player.Transform.Position = InTheZone;
        SceneObject crate = Game.World.CreateObject("Crate");
        // Without gravity the crate stays in the zone, 1 m beside the player, as a body that is no
        // runner.
        crate.AddComponent<RigidBody>().UseGravity = false;
        crate.AddComponent<BoxCollider>();
        crate.Transform.Position = InTheZone + Vector3.UnitX;
        Game.Step(3);

        Assert.Equal("pose", DyingState(_player));
        Assert.Empty(Game.Exceptions);
    }
}

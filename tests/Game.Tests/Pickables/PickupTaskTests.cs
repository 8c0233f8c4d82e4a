/*
 * Checks what pickup tasks do to a runner: richness and speed targets, model pose and turning. The
 * tests that go through the trigger build pickups with Pickup inside the RaceTrack build callback,
 * give a runner a StatAbsorber, and teleport it with MoveTo, which steps frames until a fixed step
 * has reported the entry. The remaining tests read task defaults or call OnEquip directly. State
 * is set before MoveTo and read after it, because the tasks run during those frames.
 */
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Game.Tests.Support;
using VorlaSDK.Pickables;

namespace Game.Tests.Pickables;

/// <summary>The game's pickup tasks acting on real runners through real pickups.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class PickupTaskTests
{
    /// <summary>
    /// The two spots lie 20 units apart and each volume is a unit box, so one teleport enters one
    /// pickup only.
    /// </summary>
    private static readonly Vector3 CoinAt = new(0f, 0.5f, 20f);
    private static readonly Vector3 GemAt = new(0f, 0.5f, 40f);

    /// <summary>
    /// Puts a Pickable on a unit trigger box. The tests call it from the build callback, so
    /// whoCanPick and the task list are filled in while the level is still being built.
    /// </summary>
    private static Pickable Pickup(World world, Vector3 at, AllowableType who, params IPickableTask?[] tasks)
    {
        Pickable p = TrackScene.Volume(world, "Pickup", at).AddComponent<Pickable>();
        p.whoCanPick = who;
        p.tasksOnEquip = tasks.ToList();
        return p;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Richness_then_speed_tasks_move_both_targets_of_the_collecting_runner_in_the_same_frame(bool player)
    {
        Pickable pickup = null!;
        // The callback runs inside the RaceTrack constructor, so pickup is assigned before the
        // next statement uses it.
        using var track = new RaceTrack(w =>
            pickup = Pickup(w, CoinAt, AllowableType.Both, new ChangeRichness(), new ChangeMovementSpeed { speedMultiplier = 0.5f }));
        RunnerActor runner = player ? track.Player : track.Rivals[0].Runner;
        runner.SceneObject.AddComponent<StatAbsorber>();
        float before = runner.richnessTarget;

        int frame = -1;
        // The value -1 would remain if the event were never raised. MoveTo stops after the frame
        // whose fixed step reported the entry, so an equal frame count below means the pickup was
        // equipped in that very frame.
        pickup.OnEquip += (_, _, _) => frame = track.World.Time.FrameCount;
        track.MoveTo(runner, CoinAt);

        Assert.True(pickup.Collected);
        // The loss of 2 comes from the default of ChangeRichness, which is built here without a
        // value.
        Assert.Equal(before - 2f, runner.richnessTarget);
        Assert.Equal(0.5f, runner.speedTarget);
        Assert.True(runner.setSpeed);
        Assert.Equal(track.World.Time.FrameCount, frame);
        Assert.Empty(track.Exceptions);
    }

    [Fact]
    public void Task_defaults_are_those_of_a_new_task()
    {
        Assert.Equal(-2f, new ChangeRichness().richness);
        Assert.Equal(1f, new ChangeMovementSpeed().speedMultiplier);
        Assert.Equal(Vector3.Zero, new RotateAbsorbable().rotation);
        var spawn = new SpawnParticle();
        Assert.Equal((0f, 0.5f), (spawn.yOffset, spawn.destroyAfterSeconds));
        Assert.Null(spawn.particle);
    }

    [Fact]
    public void Runner_tasks_do_nothing_for_an_absorber_without_a_runner_above_it()
    {
        SceneObject crate = null!;
        using var track = new RaceTrack(w => crate = TrackScene.Object(w, "Crate"));
        StatAbsorber absorber = crate.AddComponent<StatAbsorber>();
        var place = TrackScene.Object(track.World, "Spot").AddComponent<Pickable>();

        // The crate has no runner above it, so each task must find nothing and return. OnEquip is
        // called directly here, so an exception would also fail the test at the call itself.
        new ChangeRichness { richness = 3f }.OnEquip(absorber, place);
        new ChangeMovementSpeed { speedMultiplier = 3f }.OnEquip(absorber, place);
        new RotateAbsorbable { rotation = new Vector3(0f, 90f, 0f) }.OnEquip(absorber, place);
        // The absorber reference is kept after its destruction, so the next call covers a
        // destroyed absorber as well as one without a runner.
        track.World.DestroyImmediate(absorber);
        new ChangeRichness().OnEquip(absorber, place);

        Assert.Empty(track.Exceptions);
        // The level does hold runners, and none of them may have been given a speed in place of
        // the missing one.
        Assert.All(track.World.FindAll<RunnerActor>(), r => Assert.False(r.setSpeed));
    }

    [Fact]
    public void An_absorber_below_the_runner_reaches_the_runner_above_it()
    {
        Pickable pickup = null!;
        using var track = new RaceTrack(w => pickup = Pickup(w, CoinAt, AllowableType.PlayerOnly, new ChangeRichness { richness = -1f }));
        // The absorber sits two levels below the runner, under its first child, so the task has to
        // search upwards through more than the direct parent.
        TrackScene.Object(track.World, "Pouch", default, track.Player.Transform.GetChild(0)).AddComponent<StatAbsorber>();
        float before = track.Player.richnessTarget;

        track.MoveTo(track.Player, CoinAt);
        Assert.Equal(before - 1f, track.Player.richnessTarget);
    }

    [Fact]
    public void A_dead_runner_is_ignored_by_pickups()
    {
        Pickable pickup = null!;
        using var track = new RaceTrack(w => pickup = Pickup(w, CoinAt, AllowableType.Both, new ChangeRichness { richness = 1f }, new RotateAbsorbable()));
        track.Player.SceneObject.AddComponent<StatAbsorber>();
        // A loss of 10 takes the target below zero, which kills the runner and stores a target of
        // 0.
        track.Player.AddRichness(-10f);
        Assert.True(track.PlayerControl.isDead);
        // Turned on by hand so that a RotateAbsorbable that still ran would show by turning it
        // off.
        track.PlayerControl.rotate = true;

        track.MoveTo(track.Player, CoinAt);
        Assert.False(pickup.Collected);
        Assert.True(track.PlayerControl.rotate);
        Assert.Equal(0f, track.Player.richnessTarget);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rotate_pickup_freezes_the_model_pose_and_turning_and_a_normal_pickup_gives_turning_back(bool player)
    {
        Pickable rotating = null!, normal = null!;
        using var track = new RaceTrack(w =>
        {
            rotating = Pickup(w, CoinAt, AllowableType.Both, new RotateAbsorbable { rotation = new Vector3(0f, 30f, 0f) });
            normal = Pickup(w, GemAt, AllowableType.Both, new ChangeMovementSpeed());
        });
        RunnerActor runner = player ? track.Player : track.Rivals[0].Runner;
        runner.SceneObject.AddComponent<StatAbsorber>();
        // Reads the flag anew on each call, from whichever control drives the chosen runner.
        bool Rotate() => player ? track.PlayerControl.rotate : track.Rival.rotate;
        if (player) track.PlayerControl.rotate = true;
        else track.Rival.rotate = true;

        track.MoveTo(runner, CoinAt);
        Assert.True(rotating.hasRotateTask);
        Assert.False(Rotate());
        // The task poses the first child, not the runner itself. The rotations are compared by the
        // angle between them, which tolerates rounding.
        Assert.True(Maths.Angle(Maths.Euler(0f, 30f, 0f), runner.Transform.GetChild(0).LocalRotation) < 0.01f);

        track.MoveTo(runner, GemAt);
        Assert.True(normal.Collected);
        // The second pickup has no rotate task, and entering it is what turns the flag on again.
        Assert.True(Rotate());
    }

    [Fact]
    public void A_player_only_pickup_entered_by_a_rival_still_gives_its_turning_back_but_is_not_collected()
    {
        Pickable pickup = null!;
        using var track = new RaceTrack(w => pickup = Pickup(w, CoinAt, AllowableType.PlayerOnly, new ChangeRichness()));
        RunnerActor rival = track.Rivals[0].Runner;
        rival.SceneObject.AddComponent<StatAbsorber>();
        float before = rival.richnessTarget;
        // The flag starts off, so finding it on after the move shows that the pickup set it,
        // although whoCanPick keeps the rival from collecting.
        Assert.False(track.Rival.rotate);

        track.MoveTo(rival, CoinAt);
        Assert.True(track.Rival.rotate);
        Assert.False(pickup.Collected);
        Assert.Equal(before, rival.richnessTarget);
    }

    [Fact]
    public void A_rotate_task_on_a_runner_without_a_model_child_is_skipped_whole()
    {
        Pickable pickup = null!;
        using var track = new RaceTrack(w => pickup = Pickup(w, CoinAt, AllowableType.PlayerOnly, new RotateAbsorbable { rotation = new Vector3(0f, 30f, 0f) }));
        track.Player.SceneObject.AddComponent<StatAbsorber>();
        while (track.Player.Transform.ChildCount > 0) track.World.DestroyImmediate(track.Player.Transform.GetChild(0).SceneObject);
        // Without a first child there is nothing to pose, and the task must then leave this flag
        // on too. The pickup still counts as collected.
        track.PlayerControl.rotate = true;

        track.MoveTo(track.Player, CoinAt);
        Assert.True(pickup.Collected);
        Assert.True(track.PlayerControl.rotate);
        Assert.Empty(track.Exceptions);
    }
}

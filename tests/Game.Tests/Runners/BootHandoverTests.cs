/*
 * Checks that actors are initialised and ticked when their level is loaded by the boot scene or by
 * a move to the next level. Each test puts a CountingMove asset in a runner's commonMoveList,
 * launches the game, and then counts ticks on the copy the runner holds. ActorManager is reached
 * through static members, so the class joins the GameStaticsCollection, whose tests xUnit runs one
 * after another.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;
using VorlaSDK;
using VorlaSDK.Movement;

namespace Game.Tests.Runners;

[Collection(GameStaticsCollection.Name)]
public sealed class BootHandoverTests
{
    [Fact]
    public void Level_loaded_by_the_boot_scene_has_valid_listed_actors_that_tick()
    {
        var move = DataAsset.Create<CountingMove>();
        RunnerActor runner = null!;
        using var game = new RunnerGame(w =>
        {
            RunnerGame.Ground(w);
            runner = RunnerGame.Runner(w, "Player", new Vector3(0f, 0.5f, 0f), RunnerGame.PlayerTag());
            runner.commonMoveList = new List<MoveDescription?> { move };
        });
        game.Launch();

        Assert.Equal("level_01", game.Game.Active.Name);
        Assert.Empty(game.Exceptions);
        Assert.True(runner.IsValid, runner.ActorStatus);
        Assert.True(runner.IsPlayer);
        Assert.Contains(runner, ActorManager.Man.actors!);
        Assert.Same(runner, ActorManager.GetAnyPlayer());

        // Initialisation replaces the listed asset with a copy bound to this runner, so the
        // counters must be read from the copy.
        var copy = Assert.IsType<CountingMove>(Assert.Single(runner.commonMoveList!));
        Assert.NotSame(move, copy);
        Assert.Same(runner, copy.actor);
        int before = copy.ticks;
        game.Step(10);
        // A move ticks once per frame, so 10 frames add exactly 10. Physics ticks follow the fixed
        // step instead and are only checked to have happened.
        Assert.Equal(before + 10, copy.ticks);
        Assert.True(copy.physicsTicks > 0);
        Assert.Equal(0, move.ticks);
    }

    [Fact]
    public void The_next_level_gets_its_own_actors_initialised_after_the_load()
    {
        var move = DataAsset.Create<CountingMove>();
        RunnerActor second = null!;
        using var game = new RunnerGame(
            w => RunnerGame.Runner(w, "First", new Vector3(0f, 0.5f, 0f), RunnerGame.PlayerTag()),
            w =>
            {
                second = RunnerGame.Runner(w, "Second", new Vector3(0f, 0.5f, 0f), RunnerGame.PlayerTag());
                second.commonMoveList = new List<MoveDescription?> { move };
            });
        game.Launch();
        game.Game.Next();
        // The frames give the load and the new level's managers time to run before the second
        // runner is inspected.
        game.Step(3);

        Assert.Equal("level_02", game.Game.Active.Name);
        Assert.True(second.IsValid, second.ActorStatus);
        // The lookup must give the new level's player and not the one from the first level.
        Assert.Same(second, ActorManager.GetAnyPlayer());
        var copy = Assert.IsType<CountingMove>(Assert.Single(second.commonMoveList!));
        int before = copy.ticks;
        game.Step(5);
        Assert.Equal(before + 5, copy.ticks);
        Assert.Empty(game.Exceptions);
    }
}

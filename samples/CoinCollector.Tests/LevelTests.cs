/*
 * Boots the real content through LevelRun and checks the state it arrives in, before any input.
 * One test takes stock of the actors, the round and the HUD; the other checks that the static
 * managers point at this world's objects and that the round stays single as frames pass.
 */
using Engine;
using VorlaSDK;
using VorlaSDK.Movement;
using Vorla.Testing;

namespace CoinCollector.Tests;

/// <summary>The level as its content builds it: every actor passes validation and the round starts.</summary>
public sealed class LevelTests
{
    [Fact]
    public void Every_actor_of_the_level_is_valid_and_the_round_starts_in_its_first_frames()
    {
        var run = new LevelRun();
        List<Actor> actors = run.World.FindAll<Actor>();
        // Collects the name and status of each actor that is invalid or reports something, so
        // comparing the joined text with an empty string names the culprits on failure.
        var statuses = actors.Where(a => !a.IsValid || a.ActorStatus.Length > 0).Select(a => $"{a.SceneObject.Name}: {a.ActorStatus.Trim()}").ToList();

        run.Story()
            .Expect("actors that do not run", "", string.Join("; ", statuses))
            .Expect("pickups", 34, actors.OfType<Pickup>().Count())
            .Expect("crabs", 2, actors.OfType<Crab>().Count())
            .Expect("waypoints", 2, actors.OfType<Waypoint>().Count())
            .Expect("the player counts as a player", true, run.Player.IsPlayer)
            .Expect("a crab counts as a player", false, actors.OfType<Crab>().Any(c => c.IsPlayer))
            .Expect("score", 0, run.Round.Score)
            .Expect("pickups left", 34, run.Round.PickupsLeft)
            .Expect("seconds in a round", 45, run.Timer.Seconds)
            .Expect("the HUD's time", $"{run.Timer.SecondsLeft} s", run.Timer.Text!.Text)
            .Expect("errors", "", string.Join("\n", run.Test.Errors));
    }

    [Fact]
    public void The_round_finds_its_system_through_the_system_manager_and_the_boot_objects_persist()
    {
        var run = new LevelRun();

        // AddTime, Crab and Pickup reach the round through this same lookup, so it must return the
        // very object the level holds, hence the reference comparison.
        run.Story()
            .Expect("the round is a listed system", true, ReferenceEquals(SystemManager.GetSystem<Round>(), run.Round))
            .Expect("the actor manager came from the boot scene", true, ActorManager.Man.SceneObject.Scene == run.World.Scenes.PersistentScene)
            .Expect("the active scene", "level", run.World.Scenes.ActiveScene.Name)
            .Step("a while later", frames: 60)
            .Expect("still one round", 1, run.World.FindAll<Round>().Count);
    }
}

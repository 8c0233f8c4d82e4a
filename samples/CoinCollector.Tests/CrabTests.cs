/*
 * Plays two scripted stories against a freshly built level, stepping it frame by frame and
 * comparing the crab, player and timer with expected values. One follows a crab round its
 * four-point route and checks that its patrol object is neither shared with the second crab nor
 * the loaded asset. The other puts the player beside a crab twice, to show that the second contact
 * costs nothing.
 */
using System.Numerics;
using VorlaSDK.Movement;

namespace CoinCollector.Tests;

/// <summary>The moveable actor with waypoints: crabs walk their routes on copies of one movement asset, and pinch.</summary>
public sealed class CrabTests
{
    [Fact]
    public void Each_crab_walks_its_own_copy_of_the_patrol_through_its_route_in_order_and_round_again()
    {
        var run = new LevelRun();
        Crab crab = run.Crab("Crab 1");
        PatrolMovement patrol = run.Patrol("Crab 1");
        Waypoint route = run.Find<Waypoint>("Crab Route 1");
        List<Vector3> points = route.Positions;
        var reached = new List<int>();

        var story = run.Story()
            .Expect("route points", 4, points.Count)
            .Expect("handed to the patrol", string.Join(" ", points), string.Join(" ", patrol.Points))
            .Expect("the two crabs share the patrol", false, ReferenceEquals(patrol, run.Patrol("Crab 2")))
            .Expect("the asset itself is not ticked", false, ReferenceEquals(patrol, run.Content.LoadAsset<PatrolMovement>("assets/movement/patrol.json")));
        // From the first point round to it again: 9 + 2 + 9 + 2 m at 2.6 m/s, with a short pause at each.
        foreach (int next in new[] { 1, 2, 3, 0, 1 })
        {
            // The longest edge, 9 m at 2.6 m/s, takes about 3.5 s or 208 frames at 60 a second, so
            // 300 leaves some 90 for the pause.
            story.StepUntil($"on the way to point {next}", () => patrol.NextPoint == next, maxFrames: 300);
            reached.Add(next);
        }
        // The last wait ends as the patrol turns from point 0 to point 1, so the crab must still
        // stand on point 0 here.
        story
            .ExpectSequence("points headed for", new[] { 1, 2, 3, 0, 1 }, reached)
            .Expect("at point 0", 0f, Flat(crab.Transform.Position - points[0]).Length(), tolerance: 0.05f)
            .Step("walking on", frames: 60)
            .Expect("on the edge to point 1", 0f, Flat(crab.Transform.Position - points[0]).Z, tolerance: 0.05f)
            .Expect("heading along it", 90f, crab.Transform.EulerAngles.Y, tolerance: 1f);
    }

    [Fact]
    public void A_crab_that_touches_the_player_knocks_it_back_and_takes_three_seconds_once_per_cooldown()
    {
        var run = new LevelRun();
        Crab crab = run.Crab("Crab 1");
        // Read before any step, as the baseline for the three-second penalty.
        int seconds = run.Timer.SecondsLeft;

        // The lambdas read the crab's position when their step runs, so the second teleport
        // follows wherever it has walked.
        run.Story()
            .Step("the player right beside the crab", () => run.Teleport(crab.Transform.Position.X, crab.Transform.Position.Z - 1.0f), frames: 3)
            .Expect("pinches", 1, crab.Pinches)
            .Expect("seconds left", seconds - 3, run.Timer.SecondsLeft)
            .Step("a quarter of a second later", frames: 15)
            .Expect("knocked away from the crab", true, Vector3.Distance(run.Player.Transform.Position, crab.Transform.Position) > 2f)
            .Step("pushed back onto it within the cooldown", () => run.Teleport(crab.Transform.Position.X, crab.Transform.Position.Z - 1.0f), frames: 3)
            .Expect("pinches within the cooldown", 1, crab.Pinches)
            .Expect("seconds left within the cooldown", seconds - 3, run.Timer.SecondsLeft);
    }

    /// <summary>
    /// Drops the height, so only distance along the ground counts.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}

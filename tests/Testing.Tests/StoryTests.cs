/*
 * Checks the Story helper, which runs a world in named steps and turns a failed expectation into a
 * StoryException that starts with the current step's name. Most tests build a story on a
 * TestWorld, advance it with Step or StepUntil, and compare the exact message. CountingWorld
 * supplies a callback per frame, so counts and thrown exceptions can be tied to known frames.
 */
using Engine;
using Vorla.Testing;

namespace Testing.Tests;

/// <summary>Stories of frames: what their failures say, and which steps fail.</summary>
public sealed class StoryTests
{
    /// <summary>A world whose one probe adds a pickup to <paramref name="count"/> in every frame.</summary>
    private static TestWorld CountingWorld(Action onFrame)
    {
        // The world is booted before the probe is added, and booting runs no counted frame, so the
        // callback count equals the number of frames stepped.
        var test = new TestWorld().Boot();
        test.CreateProbe("Pickup").WhenFrame = _ => onFrame();
        return test;
    }

    [Fact]
    public void A_failed_expectation_names_its_step_the_value_wanted_and_the_value_found()
    {
        int target = 0;
        var story = new Story(CountingWorld(() => target++))
            .Step("after the first pickup", frames: 2)
            .Expect("target", 2, target);

        // C# evaluates the Step call before the arguments of Expect, so target is read after the
        // two further frames and is 4, not 2.
        var e = Assert.Throws<StoryException>(() => story.Step("after the second pickup", frames: 2).Expect("target", 3, target));

        Assert.Equal("after the second pickup: target 3, got 4", e.Message);
        Assert.Equal("after the second pickup", e.Step);
        Assert.Equal(new[] { "after the first pickup", "after the second pickup" }, story.Steps);
        Assert.Equal(4, story.FramesRun);
    }

    /// <summary>
    /// Strings are quoted and null is bare, so a null and the text "null" read differently. The NaN
    /// row matters because a test for a difference greater than the tolerance is false for NaN and
    /// would let it pass.
    /// </summary>
    public static TheoryData<Func<Story, Story>, string> Failures => new()
    {
        { s => s.Expect("score", 1, 2), "s: score 1, got 2" },
        { s => s.Expect("name", "Coin", "Gem"), "s: name \"Coin\", got \"Gem\"" },
        { s => s.Expect<string?>("name", null, "Gem"), "s: name null, got \"Gem\"" },
        { s => s.Expect("speed", 1.5f, 2.25f, 0.5f), "s: speed 1.5 ± 0.5, got 2.25" },
        { s => s.Expect("speed", 1f, float.NaN, 0.5f), "s: speed 1 ± 0.5, got NaN" },
        { s => s.Expect("the runner airborne", false), "s: expected the runner airborne" },
        { s => s.ExpectSequence("journal", new[] { "start:A", "frame:A" }, new[] { "start:A" }), "s: journal [\"start:A\", \"frame:A\"], got [\"start:A\"]" },
        { s => s.ExpectSequence("positions", new[] { 0.5f }, new[] { 0.25f }), "s: positions [0.5], got [0.25]" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Each_kind_of_expectation_says_what_it_wanted_and_what_it_found(Func<Story, Story> expect, string message)
    {
        // A step of zero frames only sets the name "s" that every expected message begins with.
        Story story = new Story(new TestWorld().Boot()).Step("s", frames: 0);
        var e = Assert.Throws<StoryException>(() => expect(story));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void Expectations_that_hold_let_the_story_go_on()
    {
        // Each call must return the same story for chaining. The speed holds as 1.2 is within 0.25
        // of 1, and the list equals the array because sequences are compared element by element.
        var story = new Story(new TestWorld().Boot());
        Assert.Same(story, story
            .Expect("score", 3, 3)
            .Expect("speed", 1f, 1.2f, 0.25f)
            .Expect("the runner airborne", true)
            .ExpectSequence("journal", new List<string> { "a" }, new[] { "a" })
            .Check("anything", () => { }));
    }

    [Fact]
    public void An_expectation_before_the_first_step_says_so()
    {
        var e = Assert.Throws<StoryException>(() => new Story(new TestWorld().Boot()).Expect("score", 1, 0));
        Assert.Equal("at the start: score 1, got 0", e.Message);
    }

    [Fact]
    public void A_framework_assertion_under_Check_gets_the_step_and_keeps_its_own_message()
    {
        var story = new Story(new TestWorld().Boot()).Step("after the jump", frames: 1);

        var e = Assert.Throws<StoryException>(() => story.Check("height", () => Assert.Equal(2, 3)));

        // The message is built from the step, the name given to Check and the framework's own
        // text, while the original exception stays available as the inner one.
        Assert.StartsWith("after the jump: height: Assert.Equal() Failure", e.Message);
        Assert.IsType<Xunit.Sdk.EqualException>(e.InnerException);
    }

    [Fact]
    public void An_exception_from_a_steps_action_fails_that_step_with_the_exception_inside()
    {
        var thrown = new InvalidOperationException("no ground below");
        var story = new Story(new TestWorld().Boot());

        var e = Assert.Throws<StoryException>(() => story.Step("when the runner jumps", () => throw thrown, frames: 3));

        Assert.Equal("when the runner jumps: InvalidOperationException: no ground below", e.Message);
        Assert.Same(thrown, e.InnerException);
        // The action runs before the step's frames, so none of the three requested frames has run
        // when it throws.
        Assert.Equal(0, story.FramesRun);
    }

    [Fact]
    public void A_step_in_which_the_engine_caught_a_callback_exception_fails_naming_the_frame()
    {
        // Frames are numbered from 0: the first step runs frames 0 and 1, and the third callback,
        // the first to throw, falls in frame 2.
        int frames = 0;
        var test = CountingWorld(() =>
        {
            if (++frames >= 3) throw new InvalidOperationException("the coin spun off");
        });
        var story = new Story(test).Step("while the coin starts", frames: 2);

        var e = Assert.Throws<StoryException>(() => story.Step("while the coin spins", frames: 1));
        Assert.StartsWith("while the coin spins: the engine caught an exception in frame 2: ", e.Message);
        Assert.Contains("the coin spun off", e.Message);
        Assert.DoesNotContain("\n", e.Message); // the stack stays in the log

        // Only exceptions caught during this step count: frames 3, 4 and 5 each throw once, and
        // the one from frame 2 is not reported again.
        e = Assert.Throws<StoryException>(() => story.Step("and on", frames: 3));
        Assert.StartsWith("and on: the engine caught 3 exceptions, the first in frame 3: ", e.Message);
    }

    [Fact]
    public void A_story_about_caught_exceptions_can_let_them_pass()
    {
        var test = CountingWorld(() => throw new InvalidOperationException("expected"));
        new Story(test, failsOnEngineExceptions: false).Step("while it throws", frames: 3);
        // Letting exceptions pass only stops the step from failing; the world still records one
        // for each frame.
        Assert.Equal(3, test.Exceptions.Count());
    }

    [Fact]
    public void StepUntil_runs_frames_until_the_condition_holds_and_fails_after_the_limit()
    {
        int count = 0;
        var story = new Story(CountingWorld(() => count++));

        story.StepUntil("until five pickups", () => count >= 5, maxFrames: 10);
        Assert.Equal(5, story.LastStepFrames);
        // The condition is tested before any frame runs, so a step whose goal is already met takes
        // zero frames.
        story.StepUntil("already there", () => count >= 5, maxFrames: 10);
        Assert.Equal(0, story.LastStepFrames);

        var e = Assert.Throws<StoryException>(() => story.StepUntil("until a hundred pickups", () => count >= 100, maxFrames: 10));
        Assert.Equal("until a hundred pickups: not within 10 frames", e.Message);
        // The failed step ran its full limit: 5 frames from the first step plus 10 here.
        Assert.Equal(15, count);
    }

    [Fact]
    public void A_story_works_on_any_world()
    {
        var world = TestWorld.NewWorld();
        SceneObject runner = world.CreateObject("Runner");
        var story = new Story(world).Step("after a second", frames: 60);
        // Sixty steps leave the frame count at 59, since the first frame is number 0.
        story.Expect("frame count", 59, world.Time.FrameCount).Expect("runner exists", runner.Exists());
    }
}

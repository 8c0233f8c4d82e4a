/*
 * Injects faults into levels the bot plays through the real host: a behaviour that throws,
 * destroyed effects, competing scene loads and lost focus. Each test passes FaultRun.Play a hook
 * that runs before every frame, acts at chosen frames and records what it sees in captured locals.
 * Play returns only when the run is over, so the assertions then read those locals together with
 * the result, exit code, logs and counters. The tests belong to one xUnit collection, which keeps
 * them from running in parallel with others that use the same static state.
 */
using System.Text.RegularExpressions;
using App.Tests.Bot;
using Engine;
using Xunit.Abstractions;

namespace App.Tests.Faults;

/// <summary>
/// Things going wrong during a real level played by the bot: the game goes on, the error log says
/// what happened once instead of every frame, and the level is still won.
/// </summary>
[Collection(BotStaticsCollection.Name)]
public sealed class FaultsInPlayTests(ITestOutputHelper output) : IDisposable
{
    private readonly TempDirectory _scratch = new();

    public void Dispose() => _scratch.Dispose();

    private sealed class BrokenGadget : Behaviour
    {
        /// <summary>
        /// Counts calls, including those that throw, so the test can tell that the behaviour is
        /// still being run after its first failure.
        /// </summary>
        public int Frames;

        protected override void OnFrame()
        {
            // Counted before the throw; after it the line would never be reached.
            Frames++;
            throw new InvalidOperationException("the gadget is broken");
        }
    }

    /// <summary>
    /// Written before the assertions, so a failing test still shows the run's figures and its error
    /// log.
    /// </summary>
    private void Describe(FaultRun run) =>
        output.WriteLine($"{run.Frames} frames, result {run.Result}, exit {run.Host.ExitCode}, error log {run.ErrorLog.Length} characters, stderr {run.Host.Error.Length} characters\n{run.ErrorLog}");

    [Fact]
    public void A_behaviour_that_throws_every_frame_is_logged_once_with_its_stack_and_the_level_is_still_won()
    {
        BrokenGadget? gadget = null;
        FaultRun run = FaultRun.Play(_scratch, 1, (session, frame) =>
        {
            // Created a few frames into the run, so the fault starts in a world that is already
            // being stepped.
            if (frame == 10) gadget = session.World.CreateObject("Broken gadget").AddComponent<BrokenGadget>();
        });
        Describe(run);

        Assert.True(run.Result?.Won, $"the bot did not win: {run.Result}");
        // More than 1000 calls prove that the behaviour was not switched off after throwing, and
        // they are also needed for the "1000 times" repeat line checked below.
        Assert.True(gadget!.Frames > 1000, $"the gadget ran {gadget.Frames} frames");
        // Exceptions were reported, so the run ends as faulted.
        Assert.Equal(ExitCodes.Faulted, run.Host.ExitCode);

        string log = run.ErrorLog;
        // The trailing newline ties the pattern to the full entry, where the message ends the line
        // and the stack follows. Single fails both when the entry is missing and when it is
        // written twice.
        Assert.Single(Regex.Matches(log, Regex.Escape("callback of 'Broken gadget (BrokenGadget)': System.InvalidOperationException: the gadget is broken\n")));
        Assert.Contains("   at ", log);
        // Repeats are counted in a few short lines, not written out every frame.
        Assert.Matches(@"\[repeated\] .*'Broken gadget \(BrokenGadget\)'.* 1000 times", log);
        // The limit is 8192 characters. With over 1000 throws, even one 90-character line for each
        // would pass 90,000, so only a log that folds repeats can stay below it.
        Assert.True(log.Length < 8 * 1024, $"the error log grew to {log.Length} characters");
        Assert.True(run.Host.Error.Length < 16 * 1024, $"standard error got {run.Host.Error.Length} characters");
    }

    // The effects the shipped pickups copy when collected.
    private static readonly string[] Effects =
    [
        "templates/effects/burst_good.json", "templates/effects/burst_bad.json", "templates/effects/burst_coin.json",
        "templates/effects/promotion.json", "templates/effects/party_glow.json", "templates/effects/speed_trail.json",
    ];

    [Fact]
    public void Effects_destroyed_while_pickup_tasks_still_hold_them_are_skipped_and_pickups_still_count()
    {
        // Copies are recognised by name, so the set holds the names of the loaded templates and is
        // filled at frame 0, before the first search.
        var names = new HashSet<string>(StringComparer.Ordinal);
        var kept = new List<SceneObject>();
        int copiesDestroyed = 0;
        FaultRun run = FaultRun.Play(_scratch, 1, (session, frame) =>
        {
            World world = session.World;
            if (frame == 0)
            {
                foreach (string effect in Effects) kept.Add(session.Content.LoadTemplate(world, effect));
                foreach (SceneObject k in kept) names.Add(k.Name);
            }
            if (frame < 1500)
            {
                // Each copy a pickup made is destroyed under its task, which still waits to remove it.
                foreach (SceneObject o in world.Objects)
                {
                    // Only active objects without a parent that carry an effect's name are taken.
                    // The destroy-request check keeps an object already on its way out from being
                    // counted twice.
                    if (o.ActiveInHierarchy && !o.IsDestroyRequested && o.Transform.Parent is null && names.Contains(o.Name))
                    {
                        world.Destroy(o);
                        copiesDestroyed++;
                    }
                }
            }
            else if (frame == 1500)
            {
                // Then the kept effects themselves, which the pickups' tasks copy from.
                foreach (SceneObject k in kept) world.Destroy(k);
            }
        });
        Describe(run);

        Assert.True(run.Result?.Won, $"the bot did not win: {run.Result}");
        // Guards against an empty test: if the names stopped matching, nothing would be destroyed
        // and the other checks would pass without showing anything.
        Assert.True(copiesDestroyed > 5, $"only {copiesDestroyed} effect copies were destroyed");
        Assert.True(run.Result!.Coins > 0);
        Assert.All(kept, k => Assert.False(k.Exists()));
        // Zero exceptions and zero errors mean the tasks passed over the missing effects quietly;
        // a logged and survived failure would not be enough.
        Assert.Equal(0, run.Session!.Counter.Exceptions);
        Assert.Equal(0, run.Session.Counter.Errors);
        Assert.Equal(ExitCodes.Success, run.Host.ExitCode);
    }

    [Fact]
    public void Two_scene_loads_asked_for_in_one_frame_make_one_load_of_the_last_and_the_level_is_still_won()
    {
        var loads = new List<string>();
        FaultRun run = FaultRun.Play(_scratch, 1, (session, frame) =>
        {
            World world = session.World;
            if (frame == 400)
            {
                // Subscribed just before the two requests, so the load that started the level is
                // not in the list and any entry comes from this frame or later.
                world.Scenes.SceneLoaded += (scene, _) => loads.Add(scene.Name);
                world.Scenes.LoadScene("level_02");
                // The second request names its scene by build index, 1 being level_01, the level
                // already being played. The final scene name alone therefore could not show a
                // reload; the list of loads does.
                world.Scenes.LoadScene(1);
            }
        });
        Describe(run);

        Assert.Equal(["level_01"], loads);
        World world = run.Session!.World;
        Assert.Equal("level_01", world.Scenes.ActiveScene.Name);
        // A reload that left the old level's objects behind, or ran twice, would show up as a
        // second player.
        Assert.Single(world.FindAll<PlayerControl>());
        Assert.True(run.Result?.Won, $"the bot did not win the reloaded level: {run.Result}");
        // The reload comes at frame 400, about 6.7 s in, so a result timed from the reload is at
        // least that much shorter than the whole run. With 3400 frames in all, the run lasts 56.7
        // s, the reloaded level at most 50 s, and the limit is 51.7 s. The 5 s leave some slack.
        Assert.True(run.Result!.Seconds < run.Frames / 60.0 - 5, "the result should be of the reloaded level's run");
        Assert.Equal(0, run.Session.Counter.Exceptions);
        Assert.Equal(ExitCodes.Success, run.Host.ExitCode);
    }

    [Fact]
    public void Losing_focus_in_the_middle_of_a_jump_pauses_and_after_resume_the_jump_finishes_and_lands()
    {
        // Minus one means not reached yet. The hook goes through three steps, focus lost, focus
        // back and landed, and each branch checks these values so that it runs once and in order.
        int lostAt = -1, regainedAt = -1, landedAt = -1;
        bool deadAfter = false, pausedMeanwhile = false;
        FaultRun run = FaultRun.Play(_scratch, 2, (session, frame) =>
        {
            World world = session.World;
            PlayerControl? player = world.FindFirst<PlayerControl>();
            // Frames without a player in the scene are skipped; the steps simply wait.
            if (player is null) return;
            bool inMove = player.isJumping || player.isMovingAlongPoints;
            if (lostAt < 0 && inMove)
            {
                lostAt = frame;
                // Focus is taken at the first frame found in a jump or on a pad, wherever the bot
                // makes it, so the test does not depend on a fixed frame.
                world.SetApplicationFocus(false);
                // A window in the background may not be given frames for a while.
                ((Engine.Timing.VirtualClock)world.Clock).Advance(2.0);
            }
            else if (lostAt >= 0 && regainedAt < 0 && frame == lostAt + 20)
            {
                regainedAt = frame;
                // Focus comes back before the panel is examined, which shows that regaining it
                // does not resume the run by itself; Resume does that afterwards.
                world.SetApplicationFocus(true);
                // Losing focus paused the run; the player comes back and resumes it.
                pausedMeanwhile = PausePanel.Instance is { IsOpen: true } && world.Time.TimeScale == 0f;
                PausePanel.Instance?.Resume();
            }
            else if (regainedAt >= 0 && landedAt < 0 && !inMove && player.isGrounded)
            {
                // Landing counts only after the resume, at the first frame where the move is over
                // and the player is on the ground. Death is read at that same moment.
                landedAt = frame;
                deadAfter = player.IsDead;
            }
        });
        Describe(run);
        output.WriteLine($"focus lost at frame {lostAt}, back at {regainedAt}, landed at {landedAt}");

        Assert.True(lostAt >= 0, "the player never jumped or rode a pad");
        Assert.True(pausedMeanwhile, "losing focus did not pause the run");
        // Also fails when no landing was seen, because landedAt is then still -1.
        Assert.True(landedAt > regainedAt, "the jump never ended on the ground");
        Assert.False(deadAfter);
        Assert.True(run.Result?.Won, $"the bot did not win: {run.Result}");
        Assert.Equal(0, run.Session!.Counter.Exceptions);
    }

    [Fact]
    public void A_run_paused_under_the_bot_by_a_lost_focus_is_resumed_by_the_bot_and_won()
    {
        int lostAt = -1, resumedAt = -1;
        FaultRun run = FaultRun.Play(_scratch, 1, (session, frame) =>
        {
            World world = session.World;
            bool paused = PausePanel.Instance is { IsOpen: true };
            if (lostAt < 0 && frame == 600 && GameScreen.StateOf(world) == GameScreen.Playing)
            {
                // Recorded only if the level is being played at frame 600; otherwise lostAt stays
                // -1 and the first assertion reports it.
                lostAt = frame;
                world.SetApplicationFocus(false);
            }
            else if (lostAt >= 0 && resumedAt < 0 && frame > lostAt + 1 && !paused)
            {
                // The branch waits until more than one frame after the loss, so a panel that has
                // not opened yet is not mistaken for a run that has been resumed.
                resumedAt = frame;
            }
        });
        Describe(run);
        output.WriteLine($"focus lost at frame {lostAt}, run going again at {resumedAt}");

        Assert.True(lostAt >= 0, "the run was not under way at frame 600");
        // The bot lets go, waits as a person would, clicks resume, and takes hold again.
        Assert.InRange(resumedAt, lostAt + App.Bot.ClickDelayFrames, lostAt + App.Bot.ClickDelayFrames + 5);
        Assert.True(run.Result?.Won, $"the bot did not win: {run.Result}");
        Assert.Equal(0, run.Session!.Counter.Exceptions);
    }
}

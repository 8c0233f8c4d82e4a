/*
 * Checks how the engine contains exceptions thrown by user code. Thrower is a probe that records a
 * callback and then fails in the one named by FailIn; the theory places it between two ordinary
 * probes and compares journal counts with reported errors. The other tests cover reporting while
 * debug output is off and a routine whose wait condition throws.
 */
using Engine.Diagnostics;
using Vorla.Testing;

namespace Engine.Tests.Core;

public sealed class CallbackExceptionTests
{
    private sealed class Thrower : Probe
    {
        public string FailIn = "";

        private void Maybe(string kind)
        {
            if (FailIn == kind) throw new InvalidOperationException($"{kind} failed");
        }

        /// <summary>
        /// In each override the base call comes first, so the journal holds the entry even when
        /// Maybe throws.
        /// </summary>
        protected override void OnCreate() { base.OnCreate(); Maybe("create"); }

        protected override void OnEnable() { base.OnEnable(); Maybe("enable"); }

        protected override void OnStart() { base.OnStart(); Maybe("start"); }

        protected override void OnFixedStep() { base.OnFixedStep(); Maybe("fixed"); }

        protected override void OnFrame() { base.OnFrame(); Maybe("frame"); }

        protected override void OnAfterFrame() { base.OnAfterFrame(); Maybe("after"); }
    }

    /// <summary>
    /// The second value is the number of times the callback runs in three steps: once for the
    /// lifecycle callbacks, twice for the fixed step and three times per frame callback. Each
    /// failing run must give one report.
    /// </summary>
    [Theory]
    [InlineData("create", 1)]
    [InlineData("enable", 1)]
    [InlineData("start", 1)]
    [InlineData("fixed", 2)]
    [InlineData("frame", 3)]
    [InlineData("after", 3)]
    public void An_exception_ends_only_that_callback_is_reported_each_time_and_the_others_run(string failIn, int reports)
    {
        var host = new TestWorld();
        host.Scene("boot", (world, _) =>
        {
            host.AddProbe(world.CreateObject("A"));
            // FailIn is set after AddProbe returns, so the "create" case depends on creation
            // callbacks waiting until then.
            host.AddProbe<Thrower>(world.CreateObject("T")).FailIn = failIn;
            host.AddProbe(world.CreateObject("C"));
        });
        host.Boot().Step(3);

        // Every callback of every probe still ran, the thrower's later ones included.
        foreach (string kind in new[] { "create", "enable", "start", "fixed", "frame", "after" })
        {
            int expected = kind switch { "fixed" => 2, "frame" or "after" => 3, _ => 1 };
            foreach (string name in new[] { "A", "T", "C" }) Assert.Equal(expected, host.Journal.Count(c => c == $"{kind}:{name}"));
        }
        List<string> errors = host.Errors;
        Assert.Equal(reports, errors.Count);
        Assert.All(errors, e =>
        {
            Assert.Contains("'T (Thrower)'", e, StringComparison.Ordinal);
            Assert.Contains($"{failIn} failed", e, StringComparison.Ordinal);
            Assert.Contains(" at ", e, StringComparison.Ordinal); // the stack
        });
    }

    [Fact]
    public void Exceptions_are_reported_even_with_debug_output_off()
    {
        var host = new TestWorld().Boot();
        host.World.Log.DebugOutputEnabled = false;
        // With debug output off this error skips the main log but still reaches ErrorLog, while
        // the exception below must appear in the main log.
        host.World.Log.Error("silenced");
        host.AddProbe<Thrower>(host.World.CreateObject("T")).FailIn = "frame";
        host.Step();

        Assert.Equal(1, host.Log.Count(LogLevel.Exception));
        Assert.False(host.Log.Contains(LogLevel.Error, "silenced"));
        Assert.True(host.ErrorLog.Contains(LogLevel.Error, "silenced"));
    }

    [Fact]
    public void A_failing_wait_condition_ends_its_routine_as_faulted()
    {
        var host = new TestWorld().Boot();
        Probe p = host.CreateProbe("A");
        System.Collections.IEnumerator Body()
        {
            yield return Routines.Wait.Until(() => throw new InvalidOperationException("bad condition"));
        }
        Routines.Routine r = p.StartRoutine(Body());
        // Two steps but a single report: the faulted routine is not resumed to test its condition
        // again.
        host.Step(2);
        Assert.True(r.Faulted);
        Assert.Single(host.Errors, e => e.Contains("bad condition", StringComparison.Ordinal));
    }
}

/*
 * Checks that asynchronous conditions, run as routines on a RoutineHost, report one combined
 * result and in the right frame. Timed entries and the Report callback write to the same _events
 * list with the current frame number, so a single comparison covers both order and timing. The
 * frame count is -1 until the first step, hence an event at -1 happened inside the starting call
 * itself.
 */
using System.Collections;
using Engine;
using Engine.Routines;
using Vorla.Testing;
using VorlaSDK.PredicateLib;

namespace Sdk.Tests.Conditions;

public sealed class AsyncConditionTests
{
    private readonly World _world = TestWorld.NewWorld();
    private readonly RoutineHost _host;
    private readonly List<string> _events = new();

    public AsyncConditionTests() => _host = _world.AddHost<RoutineHost>();

    /// <summary>An entry that reports after some frames (never when <see cref="frames"/> is negative) and records its run.</summary>
    private sealed class Timed : IConditionAsync, IConditionAsyncComplex
    {
        public required List<string> events;
        public required World world;
        public string name = "";
        public int frames;
        public bool result = true;

        public IEnumerator? Validate(Behaviour executioner, OnCheckAnythingDelegate OnCheck) => Run(() => OnCheck(result));

        /// <summary>
        /// Reports a predicate where the other overload reports a bool: null stands for true, and a
        /// predicate with an always-false term stands for false.
        /// </summary>
        public IEnumerator? Validate(Behaviour executioner, OnCheckAnythingComplexDelegate OnCheck)
            => Run(() => OnCheck(result ? null : new GamePredicate(null, null).And(() => false)));

        /// <summary>
        /// The frame loop comes before the check for a negative count, but with a negative count it
        /// runs zero times, so the routine ends at once without reporting. A count of 0 reports
        /// without yielding.
        /// </summary>
        private IEnumerator Run(Action report)
        {
            events.Add($"{name}:start@{world.Time.FrameCount}");
            for (int i = 0; i < frames; i++) yield return null;
            if (frames < 0) yield break;
            events.Add($"{name}:report@{world.Time.FrameCount}");
            report();
        }
    }

    private Timed Entry(string name, int frames, bool result = true) => new() { events = _events, world = _world, name = name, frames = frames, result = result };

    /// <summary>
    /// The frame is read when the result arrives, not when the callback is made.
    /// </summary>
    private OnCheckAnythingDelegate Report() => isTrue => _events.Add($"result:{isTrue}@{_world.Time.FrameCount}");

    /// <summary>
    /// Trace: "a" starts at -1, resumes in frames 0, 1 and 2 and reports at 2. "b" starts in that
    /// same frame and reports two frames later, at 4. The null entry is skipped, and the false from
    /// "a" survives the true from "b".
    /// </summary>
    [Fact]
    public void An_async_asset_runs_its_entries_one_after_another_and_reports_once_after_the_last()
    {
        var asset = DataAsset.Create<ConditionAsyncAsset>();
        asset.conditions!.AddRange(new IConditionAsync?[] { Entry("a", 3, result: false), null, Entry("b", 2) });

        asset.Validate(_host, Report());
        _world.Step(10);

        Assert.Equal(new[] { "a:start@-1", "a:report@2", "b:start@2", "b:report@4", "result:False@4" }, _events);
    }

    /// <summary>
    /// The first entry reports in frame 0 and the second needs no frame of its own, so the result
    /// also falls in frame 0.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void A_complex_async_asset_ands_the_reported_predicates(bool first, bool second, bool expected)
    {
        var asset = DataAsset.Create<ConditionAsyncComplexAsset>();
        asset.conditions!.AddRange(new IConditionAsyncComplex?[] { Entry("a", 1, first), Entry("b", 0, second) });

        asset.Validate(_host, Report());
        _world.Step(3);

        Assert.Single(_events, e => e.StartsWith("result:"));
        Assert.Contains($"result:{expected}@0", _events);
    }

    /// <summary>
    /// The entry's routine ends without a report, and the asset then answers true within the
    /// Validate call, before any step.
    /// </summary>
    [Fact]
    public void An_entry_that_never_reports_counts_as_true_and_the_asset_still_reports()
    {
        var asset = DataAsset.Create<ConditionAsyncAsset>();
        asset.conditions!.Add(Entry("silent", -1));

        asset.Validate(_host, Report());

        Assert.Equal(new[] { "silent:start@-1", "result:True@-1" }, _events);
    }

    /// <summary>
    /// The entry reports in frame 1, the second step, so the waiter must still be held after the
    /// first. Yielding Validate2 is what ties the waiter to the end of the check.
    /// </summary>
    [Fact]
    public void Validate2_is_a_routine_that_ends_when_the_check_has_reported()
    {
        var asset = DataAsset.Create<ConditionAsyncAsset>();
        asset.conditions!.Add(Entry("a", 2));
        bool waiterDone = false;

        IEnumerator Waiter()
        {
            yield return asset.Validate2(_host, Report());
            waiterDone = true;
        }

        Routine waiter = _host.StartRoutine(Waiter());
        _world.Step();
        Assert.False(waiterDone);
        _world.Step(2);

        Assert.True(waiterDone);
        Assert.True(waiter.IsDone);
        Assert.Contains("result:True@1", _events);
    }

    /// <summary>
    /// The entry would report in frame 2. Deactivating the host after frame 0 stops the routine it
    /// runs, and the callback is then not called at all, not even with a default.
    /// </summary>
    [Fact]
    public void A_check_whose_host_is_deactivated_never_reports()
    {
        var asset = DataAsset.Create<ConditionAsyncAsset>();
        asset.conditions!.Add(Entry("a", 3));

        asset.Validate(_host, Report());
        _world.Step();
        _host.SceneObject.SetActive(false);
        _world.Step(5);

        Assert.DoesNotContain(_events, e => e.StartsWith("result:"));
    }

    /// <summary>
    /// In the last case the entry is set to false but stays silent, so the expected true comes from
    /// the missing report and not from the entry.
    /// </summary>
    [Theory]
    [InlineData(0, false, "result:False@-1")]
    [InlineData(2, false, "result:False@1")]
    [InlineData(-1, false, "result:True@-1")]
    public void A_condition_async_reports_exactly_once(int frames, bool result, string expected)
    {
        Timed entry = Entry("c", frames, result);
        // The cast picks the Validate that reports a bool, as Timed has two.
        IConditionAsyncV2 condition = PredicateFactory.Get(done => ((IConditionAsync)entry).Validate(_host, done), null);

        condition.Validate(_host, Report());
        _world.Step(4);

        Assert.Equal(new[] { expected }, _events.Where(e => e.StartsWith("result:")));
    }

    [Fact]
    public void A_condition_async_whose_callback_reports_without_a_routine_and_its_awaitable_form_end_together()
    {
        // Reports inside the callback and returns null, so there is no routine to wait for.
        var condition = new ConditionAsync(done =>
        {
            done(false);
            return null;
        }, null);
        bool ended = false;

        IEnumerator Waiter()
        {
            yield return condition.ValidateAsync(_host, Report());
            ended = true;
        }

        // No step follows: the waiter has to run through to its end inside StartRoutine.
        _host.StartRoutine(Waiter());

        Assert.True(ended);
        Assert.Equal(new[] { "result:False@-1" }, _events);
    }

    /// <summary>
    /// The first condition reports in frame 1. The second sets no frame count and adds no delay,
    /// and its false decides the result.
    /// </summary>
    [Fact]
    public void Delayed_conditions_report_their_value_after_their_frames()
    {
        var asset = DataAsset.Create<ConditionAsyncAsset>();
        asset.conditions!.AddRange(new IConditionAsync?[] { new DelayedCondition { frames = 2 }, new DelayedCondition { isTrue = false } });

        asset.Validate(_host, Report());
        _world.Step(3);

        Assert.Equal(new[] { "result:False@1" }, _events);
    }
}

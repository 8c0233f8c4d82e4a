using System.Collections;
using System.Globalization;
using Engine;
using Engine.Diagnostics;

namespace Vorla.Testing;

/// <summary>
/// A test told as a story of frames: named steps that act and run frames, each followed by what
/// must hold then. A failure names its step: "after the second pickup: target 3, got 4". A step in
/// which the engine caught an exception from a callback or a routine fails too, naming the step and
/// the exception, since the engine would otherwise only log it.
/// </summary>
/// <remarks>
/// Failures are <see cref="StoryException"/>s, so a story works under any test framework; to use a
/// framework's own assertions, wrap them in <see cref="Check"/> and they get the step's name.
/// </remarks>
/// <example>
/// <code>
/// new Story(test)
///     .Step("the runner starts", frames: 30)
///     .Expect("score", 0, absorber.Score)
///     .Step("after the second pickup", () => runner.Transform.Position = secondCoin, frames: 2)
///     .Expect("score", 2, absorber.Score);
/// </code>
/// </example>
public sealed class Story
{
    /// <summary>The step name before the first step.</summary>
    public const string Beginning = "at the start";

    private readonly ExceptionCounter _exceptions;
    private readonly List<string> _steps = new();

    /// <summary>A story of <paramref name="world"/>.</summary>
    /// <param name="world">The world whose frames the story runs.</param>
    /// <param name="failsOnEngineExceptions">Whether a step fails when the engine caught an exception during it; turn it off for a story about such exceptions.</param>
    public Story(World world, bool failsOnEngineExceptions = true)
    {
        World = world ?? throw new ArgumentNullException(nameof(world));
        _exceptions = new ExceptionCounter(world);
        FailsOnEngineExceptions = failsOnEngineExceptions;
        World.Log.AddErrorSink(_exceptions);
    }

    /// <summary>A story of a test world.</summary>
    public Story(TestWorld test, bool failsOnEngineExceptions = true)
        : this((test ?? throw new ArgumentNullException(nameof(test))).World, failsOnEngineExceptions)
    {
    }

    /// <summary>The world whose frames the story runs.</summary>
    public World World { get; }

    /// <summary>Whether a step fails when the engine caught an exception during it.</summary>
    public bool FailsOnEngineExceptions { get; }

    /// <summary>The name of the step under way; <see cref="Beginning"/> before the first.</summary>
    public string CurrentStep { get; private set; } = Beginning;

    /// <summary>The names of the steps so far, in order.</summary>
    public IReadOnlyList<string> Steps => _steps;

    /// <summary>Frames the last step ran.</summary>
    public int LastStepFrames { get; private set; }

    /// <summary>Frames the whole story has run.</summary>
    public int FramesRun { get; private set; }

    /// <summary>Starts the step <paramref name="name"/> and runs <paramref name="frames"/> frames.</summary>
    public Story Step(string name, int frames = 1) => Step(name, null, frames);

    /// <summary>
    /// Starts the step <paramref name="name"/>: does <paramref name="act"/> (a press, a teleport, a
    /// call), then runs <paramref name="frames"/> frames. An exception from <paramref name="act"/> or one
    /// the engine caught during the frames fails the step.
    /// </summary>
    public Story Step(string name, Action? act, int frames = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        Begin(name);
        int before = _exceptions.Count;
        Do(act);
        for (int i = 0; i < frames; i++) RunFrame();
        FailOnEngineException(before);
        return this;
    }

    /// <summary>
    /// Starts the step <paramref name="name"/> and runs frames until <paramref name="condition"/>
    /// holds (checked before each frame, so none runs when it already does), failing when it still
    /// does not after <paramref name="maxFrames"/>.
    /// </summary>
    public Story StepUntil(string name, Func<bool> condition, int maxFrames)
    {
        ArgumentNullException.ThrowIfNull(condition);
        ArgumentOutOfRangeException.ThrowIfNegative(maxFrames);
        Begin(name);
        int before = _exceptions.Count;
        while (!Holds(condition))
        {
            if (LastStepFrames == maxFrames)
            {
                FailOnEngineException(before);
                throw Fail($"not within {maxFrames} frames");
            }
            RunFrame();
        }
        FailOnEngineException(before);
        return this;
    }

    /// <summary>Fails the step unless <paramref name="actual"/> equals <paramref name="expected"/>: "step: what expected, got actual".</summary>
    public Story Expect<T>(string what, T expected, T actual)
    {
        if (!EqualityComparer<T>.Default.Equals(expected, actual)) throw Fail($"{what} {Show(expected)}, got {Show(actual)}");
        return this;
    }

    /// <summary>Fails the step unless <paramref name="actual"/> is within <paramref name="tolerance"/> of <paramref name="expected"/>.</summary>
    public Story Expect(string what, float expected, float actual, float tolerance)
    {
        if (!(MathF.Abs(expected - actual) <= tolerance)) throw Fail($"{what} {Show(expected)} ± {Show(tolerance)}, got {Show(actual)}");
        return this;
    }

    /// <summary>Fails the step unless <paramref name="holds"/>: "step: expected what".</summary>
    public Story Expect(string what, bool holds)
    {
        if (!holds) throw Fail("expected " + what);
        return this;
    }

    /// <summary>Fails the step unless the two sequences hold the same items in the same order: "step: what [a, b], got [a]".</summary>
    public Story ExpectSequence<T>(string what, IEnumerable<T> expected, IEnumerable<T> actual)
    {
        ArgumentNullException.ThrowIfNull(expected);
        ArgumentNullException.ThrowIfNull(actual);
        var wanted = expected.ToList();
        var got = actual.ToList();
        if (!wanted.SequenceEqual(got)) throw Fail($"{what} {Show(wanted)}, got {Show(got)}");
        return this;
    }

    /// <summary>
    /// Runs <paramref name="assertion"/> (any framework's assertions); what it throws fails the step
    /// as "step: what: its message", with the original as the inner exception.
    /// </summary>
    public Story Check(string what, Action assertion)
    {
        ArgumentNullException.ThrowIfNull(assertion);
        try
        {
            assertion();
        }
        catch (Exception e)
        {
            throw new StoryException(CurrentStep, what + ": " + e.Message, e);
        }
        return this;
    }

    private void Begin(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        CurrentStep = name;
        _steps.Add(name);
        LastStepFrames = 0;
    }

    private void Do(Action? act)
    {
        if (act is null) return;
        try
        {
            act();
        }
        catch (Exception e) when (e is not StoryException)
        {
            throw new StoryException(CurrentStep, $"{e.GetType().Name}: {e.Message}", e);
        }
    }

    private bool Holds(Func<bool> condition)
    {
        try
        {
            return condition();
        }
        catch (Exception e) when (e is not StoryException)
        {
            throw new StoryException(CurrentStep, $"the condition threw {e.GetType().Name}: {e.Message}", e);
        }
    }

    private void RunFrame()
    {
        World.Step();
        LastStepFrames++;
        FramesRun++;
    }

    private void FailOnEngineException(int before)
    {
        if (!FailsOnEngineExceptions || _exceptions.Count == before) return;
        int caught = _exceptions.Count - before;
        (int frame, string first) = _exceptions[before];
        throw Fail(caught == 1
            ? $"the engine caught an exception in frame {frame}: {first}"
            : $"the engine caught {caught} exceptions, the first in frame {frame}: {first}");
    }

    private StoryException Fail(string what) => new(CurrentStep, what, null);

    private static string Show(object? value) => value switch
    {
        null => "null",
        string s => "\"" + s + "\"",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        IEnumerable items => "[" + string.Join(", ", items.Cast<object?>().Select(Show)) + "]",
        _ => value.ToString() ?? "",
    };

    /// <summary>Counts the exceptions the engine reports; keeps the frame and the first line of each.</summary>
    private sealed class ExceptionCounter(World world) : ILogSink
    {
        private readonly List<(int Frame, string Message)> _caught = new();

        public int Count => _caught.Count;

        public (int Frame, string Message) this[int index] => _caught[index];

        public void Write(LogLevel level, string message)
        {
            if (level != LogLevel.Exception) return;
            int end = message.IndexOf('\n');
            _caught.Add((world.Time.FrameCount, (end < 0 ? message : message[..end]).TrimEnd('\r')));
        }
    }
}

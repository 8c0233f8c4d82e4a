using System.Collections;
using Engine;
using Engine.Diagnostics;
using Engine.Routines;
using Vorla.Testing;

namespace Sdk.Tests.Tasks;

/// <summary>
/// A world stepped once (so "now" is frame 0), a host for the tests' own routines, a separate
/// executioner for the tasks', and a journal of "frame:what" entries.
/// </summary>
public sealed class TaskKit
{
    public TaskKit()
    {
        World = TestWorld.NewWorld(Log);
        Host = World.AddHost<RoutineHost>("host");
        Executioner = World.AddHost<RoutineHost>("executioner");
        World.Step();
    }

    public World World { get; }

    public MemoryLogSink Log { get; } = new();

    public RoutineHost Host { get; }

    public RoutineHost Executioner { get; }

    public List<string> Journal { get; } = new();

    public int Frame => World.Time.FrameCount;

    public void Note(string what) => Journal.Add($"{Frame}:{what}");

    public Routine Start(IEnumerator routine) => Host.StartRoutine(routine);

    public void Step(int frames = 1) => World.Step(frames);

    /// <summary>Steps until <paramref name="done"/> holds, at most <paramref name="limit"/> frames.</summary>
    public void StepUntil(Func<bool> done, int limit = 600)
    {
        for (int i = 0; i < limit && !done(); i++) World.Step();
    }

    /// <summary>A routine that notes its start and end and lasts <paramref name="frames"/> frames.</summary>
    public IEnumerator Frames(string name, int frames)
    {
        Note(name + ":start");
        for (int i = 0; i < frames; i++) yield return null;
        Note(name + ":end");
    }

    public IEnumerable<string> Exceptions => Log.Entries.Where(e => e.Level == LogLevel.Exception).Select(e => e.Message);
}

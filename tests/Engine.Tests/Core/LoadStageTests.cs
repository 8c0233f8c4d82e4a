using System.Collections;
using Engine.Routines;
using Vorla.Testing;

namespace Engine.Tests.Core;

/// <summary>
/// A routine marked as a stage of a load makes the frames it runs in count as the load's, from the
/// frame it is marked in to the frame it is unmarked or ends (however it ends), and nothing else.
/// </summary>
public sealed class LoadStageTests
{
    private readonly TestWorld _host = new();
    private readonly Probe _probe;
    private Routine? _seen;

    public LoadStageTests()
    {
        _host.Boot();
        _probe = _host.CreateProbe("Manager");
        _probe.RecordsFrames = false;
    }

    // Marks itself, stays a stage for three frames, then unmarks itself and runs on.
    private IEnumerator Staged(bool unmark)
    {
        _seen = _probe.World.Routines.Current;
        _seen!.IsLoadStage = true;
        for (int i = 0; i < 3; i++) yield return null;
        if (unmark) _seen.IsLoadStage = false;
        while (true) yield return null;
    }

    public static TheoryData<string, long> Endings => new()
    {
        // Marked between frames: the three frames up to the one that unmarks it (which began marked).
        { "unmark", 3 },
        // Ended between frames after one: that frame alone; a destroyed host's routines end at the next frame's end.
        { "stop", 1 },
        { "destroy-host", 2 },
        { "deactivate-host", 1 },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_load_stage_counts_its_frames_until_it_is_unmarked_or_ends(string ending, long expected)
    {
        World world = _host.World;
        long before = world.LoadStageFrames;
        _host.Step(2);
        Assert.Equal(before, world.LoadStageFrames);

        Routine routine = _probe.StartRoutine(Staged(unmark: ending == "unmark"));
        Assert.Same(routine, _seen);
        Assert.Null(world.Routines.Current);
        Assert.Equal(1, world.Routines.LoadStages);
        _host.Step();
        switch (ending)
        {
            case "stop": routine.Stop(); break;
            case "destroy-host": world.Destroy(_probe.SceneObject); break;
            case "deactivate-host": _probe.SceneObject.SetActive(false); break;
        }
        _host.Step(10);

        Assert.Equal(0, world.Routines.LoadStages);
        Assert.False(routine.IsLoadStage);
        Assert.Equal(expected, world.LoadStageFrames - before);
        if (ending == "unmark") Assert.True(routine.IsRunning);
    }

    [Fact]
    public void An_ended_routine_cannot_be_marked_and_a_faulted_stage_is_cleared()
    {
        World world = _host.World;
        Routine done = _probe.StartRoutine(Empty());
        done.IsLoadStage = true;
        Assert.False(done.IsLoadStage);

        Routine faulting = _probe.StartRoutine(MarksThenThrows());
        Assert.True(faulting.IsLoadStage);
        _host.Step(3);
        Assert.True(faulting.Faulted);
        Assert.False(faulting.IsLoadStage);
        Assert.Equal(0, world.Routines.LoadStages);
    }

    private static IEnumerator Empty()
    {
        yield break;
    }

    private IEnumerator MarksThenThrows()
    {
        _probe.World.Routines.Current!.IsLoadStage = true;
        yield return null;
        throw new InvalidOperationException("stage failed");
    }
}

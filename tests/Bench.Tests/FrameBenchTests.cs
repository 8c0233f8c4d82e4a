/*
 * Checks the benchmark scene's size and that, once warmed up, its frames allocate nothing.
 */
using Engine;

namespace Bench.Tests;

public class FrameBenchTests
{
    [Fact]
    public void The_benchmark_scene_has_the_stated_size_and_its_routines_keep_running()
    {
        World world = FrameBench.BuildWorld();
        world.Step(30); // past several 0.1 s waits

        Assert.Equal(FrameBench.ObjectCount, world.Objects.Count);
        Assert.Equal(FrameBench.ObjectCount * FrameBench.BehavioursPerObject, world.FindAll<Behaviour>().Count);
        // The count still holds after 30 steps, so no routine has ended.
        Assert.Equal(2 * FrameBench.RoutinesPerKind, world.Routines.Count);
    }

    [Fact]
    public void Steady_frames_of_the_benchmark_scene_allocate_nothing()
    {
        World world = FrameBench.BuildWorld();
        // Warm-up steps let first-use allocations happen before the meter starts.
        world.Step(120);

        var meter = new AllocationMeter();
        meter.Start();
        world.Step(120);
        long allocated = meter.Stop();

        Assert.Equal(0, allocated);
    }
}

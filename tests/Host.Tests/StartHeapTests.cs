using Engine;

namespace Host.Tests;

/// <summary>Alone: the region without collections is the whole process's, and other tests' collections would end it.</summary>
[CollectionDefinition(nameof(StartHeapTests), DisableParallelization = true)]
public sealed class StartHeapCollection;

/// <summary>The start's region without collections: held through the boot scene, given back after the first level frame, and harmless when the runtime left it first.</summary>
[Collection(nameof(StartHeapTests))]
public sealed class StartHeapTests : IDisposable
{
    private readonly TinyGame _game = new();

    public void Dispose()
    {
        StartHeap.Release();
        _game.Dispose();
    }

    private sealed class LevelHooks : GameHooks
    {
        public override void Booted(GameSession session) => session.World.Scenes.LoadScene(1);
    }

    [Fact]
    public void A_run_keeps_the_collector_out_through_the_boot_scene_and_gives_the_region_back_after_its_first_level_frame()
    {
        Assert.True(StartHeap.Hold());
        int collections = GC.CollectionCount(0);
        HostedRun boot = _game.RunWithData(TinyGame.Plain, "--headless", "--frames", "30");
        Assert.Equal(ExitCodes.Success, boot.ExitCode);
        Assert.True(StartHeap.Held);
        Assert.Equal(collections, GC.CollectionCount(0));
        StartHeap.Release();
        Assert.False(StartHeap.Held);

        Assert.True(StartHeap.Hold());
        HostedRun level = _game.RunWithData(TinyGame.Plain with { Hooks = new LevelHooks() }, "--headless", "--frames", "3");
        Assert.Equal(ExitCodes.Success, level.ExitCode);
        Assert.False(StartHeap.Held);
        Assert.NotEqual(System.Runtime.GCLatencyMode.NoGCRegion, System.Runtime.GCSettings.LatencyMode);
        StartHeap.Release();
    }

    [Fact]
    public void A_start_that_makes_more_than_the_budget_gets_its_collections_and_the_release_still_returns_quietly()
    {
        Assert.True(StartHeap.Hold());
        var kept = new List<byte[]>();
        for (long made = 0; made <= StartHeap.Budget + (8 << 20); made += 1 << 20) kept.Add(new byte[1 << 20]);
        Assert.False(StartHeap.Held);
        StartHeap.Release();
        Assert.False(StartHeap.Held);
        GC.KeepAlive(kept);
    }
}

/*
 * Exercises creation, cloning and destruction of data assets with two small asset types that count
 * their own callbacks in public fields. Creating and cloning need no world, while destruction goes
 * through a booted one, where a queued request takes effect as frames are stepped. CountingAsset
 * is also used by DestructionTests.
 */
using Vorla.Testing;

namespace Engine.Tests.Core;

public sealed class DataAssetTests
{
    public sealed class CountingAsset : DataAsset
    {
        public int Speed = 3;
        public List<int> Steps = new() { 1, 2 };
        public DataAsset? Shared;

        /// <summary>
        /// Keeps the count out of cloning. Copying the original's 1 would leave the clone at 2
        /// after its own OnCreate, and the clone test expects 1.
        /// </summary>
        [Engine.Data.RuntimeOnly]
        public int Created;

        protected internal override void OnCreate() => Created++;
    }

    [Fact]
    public void Create_runs_the_creation_callback_once_with_the_defaults_set()
    {
        var asset = DataAsset.Create<CountingAsset>();
        Assert.Equal(1, asset.Created);
        Assert.Equal(3, asset.Speed);
        Assert.Equal(nameof(CountingAsset), asset.Name);
    }

    [Fact]
    public void Clone_copies_the_designer_data_deeply_shares_assets_and_runs_the_creation_callback()
    {
        var shared = DataAsset.Create<CountingAsset>();
        var original = DataAsset.Create<CountingAsset>();
        original.Speed = 9;
        original.Shared = shared;
        original.Name = "Run";

        CountingAsset copy = original.Clone<CountingAsset>();

        Assert.NotSame(original, copy);
        Assert.Equal(1, copy.Created); // its own creation, not the original's count
        Assert.Equal(9, copy.Speed);
        Assert.Equal("Run", copy.Name);
        Assert.Same(shared, copy.Shared);
        Assert.NotSame(original.Steps, copy.Steps);
        Assert.Equal(original.Steps, copy.Steps);
        Assert.Null(copy.SourcePath);
    }

    [Fact]
    public void Destroying_an_asset_calls_its_destroy_callback_once()
    {
        var host = new TestWorld().Boot();
        var asset = DataAsset.Create<DestroyCounting>();
        host.World.Destroy(asset);
        host.World.Destroy(asset);
        // Both queued requests must end in a single callback by now, and the immediate call below
        // then meets an asset already destroyed, so the count stays at 1.
        host.Step(2);
        host.World.DestroyImmediate(asset);
        Assert.Equal(1, asset.Destroyed);
        Assert.False(asset.Exists());
    }

    public sealed class DestroyCounting : DataAsset
    {
        [Engine.Data.RuntimeOnly]
        public int Destroyed;

        protected internal override void OnDestroy() => Destroyed++;
    }
}

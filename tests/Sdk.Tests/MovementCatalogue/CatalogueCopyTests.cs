/*
 * Checks the copy contract of the catalogue's movement descriptions: Get returns a new object of
 * the same class whose curves, ranges and lists are its own, while references to other assets stay
 * shared. The tests create assets directly, without a world or an actor, call Get, and then change
 * the copy to see whether the asset moves with it.
 */
using System.Numerics;
using Engine;
using Engine.Mathematics;
using VorlaSDK;
using VorlaSDK.Movement;

namespace Sdk.Tests.MovementCatalogue;

/// <summary>What every kind of the catalogue shares: private copies, no navigation mesh, no debug shapes.</summary>
public sealed class CatalogueCopyTests
{
    /// <summary>
    /// The list is kept by hand, so a new kind is covered only once it is added here. nameof makes
    /// a renamed class fail to compile instead of failing at run time.
    /// </summary>
    public static TheoryData<string> Kinds => new()
    {
        nameof(RunnerMovement), nameof(SplineMovement), nameof(VolumeSplineMovement), nameof(ZigzagMovement),
        nameof(HorizontalSineWaveMovement), nameof(BigJumpMovement), nameof(NavmeshAgentMovement), nameof(SidewiseCharacterMovement),
    };

    /// <summary>
    /// Finds the class by its full name in the assembly that holds MoveableActor, so a kind must
    /// live in that assembly and namespace.
    /// </summary>
    private static MoveDescription Make(string kind) => (MoveDescription)DataAsset.Create(typeof(MoveableActor).Assembly.GetType("VorlaSDK.Movement." + kind)!);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Get_makes_a_new_copy_of_the_same_kind_that_wants_no_navigation_mesh(string kind)
    {
        MoveDescription asset = Make(kind);

        MoveDescription copy = asset.Get();

        Assert.NotSame(asset, copy);
        Assert.Equal(asset.GetType(), copy.GetType());
        Assert.NotSame(copy, asset.Get());
        Assert.False(copy.UseNavmesh);
        // There is nothing to assert; the call only has to return without throwing.
        copy.DrawDebug();
    }

    [Fact]
    public void Copies_duplicate_the_designer_fields_and_are_independent_of_the_asset()
    {
        var tag = DataAsset.Create<ActorTag>();
        var runner = DataAsset.Create<RunnerMovement>();
        runner.forwardSpeed = 7f;
        runner.deathTag = tag;
        runner.velocityVector = new Vector3(0, 0, 7);
        var navmesh = DataAsset.Create<NavmeshAgentMovement>();
        navmesh.speed = new RangeValue { min = 2f, max = 5f };
        navmesh.levelDestinationTag = tag;

        var runnerCopy = (RunnerMovement)runner.Get();
        var navCopy = (NavmeshAgentMovement)navmesh.Get();
        // A range is copied by value: 9 in the copy leaves 5 in the asset. The tag is an asset
        // reference and stays the same object.
        navCopy.speed!.max = 9f;

        Assert.Equal((7f, new Vector3(0, 0, 7)), (runnerCopy.forwardSpeed, runnerCopy.velocityVector));
        Assert.Same(tag, runnerCopy.deathTag);
        Assert.Same(tag, navCopy.levelDestinationTag);
        Assert.Equal(2f, navCopy.speed.min);
        Assert.Equal(5f, navmesh.speed.max);
    }

    [Fact]
    public void Copies_keep_every_key_of_their_curves_and_own_them()
    {
        var spline = DataAsset.Create<SplineMovement>();
        spline.speedCurve = new FloatCurve(new Keyframe(0f, 1f), new Keyframe(2f, 3f)) { PostWrap = CurveWrap.Loop };
        var sine = DataAsset.Create<HorizontalSineWaveMovement>();
        sine.speedCurve = FloatCurve.Linear(0f, 0f, 1f, 4f);
        sine.rotationSpeedCurve = FloatCurve.Constant(2f);

        var splineCopy = (SplineMovement)spline.Get();
        var sineCopy = (HorizontalSineWaveMovement)sine.Get();

        // Halfway between the keys (0, 1) and (2, 3) the value is 2, which shows that both keys
        // were copied.
        Assert.Equal(2f, splineCopy.speedCurve!.Evaluate(1f));
        Assert.Equal(CurveWrap.Loop, splineCopy.speedCurve.PostWrap);
        Assert.Equal(0.5f, splineCopy.rotationSpeedCurve!.Evaluate(0.5f)); // the default: linear from (0, 0) to (1, 1)
        Assert.Equal(2f, sineCopy.speedCurve!.Evaluate(0.5f));
        Assert.Equal(2f, sineCopy.rotationSpeedCurve!.Evaluate(3f));
        Assert.Equal(2f, splineCopy.speedMultiplier);

        // The copy now has three keys while the asset must still have two.
        splineCopy.speedCurve.AddKey(3f, 10f);
        Assert.NotSame(spline.speedCurve, splineCopy.speedCurve);
        Assert.Equal(2, spline.speedCurve.KeyCount);
    }

    [Fact]
    public void A_volume_spline_asset_keeps_its_latest_copy()
    {
        var asset = DataAsset.Create<VolumeSplineMovement>();
        asset.posList!.Add(Vector3.One);

        var first = (VolumeSplineMovement)asset.Get();
        var second = (VolumeSplineMovement)asset.Get();

        Assert.Same(second, asset.copyClass);
        // The second copy carries the asset's field as it was during copying, which pointed at the
        // first copy. The asset is therefore updated after the copy is made, and the first copy
        // holds null.
        Assert.Same(first, second.copyClass);
        Assert.Null(first.copyClass);
        first.posList!.Add(Vector3.Zero);
        Assert.Single(asset.posList);
    }
}

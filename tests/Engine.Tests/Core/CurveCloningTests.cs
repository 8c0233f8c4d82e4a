/*
 * Checks that FloatCurve fields keep their keys through both cloning paths, DataAsset.Clone and
 * World.Clone, and that a cloned asset owns its curve. The curves are straight lines, so a value
 * between the keys depends on both ends having been copied.
 */
using Engine.Mathematics;

namespace Engine.Tests.Core;

public class CurveCloningTests
{
    public sealed class CurveAsset : DataAsset
    {
        public FloatCurve? curve;
        public List<FloatCurve> curves = new();
    }

    public sealed class CurveHolder : Behaviour
    {
        public FloatCurve? curve;
    }

    [Fact]
    public void Asset_clone_keeps_curve_keys_and_owns_its_copy()
    {
        var asset = DataAsset.Create<CurveAsset>();
        asset.curve = FloatCurve.Linear(0, 0, 1, 10);
        asset.curves.Add(FloatCurve.Linear(0, 1, 2, 3));

        var copy = asset.Clone<CurveAsset>();

        // Halfway from (0, 0) to (1, 10) is 5. In the list, time 1 lies halfway from (0, 1) to (2,
        // 3), which gives 2.
        Assert.Equal(5f, copy.curve!.Evaluate(0.5f), 3);
        Assert.Equal(2f, copy.curves[0].Evaluate(1f), 3);
        Assert.NotSame(asset.curve, copy.curve);
        // Raising the copy to 100 at time 1 must leave the original at 10; shared keys would show
        // up here.
        copy.curve.AddKey(1, 100);
        Assert.Equal(10f, asset.curve.Evaluate(1f), 3);
    }

    [Fact]
    public void Scene_object_clone_keeps_curve_keys()
    {
        var world = new World();
        SceneObject original = world.CreateObject("Holder");
        original.AddComponent<CurveHolder>().curve = FloatCurve.Linear(0, 0, 1, 4);

        SceneObject clone = world.Clone(original);

        Assert.Equal(2f, clone.GetComponent<CurveHolder>()!.curve!.Evaluate(0.5f), 3);
    }
}

/*
 * Checks that ShowVFXAndFollowAbsorbable shows copies of its effect templates at the pickup, can
 * move them to the collector and shrink them, and hides or destroys them after 1.5 seconds. Boot
 * sets up the templates, the collector and the pickup; Task then builds the task from those
 * templates, and Effects finds the copies in the world. Tests trigger the task by OnEquip or
 * Collect and count time in world steps, 60 to the second.
 */
using System.Numerics;
using Engine;
using Sdk.Tests.Support;
using Vorla.Testing;
using VorlaSDK;
using VorlaSDK.PickableTasks;

namespace Sdk.Tests.PickableTasks;

[Collection(SdkWorldCollection.Name)]
public sealed class ShowVFXAndFollowAbsorbableTests
{
    private static readonly Vector3 PickupAt = new(0, 1, 5);
    private static readonly Vector3 CollectorAt = new(4, 1, 5);

    private readonly PickupScene _scene = new();
    private Actor _spark = null!, _glow = null!;
    private TestCollector _collector = null!;
    private TestPickup _pickup = null!;

    private World W => _scene.World;

    private void Boot(bool multiple = false)
    {
        _scene.Boot(w =>
        {
            // Effect templates wait under an inactive holder, as kept template instances do.
            SceneObject holder = w.CreateObject("Templates");
            holder.SetActive(false);
            _spark = w.Add<PlainActor>("Spark", parent: holder.Transform);
            _glow = w.Add<PlainActor>("Glow", parent: holder.Transform);
            // A scale other than one shows that a copy keeps the scale of its template.
            _glow.Transform.LocalScale = new Vector3(2, 2, 2);
            _collector = w.Add<TestCollector>("Runner");
            _collector.Transform.Position = CollectorAt;
            _pickup = w.Add<TestPickup>("Coin");
            _pickup.Transform.Position = PickupAt;
            // Decides whether the task may remember the collector and pickup, and so whether its
            // tweens can run.
            _pickup.canPickMultipleTime = multiple;
        });
    }

    /// <summary>
    /// Reads the templates when called, so Boot must have run. The null entry must be skipped:
    /// three entries give two effects.
    /// </summary>
    private ShowVFXAndFollowAbsorbable Task(bool destroy = false, bool follow = false, bool scale = false) => new()
    {
        vfxList = new() { _spark, null, _glow },
        destroy = destroy,
        followTween = follow,
        scaleTween = scale,
    };

    /// <summary>
    /// Templates have the holder as parent, so the test for no parent leaves only the shown copies.
    /// Inactive objects are included to find effects that are already hidden.
    /// </summary>
    private List<SceneObject> Effects() => W.FindAll<PlainActor>(includeInactive: true)
        .Where(a => a.SceneObject.Name is "Spark" or "Glow" && a.Transform.Parent is null)
        .Select(a => a.SceneObject)
        .ToList();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_effect_shows_at_the_pickup_and_is_hidden_or_destroyed_after_its_time(bool destroy)
    {
        Boot();
        _pickup.tasks!.Add(Task(destroy));
        _pickup.Collect(_collector);

        // Kept from before the steps, because a destroyed effect could no longer be looked up
        // afterwards.
        List<SceneObject> shown = Effects();
        Assert.Equal(new[] { "Spark", "Glow" }, shown.Select(o => o.Name));
        Assert.All(shown, o => Assert.Equal(PickupAt, o.Transform.Position));
        Assert.All(shown, o => Assert.True(o.ActiveSelf));
        Assert.Equal(new Vector3(2, 2, 2), shown[1].Transform.LocalScale);

        // 84 steps are 1.4 s and 12 more make 1.6 s, so the two checks lie on either side of the
        // 1.5 s limit.
        _scene.Step(84); // 1.4 s
        Assert.All(shown, o => Assert.True(o.Exists() && o.ActiveSelf));
        _scene.Step(12); // 1.6 s

        if (destroy) Assert.All(shown, o => Assert.False(o.Exists()));
        else Assert.All(shown, o => Assert.True(o.Exists() && !o.ActiveSelf));
        // Only the copies are hidden or destroyed; the templates must survive for later use.
        Assert.True(_spark.Exists() && _glow.Exists());
        Assert.Empty(_scene.Exceptions);
    }

    [Fact]
    public void With_follow_and_scale_tweens_the_effects_close_in_on_the_collector_and_shrink_while_shown()
    {
        Boot();
        ShowVFXAndFollowAbsorbable task = Task(follow: true, scale: true);
        task.OnEquip(_collector, _pickup);
        SceneObject spark = Effects().Single(o => o.Name == "Spark");

        var distances = new List<float>();
        var scales = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            _scene.Step();
            distances.Add(Vector3.Distance(spark.Transform.Position, CollectorAt));
            scales.Add(spark.Transform.LocalScale.X);
        }

        // Pairs each frame with the next, so a single frame without progress fails the test.
        Assert.All(distances.Zip(distances.Skip(1)), p => Assert.True(p.Second < p.First));
        Assert.All(scales.Zip(scales.Skip(1)), p => Assert.True(p.Second < p.First));
        // The start distance is 4, so after half a second the effect must be within 0.04 of the
        // collector.
        Assert.True(distances[^1] < 0.01f * Vector3.Distance(PickupAt, CollectorAt));
        Assert.True(scales[^1] < 0.2f);

        // The collector moves while the effect is shown, which proves that the tween follows its
        // current position and not the one it had at the start.
        Vector3 moved = CollectorAt + new Vector3(0, 0, 3);
        _collector.Transform.Position = moved;
        _scene.Step(30);
        Assert.True(Vector3.Distance(spark.Transform.Position, moved) < 0.05f);

        _scene.Step(40); // hidden at 1.5 s: the chase ends with it
        Vector3 hiddenAt = spark.Transform.Position;
        // Made active again so that staying put shows the chase has ended, not merely that the
        // object is inactive.
        spark.SetActive(true);
        _collector.Transform.Position = Vector3.Zero;
        _scene.Step(10);
        Assert.Equal(hiddenAt, spark.Transform.Position);
    }

    /// <summary>
    /// In the last row both tweens are on, but the pickup can be collected repeatedly, so no target
    /// is remembered and the effect neither moves nor shrinks.
    /// </summary>
    [Theory]
    [InlineData(false, true, false, true, false)]
    [InlineData(false, false, true, false, true)]
    [InlineData(false, false, false, false, false)]
    [InlineData(true, true, true, false, false)]
    public void Only_a_one_time_pickup_remembers_its_collector_and_only_the_switched_tweens_run(bool multiple, bool follow, bool scale,
        bool expectMoved, bool expectShrunk)
    {
        Boot(multiple);
        ShowVFXAndFollowAbsorbable task = Task(follow: follow, scale: scale);

        task.OnEquip(_collector, _pickup);
        _scene.Step(10);

        SceneObject spark = Effects().Single(o => o.Name == "Spark");
        Assert.Equal(expectMoved, spark.Transform.Position != PickupAt);
        Assert.Equal(expectShrunk, spark.Transform.LocalScale != Vector3.One);
        if (multiple)
        {
            Assert.Null(task.target);
            Assert.Null(task.pickableTr);
            Assert.Null(task.pickableObj);
        }
        else
        {
            Assert.Same(_collector.Transform, task.target);
            Assert.Same(_pickup.Transform, task.pickableTr);
            Assert.Same(_pickup.SceneObject, task.pickableObj);
        }
    }

    [Fact]
    public void Without_a_collector_the_effects_show_but_nothing_is_remembered_and_without_a_pickup_nothing_shows()
    {
        Boot();
        ShowVFXAndFollowAbsorbable task = Task(follow: true);
        // The field still refers to the destroyed collector, so the task must notice that its
        // object is gone.
        W.DestroyImmediate(_collector.SceneObject);

        task.OnEquip(_collector, _pickup);
        Assert.Equal(2, Effects().Count);
        Assert.Null(task.target);

        W.DestroyImmediate(_pickup.SceneObject);
        task.OnEquip(_collector, _pickup);
        // Still the two effects of the first call: without a pickup the second call adds none.
        Assert.Equal(2, Effects().Count);
        _scene.Step(5);
        // Follow is switched on, but with no collector to chase the effects stay where they
        // appeared.
        Assert.All(Effects(), o => Assert.Equal(PickupAt, o.Transform.Position));
    }
}

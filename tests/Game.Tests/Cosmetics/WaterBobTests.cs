using System.Numerics;
using Engine;

namespace Game.Tests.Cosmetics;

public sealed class WaterBobTests
{
    private static readonly Vector3 Rest = new(2f, 5f, -3f);

    private static WaterBob Bob(CosmeticsScene scene, float height, float period)
    {
        scene.World.BeginCreationBatch();
        var bob = scene.Object("Buoy", Rest).AddComponent<WaterBob>();
        bob.height = height;
        bob.period = period;
        scene.World.EndCreationBatch();
        return bob;
    }

    [Theory]
    // After N frames scaled time is N / 60 s; the object sits at rest − up × sin((time + offset) × period) × height.
    [InlineData(0.1f, MathF.PI, 0f, 30, -0.1f)]    // time 0.5: a quarter wave, all the way down
    [InlineData(0.1f, MathF.PI, 0f, 60, 0f)]       // time 1: half a wave, back at rest
    [InlineData(0.1f, MathF.PI, 0f, 90, 0.1f)]     // time 1.5: all the way up
    [InlineData(0.5f, MathF.PI, 0.5f, 30, 0f)]     // half a second of phase: time 0.5 reads as 1, back at rest
    [InlineData(0.5f, MathF.PI, -0.5f, 60, -0.5f)] // time 1 reads as 0.5: down
    [InlineData(2f, MathF.PI / 2f, 0f, 60, -2f)]   // half the rate: the quarter wave comes at time 1
    public void The_object_follows_the_sine_of_time_plus_its_phase(float height, float period, float offset, int frames, float expectedDy)
    {
        var scene = new CosmeticsScene();
        WaterBob bob = Bob(scene, height, period);
        Assert.Equal(Rest, bob.initialPosition);
        bob.offset = offset;
        scene.World.Step(frames);
        Vector3 expected = Rest + new Vector3(0f, expectedDy, 0f);
        Assert.Equal(0f, Vector3.Distance(expected, bob.Transform.Position), 3);
    }

    [Fact]
    public void Two_equal_bobs_move_out_of_phase_within_the_amplitude()
    {
        var scene = new CosmeticsScene();
        WaterBob a = Bob(scene, 0.25f, 2f), b = Bob(scene, 0.25f, 2f);
        Assert.InRange(a.offset, -1f, 1f);
        Assert.InRange(b.offset, -1f, 1f);
        Assert.NotEqual(a.offset, b.offset);

        float top = float.MinValue, bottom = float.MaxValue, apart = 0f;
        for (int frame = 0; frame < 240; frame++)
        {
            scene.World.Step();
            foreach (WaterBob bob in new[] { a, b })
            {
                Vector3 p = bob.Transform.Position;
                Assert.Equal(Rest.X, p.X);
                Assert.Equal(Rest.Z, p.Z);
                top = MathF.Max(top, p.Y - Rest.Y);
                bottom = MathF.Min(bottom, p.Y - Rest.Y);
            }
            apart = MathF.Max(apart, MathF.Abs(a.Transform.Position.Y - b.Transform.Position.Y));
        }
        // Four seconds at 2 rad/s cover more than a whole wave.
        Assert.Equal(0.25f, top, 2);
        Assert.Equal(-0.25f, bottom, 2);
        Assert.True(apart > 0.01f);
    }
}

/*
 * Compares moving props with an independent calculation of where they should be. PickableRotate
 * runs beside a twin that uses the transform's plain Rotate and must match it exactly, while
 * WaterBob is checked against a sine formula within a small tolerance. Speed, time scale and the
 * parent's pose change along the way, so a value cached by the props and not refreshed would show.
 */
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Game.Tests.Support;

namespace Game.Tests.Pickables;

/// <summary>Spinning and bobbing props land exactly where the plain transform maths puts them, frame after frame.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class PropMotionTests
{
    /// <summary>Turns its object by the same step as a spinning item, with the transform's own call.</summary>
    private sealed class ReferenceSpin : Behaviour
    {
        public float speedY;

        protected override void OnFrame() => Transform.Rotate(new Vector3(0f, speedY * World.Time.DeltaTime, 0f));
    }

    [Fact]
    public void A_spinning_item_matches_the_transforms_own_rotate_to_the_bit_through_speed_and_time_scale_changes()
    {
        PickableRotate spin = null!;
        ReferenceSpin reference = null!;
        var scene = new TrackScene(w =>
        {
            spin = TrackScene.Object(w, "Gem").AddComponent<PickableRotate>();
            reference = TrackScene.Object(w, "Twin").AddComponent<ReferenceSpin>();
            // Both start from the same tilted pose, where turning about the object's own Y axis
            // differs from turning about the world's.
            foreach (Transform t in new[] { spin.Transform, reference.Transform }) t.Rotation = Maths.Euler(30f, 10f, 0f);
            spin.speedY = reference.speedY = 20f;
        });
        // The new speed and time scale apply to the next round, so the four rounds run at 20, -75,
        // 33.3 with time at half speed, and -75.
        for (int round = 0; round < 4; round++)
        {
            scene.Step(30);
            Assert.Equal(reference.Transform.LocalRotation, spin.Transform.LocalRotation);
            spin.speedY = reference.speedY = round % 2 == 0 ? -75f : 33.3f;
            scene.World.Time.TimeScale = round == 1 ? 0.5f : 1f;
        }

        // A copy made while time stands still keeps its pose, and then spins like its original.
        scene.World.Time.TimeScale = 0f;
        // The copy is made while the time scale is 0, so its first frames have no time to turn by.
        PickableRotate copy = scene.World.Clone(spin);
        Quaternion start = copy.Transform.LocalRotation;
        scene.Step(5);
        Assert.Equal(start, copy.Transform.LocalRotation);
        scene.World.Time.TimeScale = 1f;
        // Moves the twin onto the copy's pose and speed, since from here on it serves as the
        // reference for the copy.
        reference.Transform.LocalRotation = copy.Transform.LocalRotation;
        reference.speedY = copy.speedY;
        scene.Step(10);
        Assert.Equal(reference.Transform.LocalRotation, copy.Transform.LocalRotation);
    }

    [Fact]
    public void A_bobbing_prop_under_a_turned_scaled_parent_stays_on_its_wave_while_the_parent_moves()
    {
        WaterBob bob = null!;
        Transform parent = null!;
        var scene = new TrackScene(w =>
        {
            parent = TrackScene.Object(w, "Raft").Transform;
            parent.Position = new Vector3(3f, 1f, 5f);
            parent.Rotation = Maths.Euler(0f, 35f, 10f);
            parent.LocalScale = new Vector3(2f, 0.5f, 1f);
            SceneObject buoy = w.CreateObject("Buoy", parent);
            buoy.Transform.LocalPosition = new Vector3(1f, 2f, 0f);
            bob = buoy.AddComponent<WaterBob>();
            bob.height = 0.25f;
            bob.period = 2f;
        });
        for (int frame = 0; frame < 90; frame++)
        {
            scene.Step();
            // The field named period multiplies the time, so a larger value bobs faster: with 2, a
            // full wave takes 2π / 2, about 3.14 s.
            float wave = MathF.Sin((scene.World.Time.Time + bob.offset) * bob.period);
            // The wave is subtracted, so a positive sine lowers the prop. The swing is 0.25 in
            // world units, although the parent halves heights.
            Vector3 expected = bob.initialPosition - Maths.Up * (wave * bob.height);
            Assert.True(Vector3.Distance(expected, bob.Transform.Position) < 1e-4f, $"frame {frame}: {bob.Transform.Position} vs {expected}");
            // The parent changes after this frame's check, so frame 41 is the first to be measured
            // with the new rotation, and frame 61 with the new position below.
            if (frame == 40) parent.Rotation = Maths.Euler(0f, -20f, 0f);
            if (frame == 60) parent.Position += new Vector3(0f, 3f, 0f);
        }
    }
}

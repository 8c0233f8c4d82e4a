/*
 * Checks that a LookAtCamera component turns its object toward the scene's main camera. Each test
 * builds a fresh CosmeticsScene, places a main camera and a billboard, steps the world a number of
 * frames and then measures the angle left between the billboard's forward axis and the camera. The
 * tests cover tracking a moving camera, the share of the turn taken in one frame, and a main
 * camera that appears late or is replaced.
 */
using System.Numerics;
using Engine;
using Engine.Mathematics;

namespace Game.Tests.Cosmetics;

public sealed class LookAtCameraTests
{
    /// <summary>
    /// The angle is in degrees, and zero means facing the camera. Roll about the forward axis does
    /// not change it, which is why the first test checks the right axis as well.
    /// </summary>
    private static float AngleToCamera(LookAtCamera billboard, Transform camera)
        => Maths.Angle(billboard.Transform.Forward, camera.Position - billboard.Transform.Position);

    [Fact]
    public void A_billboard_turns_its_forward_axis_to_the_main_camera_and_keeps_facing_it_as_it_moves()
    {
        var scene = new CosmeticsScene();
        Transform camera = scene.MainCamera(new Vector3(3f, 2f, -5f)).Transform;
        // This camera stands on the far side of the sign, at z = 50 against the main camera's z =
        // -5, so a billboard that followed it would fail the angle check.
        scene.Object("Other camera", new Vector3(0f, 0f, 50f)).AddComponent<Engine.Rendering.Camera>();
        var billboard = scene.Object("Sign", new Vector3(0f, 1f, 8f)).AddComponent<LookAtCamera>();
        scene.World.Step(10);
        Assert.Equal(0f, AngleToCamera(billboard, camera), 1);
        // World up: the billboard does not roll.
        Assert.Equal(0f, Vector3.Dot(billboard.Transform.Right, Maths.Up), 4);

        camera.Position = new Vector3(-10f, 4f, 0f);
        scene.World.Step(10);
        Assert.Equal(0f, AngleToCamera(billboard, camera), 1);
    }

    [Theory]
    // followSpeed × 1/60 s is the share of the remaining turn taken per frame; 120 and more turn fully at once.
    [InlineData(6f, 0.1f)]
    [InlineData(30f, 0.5f)]
    [InlineData(120f, 1f)]
    [InlineData(500f, 1f)]
    public void Each_frame_takes_followSpeed_times_the_frame_time_of_the_remaining_turn(float followSpeed, float share)
    {
        var scene = new CosmeticsScene();
        // The camera is 90 degrees to the billboard's right.
        Transform camera = scene.MainCamera(new Vector3(10f, 0f, 0f)).Transform;
        scene.World.BeginCreationBatch();
        var billboard = scene.Object("Sign").AddComponent<LookAtCamera>();
        billboard.followSpeed = followSpeed;
        scene.World.EndCreationBatch();

        scene.World.Step();
        // With followSpeed 6 the share is 6/60 = 0.1, which leaves 81 of the 90 degrees; at 500
        // the share is capped at 1 and nothing is left.
        Assert.Equal(90f * (1f - share), AngleToCamera(billboard, camera), 1);
    }

    [Fact]
    public void A_main_camera_that_appears_or_is_replaced_after_enabling_is_found()
    {
        var scene = new CosmeticsScene();
        var billboard = scene.Object("Sign").AddComponent<LookAtCamera>();
        scene.World.Step(3);
        // With no main camera the rotation stays untouched, and the missing camera must not log an
        // error either, as the last check shows.
        Assert.Equal(Quaternion.Identity, billboard.Transform.Rotation);

        Transform first = scene.MainCamera(new Vector3(10f, 0f, 0f)).Transform;
        scene.World.Step(10);
        Assert.Equal(0f, AngleToCamera(billboard, first), 1);

        scene.World.Destroy(first.SceneObject);
        Transform second = scene.MainCamera(new Vector3(0f, 0f, -10f)).Transform;
        scene.World.Step(10);
        Assert.Equal(0f, AngleToCamera(billboard, second), 1);
        Assert.Empty(scene.Errors.Entries);
    }
}

/*
 * Checks how GameCamFollow keeps a camera at a fixed offset from its target and how FrameView
 * eases it away to another view. Rig builds a scene with the camera already looking at the target;
 * each test then moves the target, steps the world and compares the camera's pose with one worked
 * out by hand. The offset is measured from the placement at the start, so the objects must be in
 * position before the first step.
 */
using System.Numerics;
using Engine;
using Engine.Mathematics;

namespace Game.Tests.Cosmetics;

public sealed class GameCamFollowTests
{
    // The camera sits 3 up and 6 behind a target at (0, 0, 10) and looks straight at it.
    private static readonly Vector3 TargetStart = new(0f, 0f, 10f);
    private static readonly Vector3 CameraStart = new(0f, 3f, 4f);

    private static (CosmeticsScene Scene, Transform Target, GameCamFollow Follow) Rig(Vector3? targetScale = null)
    {
        var scene = new CosmeticsScene();
        Transform target = scene.Object("Runner", TargetStart).Transform;
        target.LocalScale = targetScale ?? Vector3.One;
        SceneObject cam = scene.Object("Camera", CameraStart, Maths.LookRotation(TargetStart - CameraStart));
        // The target is assigned inside the batch, so it is known when the creation callbacks run.
        scene.World.BeginCreationBatch();
        var follow = cam.AddComponent<GameCamFollow>();
        follow.target = target;
        scene.World.EndCreationBatch();
        return (scene, target, follow);
    }

    /// <summary>
    /// Expects a unit vector. The starting view (0, -3, 6) gives about -26.6 degrees, negative
    /// because it looks down.
    /// </summary>
    private static float Pitch(Vector3 forward) => MathF.Asin(forward.Y) * Maths.Rad2Deg;

    [Theory]
    [InlineData(90f, -6f, 0f)]
    [InlineData(180f, 0f, 6f)]
    [InlineData(-90f, 6f, 0f)]
    public void A_turning_target_carries_the_camera_round_at_the_same_local_offset(float yaw, float expectedX, float expectedZ)
    {
        var (scene, target, follow) = Rig();
        float pitch = Pitch(follow.Transform.Forward);
        Assert.Equal(MathF.Atan2(-3f, 6f) * Maths.Rad2Deg, pitch, 3);
        target.Rotation = Maths.Euler(0f, yaw, 0f);
        target.Position = new Vector3(2f, 1f, 20f);
        scene.World.Step();

        // Behind a runner turned by yaw (left-handed: +90 faces +x) means on the -forward side.
        Vector3 expected = target.Position + new Vector3(expectedX, 3f, expectedZ);
        Assert.Equal(0f, Vector3.Distance(expected, follow.Transform.Position), 4);
        // The offset (0, 3, -6) turns with the target. At a yaw of 90 it becomes (-6, 3, 0), which
        // puts the camera at (-4, 4, 20).
        Assert.Equal(0f, Vector3.Distance(new Vector3(0f, 3f, -6f), target.InverseTransformPoint(follow.Transform.Position)), 4);
        Vector3 toTarget = Vector3.Normalize(target.Position - follow.Transform.Position);
        Assert.Equal(0f, Maths.Angle(toTarget, follow.Transform.Forward), 2);
        Assert.Equal(pitch, Pitch(follow.Transform.Forward), 3);
    }

    [Fact]
    public void A_scaled_target_does_not_pull_the_camera_in_on_the_first_frame()
    {
        // At scale 2 the offset is only (0, 1.5, -3) in the target's local units. Measuring it
        // with the scale and applying it without would put the camera at (0, 1.5, 7).
        var (scene, _, follow) = Rig(targetScale: new Vector3(2f, 2f, 2f));
        scene.World.Step();
        Assert.Equal(0f, Vector3.Distance(CameraStart, follow.Transform.Position), 4);
    }

    [Fact]
    public void Without_a_target_the_camera_stays_put_and_a_later_target_is_measured_where_it_is()
    {
        var scene = new CosmeticsScene();
        SceneObject cam = scene.Object("Camera", CameraStart, Maths.LookRotation(TargetStart - CameraStart));
        var follow = cam.AddComponent<GameCamFollow>();
        scene.World.Step(3);
        Assert.Equal(CameraStart, follow.Transform.Position);

        Transform target = scene.Object("Runner", TargetStart).Transform;
        follow.target = target;
        // This step takes the offset while the target is still at its start, and only then is the
        // target moved. The camera must therefore move by the same 5.
        scene.World.Step();
        target.Position += new Vector3(0f, 0f, 5f);
        scene.World.Step();
        Assert.Equal(0f, Vector3.Distance(CameraStart + new Vector3(0f, 0f, 5f), follow.Transform.Position), 4);
        Assert.Empty(scene.Errors.Entries);
    }

    // A view 20 m off to the side, looking back along -z.
    private static readonly Vector3 ViewAt = new(20f, 8f, 30f);

    /// <summary>
    /// The share follows 3t² - 2t³ with t as the elapsed part of the time: 15 frames of 60 give t =
    /// 0.25 and 0.1875 - 0.03125 = 0.15625.
    /// </summary>
    [Theory]
    [InlineData(1f, 30, 0.5f)]   // halfway in time is halfway on the eased path
    [InlineData(1f, 60, 1f)]
    [InlineData(1f, 15, 0.15625f)]
    [InlineData(0f, 1, 1f)]      // no ease time: there at once
    public void Framing_a_view_eases_from_the_following_pose_to_it_and_stays_there(float seconds, int frames, float share)
    {
        var (scene, target, follow) = Rig();
        Transform view = scene.Object("View", ViewAt, Maths.Euler(10f, 180f, 0f)).Transform;
        scene.World.Step();
        follow.FrameView(view, seconds);
        // The runner walks on while the camera leaves it.
        for (int i = 0; i < frames; i++)
        {
            target.Position += new Vector3(0f, 0f, 0.1f);
            scene.World.Step();
        }

        // The easing starts from where the camera would be following now, not from where it was at
        // the call. After 30 frames the target is at z = 13 and the following pose at (0, 3, 7),
        // so halfway to the view is (10, 5.5, 18.5).
        Vector3 following = target.Position + (CameraStart - TargetStart);
        Vector3 expected = Vector3.Lerp(following, ViewAt, share);
        Assert.Equal(0f, Vector3.Distance(expected, follow.Transform.Position), 3);
        // Only a finished move has the view's rotation and can show that the target no longer
        // pulls the camera along.
        if (share < 1f) return;

        Assert.Equal(0f, Maths.Angle(view.Rotation, follow.Transform.Rotation), 2);
        target.Position += new Vector3(5f, 0f, 5f);
        scene.World.Step(10);
        Assert.Equal(0f, Vector3.Distance(ViewAt, follow.Transform.Position), 4);
    }
}

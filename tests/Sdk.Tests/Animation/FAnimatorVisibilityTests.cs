/*
 * Checks when FAnimator stops ticking because its model is unseen or inactive. Seen builds a
 * rendered model in front of a camera and steps once, so the animator has been told it is visible.
 * Visibility is worked out at the end of a frame, after the tick, so a move takes effect one frame
 * late. The result is tickAnimation on the playable script, which holds back weights and clocks
 * together.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using VorlaSDK.Animation;

namespace Sdk.Tests.Animation;

public sealed class FAnimatorVisibilityTests
{
    /// <summary>
    /// The camera keeps its default placement and looks along positive Z, so flipping the sign puts
    /// the model behind it.
    /// </summary>
    private static readonly Vector3 InView = new(0f, 0f, 5f);
    private static readonly Vector3 OutOfView = new(0f, 0f, -5f);

    private readonly AnimationClip _idle = AnimatorRig.Clip("Idle", 1f, loop: true);

    private AnimatorRig Seen(FAnimatorUpdateMode mode)
    {
        var rig = new AnimatorRig(a =>
        {
            a.defaultClip = AnimatorRig.Settings(_idle, FAnimationClipMode.Loop);
            a.updateMode = mode;
            a.SceneObject.AddComponent<MeshRenderer>();
            a.Transform.Position = InView;
        });
        rig.World.CreateObject("Camera").AddComponent<Camera>();
        rig.Step(); // first visibility pass: seen
        return rig;
    }

    [Theory]
    [InlineData(FAnimatorUpdateMode.Always, false)]
    [InlineData(FAnimatorUpdateMode.OnlyGameobjectActive, false)]
    [InlineData(FAnimatorUpdateMode.GameobjectActiveAndCameraVisible, true)]
    public void Only_the_camera_visible_mode_freezes_weights_and_clocks_while_unseen(FAnimatorUpdateMode mode, bool freezes)
    {
        AnimatorRig rig = Seen(mode);
        AnimationClip walk = AnimatorRig.Clip("Walk", 1f, loop: true);
        rig.Anim.PlayTovoAnimationClip(walk, false, false, 0.25f, null);
        rig.Step(4);

        rig.Model.Transform.Position = OutOfView;
        rig.Step(); // ticks, then hears that it is no longer seen
        float weight = rig.Weight(walk), timer = rig.State(walk).timer;
        // The weight is 0.3125 after 5 frames of the 0.25 s fade. These 6 frames would raise it to
        // 0.6875, short of its limit, so an equal value can only mean that the animator was
        // frozen.
        rig.Step(6);

        Assert.Equal(freezes, rig.Weight(walk) == weight);
        Assert.Equal(freezes, rig.State(walk).timer == timer);

        rig.Model.Transform.Position = InView;
        rig.Step(2); // seen again at the end of the first frame, ticking in the second
        Assert.True(rig.Weight(walk) > weight);
    }

    [Fact]
    public void An_animator_that_starts_unseen_ticks_until_its_first_notification()
    {
        var rig = new AnimatorRig(a =>
        {
            a.defaultClip = AnimatorRig.Settings(_idle, FAnimationClipMode.Loop);
            a.updateMode = FAnimatorUpdateMode.GameobjectActiveAndCameraVisible;
            a.SceneObject.AddComponent<MeshRenderer>();
            a.Transform.Position = OutOfView;
        });
        rig.World.CreateObject("Camera").AddComponent<Camera>();

        // The model was never seen, so no change has been reported, and the animator keeps its
        // starting state of ticking.
        rig.Step(3);

        Assert.Equal(3 * AnimatorRig.Dt, rig.State(_idle).timer);
        Assert.True(rig.Anim.PlayableScript!.tickAnimation);
    }

    [Fact]
    public void Reapplying_the_policy_after_a_mode_change_takes_effect_without_a_notification()
    {
        AnimatorRig rig = Seen(FAnimatorUpdateMode.Always);
        rig.Model.Transform.Position = OutOfView;
        rig.Step();
        Assert.True(rig.Anim.PlayableScript!.tickAnimation);

        rig.Anim.updateMode = FAnimatorUpdateMode.GameobjectActiveAndCameraVisible;
        // The animator remembers the last visibility it was told, even in a mode that ignores it,
        // so this call can apply the new mode without another frame.
        rig.Anim.UpdatePlayableScript();

        Assert.False(rig.Anim.PlayableScript.tickAnimation);
    }

    [Fact]
    public void An_inactive_animator_holds_its_states_until_it_is_active_again()
    {
        var rig = new AnimatorRig(a => a.defaultClip = AnimatorRig.Settings(_idle, FAnimationClipMode.Loop));
        rig.Step(2);
        rig.Model.SetActive(false);
        // Frames spent inactive are lost, not caught up: the timer goes from 2 frames to 3 on the
        // first active step.
        rig.Step(5);
        Assert.Equal(2 * AnimatorRig.Dt, rig.State(_idle).timer);

        rig.Model.SetActive(true);
        rig.Step();
        Assert.Equal(3 * AnimatorRig.Dt, rig.State(_idle).timer);
    }
}

/*
 * Checks how the animator treats its default controller as a state beside clip states. A
 * controller has no end of its own, so its callback arrives only when a later request has faded it
 * out or when all states are cut. Returning to it goes through OnStartDefaultController, which
 * fades over defaultTransitionTime; tests set that to 0.25 s so that each frame moves a weight by
 * exactly 1/16. The rig has no default clip, so the controller is what plays at the start.
 */
using Engine.Animation;
using VorlaSDK.Animation;

namespace Sdk.Tests.Animation;

public sealed class FAnimatorControllerTests
{
    private readonly AnimationClip _jump = AnimatorRig.Clip("Jump", 0.5f);
    private readonly AnimatorController _locomotion = AnimatorRig.Controller("Locomotion", "Idle", "Wave");
    private readonly AnimatorRig _rig;

    public FAnimatorControllerTests() => _rig = new AnimatorRig(null, _locomotion);

    private FAnimator Anim => _rig.Anim;

    [Fact]
    public void A_controller_never_completes_by_itself_and_calls_back_once_faded_out_after_a_later_request()
    {
        Anim.Play(_locomotion, false, false, 0.25f, _rig.Note("controller"));
        // 300 frames are about 4.7 s, several rounds of the one-second looping state, and still no
        // completion is reported.
        _rig.Step(300);
        Assert.Empty(_rig.Journal);
        // No state exists for the clip yet, and the query answers false instead of failing.
        Assert.False(Anim.IsPlaying(_jump));

        int start = _rig.Frame;
        Anim.PlayTovoAnimationClip(_jump, false, false, 0.25f, null);
        _rig.Step(16);

        Assert.Equal(new[] { $"controller@{start + 16}" }, _rig.Journal);
        Assert.False(_rig.ControllerState.IsPlaying);
        Assert.True(Anim.IsPlaying(_jump));
    }

    [Fact]
    public void Cutting_every_state_calls_a_controller_back()
    {
        Anim.Play(_locomotion, false, false, 0.25f, _rig.Note("controller"));
        Anim.SetAllInitForcefully();
        // No step is taken, so the callback must fire within the cut itself.
        Assert.Equal(new[] { $"controller@{_rig.Frame}" }, _rig.Journal);
    }

    [Fact]
    public void Returning_to_the_default_controller_fades_the_clip_out_and_restarts_the_stopped_controller()
    {
        Anim.defaultTransitionTime = 0.25f;
        Anim.PlayTovoAnimationClip(_jump, false, false, 0f, _rig.Note("jump"));
        _rig.Step();
        Assert.False(_rig.ControllerState.IsPlaying);

        int start = _rig.Frame;
        Anim.OnStartDefaultController();
        Assert.Same(_rig.ControllerState, Anim.CurrentState);
        _rig.Step(8);
        Assert.Equal((0.5f, 0.5f), (_rig.Weight(_rig.ControllerState), _rig.Weight(_jump)));
        _rig.Step(8);
        Assert.Equal((1f, 0f), (_rig.Weight(_rig.ControllerState), _rig.Weight(_jump)));
        // The callback comes from the fade-out, not from the clip's end: by then its weighted
        // clock has collected only 8.5 frames of the 32 that the clip lasts.
        Assert.Equal(new[] { $"jump@{start + 16}" }, _rig.Journal);

        Anim.OnStartDefaultController(); // already current and playing: nothing changes
        Assert.Equal(TransitionFlag.Done, _rig.ControllerState.flag);
    }

    [Fact]
    public void Returning_to_the_default_controller_while_it_still_fades_out_raises_it_again()
    {
        Anim.defaultTransitionTime = 0.25f;
        Anim.PlayTovoAnimationClip(_jump, false, false, 0.25f, null);
        _rig.Step(4);
        Assert.Equal(0.75f, _rig.Weight(_rig.ControllerState));

        Anim.OnStartDefaultController();
        // Four frames suffice because both weights continue from where they were: the controller
        // climbs from 0.75 and the clip falls from 0.25.
        _rig.Step(4);

        Assert.Equal((1f, 0f), (_rig.Weight(_rig.ControllerState), _rig.Weight(_jump)));
        Assert.Same(_rig.ControllerState, Anim.CurrentState);
    }

    [Fact]
    public void Triggers_named_by_hash_are_reset_on_the_engine_animator()
    {
        AnimatorController withTriggers = AnimatorController.Build("T", "A",
            new[] { new ControllerState("A", null), new ControllerState("B", null) }, new[] { "go", "stop" });
        var rig = new AnimatorRig(null, withTriggers);
        rig.Engine.SetTrigger("go");
        rig.Engine.SetTrigger("stop");

        AnimUtil.ResetAllTrigger(rig.Engine, new[] { NameHash.Of("go") });
        // A null list is accepted and resets nothing, so "stop" must still be set afterwards.
        AnimUtil.ResetAllTrigger(rig.Engine, null);

        Assert.False(rig.Engine.GetTrigger(NameHash.Of("go")));
        Assert.True(rig.Engine.GetTrigger(NameHash.Of("stop")));
    }
}

/*
 * Pairs an AnimatorController with its mix weight; MixAndPlayControllers hands arrays of these to
 * the animator. The properties share storage with the public fields, and neither null controllers
 * nor out-of-range weights are rejected here.
 */
using Engine.Animation;

namespace VorlaSDK.Animation;

/// <summary>A mix entry: an animation controller and the weight to raise it to.</summary>
[Serializable]
public class FMixableController
{
#pragma warning disable CS1591 // members keep the names the game data and code use; the type summary says what they are for
    public AnimatorController? controller;
    public float mixing;

    /// <summary>
    /// Leaves controller null and mixing at 0 until they are assigned.
    /// </summary>
    public FMixableController() { }

    public FMixableController(AnimatorController? controller, float mixing)
    {
        this.controller = controller;
        this.mixing = mixing;
    }

    public AnimatorController? Controller
    {
        get => controller;
        set => controller = value;
    }

    public float Mixing
    {
        get => mixing;
        set => mixing = value;
    }
#pragma warning restore CS1591
}

/*
 * Polls the keyboard every frame and passes the chosen task straight to the animator, keeping no
 * record of what it started.
 */
using Engine;
using Engine.Input;

namespace VorlaSDK.Animation;

/// <summary>Debug aid: keypad 1 runs <see cref="task1"/> and keypad 2 runs <see cref="task2"/> on <see cref="anim"/>.</summary>
public class AnimTester : Behaviour
{
#pragma warning disable CS1591 // members keep the names the game data and code use; the type summary says what they are for
    public FAnimator? anim;
    public IAnimationTask? task1;
    public IAnimationTask? task2;

    protected override void OnFrame()
    {
        if (!anim.Exists()) return;
        // The two checks are independent: both keys pressed in one frame request task1, then
        // task2.
        if (World.Input.GetKeyDown(KeyCode.Keypad1)) anim.RunAnimationTask(task1, Nothing, false);
        if (World.Input.GetKeyDown(KeyCode.Keypad2)) anim.RunAnimationTask(task2, Nothing, false);
    }

    /// <summary>
    /// Empty callback, as nothing here reacts to a task's end.
    /// </summary>
    private static void Nothing() { }
#pragma warning restore CS1591
}

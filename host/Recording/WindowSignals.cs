using Raylib = Raylib_cs.Raylib;

namespace Host.Recording;

/// <summary>
/// Focus and minimise of the window, which the window backend hands straight to behaviours rather
/// than through the input feed: read from the same window state the backend polls, compared with
/// what was seen before, so a recording holds them in the frame they came before.
/// </summary>
public sealed class WindowSignals
{
    private bool _focused;
    private bool _minimised;

    private WindowSignals()
    {
        _focused = Raylib.IsWindowFocused();
        _minimised = Raylib.IsWindowMinimized();
    }

    /// <summary>The signals of the open window, or null when no window is open (headless, or a stand-in front end).</summary>
    public static WindowSignals? OfOpenWindow() => Raylib.IsWindowReady() ? new WindowSignals() : null;

    /// <summary>Appends the changes of focus and minimise since the last poll to <paramref name="ops"/>.</summary>
    /// <param name="ops">Where the changes go.</param>
    public void Poll(List<InputOp> ops)
    {
        bool focused = Raylib.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            ops.Add(new InputOp(InputOpKind.Focus, focused ? 1 : 0));
        }
        bool minimised = Raylib.IsWindowMinimized();
        if (minimised != _minimised)
        {
            _minimised = minimised;
            ops.Add(new InputOp(InputOpKind.Pause, minimised ? 1 : 0));
        }
    }
}

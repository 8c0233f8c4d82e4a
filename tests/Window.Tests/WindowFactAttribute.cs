namespace Window.Tests;

/// <summary>A test that needs an X server: skipped, saying why, on a machine that cannot give it one.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!VirtualDisplay.MayBeAvailable())
            Skip = "Needs an X server: install xvfb (the CI script does) or run with DISPLAY set.";
    }
}

/// <summary>
/// A panel of the game's own shown over the level (wardrobe, settings, pause, a confirmation). The
/// open panel nearest the top names the screen for the headless summary's <c>state=</c>, owns the
/// keyboard and gamepad focus, and answers Back (Escape, gamepad B).
/// </summary>
public interface IScreenPanel
{
    /// <summary>The screen's name in the headless summary: "wardrobe", "settings", "paused" ….</summary>
    string ScreenName { get; }

    /// <summary>Whether the panel is shown now.</summary>
    bool IsOpen { get; }

    /// <summary>Draw order among open panels: the highest open one is the current screen.</summary>
    int Layer { get; }

    /// <summary>Back was asked for (Escape, gamepad B): close, or step back within the panel.</summary>
    void Back();
}

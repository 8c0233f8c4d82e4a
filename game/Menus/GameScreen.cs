using Engine;

/// <summary>
/// Where the game stands, in the words of the headless summary's <c>state=</c>: the name of the open
/// panel nearest the top (<see cref="IScreenPanel.ScreenName"/>: "paused", "settings", "wardrobe" …);
/// else "error" while the panel of a level that could not be loaded is up; else, from the level's
/// HUD, "won" or "lost" while a result panel is shown, "playing" after the first press and "home"
/// before it (also while no level is loaded yet).
/// </summary>
public static class GameScreen
{
    public const string Home = "home";
    public const string Playing = "playing";
    public const string Paused = "paused";
    public const string Won = "won";
    public const string Lost = "lost";
    public const string Error = "error";
    public const string Settings = "settings";
    public const string Wardrobe = "wardrobe";

    /// <summary>The screen of <paramref name="world"/> now.</summary>
    public static string StateOf(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (TopPanel(world) is { } panel) return panel.ScreenName;
        return LevelStateOf(world);
    }

    /// <summary>The screen below the game's own panels: error, won, lost, playing or home.</summary>
    public static string LevelStateOf(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (LevelLoadFailedUI.Instance is { } failed && failed.World == world) return Error;
        GameUI? ui = HudOf(world);
        if (ui is null) return Home;
        if (IsShown(ui.levelSuccess)) return Won;
        if (IsShown(ui.levelFailed)) return Lost;
        return ui.gameStarted ? Playing : Home;
    }

    /// <summary>The level's HUD in <paramref name="world"/>, or null.</summary>
    public static GameUI? HudOf(World world) => GameUI.Instance is { } ui && ui.World == world ? ui : null;

    /// <summary>
    /// The open panel nearest the top: the highest <see cref="IScreenPanel.Layer"/>, the one added
    /// later on a tie. Panels are the world's components that implement <see cref="IScreenPanel"/>,
    /// wherever they sit.
    /// </summary>
    public static IScreenPanel? TopPanel(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.GetModule<PanelNavigator>() is { } navigator) return navigator.TopPanel();
        return Top(world.FindAll<IScreenPanel>(includeInactive: true));
    }

    internal static IScreenPanel? Top(IReadOnlyList<IScreenPanel> panels)
    {
        IScreenPanel? top = null;
        for (int i = 0; i < panels.Count; i++)
        {
            IScreenPanel p = panels[i];
            if (p is Component c && !c.Exists()) continue;
            if (!p.IsOpen) continue;
            if (top is null || p.Layer >= top.Layer) top = p;
        }
        return top;
    }

    internal static bool IsShown(SceneObject? panel) => panel.Exists() && panel.ActiveInHierarchy;
}

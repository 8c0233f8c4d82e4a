using System.Numerics;
using Engine;
using Engine.Data;
using Engine.UI;
using VorlaSDK;

/// <summary>
/// The pause: during a run, Escape, P, gamepad Start, the HUD's pause button and the window losing
/// focus stop the game through the system manager (<see cref="SystemManager.Pause"/>: the time scale
/// goes to 0 and every system pauses) and show this panel: resume, retry, settings and home.
/// <list type="bullet">
/// <item>Resume (also Escape, P, Start, gamepad B) resumes the systems and the run goes on.</item>
/// <item>Retry restarts the level as the failure panel's retry does (<see cref="LevelManager.ReloadThisLevel"/>:
/// the level is reported as retried, nothing is stored).</item>
/// <item>Settings opens <see cref="SettingsPanel"/> over this one.</item>
/// <item>Home goes back to the tap-to-play state of the same level (<see cref="LevelManager.ReturnToLevelStart"/>):
/// no number or key changes and nothing is reported, as if the run had not begun.</item>
/// </list>
/// Built in code once per game (by <see cref="GameMenus"/>) and kept across levels.
/// </summary>
public sealed class PausePanel : Behaviour, IScreenPanel
{
    public const string TitleText = "PAUSED";
    public const string ResumeText = "RESUME";
    public const string RetryText = "RETRY";
    public const string SettingsText = "SETTINGS";
    public const string HomeText = "HOME";

    /// <summary>Above the level's HUD and the load-failure panel.</summary>
    public const int SortOrder = 1100;

    /// <summary>Below the settings (200) and the questions (300) opened from it.</summary>
    public const int PanelLayer = 100;

    private static PausePanel? instance;

    [RuntimeOnly] public UIButton? resumeButton;
    [RuntimeOnly] public UIButton? retryButton;
    [RuntimeOnly] public UIButton? settingsButton;
    [RuntimeOnly] public UIButton? homeButton;

    private bool _pausedSystems;

    static PausePanel() => SdkSession.Resetting += static () => instance = null;

    /// <summary>The pause panel of the running game, or null.</summary>
    public static PausePanel? Instance => instance.Exists() ? instance : null;

    /// <inheritdoc/>
    public string ScreenName => GameScreen.Paused;

    /// <inheritdoc/>
    public bool IsOpen => SceneObject.Exists() && SceneObject.ActiveSelf;

    /// <inheritdoc/>
    public int Layer => PanelLayer;

    /// <summary>Back resumes the run.</summary>
    public void Back() => Resume();

    /// <summary>
    /// Pauses the run in <paramref name="world"/> and shows the panel; false (nothing done) when no
    /// run is under way there (the home screen, a result, a panel already open) or there is no panel.
    /// </summary>
    public static bool Pause(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        PausePanel? panel = Instance;
        if (panel is null || panel.World != world || panel.IsOpen) return false;
        if (GameScreen.StateOf(world) != GameScreen.Playing) return false;
        panel.Open();
        return true;
    }

    /// <summary>Closes the panel and lets the run go on; nothing when it is not open.</summary>
    public void Resume()
    {
        if (!IsOpen) return;
        SceneObject.SetActive(false);
        ResumeSystems();
    }

    private void Open()
    {
        // A hold of its own: the inspector's F3 pause, taken or let go meanwhile, does not end this one.
        PauseHolds.Hold(World, this);
        _pausedSystems = true;
        SceneObject.SetActive(true);
    }

    private void ResumeSystems()
    {
        if (!_pausedSystems) return;
        _pausedSystems = false;
        PauseHolds.Release(World, this);
    }

    private void OnRetry()
    {
        Resume();
        if (LevelManager.Instance is not null) LevelManager.ReloadThisLevel();
    }

    private void OnHome()
    {
        Resume();
        if (LevelManager.Instance is not null) LevelManager.ReturnToLevelStart();
    }

    private static void OnSettings() => SettingsPanel.Open();

    protected override void OnDestroy()
    {
        ResumeSystems();
        if (ReferenceEquals(instance, this)) instance = null;
    }


    /// <summary>Builds the (hidden) panel under <paramref name="parent"/>; it becomes the game's pause panel.</summary>
    public static PausePanel Build(World world, Transform? parent)
    {
        SceneObject root = PanelKit.Canvas(world, "Pause panel", SortOrder, parent);
        PausePanel panel = root.AddComponent<PausePanel>();
        Transform r = root.Transform;
        PanelKit.Backdrop(world, r, PanelKit.Veil);
        Transform c = PanelKit.SlidingContent(world, r).Transform;
        PanelKit.CardAt(world, c, new Vector2(0f, 0f), new Vector2(860f, 1240f));
        PanelKit.Title(world, c, TitleText, new Vector2(0f, 470f), 130f);
        var size = new Vector2(640f, 170f);
        panel.resumeButton = PanelKit.Button(world, "Resume button", c, new Vector2(0f, 230f), size, ResumeText, PanelKit.Green, 84f);
        panel.retryButton = PanelKit.Button(world, "Retry button", c, new Vector2(0f, 20f), size, RetryText, PanelKit.Orange, 84f);
        panel.settingsButton = PanelKit.Button(world, "Settings button", c, new Vector2(0f, -190f), size, SettingsText, PanelKit.Pink, 84f);
        panel.homeButton = PanelKit.Button(world, "Home button", c, new Vector2(0f, -400f), size, HomeText, PanelKit.Violet, 84f);
        panel.resumeButton.AddClickListener(panel.Resume);
        panel.retryButton.AddClickListener(panel.OnRetry);
        panel.settingsButton.AddClickListener(OnSettings);
        panel.homeButton.AddClickListener(panel.OnHome);
        instance = panel;
        return panel;
    }
}

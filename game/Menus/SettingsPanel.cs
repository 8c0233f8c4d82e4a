using System.Numerics;
using Engine;
using Engine.Data;
using Engine.Mathematics;
using Engine.UI;
using VorlaSDK;

/// <summary>
/// The settings: sound effects (the M key's switch), music and its volume, screen shake, smooth
/// edges, full screen, and reset progress (after a question). Every change is stored at once in the
/// preference file (<see cref="GameSettings"/>, <see cref="GameAudio"/>) and shown on the panel, which
/// also follows changes made elsewhere while it is open (the M key, F11). Opened from the home
/// screen's gear (<see cref="Open"/>) and from the pause panel; BACK, Escape or gamepad B close it.
/// Built in code once per game (by <see cref="GameMenus"/>).
/// </summary>
public sealed class SettingsPanel : Behaviour, IScreenPanel
{
    public const string TitleText = "SETTINGS";
    public const string SoundText = "SOUND";
    public const string MusicText = "MUSIC";
    public const string VolumeText = "VOLUME";
    public const string ShakeText = "SCREEN SHAKE";
    public const string SmoothText = "SMOOTH EDGES";
    public const string FullScreenText = "FULL SCREEN";
    public const string ResetText = "RESET PROGRESS";
    public const string BackText = "BACK";
    public const string OnText = "ON";
    public const string OffText = "OFF";
    public const string ResetQuestion = "RESET PROGRESS?";
    public const string ResetDetail = "Levels, coins and the wardrobe start over.";
    public const string ResetYes = "RESET";

    /// <summary>Percent the volume buttons step by.</summary>
    public const int VolumeStep = 10;

    /// <summary>Above the pause panel.</summary>
    public const int SortOrder = 1200;

    /// <summary>Above the pause panel (100), below a question (300).</summary>
    public const int PanelLayer = 200;

    private const float RowHeight = 170f;
    private const float FirstRow = 540f;

    private static SettingsPanel? instance;

    [RuntimeOnly] public UIButton? soundButton;
    [RuntimeOnly] public UIButton? musicButton;
    [RuntimeOnly] public UIButton? volumeDownButton;
    [RuntimeOnly] public UIButton? volumeUpButton;
    [RuntimeOnly] public UIButton? shakeButton;
    [RuntimeOnly] public UIButton? smoothButton;
    [RuntimeOnly] public UIButton? fullScreenButton;
    [RuntimeOnly] public UIButton? resetButton;
    [RuntimeOnly] public UIButton? backButton;
    [RuntimeOnly] public UIImage? volumeFill;
    [RuntimeOnly] public UIText? volumeTxt;

    // The face and label of each switch, looked up once.
    private readonly Dictionary<UIButton, (UIImage Face, UIText Label)> _parts = new(ReferenceEqualityComparer.Instance);

    static SettingsPanel() => SdkSession.Resetting += static () => instance = null;

    /// <summary>The settings panel of the running game, or null.</summary>
    public static SettingsPanel? Instance => instance.Exists() ? instance : null;

    /// <inheritdoc/>
    public string ScreenName => GameScreen.Settings;

    /// <inheritdoc/>
    public bool IsOpen => SceneObject.Exists() && SceneObject.ActiveSelf;

    /// <inheritdoc/>
    public int Layer => PanelLayer;

    /// <summary>Back closes the panel, showing what was below (the home screen, or the pause panel).</summary>
    public void Back() => Close();

    /// <summary>Opens the settings of the running game (the home screen's gear and the pause panel call it); nothing without one.</summary>
    public static void Open()
    {
        SettingsPanel? panel = Instance;
        if (panel is null)
        {
            SdkSession.Log?.WarningOnce("settings-panel-missing", "The settings were asked for, but the game has no settings panel (the boot scene has no GameMenus).");
            return;
        }
        panel.Refresh();
        panel.SceneObject.SetActive(true);
    }

    /// <summary>Closes the panel; nothing when it is not open.</summary>
    public void Close()
    {
        if (IsOpen) SceneObject.SetActive(false);
    }

    protected override void OnFrame() => Refresh();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Shows the values as they are now.</summary>
    public void Refresh()
    {
        GameSettings? settings = GameSettings.Instance;
        ShowSwitch(soundButton, settings?.SoundOn ?? World.FindFirst<GameAudio>() is not { Muted: true });
        ShowSwitch(musicButton, settings?.musicOn ?? true);
        ShowSwitch(shakeButton, settings?.screenShake ?? true);
        ShowSwitch(smoothButton, settings?.smoothEdges ?? World.Display.Supersampling > 1);
        ShowSwitch(fullScreenButton, settings?.fullScreen ?? World.Display.FullScreen);
        int volume = settings?.musicVolume ?? GameSettings.DefaultMusicVolume;
        if (volumeFill.Exists()) volumeFill.FillAmount = volume / (float)GameSettings.MaxVolume;
        if (volumeTxt.Exists()) volumeTxt.SetNumber(volume, "%");
    }

    private void ShowSwitch(UIButton? button, bool on)
    {
        if (!button.Exists()) return;
        if (!_parts.TryGetValue(button, out (UIImage Face, UIText Label) parts))
        {
            parts = PanelKit.ButtonParts(button);
            _parts[button] = parts;
        }
        parts.Face.Color = on ? PanelKit.Green : PanelKit.Off;
        parts.Label.SetText(on ? OnText : OffText);
    }

    private void Change(Action<GameSettings> change)
    {
        if (GameSettings.Instance is { } settings) change(settings);
        Refresh();
    }

    private void OnSound() => Change(static s => s.SoundOn = !s.SoundOn);

    private void OnMusic() => Change(static s => s.SetMusicOn(!s.musicOn));

    private void OnVolumeDown() => Change(static s => s.SetMusicVolume(StepDown(s.musicVolume)));

    private void OnVolumeUp() => Change(static s => s.SetMusicVolume(StepUp(s.musicVolume)));

    private void OnShake() => Change(static s => s.SetScreenShake(!s.screenShake));

    private void OnSmooth() => Change(static s => s.SetSmoothEdges(!s.smoothEdges));

    private void OnFullScreen() => Change(static s => s.SetFullScreen(!s.fullScreen));

    // A volume off the step grid goes to the next step in the direction asked.
    private static int StepDown(int volume) => Math.Max(0, (volume - 1) / VolumeStep * VolumeStep);

    private static int StepUp(int volume) => Math.Min(GameSettings.MaxVolume, (volume / VolumeStep + 1) * VolumeStep);

    private void OnReset() => ConfirmPanel.Ask(World, ResetQuestion, ResetDetail, ResetYes, ResetNow, GameScreen.Settings);

    private void ResetNow()
    {
        Close();
        PausePanel.Instance?.Resume();
        ProgressReset.Run(World);
    }

    /// <summary>Builds the (hidden) panel under <paramref name="parent"/>; it becomes the game's settings panel.</summary>
    public static SettingsPanel Build(World world, Transform? parent)
    {
        SceneObject root = PanelKit.Canvas(world, "Settings panel", SortOrder, parent);
        SettingsPanel panel = root.AddComponent<SettingsPanel>();
        Transform r = root.Transform;
        PanelKit.Backdrop(world, r, PanelKit.Veil);
        Transform c = PanelKit.SlidingContent(world, r).Transform;
        PanelKit.CardAt(world, c, Vector2.Zero, new Vector2(1020f, 1740f));
        PanelKit.Title(world, c, TitleText, new Vector2(0f, 740f), 116f);

        panel.soundButton = Switch(world, c, 0, SoundText, panel.OnSound);
        panel.musicButton = Switch(world, c, 1, MusicText, panel.OnMusic);
        float y = RowY(2);
        Label(world, c, y, VolumeText);
        panel.volumeDownButton = PanelKit.Button(world, "Volume down button", c, new Vector2(60f, y), new Vector2(120f, 120f), "-", PanelKit.Violet, 84f);
        SceneObject bar = PanelKit.Centred(world, "Volume bar", c, new Vector2(225f, y), new Vector2(190f, 64f));
        PanelKit.Image(bar, PanelKit.Track);
        panel.volumeFill = PanelKit.Image(PanelKit.Element(world, "Fill", bar.Transform, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(-12f, -12f)), PanelKit.Pink);
        panel.volumeTxt = PanelKit.Text(PanelKit.Element(world, "Value", bar.Transform, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero), 44f, Color.White, 3f, "70%");
        panel.volumeUpButton = PanelKit.Button(world, "Volume up button", c, new Vector2(390f, y), new Vector2(120f, 120f), "+", PanelKit.Violet, 84f);
        panel.shakeButton = Switch(world, c, 3, ShakeText, panel.OnShake);
        panel.smoothButton = Switch(world, c, 4, SmoothText, panel.OnSmooth);
        panel.fullScreenButton = Switch(world, c, 5, FullScreenText, panel.OnFullScreen);
        panel.resetButton = PanelKit.Button(world, "Reset progress button", c, new Vector2(0f, -520f), new Vector2(700f, 140f), ResetText, PanelKit.Orange, 64f);
        panel.backButton = PanelKit.Button(world, "Back button", c, new Vector2(0f, -710f), new Vector2(640f, 160f), BackText, PanelKit.Green, 84f);

        panel.volumeDownButton.AddClickListener(panel.OnVolumeDown);
        panel.volumeUpButton.AddClickListener(panel.OnVolumeUp);
        panel.resetButton.AddClickListener(panel.OnReset);
        panel.backButton.AddClickListener(panel.Close);
        instance = panel;
        return panel;
    }

    private static float RowY(int row) => FirstRow - row * RowHeight;

    private static void Label(World world, Transform parent, float y, string text) =>
        PanelKit.Text(PanelKit.Centred(world, text + " label", parent, new Vector2(-200f, y), new Vector2(520f, 120f)), 62f, Color.White, 4f, text, TextAlignment.Left);

    private static UIButton Switch(World world, Transform parent, int row, string text, Action onClick)
    {
        float y = RowY(row);
        Label(world, parent, y, text);
        UIButton button = PanelKit.Button(world, text + " button", parent, new Vector2(320f, y), new Vector2(260f, 130f), OnText, PanelKit.Green, 68f);
        button.AddClickListener(onClick);
        return button;
    }
}

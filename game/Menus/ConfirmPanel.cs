using System.Numerics;
using Engine;
using Engine.Data;
using Engine.UI;
using VorlaSDK;

/// <summary>
/// A question before something that cannot be undone (quitting, resetting the progress): a card with
/// the question, a line of detail, NO (first, so the keys land on it) and the action's own button.
/// Back (Escape, gamepad B) and NO close it and do nothing. While it is up the headless summary keeps
/// naming the screen it was asked over. Built in code once per game (by <see cref="GameMenus"/>).
/// </summary>
public sealed class ConfirmPanel : Behaviour, IScreenPanel
{
    public const string NoText = "NO";
    public const string QuitQuestion = "QUIT THE GAME?";
    public const string QuitDetail = "Your progress is saved.";
    public const string QuitText = "QUIT";

    /// <summary>Above the settings.</summary>
    public const int SortOrder = 1300;

    /// <summary>Above every other panel of the game.</summary>
    public const int PanelLayer = 300;

    private static ConfirmPanel? instance;

    [RuntimeOnly] public UIText? questionTxt;
    [RuntimeOnly] public UIText? detailTxt;
    [RuntimeOnly] public UIButton? noButton;
    [RuntimeOnly] public UIButton? yesButton;

    private UIText? _yesLabel;
    private Action? _onYes;
    private string _below = GameScreen.Home;

    static ConfirmPanel() => SdkSession.Resetting += static () => instance = null;

    /// <summary>The question panel of the running game, or null.</summary>
    public static ConfirmPanel? Instance => instance.Exists() ? instance : null;

    /// <summary>The screen the question was asked over.</summary>
    public string ScreenName => _below;

    /// <inheritdoc/>
    public bool IsOpen => SceneObject.Exists() && SceneObject.ActiveSelf;

    /// <inheritdoc/>
    public int Layer => PanelLayer;

    /// <summary>Back answers no.</summary>
    public void Back() => Close();

    /// <summary>
    /// Asks <paramref name="question"/> over the screen named <paramref name="screenName"/>; <paramref name="onYes"/>
    /// runs when the player chooses <paramref name="yes"/>. False when the game has no question panel.
    /// </summary>
    public static bool Ask(World world, string question, string detail, string yes, Action onYes, string screenName)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(onYes);
        ConfirmPanel? panel = Instance;
        if (panel is null || panel.World != world) return false;
        panel._onYes = onYes;
        panel._below = screenName;
        panel.questionTxt?.SetText(question);
        panel.detailTxt?.SetText(detail);
        panel._yesLabel?.SetText(yes);
        panel.SceneObject.SetActive(true);
        return true;
    }

    /// <summary>Asks before quitting the game (Escape on the home screen); yes quits at once.</summary>
    public static bool AskToQuit(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return Ask(world, QuitQuestion, QuitDetail, QuitText, world.Quit, GameScreen.Home);
    }

    private void Close()
    {
        _onYes = null;
        if (IsOpen) SceneObject.SetActive(false);
    }

    private void OnYes()
    {
        Action? yes = _onYes;
        Close();
        yes?.Invoke();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Builds the (hidden) panel under <paramref name="parent"/>; it becomes the game's question panel.</summary>
    public static ConfirmPanel Build(World world, Transform? parent)
    {
        SceneObject root = PanelKit.Canvas(world, "Question panel", SortOrder, parent);
        ConfirmPanel panel = root.AddComponent<ConfirmPanel>();
        Transform r = root.Transform;
        PanelKit.Backdrop(world, r, PanelKit.Veil);
        Transform c = PanelKit.SlidingContent(world, r).Transform;
        PanelKit.CardAt(world, c, Vector2.Zero, new Vector2(920f, 760f));
        panel.questionTxt = PanelKit.Title(world, c, QuitQuestion, new Vector2(0f, 210f), 92f);
        panel.detailTxt = PanelKit.Text(PanelKit.Centred(world, "Detail", c, new Vector2(0f, 60f), new Vector2(840f, 150f)), 50f, PanelKit.Blush, 3f, QuitDetail);
        var size = new Vector2(360f, 170f);
        panel.noButton = PanelKit.Button(world, "No button", c, new Vector2(-205f, -190f), size, NoText, PanelKit.Violet, 84f);
        panel.yesButton = PanelKit.Button(world, "Yes button", c, new Vector2(205f, -190f), size, QuitText, PanelKit.Orange, 84f);
        panel._yesLabel = PanelKit.ButtonParts(panel.yesButton).Label;
        panel.noButton.AddClickListener(panel.Close);
        panel.yesButton.AddClickListener(panel.OnYes);
        instance = panel;
        return panel;
    }
}

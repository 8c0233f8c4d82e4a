using Engine;
using Engine.Data;
using Engine.UI;

/// <summary>
/// The home screen, shown with the tap-to-play prompt and gone with it: the level's name (a text
/// each level writes in its scene), the wardrobe (a hanger), the coin bank's total (which opens the
/// wardrobe too) and the settings (a gear). A press on them is the UI's, so it never starts the
/// level. Hidden while the wardrobe is open.
/// </summary>
public class HomeScreen : Behaviour
{
    /// <summary>The level's HUD; the one above this object when not set.</summary>
    public GameUI? ui;

    /// <summary>The buttons; shown while the prompt is.</summary>
    public SceneObject? content;

    public WardrobePanel? wardrobe;
    public UIButton? wardrobeButton;

    /// <summary>The gear: opens the settings.</summary>
    public UIButton? settingsButton;
    public UIButton? bankButton;
    public UIText? bankTxt;

    /// <summary>The level's name ("Night Avenue"), authored by the level; the HUD's numbers stay bare.</summary>
    public UIText? levelNameTxt;

    /// <summary>The level's name as the scene wrote it; empty when it names none.</summary>
    public string LevelName => levelNameTxt.Exists() ? levelNameTxt.Text : "";

    [RuntimeOnly] public int shownBank = -1;

    protected override void OnCreate()
    {
        if (!ui.Exists()) ui = SceneObject.GetComponentInParent<GameUI>(includeInactive: true);
        if (!wardrobe.Exists()) wardrobe = SceneObject.GetComponentInParent<GameUI>(includeInactive: true)?.SceneObject.GetComponentInChildren<WardrobePanel>(includeInactive: true);
        wardrobeButton?.AddClickListener(OpenWardrobe);
        bankButton?.AddClickListener(OpenWardrobe);
        settingsButton?.AddClickListener(OpenSettings);
        Refresh();
    }

    protected override void OnDestroy()
    {
        wardrobeButton?.RemoveClickListener(OpenWardrobe);
        bankButton?.RemoveClickListener(OpenWardrobe);
        settingsButton?.RemoveClickListener(OpenSettings);
    }

    /// <summary>Whether the home screen's buttons are up: the prompt is, and no panel of the game covers them.</summary>
    public bool IsShown => content.Exists() && content.ActiveInHierarchy;

    private static void OpenSettings() => SettingsPanel.Open();

    private void OpenWardrobe()
    {
        if (wardrobe.Exists()) wardrobe.Open();
    }

    protected override void OnFrame() => Refresh();

    private void Refresh()
    {
        bool prompt = ui.Exists() && !ui.gameStarted && ui.tapToPlay.Exists() && ui.tapToPlay.ActiveInHierarchy;
        bool show = prompt && !(wardrobe.Exists() && wardrobe.IsOpen);
        if (content.Exists() && content.ActiveSelf != show) content.SetActive(show);
        if (!show || !bankTxt.Exists()) return;
        int bank = CoinBank.Read(World);
        if (bank == shownBank) return;
        shownBank = bank;
        bankTxt.SetNumber(bank);
    }
}

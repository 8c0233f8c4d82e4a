using System.Globalization;
using System.Numerics;
using System.Text;
using Engine;
using Engine.Data;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using VorlaSDK;
using static PanelKit;

/// <summary>
/// The panel shown when a level could not be loaded: it says so, names the level's file and the
/// loader's reason, and offers to go on with the next level, which <see cref="LevelManager.SkipToNextLevel"/>
/// loads without reporting this one as won. Built in code, so broken content cannot take it away
/// too; it covers the whole screen (what stays behind is the scene that was left, or the boot
/// scene with no camera) and takes every press. It lives in the active scene and goes with it when
/// the next level loads; while the following level is refused as well, the same panel shows that one.
/// </summary>
public sealed class LevelLoadFailedUI : Behaviour
{
    /// <summary>The title reads "LEVEL 3", then this.</summary>
    public const string Subtitle = "COULD NOT BE LOADED";
    public const string ButtonText = "NEXT LEVEL";
    public const string HintText = "skip it and play the next level";

    /// <summary>Above the level's HUD, below the inspector.</summary>
    public const int SortOrder = 1000;

    /// <summary>Characters of the loader's reason shown; the whole text is in the log.</summary>
    public const int ProblemShownLength = 320;

    private const int BackdropBands = 24;

    /// <summary>Characters of one word that fit a line of the reason.</summary>
    private const int LongestUnbrokenRun = 34;

    private static readonly Color Ink = Color.FromHex("#2A1F3D");
    private static readonly Color Card = Color.FromHex("#2A1F3DE6");
    private static readonly Color Well = Color.FromHex("#FFFFFF14");
    private static readonly Color Pink = Color.FromHex("#FFE0F0");
    private static readonly Color Face = Color.FromHex("#FF4FA3");
    private static readonly Color Shine = Color.FromHex("#FFFFFF38");
    private static readonly Color SkyTop = Color.FromHex("#87C2F7");
    private static readonly Color SkyLow = Color.FromHex("#FDCCDB");

    private static LevelLoadFailedUI? instance;

    /// <summary>Shown number of the level that could not be loaded.</summary>
    [RuntimeOnly] public int levelNum;
    [RuntimeOnly] public string? sceneName;

    /// <summary>The level's file, as the loader names it ("scenes/level_03.json").</summary>
    [RuntimeOnly] public string? sceneFile;

    /// <summary>Why, as the loader words it.</summary>
    [RuntimeOnly] public string? problem;

    [RuntimeOnly] public UIText? titleTxt;
    [RuntimeOnly] public UIText? fileTxt;
    [RuntimeOnly] public UIText? problemTxt;
    [RuntimeOnly] public UIButton? nextButton;

    static LevelLoadFailedUI() => SdkSession.Resetting += static () => instance = null;

    /// <summary>The panel now shown, or null.</summary>
    public static LevelLoadFailedUI? Instance => instance.Exists() && instance.SceneObject.ActiveInHierarchy ? instance : null;

    /// <summary>The refusal shown now.</summary>
    public SceneLoadRefusal? Refusal { get; private set; }

    /// <summary>Refusals shown by this panel so far: each one is a level that was not played.</summary>
    public int ShownCount { get; private set; }

    /// <summary>Shows <paramref name="refusal"/> for the level numbered <paramref name="level"/>, on the panel already up in this world or a new one.</summary>
    public static LevelLoadFailedUI Show(World world, int level, SceneLoadRefusal refusal)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(refusal);
        LevelLoadFailedUI ui = instance.Exists() && instance.World == world ? instance : Build(world);
        ui.SceneObject.SetActive(true);
        ui.Set(level, refusal);
        return ui;
    }

    protected override void OnCreate() => instance = this;

    protected override void OnDestroy()
    {
        nextButton?.RemoveClickListener(OnNextClicked);
        if (ReferenceEquals(instance, this)) instance = null;
    }

    private void Set(int level, SceneLoadRefusal refusal)
    {
        levelNum = level;
        sceneName = refusal.SceneName;
        sceneFile = refusal.File ?? refusal.SceneName;
        problem = refusal.Problem;
        Refusal = refusal;
        ShownCount++;
        titleTxt?.SetText(string.Create(CultureInfo.InvariantCulture, $"LEVEL {level}"));
        fileTxt?.SetText(sceneFile);
        problemTxt?.SetText(Shorten(problem));
    }

    private static void OnNextClicked()
    {
        if (LevelManager.Instance is null) return;
        LevelManager.SkipToNextLevel();
    }

    private static string Shorten(string text)
    {
        // One paragraph: the reason's own line breaks would push the button off the card.
        string flat = text.Replace("\r", "", StringComparison.Ordinal).Replace('\n', ' ');
        if (flat.Length > ProblemShownLength) flat = flat[..(ProblemShownLength - 3)] + "...";
        return BreakLongWords(flat);
    }

    // Text wraps at spaces only; a long path (the loader names full paths) is broken after a '/'
    // where it can be, else cut, so that it stays on the card.
    private static string BreakLongWords(string text)
    {
        var sb = new StringBuilder(text.Length + 8);
        int run = 0, lastSlash = -1;
        foreach (char ch in text)
        {
            if (ch == ' ')
            {
                run = 0;
                lastSlash = -1;
                sb.Append(ch);
                continue;
            }
            if (run == LongestUnbrokenRun)
            {
                if (lastSlash > 0)
                {
                    // Break after the last '/', carrying the part after it over.
                    sb.Insert(lastSlash, '\n');
                    run = sb.Length - (lastSlash + 1);
                }
                else
                {
                    sb.Append('\n');
                    run = 0;
                }
                lastSlash = -1;
            }
            sb.Append(ch);
            run++;
            if (ch == '/') lastSlash = sb.Length;
        }
        return sb.ToString();
    }

    private static LevelLoadFailedUI Build(World world)
    {
        SceneObject root = world.CreateObject("Level load failed");
        root.SetActive(false);
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;
        LevelLoadFailedUI ui = root.AddComponent<LevelLoadFailedUI>();
        Transform r = root.Transform;

        // The game's sky, light blue above to pink below, in bands; the first one takes every press.
        SceneObject backdrop = Element(world, "Backdrop", r, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        Image(backdrop, SkyLow, raycast: true);
        backdrop.GetComponent<UIImage>()!.BlocksPress = true; // nor does a press on it reach the scene's input
        for (int i = 0; i < BackdropBands; i++)
        {
            float low = (float)i / BackdropBands, high = (float)(i + 1) / BackdropBands;
            Image(Element(world, "Band", r, new Vector2(0f, low), new Vector2(1f, high), Vector2.Zero, Vector2.Zero),
                Color.Lerp(SkyLow, SkyTop, (low + high) * 0.5f), raycast: false);
        }

        SceneObject content = Element(world, "Content", r, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        UISlideIn slide = content.AddComponent<UISlideIn>();
        slide.offset = new Vector2(0f, -300f);
        slide.duration = 0.35f;
        Transform c = content.Transform;

        Image(Centred(world, "Card", c, new Vector2(0f, 70f), new Vector2(1000f, 1260f)), Card, raycast: false);
        ui.titleTxt = Text(Centred(world, "Title", c, new Vector2(0f, 590f), new Vector2(940f, 150f)), 130f, Color.White, 7f);
        Text(Centred(world, "Subtitle", c, new Vector2(0f, 460f), new Vector2(940f, 100f)), 76f, Color.White, 5f).SetText(Subtitle);
        ui.fileTxt = Text(Centred(world, "File", c, new Vector2(0f, 345f), new Vector2(940f, 80f)), 52f, Pink, 4f);
        SceneObject box = Centred(world, "Reason", c, new Vector2(0f, 45f), new Vector2(920f, 420f));
        Image(box, Well, raycast: false);
        ui.problemTxt = Text(Element(world, "Text", box.Transform, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(-48f, -40f)), 38f, Color.White, 0f);
        ui.problemTxt.Alignment = TextAlignment.Top;
        Text(Centred(world, "Hint", c, new Vector2(0f, -235f), new Vector2(940f, 70f)), 44f, Pink, 3f).SetText(HintText);

        SceneObject button = Centred(world, "Next level button", c, new Vector2(0f, -425f), new Vector2(660f, 200f));
        Image(button, Ink, raycast: true);
        ui.nextButton = button.AddComponent<UIButton>();
        button.AddComponent<UIPressScale>();
        Transform b = button.Transform;
        Image(Element(world, "Face", b, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(-16f, -16f)), Face, raycast: false);
        Image(Element(world, "Shine", b, new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(-16f, 46f), new Vector2(0f, -8f)), Shine, raycast: false);
        Text(Element(world, "Label", b, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero), 96f, Color.White, 4f).SetText(ButtonText);
        ui.nextButton.AddClickListener(OnNextClicked);
        return ui;
    }
}

/*
 * Builds a small level for HUD tests and exposes its pieces as public fields, so a test can click,
 * hide or read them directly. A test creates the object, may change CoinCounter, and then has
 * Build run on a world. Build makes the ground, camera and runner first, then the canvas tree, and
 * last the GameUI whose fields refer to both. Until Build has run, the scene fields are null; a
 * further run overwrites them with the objects of the newer world. Collect then feeds the absorber
 * that Build created.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Tests.Support;
using VorlaSDK.Pickables;

namespace Game.Tests.HUD;

/// <summary>
/// A level with the HUD on a 1080 × 1920 canvas: the player's runner (with a stat absorber
/// counting coins, starting at 7) at z = 0 facing an end point at z = 100, a prompt, the
/// progress group, the two result panels with their buttons (retry at 100..300 × 100..300, next
/// at 700..900 × 100..300) and two objects to hide on either result (one list entry empty).
/// </summary>
public sealed class HudLevel
{
    /// <summary>
    /// Centres of the two result buttons, for clicks: Build puts retry's corner at 100, 100 and
    /// next's at 700, 100, and Button makes both 200 wide and high, so 100 + 100 = 200 and 700 +
    /// 100 = 800. Move these together with the buttons.
    /// </summary>
    public static readonly Vector2 RetryAt = new(200f, 200f);
    public static readonly Vector2 NextAt = new(800f, 200f);

    /// <summary>
    /// Created with the object rather than in Build, so the tags exist beforehand and stay the same
    /// if Build runs again.
    /// </summary>
    public readonly PickableStatTag Coin = Tag("coin");
    public readonly PickableStatTag Gem = Tag("gem");

    public GameUI UI = null!;
    public RunnerActor Runner = null!;
    public PlayerControl Control = null!;
    public StatAbsorber Absorber = null!;
    public EndPointStub EndPoint = null!;
    public SceneObject Prompt = null!, Progress = null!, Success = null!, Failed = null!, Joystick = null!, Pause = null!;
    public UIText Coins = null!, Current = null!, Next = null!, Banner = null!;
    public UIImage Bar = null!;
    /// <summary>
    /// Read once, inside Build, so a change after that has no effect. False leaves the coin entry
    /// out of the store, which gives a HUD whose coinTag has no matching entry.
    /// </summary>
    public bool CoinCounter = true;

    /// <summary>
    /// Name and pName get the same text, so a lookup by either one agrees. Static because the field
    /// initializers above call it.
    /// </summary>
    public static PickableStatTag Tag(string name)
    {
        PickableStatTag tag = DataAsset.Create<PickableStatTag>();
        tag.Name = name;
        tag.pName = name;
        return tag;
    }

    public void Build(World w)
    {
        RunnerGame.Ground(w);
        RunnerGame.MainCamera(w, new Vector3(0f, 5f, -8f));
        Runner = RunnerGame.Runner(w, "Player", new Vector3(0f, 0.5f, 0f), RunnerGame.PlayerTag());
        Runner.richness = 2f;
        Control = Runner.SceneObject.AddComponent<PlayerControl>();
        Absorber = Runner.SceneObject.AddComponent<StatAbsorber>();
        Absorber.store = CoinCounter
            ? new List<PickableStat?> { new() { tag = Coin, pickable_value = 7 }, new() { tag = Gem } }
            : new List<PickableStat?> { new() { tag = Gem } };
        EndPoint = w.CreateObject("End point").AddComponent<EndPointStub>();
        // Same x and height as the runner, so the gap between them is exactly 100 along z.
        EndPoint.Transform.Position = new Vector3(0f, 0.5f, 100f);

        SceneObject canvas = w.CreateObject("HUD");
        canvas.AddComponent<Canvas>();
        Prompt = Element(w, "Tap to play", canvas.Transform, 0, 800, 1080, 200);
        Progress = Element(w, "Progress", canvas.Transform, 0, 1700, 1080, 200);
        // Positions are relative to the progress group: the bar covers x 100 to 980 and so fills
        // the gap between the two level labels, which take 0 to 100 and 980 to 1080.
        Bar = Element(w, "Bar", Progress.Transform, 100, 0, 880, 50).AddComponent<UIImage>();
        Current = Element(w, "Current", Progress.Transform, 0, 0, 100, 50).AddComponent<UIText>();
        Next = Element(w, "Next", Progress.Transform, 980, 0, 100, 50).AddComponent<UIText>();
        Coins = Element(w, "Coins", canvas.Transform, 900, 1800, 180, 100).AddComponent<UIText>();
        // A text that is no number, so a test can tell a label nobody has written to from one that
        // shows a count.
        Coins.SetText("designed");
        Joystick = Element(w, "Joystick", canvas.Transform, 0, 0, 200, 200);
        Pause = Element(w, "Pause", canvas.Transform, 980, 1820, 100, 100);
        Success = Element(w, "Success", canvas.Transform, 0, 0, 1080, 1920);
        Banner = Element(w, "Banner", Success.Transform, 0, 1000, 1080, 200).AddComponent<UIText>();
        UIButton next = Button(w, "Next button", Success.Transform, 700, 100);
        Failed = Element(w, "Failed", canvas.Transform, 0, 0, 1080, 1920);
        UIButton retry = Button(w, "Retry button", Failed.Transform, 100, 100);

        UI = canvas.AddComponent<GameUI>();
        UI.tapToPlay = Prompt;
        UI.coinTxt = Coins;
        UI.statAbsorber = Absorber;
        UI.coinTag = Coin;
        UI.progGroup = Progress;
        UI.progressSlider = Bar;
        UI.currentLevelTxt = Current;
        UI.nextLevelTxt = Next;
        UI.endPoint = EndPoint;
        UI.levelSuccess = Success;
        UI.levelFailed = Failed;
        UI.N_levelCompletedText = Banner;
        UI.retry = retry;
        UI.next = next;
        // The empty entry stands between two real ones, so a loop that stopped or failed at it
        // would leave Pause showing.
        UI.commonStuffsToHideOnLevelCompletion = new List<SceneObject?> { Joystick, null, Pause };
    }

    /// <summary>
    /// Zero anchors and a zero pivot make x and y the offset of the element's own corner from the
    /// parent's corner, which lets Build state its layout as plain numbers.
    /// </summary>
    private static SceneObject Element(World w, string name, Transform parent, float x, float y, float width, float height)
    {
        SceneObject o = w.CreateObject(name, parent);
        UIRect rect = o.AddComponent<UIRect>();
        rect.SetAnchors(Vector2.Zero);
        rect.Pivot = Vector2.Zero;
        rect.Position = new Vector2(x, y);
        rect.Size = new Vector2(width, height);
        return o;
    }

    private static UIButton Button(World w, string name, Transform parent, float x, float y)
    {
        SceneObject o = Element(w, name, parent, x, y, 200, 200);
        o.AddComponent<UIImage>();
        return o.AddComponent<UIButton>();
    }

    /// <summary>Stores <paramref name="amount"/> of <paramref name="tag"/> as a pickup would.</summary>
    public void Collect(PickableStatTag tag, int amount) =>
        Absorber.OnAddStats(new List<PickableStat?> { new() { tag = tag, pickable_value = amount } }, null);
}

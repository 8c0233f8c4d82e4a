using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.UI;

/// <summary>
/// The visible keyboard and gamepad focus: a gold frame with a thin dark rim (it reads on the dark
/// cards and on the bright level alike) drawn around the focused button, above every panel and below the inspector. It lives on its own persistent canvas and is
/// placed in reference pixels from the button's screen rectangle.
/// </summary>
internal sealed class FocusRing
{
    /// <summary>Above the game's panels, below the inspector (10000).</summary>
    public const int SortOrder = 9000;

    private const float Margin = 12f;
    private const float Thickness = 20f;
    private const float Rim = 4f;

    private readonly SceneObject _root;
    private readonly Canvas _canvas;
    private readonly UIRect _frame;

    private FocusRing(SceneObject root, Canvas canvas, UIRect frame)
    {
        _root = root;
        _canvas = canvas;
        _frame = frame;
    }

    public bool Exists => _root.Exists() && _frame.Exists();

    public bool Shown => Exists && _root.ActiveSelf;

    public static FocusRing Build(World world)
    {
        SceneObject root = world.CreateObject("Focus ring");
        root.HiddenFromInspector = true;
        world.Persist(root);
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;
        SceneObject frame = PanelKit.Element(world, "Frame", root.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.One);
        Transform f = frame.Transform;
        // Four bars, each gold inside a dark rim.
        Bar(world, f, "Top", new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 0f), new Vector2(2 * Thickness, Thickness));
        Bar(world, f, "Bottom", Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 1f), new Vector2(2 * Thickness, Thickness));
        Bar(world, f, "Left", Vector2.Zero, new Vector2(0f, 1f), new Vector2(1f, 0.5f), new Vector2(Thickness, 0f));
        Bar(world, f, "Right", new Vector2(1f, 0f), Vector2.One, new Vector2(0f, 0.5f), new Vector2(Thickness, 0f));
        root.SetActive(false);
        return new FocusRing(root, canvas, frame.GetComponent<UIRect>()!);
    }

    /// <summary>Shows the ring around <paramref name="screenRect"/> (screen pixels, bottom-left origin) on a screen of the given size.</summary>
    public void Show(Rect screenRect, int screenWidth, int screenHeight)
    {
        float scale = _canvas.ScaleFor(screenWidth, screenHeight);
        if (!(scale > 0f)) return;
        Vector2 min = screenRect.Min / scale, size = (screenRect.Max - screenRect.Min) / scale;
        _frame.Position = min - new Vector2(Margin, Margin);
        _frame.Size = size + new Vector2(2 * Margin, 2 * Margin);
        if (!_root.ActiveSelf) _root.SetActive(true);
    }

    public void Hide()
    {
        if (Exists && _root.ActiveSelf) _root.SetActive(false);
    }

    public void Destroy()
    {
        if (_root.Exists()) _root.World.Destroy(_root);
    }

    private static void Bar(World world, Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size)
    {
        SceneObject bar = PanelKit.Element(world, name, parent, anchorMin, anchorMax, pivot, size);
        PanelKit.Image(bar, PanelKit.Ink);
        PanelKit.Image(PanelKit.Element(world, "Light", bar.Transform, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(-2 * Rim, -2 * Rim)), PanelKit.Gold);
    }
}

using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.UI;

/// <summary>
/// The inspector's screen panel, built in code under a canvas: a header with the run state, a page
/// of actor rows (each a button), page buttons, the selected actor's details and the key help. It
/// only holds the elements; <see cref="GameInspector"/> fills them.
/// </summary>
public sealed class InspectorPanel
{
    /// <summary>
    /// Reference size of the canvas: the panel's width within the portrait window's and its height
    /// within a landscape one's, so it is drawn at one reference pixel per screen pixel in both the
    /// default 540 × 960 window and a 1280 × 720 one, and scaled to whichever side runs out first.
    /// </summary>
    public static readonly Vector2 Reference = new(540f, Height + 2f * Margin + 8f);

    public const float Width = 328f;
    public const float Height = 680f;
    public const float Margin = 6f;
    public const float RowHeight = 24f;
    public const int RowCount = 12;

    public static readonly Color Background = Color.FromHex("#120E1AEB");
    public static readonly Color Ink = Color.FromHex("#F2EEF8");
    public static readonly Color Dim = Color.FromHex("#A89FB8");
    public static readonly Color Accent = Color.FromHex("#FF4FA8");
    public static readonly Color Bad = Color.FromHex("#FF5A5A");
    public static readonly Color Warn = Color.FromHex("#FFC04D");
    public static readonly Color Good = Color.FromHex("#6EE07A");
    public static readonly Color RowOdd = Color.FromHex("#FFFFFF0D");
    public static readonly Color RowEven = Color.FromHex("#FFFFFF00");
    public static readonly Color RowSelected = Color.FromHex("#FF4FA866");
    public static readonly Color ButtonFace = Color.FromHex("#FFFFFF1F");

    private InspectorPanel(SceneObject root, Canvas canvas) { Root = root; Canvas = canvas; }

    /// <summary>The canvas object; inactive while the panel is hidden, so the UI neither lays it out nor hits it.</summary>
    public SceneObject Root { get; }

    public Canvas Canvas { get; }

    public UIImage Frame { get; private set; } = null!;

    public UIText Title { get; private set; } = null!;

    /// <summary>Running or paused, with the time scale.</summary>
    public UIText State { get; private set; } = null!;

    /// <summary>Gizmos, actor count and the followed actor.</summary>
    public UIText Summary { get; private set; } = null!;

    public InspectorRow[] Rows { get; private set; } = [];

    public UIText Page { get; private set; } = null!;

    public UIButton Previous { get; private set; } = null!;

    public UIButton Next { get; private set; } = null!;

    public UIText DetailsTitle { get; private set; } = null!;

    public UIText Details { get; private set; } = null!;

    public UIButton Unfollow { get; private set; } = null!;

    public UIText Keys { get; private set; } = null!;

    public static InspectorPanel Build(World world, Transform parent)
    {
        SceneObject root = world.CreateObject("Inspector panel", parent);
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.ReferenceWidth = Reference.X;
        canvas.ReferenceHeight = Reference.Y;
        // Above every game canvas.
        canvas.SortOrder = 10000;
        var panel = new InspectorPanel(root, canvas);

        SceneObject frame = Element(world, "Frame", root.Transform, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f),
            new Vector2(Margin, -Margin), new Vector2(Width, Height));
        panel.Frame = Image(frame, Background, raycast: true);
        Transform f = frame.Transform;

        float y = -6f;
        panel.Title = Text(world, "Title", f, new Vector2(10f, y), new Vector2(150f, 24f), 19f, Accent, TextAlignment.Left);
        panel.State = Text(world, "State", f, new Vector2(150f, y), new Vector2(Width - 160f, 24f), 15f, Good, TextAlignment.Right);
        panel.Title.SetText("INSPECTOR");
        y -= 24f;
        panel.Summary = Text(world, "Summary", f, new Vector2(10f, y), new Vector2(Width - 20f, 20f), 13f, Dim, TextAlignment.Left);
        y -= 24f;
        Rule(world, f, y + 2f);

        panel.Rows = new InspectorRow[RowCount];
        for (int i = 0; i < RowCount; i++)
        {
            panel.Rows[i] = InspectorRow.Build(world, f, i, new Vector2(4f, y), new Vector2(Width - 8f, RowHeight));
            y -= RowHeight;
        }

        y -= 4f;
        SceneObject prev = Element(world, "Previous page", f, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(8f, y), new Vector2(48f, 24f));
        Image(prev, ButtonFace, raycast: true);
        panel.Previous = prev.AddComponent<UIButton>();
        Text(world, "Label", prev.Transform, Vector2.Zero, Vector2.Zero, 15f, Ink, TextAlignment.Center, fill: true).SetText("<");
        SceneObject next = Element(world, "Next page", f, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(Width - 56f, y), new Vector2(48f, 24f));
        Image(next, ButtonFace, raycast: true);
        panel.Next = next.AddComponent<UIButton>();
        Text(world, "Label", next.Transform, Vector2.Zero, Vector2.Zero, 15f, Ink, TextAlignment.Center, fill: true).SetText(">");
        panel.Page = Text(world, "Page", f, new Vector2(60f, y), new Vector2(Width - 120f, 24f), 13f, Dim, TextAlignment.Center);
        y -= 30f;
        Rule(world, f, y + 2f);

        panel.DetailsTitle = Text(world, "Details title", f, new Vector2(10f, y - 2f), new Vector2(Width - 100f, 22f), 16f, Ink, TextAlignment.Left);
        SceneObject unfollow = Element(world, "Unfollow", f, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(Width - 84f, y - 1f), new Vector2(76f, 22f));
        Image(unfollow, ButtonFace, raycast: true);
        panel.Unfollow = unfollow.AddComponent<UIButton>();
        Text(world, "Label", unfollow.Transform, Vector2.Zero, Vector2.Zero, 13f, Ink, TextAlignment.Center, fill: true).SetText("unfollow");
        y -= 26f;

        // The details fill what is left above the key help.
        SceneObject details = Element(world, "Details", f, new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(0f, 1f), new Vector2(10f, y), new Vector2(-20f, y - 30f));
        panel.Details = details.AddComponent<UIText>();
        panel.Details.FontSize = 13f;
        panel.Details.Color = Ink;
        panel.Details.Alignment = TextAlignment.TopLeft;
        panel.Details.RaycastTarget = false;

        SceneObject keys = Element(world, "Keys", f, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(-16f, 18f));
        panel.Keys = keys.AddComponent<UIText>();
        panel.Keys.FontSize = 12f;
        panel.Keys.Color = Dim;
        panel.Keys.Alignment = TextAlignment.Center;
        panel.Keys.RaycastTarget = false;
        return panel;
    }

    /// <summary>An object placed by a rectangle under <paramref name="parent"/>.</summary>
    public static SceneObject Element(World world, string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        SceneObject obj = world.CreateObject(name, parent);
        UIRect rect = obj.AddComponent<UIRect>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.Position = position;
        rect.Size = size;
        return obj;
    }

    public static UIImage Image(SceneObject obj, Color color, bool raycast)
    {
        UIImage image = obj.AddComponent<UIImage>();
        image.Color = color;
        image.RaycastTarget = raycast;
        return image;
    }

    /// <summary>A text placed from the top-left corner of <paramref name="parent"/> (or filling it).</summary>
    public static UIText Text(World world, string name, Transform parent, Vector2 topLeft, Vector2 size, float fontSize, Color color, TextAlignment alignment, bool fill = false)
    {
        SceneObject obj = fill
            ? Element(world, name, parent, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero)
            : Element(world, name, parent, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), topLeft, size);
        UIText text = obj.AddComponent<UIText>();
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        return text;
    }

    private static void Rule(World world, Transform parent, float y)
    {
        SceneObject line = Element(world, "Rule", parent, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(-16f, 1f));
        Image(line, Accent.WithAlpha(0.45f), raycast: false);
    }
}

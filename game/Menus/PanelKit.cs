using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.UI;

/// <summary>
/// Builds the game's own panels in code, in the game's look: a dark veil over the level, a dark
/// violet card, bold white text with a dark outline, and big coloured buttons with a dark rim, a
/// shine and a press that is felt. Positions and sizes are reference pixels of the portrait
/// 1080 × 1920 canvas, from the parent's centre unless anchored otherwise.
/// </summary>
public static class PanelKit
{
    public static readonly Color Ink = Color.FromHex("#2A1F3D");
    public static readonly Color Card = Color.FromHex("#2A1F3D");
    public static readonly Color Track = Color.FromHex("#4A3F63");
    public static readonly Color Veil = Color.FromHex("#1B1030A8");
    public static readonly Color Well = Color.FromHex("#FFFFFF14");
    public static readonly Color Shine = Color.FromHex("#FFFFFF38");
    public static readonly Color Pink = Color.FromHex("#FF4FA3");
    public static readonly Color Green = Color.FromHex("#3CCB7F");
    public static readonly Color Orange = Color.FromHex("#FF8A3C");
    public static readonly Color Violet = Color.FromHex("#8A6CFF");
    public static readonly Color Off = Color.FromHex("#6E6580");
    public static readonly Color Gold = Color.FromHex("#FFC93C");
    public static readonly Color Blush = Color.FromHex("#FFE0F0");

    /// <summary>A screen canvas drawn at <paramref name="sortOrder"/> under <paramref name="parent"/>, hidden until opened.</summary>
    public static SceneObject Canvas(World world, string name, int sortOrder, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        SceneObject root = world.CreateObject(name, parent);
        root.SetActive(false);
        root.AddComponent<Canvas>().SortOrder = sortOrder;
        return root;
    }

    /// <summary>A full-screen veil that dims the level and takes every press, so nothing below is touched.</summary>
    public static SceneObject Backdrop(World world, Transform parent, Color color)
    {
        SceneObject veil = Element(world, "Backdrop", parent, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero);
        UIImage image = Image(veil, color, raycast: true);
        image.BlocksPress = true;
        return veil;
    }

    /// <summary>A full-screen holder that slides in from below each time the panel is shown.</summary>
    public static SceneObject SlidingContent(World world, Transform parent)
    {
        SceneObject content = Element(world, "Content", parent, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero);
        UISlideIn slide = content.AddComponent<UISlideIn>();
        slide.offset = new Vector2(0f, -260f);
        slide.duration = 0.3f;
        return content;
    }

    public static SceneObject Centred(World world, string name, Transform parent, Vector2 position, Vector2 size) =>
        Element(world, name, parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), size, position);

    public static SceneObject Element(World world, string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size, Vector2 position = default)
    {
        ArgumentNullException.ThrowIfNull(world);
        SceneObject obj = world.CreateObject(name, parent);
        UIRect rect = obj.AddComponent<UIRect>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.Position = position;
        rect.Size = size;
        return obj;
    }

    public static UIImage Image(SceneObject obj, Color color, bool raycast = false)
    {
        ArgumentNullException.ThrowIfNull(obj);
        UIImage image = obj.AddComponent<UIImage>();
        image.Color = color;
        image.RaycastTarget = raycast;
        return image;
    }

    public static UIText Text(SceneObject obj, float fontSize, Color color, float outline, string? text = null, TextAlignment alignment = TextAlignment.Center)
    {
        ArgumentNullException.ThrowIfNull(obj);
        UIText t = obj.AddComponent<UIText>();
        t.FontSize = fontSize;
        t.Color = color;
        t.Alignment = alignment;
        t.RaycastTarget = false;
        t.OutlineColor = Ink;
        t.OutlineWidth = outline;
        if (text is not null) t.SetText(text);
        return t;
    }

    /// <summary>A title in big white outlined letters.</summary>
    public static UIText Title(World world, Transform parent, string text, Vector2 position, float fontSize = 120f) =>
        Text(Centred(world, "Title", parent, position, new Vector2(940f, fontSize * 1.3f)), fontSize, Color.White, 7f, text);

    /// <summary>A dark violet card.</summary>
    public static SceneObject CardAt(World world, Transform parent, Vector2 position, Vector2 size)
    {
        SceneObject card = Centred(world, "Card", parent, position, size);
        Image(card, Card);
        return card;
    }

    /// <summary>
    /// A big button: a dark rim, a coloured face, a shine along its top and a white outlined label;
    /// it shrinks a little while held. <see cref="ButtonParts"/> gives the face and label to change later.
    /// </summary>
    public static UIButton Button(World world, string name, Transform parent, Vector2 position, Vector2 size, string label, Color face, float fontSize = 80f)
    {
        SceneObject button = Centred(world, name, parent, position, size);
        Image(button, Ink, raycast: true);
        UIButton b = button.AddComponent<UIButton>();
        button.AddComponent<UIPressScale>();
        Transform t = button.Transform;
        Image(Element(world, "Face", t, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(-14f, -14f)), face);
        Image(Element(world, "Shine", t, new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(-14f, Math.Min(40f, size.Y * 0.22f)), new Vector2(0f, -7f)), Shine);
        Text(Element(world, "Label", t, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero), fontSize, Color.White, 4f, label);
        return b;
    }

    /// <summary>The face (coloured fill) and label of a button made by <see cref="Button"/>.</summary>
    public static (UIImage Face, UIText Label) ButtonParts(UIButton button)
    {
        ArgumentNullException.ThrowIfNull(button);
        Transform t = button.Transform;
        return (t.Find("Face")!.SceneObject.GetComponent<UIImage>()!, t.Find("Label")!.SceneObject.GetComponent<UIText>()!);
    }
}

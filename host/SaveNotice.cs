using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Storage;
using Engine.UI;

namespace Host;

/// <summary>
/// A small strip along the bottom of the screen, beside the frame-rate counter, that stays while the player's progress cannot be
/// saved ("Progress can't be saved: …") and goes when a save succeeds. It is made on the first
/// failure, on an object that outlives scene loads, and neither catches clicks nor shows in the
/// inspector; a run whose saves work carries none of it.
/// </summary>
public sealed class SaveNotice : EngineModule
{
    /// <summary>The start of the notice's text; the store's reason follows.</summary>
    public const string Prefix = "Progress can't be saved: ";

    /// <summary>The name of the notice's scene object.</summary>
    public const string ObjectName = "Save notice";

    /// <summary>Reference pixels left free at the bottom-left corner for the HUD's frame-rate counter.</summary>
    public const float LeftInset = 150f;

    /// <summary>Above the game's canvases and the inspector's.</summary>
    public const int SortOrder = 20000;

    /// <summary>The strip's colour: a dark ink, a little see-through.</summary>
    public static readonly Color Background = Color.FromHex("#2A1F3DE0");

    /// <summary>The thin line along the strip's top edge.</summary>
    public static readonly Color Accent = Color.FromHex("#FF4FA3");

    /// <summary>The text's colour.</summary>
    public static readonly Color Ink = Color.FromHex("#FFFFFF");

    /// <summary>The text's outline.</summary>
    public static readonly Color Outline = Color.FromHex("#2A1F3D");

    private readonly PreferenceStore _store;
    private string? _shown;
    private SceneObject? _root;
    private UIText? _text;

    /// <summary>A notice that follows <paramref name="store"/>.</summary>
    /// <param name="store">The run's preference store.</param>
    public SaveNotice(PreferenceStore store) => _store = store ?? throw new ArgumentNullException(nameof(store));

    /// <summary>True while the notice is on screen.</summary>
    public bool IsShown => _root.Exists() && _root.ActiveSelf;

    /// <summary>The text shown, or null while hidden.</summary>
    public string? Text => IsShown ? _text!.Text : null;

    /// <summary>Follows the store at the start of every frame; the text changes only when the reason does.</summary>
    protected override void PollInput() => Refresh();

    /// <summary>Shows, updates or hides the notice after the store's <see cref="PreferenceStore.SaveProblem"/>.</summary>
    public void Refresh()
    {
        string? problem = _store.SaveProblem;
        if (ReferenceEquals(problem, _shown) && (problem is null || _root.Exists())) return;
        _shown = problem;
        if (problem is null)
        {
            if (_root.Exists()) _root.SetActive(false);
            return;
        }
        if (!_root.Exists()) Build();
        _text!.SetText(Prefix + problem);
        _root!.SetActive(true);
    }

    private void Build()
    {
        SceneObject root = World.CreateObject(ObjectName);
        root.HiddenFromInspector = true;
        World.Persist(root);
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;

        // Below the result buttons and the tap-to-play prompt, clear of the banners at the top;
        // the frame-rate counter in the corner stays in sight.
        SceneObject strip = Element(root.Transform, "Strip", Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(LeftInset / 2f, 0f), new Vector2(-LeftInset, 112f));
        Image(strip, Background);
        SceneObject accent = Element(strip.Transform, "Accent", new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 6f));
        Image(accent, Accent);

        SceneObject label = Element(strip.Transform, "Text", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(0f, -3f), new Vector2(-40f, -22f));
        UIText text = label.AddComponent<UIText>();
        text.FontSize = 30f;
        text.Color = Ink;
        text.OutlineColor = Outline;
        text.OutlineWidth = 3f;
        text.Alignment = TextAlignment.Center;
        text.RaycastTarget = false;

        _root = root;
        _text = text;
    }

    private SceneObject Element(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        SceneObject obj = World.CreateObject(name, parent);
        obj.HiddenFromInspector = true;
        UIRect rect = obj.AddComponent<UIRect>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.Position = position;
        rect.Size = size;
        return obj;
    }

    private static void Image(SceneObject obj, Color color)
    {
        UIImage image = obj.AddComponent<UIImage>();
        image.Color = color;
        // Clicks go through to the game's buttons.
        image.RaycastTarget = false;
    }
}

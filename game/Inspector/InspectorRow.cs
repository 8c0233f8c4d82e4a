using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>One line of the inspector's actor list: a button with the actor's name, kind and state in three columns.</summary>
public sealed class InspectorRow
{
    private InspectorRow(int index, SceneObject obj, UIImage background, UIButton button, UIText name, UIText kind, UIText info)
    {
        Index = index;
        Object = obj;
        Background = background;
        Button = button;
        Name = name;
        Kind = kind;
        Info = info;
    }

    /// <summary>Place of the row on the page.</summary>
    public int Index { get; }

    public SceneObject Object { get; }

    public UIImage Background { get; }

    public UIButton Button { get; }

    public UIText Name { get; }

    /// <summary>The actor's class.</summary>
    public UIText Kind { get; }

    /// <summary>Richness for runners, else validity.</summary>
    public UIText Info { get; }

    /// <summary>The actor shown, or null for an empty row.</summary>
    public VorlaSDK.Actor? Actor { get; set; }

    public static InspectorRow Build(World world, Transform parent, int index, Vector2 topLeft, Vector2 size)
    {
        SceneObject obj = InspectorPanel.Element(world, "Row " + index, parent, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), topLeft, size);
        UIImage background = InspectorPanel.Image(obj, index % 2 == 0 ? InspectorPanel.RowEven : InspectorPanel.RowOdd, raycast: true);
        UIButton button = obj.AddComponent<UIButton>();
        Transform t = obj.Transform;
        float w = size.X;
        UIText name = InspectorPanel.Text(world, "Name", t, new Vector2(6f, 0f), new Vector2(w * 0.44f, size.Y), 14f, InspectorPanel.Ink, TextAlignment.Left);
        UIText kind = InspectorPanel.Text(world, "Kind", t, new Vector2(w * 0.45f, 0f), new Vector2(w * 0.28f, size.Y), 12f, InspectorPanel.Dim, TextAlignment.Left);
        UIText info = InspectorPanel.Text(world, "Info", t, new Vector2(w * 0.72f, 0f), new Vector2(w * 0.28f - 6f, size.Y), 13f, InspectorPanel.Ink, TextAlignment.Right);
        return new InspectorRow(index, obj, background, button, name, kind, info);
    }
}

/*
 * Boots a test world, gives it a screen size and one canvas, and builds elements whose position is
 * easy to compute by hand. Elements added here are only created; the caller steps the host before
 * pressing on them. Press and Release each feed the pointer and run one frame.
 */
using System.Numerics;
using Vorla.Testing;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A booted world with one screen canvas and helpers to add elements and press the pointer.</summary>
internal sealed class UIFixture
{
    /// <summary>
    /// The screen size is fed and stepped before the canvas exists, so the canvas never sees
    /// another size.
    /// </summary>
    public UIFixture(int width = 1080, int height = 1920)
    {
        Host = new TestWorld().Boot();
        Host.World.Input.Feed.SetScreenSize(width, height);
        Host.Step();
        Canvas = World.CreateObject("Canvas").AddComponent<Canvas>();
    }

    public TestWorld Host { get; }

    public World World => Host.World;

    public Canvas Canvas { get; }

    /// <summary>An element with a fixed-size rectangle anchored at the bottom-left corner of its parent.</summary>
    public UIRect Element(string name, float x, float y, float width, float height, Transform? parent = null)
    {
        SceneObject obj = World.CreateObject(name, parent ?? Canvas.Transform);
        UIRect rect = obj.AddComponent<UIRect>();
        // With anchors and pivot at zero, x and y are the distance of the element's lower left
        // corner from that of its parent.
        rect.SetAnchors(Vector2.Zero);
        rect.Pivot = Vector2.Zero;
        rect.Position = new Vector2(x, y);
        rect.Size = new Vector2(width, height);
        return rect;
    }

    /// <summary>
    /// The click listener adds the button's name to the caller's list, so several buttons can share
    /// one list and their order is kept.
    /// </summary>
    public UIButton Button(string name, float x, float y, float width, float height, List<string> clicks, Transform? parent = null)
    {
        UIRect rect = Element(name, x, y, width, height, parent);
        rect.SceneObject.AddComponent<UIImage>();
        UIButton button = rect.SceneObject.AddComponent<UIButton>();
        button.AddClickListener(() => clicks.Add(name));
        return button;
    }

    /// <summary>
    /// Leaves the button held; a click needs a Release afterwards, which runs in a later frame.
    /// </summary>
    public void Press(float x, float y)
    {
        World.Input.Feed.SetPointer(x, y);
        World.Input.Feed.PressButton(0);
        Host.Step();
    }

    public void Release(float x, float y)
    {
        World.Input.Feed.SetPointer(x, y);
        World.Input.Feed.ReleaseButton(0);
        Host.Step();
    }
}

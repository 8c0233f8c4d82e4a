using System.Numerics;
using Engine.Input;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The UI of one world (<see cref="World.UI"/>): lays out the canvases, turns presses into button
/// clicks and lists what the window draws.
/// <para>Clicks are processed in the input phase, right after the input module (order 0) latched the
/// frame's input, so listeners run in the frame of the release, before any start or frame
/// callback. The draw list is rebuilt in the render phase, after everything moved.</para>
/// <para>A press (a mouse button, or a finger) that begins over a button or a graphic marked
/// <see cref="UIGraphic.BlocksPress"/> on a screen canvas is taken: until its release, the input
/// state hides it from the game (<see cref="InputState.IsPressTaken"/>). Other graphics, raycast
/// targets or not, and world panels let the press through to the game.</para>
/// <para>Draw order (and so hit order, last drawn is top-most): world panels, then screen canvases,
/// each by sort order and creation order; inside a canvas, parents before children, siblings in
/// order, and an object's graphics in component order.</para>
/// </summary>
public sealed class UIModule : EngineModule
{
    private static readonly Comparison<Canvas> ByDrawOrder = CompareCanvases;

    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _ordered = new();
    private readonly List<UIDrawItem> _drawList = new();
    private readonly List<HitArea> _hits = new();
    private UIButton? _pressed;

    internal UIModule() { }

    /// <inheritdoc/>
    public override int Order => 10;

    /// <summary>Every canvas that exists, in creation order. Do not modify.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>What to draw this frame, back to front; rebuilt in the render phase and by <see cref="Refresh"/>.</summary>
    public IReadOnlyList<UIDrawItem> DrawList => _drawList;

    /// <summary>Recomputes every rectangle and the draw list now.</summary>
    public void Refresh() => Layout();

    /// <summary>
    /// The scene object of the top-most element the pointer would hit at <paramref name="screenPoint"/>
    /// (a raycast-target or press-blocking graphic, or a button), or null; uses the last layout.
    /// </summary>
    public SceneObject? HitTest(Vector2 screenPoint)
    {
        int i = FindHit(screenPoint);
        return i < 0 ? null : _hits[i].Object;
    }

    /// <summary>The button a press at <paramref name="screenPoint"/> would go to, or null; uses the last layout.</summary>
    public UIButton? ButtonAt(Vector2 screenPoint)
    {
        int i = FindHit(screenPoint);
        return i < 0 ? null : ButtonFor(_hits[i]);
    }

    /// <summary>
    /// Whether a press that begins at <paramref name="screenPoint"/> goes to the UI rather than the
    /// game: the top-most element there is a button, a graphic marked <see cref="UIGraphic.BlocksPress"/>,
    /// or lies inside one of them, on a screen canvas. Uses the last layout.
    /// </summary>
    public bool TakesPressAt(Vector2 screenPoint)
    {
        int i = FindHit(screenPoint);
        return i >= 0 && TakesPress(_hits[i]);
    }

    internal void AddCanvas(Canvas canvas) => _canvases.Add(canvas);

    internal void RemoveCanvas(Canvas canvas) => _canvases.Remove(canvas);

    /// <inheritdoc/>
    protected internal override void PollInput()
    {
        InputState state = World.Input.State;
        bool pressBegan = state.PressDown(0) || state.PressDown(1) || state.PressDown(2) || AnyTouchBegan(state);
        bool up = state.PressUp(0);
        if (pressBegan || up)
        {
            Layout();
            TakePresses(state);
            Click(state, state.PressDown(0), up);
        }
        state.ApplyTakes();
    }

    // A press that begins over the UI is the UI's until it is released (see InputState).
    private void TakePresses(InputState state)
    {
        Vector2 pointer = state.MousePosition;
        for (int b = 0; b < InputState.ButtonCount; b++)
        {
            if (state.PressDown(b) && TakesPressAt(pointer)) state.TakePress(b);
        }
        for (int i = 0; i < state.RawTouchCount; i++)
        {
            Touch t = state.GetRawTouch(i);
            if (t.Phase == TouchPhase.Began && !state.DrivesButton0(i) && TakesPressAt(t.Position)) state.TakeTouch(i);
        }
    }

    private void Click(InputState state, bool down, bool up)
    {
        Vector2 pointer = state.MousePosition;
        if (down)
        {
            UIButton? button = ButtonAt(pointer);
            if (button is not null && button.Interactable)
            {
                _pressed = button;
                button.IsPressed = true;
            }
        }
        if (up && _pressed is not null)
        {
            UIButton pressed = _pressed;
            _pressed = null;
            pressed.IsPressed = false;
            if (pressed.Exists() && pressed.IsActiveAndEnabled && pressed.Interactable && ReferenceEquals(ButtonAt(pointer), pressed))
                pressed.Click();
        }
    }

    private static bool AnyTouchBegan(InputState state)
    {
        for (int i = 0; i < state.RawTouchCount; i++)
        {
            if (state.GetRawTouch(i).Phase == TouchPhase.Began) return true;
        }
        return false;
    }

    /// <inheritdoc/>
    protected internal override void Render() => Layout();

    /// <inheritdoc/>
    protected internal override void EndOfFrame()
    {
        if (_pressed is not null && !_pressed.Exists()) _pressed = null;
    }

    private int FindHit(Vector2 point)
    {
        for (int i = _hits.Count - 1; i >= 0; i--)
        {
            if (_hits[i].Rect.Contains(point)) return i;
        }
        return -1;
    }

    private static UIButton? ButtonFor(HitArea hit)
    {
        Transform? t = hit.Object.Transform;
        Transform stop = hit.Canvas.Transform;
        while (t is not null)
        {
            List<Component> comps = t.SceneObject.ComponentList;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is UIButton b && b.IsActiveAndEnabled && !b.IsDestroyed) return b;
            }
            if (ReferenceEquals(t, stop)) break;
            t = t.Parent;
        }
        return null;
    }

    // World panels belong to the scene: a press on one still reaches the game.
    private static bool TakesPress(HitArea hit)
    {
        if (hit.Canvas.Mode != CanvasMode.Screen) return false;
        Transform? t = hit.Object.Transform;
        Transform stop = hit.Canvas.Transform;
        while (t is not null)
        {
            List<Component> comps = t.SceneObject.ComponentList;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i].IsDestroyed) continue;
                if (comps[i] is UIButton { IsActiveAndEnabled: true }) return true;
                if (comps[i] is UIGraphic { BlocksPress: true, IsActiveAndEnabled: true }) return true;
            }
            if (ReferenceEquals(t, stop)) break;
            t = t.Parent;
        }
        return false;
    }

    private void Layout()
    {
        _drawList.Clear();
        _hits.Clear();
        _ordered.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            Canvas c = _canvases[i];
            c.IsShown = false;
            if (c.IsActiveAndEnabled) _ordered.Add(c);
        }
        if (_ordered.Count == 0) return;
        _ordered.Sort(ByDrawOrder);
        InputModule input = World.Input;
        int width = input.ScreenWidth, height = input.ScreenHeight;
        Camera? camera = null;
        bool cameraLooked = false;
        for (int i = 0; i < _ordered.Count; i++)
        {
            Canvas canvas = _ordered[i];
            float scale = canvas.ScaleFor(width, height);
            Rect root;
            if (canvas.Mode == CanvasMode.World)
            {
                if (!cameraLooked)
                {
                    camera = World.MainCamera;
                    cameraLooked = true;
                }
                if (camera is null) continue;
                Vector3 anchor = (canvas.FollowTarget.Exists() ? canvas.FollowTarget.Position : canvas.Transform.Position) + canvas.WorldOffset;
                Vector3 screen = camera.WorldToScreenPoint(anchor);
                if (screen.Z < camera.NearClip) continue;
                Vector2 size = canvas.PanelSize * scale;
                root = new Rect(new Vector2(screen.X, screen.Y) - size * 0.5f, size);
            }
            else
            {
                root = new Rect(0f, 0f, width, height);
            }
            canvas.Scale = scale;
            canvas.ScreenRect = root;
            canvas.IsShown = true;
            Visit(canvas.SceneObject, root, scale, canvas, isRoot: true);
        }
    }

    private void Visit(SceneObject obj, Rect parentRect, float scale, Canvas canvas, bool isRoot)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return;
        List<Component> comps = obj.ComponentList;
        Rect rect = parentRect;
        UIRect? placement = null;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (c.IsDestroyed) continue;
            if (!isRoot && c is Canvas) return; // a nested canvas lays itself out
            if (placement is null && c is UIRect r) placement = r;
        }
        if (placement is not null)
        {
            // The canvas decides its own rectangle; a placement on its object only reports it.
            if (!isRoot) rect = placement.Compute(parentRect, scale);
            placement.ScreenRect = rect;
        }
        bool hit = false;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case UIGraphic g when g.IsActiveAndEnabled:
                    g.ScreenRect = rect;
                    _drawList.Add(new UIDrawItem(g, rect, scale));
                    hit |= g.RaycastTarget || g.BlocksPress;
                    break;
                case UIButton b when b.IsActiveAndEnabled:
                    b.ScreenRect = rect;
                    hit = true;
                    break;
            }
        }
        if (hit) _hits.Add(new HitArea(obj, rect, canvas));
        Transform t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i).SceneObject, rect, scale, canvas, isRoot: false);
    }

    private static int CompareCanvases(Canvas a, Canvas b)
    {
        // World panels belong to the scene, so screen canvases cover them.
        int c = (a.Mode == CanvasMode.Screen).CompareTo(b.Mode == CanvasMode.Screen);
        if (c != 0) return c;
        c = a.SortOrder.CompareTo(b.SortOrder);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }

    private readonly record struct HitArea(SceneObject Object, Rect Rect, Canvas Canvas);
}

using Engine.Data;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>
/// Makes its object's rectangle clickable. A click is a press of mouse button 0 (which a touch
/// also drives) and its release both over this button, where it is the top-most hit element; a
/// press over a child object counts for the nearest button above it. Clicks are delivered in the
/// input phase of the frame of the release, right after input is latched.
/// </summary>
public sealed class UIButton : Behaviour
{
    /// <summary>When false the button still blocks presses but does not click.</summary>
    [DataField("interactable")] public bool Interactable = true;

    private Action[] _listeners = [];

    /// <summary>True from a press over this button until the release.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Rectangle in screen pixels (bottom-left origin) from the last layout.</summary>
    public Rect ScreenRect { get; internal set; }

    /// <summary>The number of click listeners.</summary>
    public int ListenerCount => _listeners.Length;

    /// <summary>Adds a listener called on every click, after those added before it.</summary>
    public void AddClickListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action[_listeners.Length + 1];
        _listeners.CopyTo(next, 0);
        next[^1] = listener;
        _listeners = next;
    }

    /// <summary>Removes the last registration of <paramref name="listener"/>; false when it was not added.</summary>
    public bool RemoveClickListener(Action listener)
    {
        int at = Array.LastIndexOf(_listeners, listener);
        if (at < 0) return false;
        var next = new Action[_listeners.Length - 1];
        Array.Copy(_listeners, 0, next, 0, at);
        Array.Copy(_listeners, at + 1, next, at, next.Length - at);
        _listeners = next;
        return true;
    }

    /// <summary>Removes every click listener.</summary>
    public void RemoveAllClickListeners() => _listeners = [];

    /// <summary>Calls every listener as a click would. A listener that throws is reported; the others still run.</summary>
    public void Click()
    {
        // The array is replaced, never changed, so listeners may add or remove listeners safely.
        Action[] listeners = _listeners;
        for (int i = 0; i < listeners.Length; i++)
        {
            try { listeners[i](); }
            catch (Exception e) { World.ReportException(e, $"Click listener of '{this}'"); }
        }
    }
}

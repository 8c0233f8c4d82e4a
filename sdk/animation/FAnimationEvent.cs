using Engine.Events;
using VorlaSDK.CoreDataLib;

namespace VorlaSDK.Animation;

/// <summary>
/// An event of a clip's play: the designer-wired listeners, then a code callback. It fires at most
/// once until re-armed.
/// </summary>
[Serializable]
public class FAnimationEvent
{
    /// <summary>The designer-wired listeners, run first.</summary>
    public WiredEvent onTovoEvent = new();

    /// <summary>Code callback, run after the wired listeners.</summary>
    public OnDoAnything? onEvent;

    /// <summary>Fired since it was last re-armed.</summary>
    public bool doneOnCycle;

    /// <summary>An event without a code callback, for data files.</summary>
    public FAnimationEvent() { }

    /// <summary>An event that calls <paramref name="eventFunc"/>.</summary>
    public FAnimationEvent(OnDoAnything? eventFunc) => onEvent = eventFunc;

    /// <summary>Fires the event unless it fired since it was last re-armed.</summary>
    public void TryFireEvent()
    {
        if (doneOnCycle) return;
        doneOnCycle = true;
        onTovoEvent?.Invoke();
        onEvent?.Invoke();
    }

    /// <summary>Re-arms the event.</summary>
    public void RefreshEvent() => doneOnCycle = false;
}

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
    public WiredEvent onTovoEvent = new();

    /// <summary>Code callback, run after the wired listeners.</summary>
    public OnDoAnything? onEvent;

    /// <summary>Fired since it was last re-armed.</summary>
    public bool doneOnCycle;

    public FAnimationEvent() { }

    public FAnimationEvent(OnDoAnything? eventFunc) => onEvent = eventFunc;

    public void TryFireEvent()
    {
        if (doneOnCycle) return;
        doneOnCycle = true;
        onTovoEvent?.Invoke();
        onEvent?.Invoke();
    }

    public void RefreshEvent() => doneOnCycle = false;
}

using Engine.Data;

namespace Engine.Animation;

/// <summary>
/// An automatic cross-fade between states of an <see cref="AnimatorController"/>. With a
/// <see cref="Trigger"/> it fires when that trigger is set (and uses it up) while
/// <see cref="From"/> is current, or in any state when <see cref="From"/> is empty; without one it
/// fires when the normalised time of <see cref="From"/> reaches <see cref="ExitTime"/>.
/// </summary>
public sealed class ControllerTransition
{
    /// <summary>The state it leaves; empty for any state (then a trigger is required).</summary>
    [DataField("from")] public string From = "";

    /// <summary>The state it fades to.</summary>
    [DataField("to")] public string To = "";

    /// <summary>The trigger that fires it, or empty to fire at <see cref="ExitTime"/>.</summary>
    [DataField("trigger")] public string Trigger = "";

    /// <summary>Cross-fade duration in seconds.</summary>
    [DataField("duration")] public float Duration = 0.1f;

    /// <summary>Normalised time of <see cref="From"/> at which a transition without a trigger fires.</summary>
    [DataField("exitTime")] public float ExitTime = 1f;

    /// <summary>An empty transition, for the loader.</summary>
    public ControllerTransition() { }

    /// <summary>A transition from state <paramref name="from"/> to <paramref name="to"/>, fired by <paramref name="trigger"/>
    /// (empty: at the end of the source state), blending over <paramref name="duration"/> seconds.</summary>
    public ControllerTransition(string from, string to, string trigger, float duration)
    {
        From = from;
        To = to;
        Trigger = trigger;
        Duration = duration;
    }

    /// <inheritdoc/>
    public override string ToString() => $"Transition '{From}' → '{To}'" + (Trigger.Length > 0 ? $" on '{Trigger}'" : "");
}

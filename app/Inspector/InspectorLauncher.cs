using Host;

namespace App.Inspector;

/// <summary>Gives every run the in-game inspector's keys (an input script from the host can press them too).</summary>
public static class InspectorLauncher
{
    /// <summary>Adds the inspector's key watch: the inspector itself appears on the first press of one of its keys.</summary>
    public static InspectorHotkeys Attach(GameSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        return InspectorHotkeys.Add(session.World);
    }
}

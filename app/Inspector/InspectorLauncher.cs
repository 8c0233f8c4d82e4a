namespace App.Inspector;

/// <summary>Gives every run the in-game inspector's keys, and the input script the environment may carry.</summary>
public static class InspectorLauncher
{
    /// <summary>
    /// Adds the inspector's key watch (the inspector itself appears on the first press of one of
    /// its keys) and a <see cref="ScriptedInput"/> when <see cref="ScriptedInput.Variable"/> is set.
    /// </summary>
    /// <exception cref="HostFailure">The input script cannot be read.</exception>
    public static InspectorHotkeys Attach(GameSession session, HostEnvironment environment)
    {
        InspectorHotkeys keys = InspectorHotkeys.Add(session.World);
        string? script = environment.GetEnvironment(ScriptedInput.Variable);
        if (string.IsNullOrWhiteSpace(script)) return keys;
        try
        {
            session.World.AddModule(ScriptedInput.Parse(script));
        }
        catch (FormatException e)
        {
            throw new HostFailure(ExitCodes.Usage, $"{ScriptedInput.Variable}: {e.Message}", e);
        }
        return keys;
    }
}

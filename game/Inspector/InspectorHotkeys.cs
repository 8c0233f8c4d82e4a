using Engine;
using Engine.Input;

/// <summary>
/// Puts the inspector into the world on the first press of one of its keys, so a run nobody
/// inspects carries none of its objects. Runs right after the input module latched the frame's
/// input, and hands that first press on to the new inspector.
/// </summary>
public sealed class InspectorHotkeys : EngineModule
{
    /// <summary>After the input module (0), before the UI module's clicks (10).</summary>
    public override int Order => 5;

    /// <summary>The installed inspector, or null before the first key.</summary>
    public GameInspector? Inspector { get; private set; }

    public static InspectorHotkeys Add(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetModule<InspectorHotkeys>() ?? world.AddModule(new InspectorHotkeys());
    }

    protected override void PollInput()
    {
        if (Inspector.Exists()) return;
        InputModule input = World.Input;
        if (!input.GetKeyDown(GameInspector.DefaultToggleKey) && !input.GetKeyDown(GameInspector.DefaultGizmoKey)
            && !input.GetKeyDown(GameInspector.DefaultPauseKey) && !input.GetKeyDown(GameInspector.DefaultStepKey))
        {
            return;
        }
        Inspector = GameInspector.Install(World);
        Inspector.HandleKeys();
    }
}

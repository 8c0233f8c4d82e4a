using Engine.Data;

namespace Engine.Rendering;

/// <summary>
/// Carries a scene's light, fog and sky in scene data: when it becomes enabled it copies
/// <see cref="Settings"/> into <see cref="World.RenderSettings"/>, which keeps them until another
/// copy replaces them (disabling it changes nothing).
/// </summary>
public sealed class SceneLighting : Behaviour
{
    /// <summary>The lighting, fog and sky this scene applies.</summary>
    [DataField("settings")] public RenderSettings Settings = new();

    /// <summary>Copies <see cref="Settings"/> into the world's settings again (after code changed them).</summary>
    public void Apply() => World.RenderSettings.CopyFrom(Settings);

    /// <inheritdoc/>
    protected internal override void OnEnable() => Apply();
}

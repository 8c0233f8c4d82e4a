namespace Engine.Rendering;

/// <summary>Works out which renderers some camera sees and tells their behaviours when that changes.</summary>
internal sealed class VisibilityTracker
{
    private readonly CameraModule _module;

    public VisibilityTracker(CameraModule module) => _module = module;

    /// <summary>Renderers are not part of the engine yet; the pass has nothing to look at.</summary>
    public void Update() => _ = _module;
}

using Engine.Rendering;

namespace Engine;

public sealed partial class World
{
    private CameraModule? _cameras;

    /// <summary>Cameras, global shader textures and visibility notifications.</summary>
    public CameraModule Cameras
    {
        get
        {
            if (_cameras is null)
            {
                // Cameras read the screen size from input; creating input first keeps a module of
                // lower order from being inserted ahead of one that is running.
                _ = Input;
                _cameras = AddModule(new CameraModule());
            }
            return _cameras;
        }
    }

    /// <summary>The camera module when some camera made it, without making it.</summary>
    internal CameraModule? CamerasIfCreated => _cameras;
}

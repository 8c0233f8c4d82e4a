using Engine;
using Engine.Rendering;

/// <summary>Gives the camera on its scene object the extra textures that effects read.</summary>
public class CameraDepthTextureMode : Behaviour
{
    /// <summary>The depth-texture mode the camera gets.</summary>
    public DepthTextureMode depthTextureMode;

    protected override void OnCreate() => Apply();

    /// <summary>Gives the camera the current <see cref="depthTextureMode"/>; call again after editing it.</summary>
    public void Apply()
    {
        Camera camera = SceneObject.GetComponent<Camera>()
            ?? throw new InvalidOperationException($"CameraDepthTextureMode on '{SceneObject.Name}' needs a camera on the same scene object.");
        camera.DepthTextureMode = depthTextureMode;
    }
}

using Engine;
using Engine.Data;
using Engine.Rendering;

/// <summary>
/// Before its first frame, creates a child camera that draws the scene's normals, with the same view
/// as the camera beside it, into a texture that effects read as the global texture
/// <see cref="NormalsTextureName"/>.
/// </summary>
public class NormalsReplacementShader : Behaviour, IDataValidator
{
    public const string NormalsTextureName = "_CameraNormalsTexture";
    public const string NormalsCameraName = "Normals camera";
    public const string ReplacementTag = "RenderType";

    /// <summary>Name of the replacement shader that outputs normals, as the window backend knows it.</summary>
    public string normalsShader = "normals";

    /// <summary>The normals target, made at start.</summary>
    [RuntimeOnly] public RenderTexture? renderTexture;

    /// <summary>The created normals camera.</summary>
    [RuntimeOnly] public Camera? camera;

    protected override void OnStart()
    {
        Camera own = SceneObject.GetComponent<Camera>()
            ?? throw new InvalidOperationException($"NormalsReplacementShader on '{SceneObject.Name}' needs a camera on the same scene object.");
        if (string.IsNullOrEmpty(normalsShader))
            throw new InvalidOperationException($"NormalsReplacementShader on '{SceneObject.Name}' needs the name of a normals shader.");

        renderTexture = new RenderTexture(own.PixelWidth, own.PixelHeight, 24) { Name = NormalsTextureName };
        World.Cameras.SetGlobalTexture(NormalsTextureName, renderTexture);

        // Created as a child at its parent's pose, so it keeps the own camera's view as that moves.
        SceneObject normals = World.CreateObject(NormalsCameraName, Transform);
        camera = normals.AddComponent<Camera>();
        camera.CopyFrom(own);
        camera.TargetTexture = renderTexture;
        camera.SetReplacementShader(normalsShader, ReplacementTag);
        camera.Depth = own.Depth - 1f;
    }

    // Each level load would otherwise leave a screen-sized texture and a camera behind.
    protected override void OnDestroy()
    {
        if (camera.Exists()) World.Destroy(camera.SceneObject);
        if (renderTexture is null) return;
        if (ReferenceEquals(World.Cameras.GetGlobalTexture(NormalsTextureName), renderTexture))
            World.Cameras.SetGlobalTexture(NormalsTextureName, null);
        renderTexture.Release();
    }

    /// <summary>Refuses a scene that leaves the shader name empty.</summary>
    public string? ValidateData()
        => string.IsNullOrEmpty(normalsShader) ? "normalsShader must name the shader that outputs normals." : null;
}

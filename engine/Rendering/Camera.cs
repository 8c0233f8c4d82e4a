namespace Engine.Rendering;

/// <summary>A camera: the view the window draws the scene through.</summary>
public partial class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;

    public float NearClip = 0.3f;

    public float FarClip = 1000f;

    /// <summary>Draw order: lower depth draws first.</summary>
    public float Depth;
}

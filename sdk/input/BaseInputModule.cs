using Engine;
using Engine.Data;

namespace VorlaSDK.InputLib;

/// <summary>
/// A designer data asset that reads the primary pointer once per frame and turns it into values
/// and events. Modules are shared by reference: their state lives in the asset, survives scene
/// loads and is reset only by <see cref="OnInitInput"/>.
/// </summary>
public abstract class BaseInputModule : DataAsset
{
    // Assets live outside scenes; the hub that drives the module tells it whose input to read.
    [RuntimeOnly]
    private World? world;

    /// <summary>The world whose input the module reads; set by the hub before each call.</summary>
    public World? InputWorld
    {
        get => world;
        set => world = value;
    }

    /// <summary>Resets the module's state; called once when the hub starts.</summary>
    public abstract void OnInitInput();

    /// <summary>Reads the pointer, updates the state and fires events; called once per frame.</summary>
    public abstract void OnProcessInput();

    /// <summary>Takes the camera that renders the scene (for screen-to-world conversion); may be none.</summary>
    public abstract void OnSetRenderingCamera(Engine.Rendering.Camera? camera);
}

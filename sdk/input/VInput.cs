using Engine;

namespace VorlaSDK.InputLib;

/// <summary>
/// The scene-wide input hub: gives its modules the rendering camera, initialises them once and
/// processes every module every frame, in list order. Gameplay code finds a module by its exact
/// type through <see cref="GetModule{T}"/>. The first live hub wins; a later one destroys its own
/// scene object.
/// </summary>
public class VInput : Behaviour
{
    private const string NoHubForCameraErr = "You need VInput in the scene to use this feature!";
    private const string NoHubForModuleErr = "Usage of input system requires it to be present in the scene!";

    /// <summary>Keep the hub's scene object alive across scene loads.</summary>
    public bool persistAcrossScenes;

    /// <summary>The modules, processed in list order; created empty when absent.</summary>
    public List<BaseInputModule?>? inputs;

    /// <summary>The registered hub; one whose scene object was destroyed counts as absent.</summary>
    public static VInput? instance;

    // A newcomer that lost to a registered hub waits for its destruction and must not drive its modules meanwhile.
    private bool isDuplicate;

    static VInput() => SdkSession.Resetting += static () => instance = null;

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        SdkSession.Enter(World);
        if (instance.Exists() && !ReferenceEquals(instance, this))
        {
            isDuplicate = true;
            World.Destroy(SceneObject);
            return;
        }
        instance = this;
        if (persistAcrossScenes) World.Persist(SceneObject);
        OnSetRenderingCamera(World.MainCamera);
        List<BaseInputModule?> list = inputs ??= new List<BaseInputModule?>();
        for (int i = 0; i < list.Count; i++)
        {
            BaseInputModule? module = list[i];
            if (!module.Exists()) continue;
            module.InputWorld = World;
            module.OnInitInput();
        }
    }

    /// <inheritdoc/>
    protected override void OnFrame()
    {
        if (isDuplicate) return;
        List<BaseInputModule?>? list = inputs;
        if (list is null) return;
        // The count is read afresh before each call: a module may change the list.
        for (int i = 0; i < list.Count; i++)
        {
            BaseInputModule? module = list[i];
            if (!module.Exists()) continue;
            module.InputWorld = World;
            module.OnProcessInput();
        }
    }

    /// <summary>Hands <paramref name="camera"/> to every module of the registered hub, in list order.</summary>
    /// <exception cref="InvalidOperationException">No hub is registered.</exception>
    public static void OnSetRenderingCamera(Engine.Rendering.Camera? camera)
    {
        VInput hub = instance.Exists() ? instance : throw new InvalidOperationException(NoHubForCameraErr);
        List<BaseInputModule?> list = hub.inputs ??= new List<BaseInputModule?>();
        for (int i = 0; i < list.Count; i++)
        {
            BaseInputModule? module = list[i];
            if (!module.Exists()) continue;
            module.InputWorld = hub.World;
            module.OnSetRenderingCamera(camera);
        }
    }

    /// <summary>
    /// The module of the registered hub whose class is exactly <typeparamref name="T"/> (a subclass
    /// does not match); the last one when several match; null when none does.
    /// </summary>
    /// <exception cref="InvalidOperationException">No hub is registered.</exception>
    public static T? GetModule<T>() where T : BaseInputModule
    {
        VInput hub = instance.Exists() ? instance : throw new InvalidOperationException(NoHubForModuleErr);
        List<BaseInputModule?>? list = hub.inputs;
        if (list is null) return null;
        T? found = null;
        for (int i = 0; i < list.Count; i++)
        {
            BaseInputModule? module = list[i];
            if (module.Exists() && module.GetType() == typeof(T)) found = (T)module;
        }
        return found;
    }
}

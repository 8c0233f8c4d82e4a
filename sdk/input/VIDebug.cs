using Engine;

namespace VorlaSDK.InputLib;

/// <summary>Debug checks of the input set-up; they report nothing yet and nothing calls them.</summary>
public static class VIDebug
{
    public static void CheckModules(List<BaseInputModule?>? modules, Transform? trDB, Behaviour? monoDB) { }

    public static void CheckInstance(object? instance, Transform? trDB, Behaviour? monoDB) { }

    public static void CheckSceneObject(SceneObject? obj, Transform? trDB, Behaviour? monoDB) { }

    public static void CheckCameraObject(SceneObject? cameraObject, Transform? trDB, Behaviour? monoDB) { }
}

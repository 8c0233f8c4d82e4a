using Engine;

namespace VorlaSDK.InputLib;

/// <summary>Debug checks of the input set-up; they report nothing yet and nothing calls them.</summary>
public static class VIDebug
{
#pragma warning disable CS1591 // members keep the names the game data and code use; the type summary says what they are for
    public static void CheckModules(List<BaseInputModule?>? modules, Transform? trDB, Behaviour? monoDB) { }

    public static void CheckInstance(object? instance, Transform? trDB, Behaviour? monoDB) { }

    public static void CheckSceneObject(SceneObject? obj, Transform? trDB, Behaviour? monoDB) { }

    public static void CheckCameraObject(SceneObject? cameraObject, Transform? trDB, Behaviour? monoDB) { }
#pragma warning restore CS1591
}

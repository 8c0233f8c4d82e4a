using Engine;

namespace VorlaSDK;

/// <summary>Finds or creates the task runners the actor manager uses.</summary>
public static class AutoLoader
{
    /// <summary>
    /// Finds or creates the runner <typeparamref name="T"/> under <paramref name="sysRoot"/>. A runner
    /// that already exists elsewhere is moved under <paramref name="sysRoot"/> and renamed.
    /// </summary>
    public static void LoadRunnerIfReq<T>(ref T? instance, SceneObject sysRoot) where T : TaskRunner
    {
        string generatedName = "_" + typeof(T).FullName + "_Gen_";
        if (!instance.Exists())
        {
            instance = sysRoot.GetComponentInChildren<T>();
            if (instance is null)
            {
                SceneObject holder = sysRoot.World.CreateObject(generatedName, sysRoot.Transform);
                instance = holder.AddComponent<T>();
            }
            return;
        }
        Transform own = instance.Transform;
        // A runner on sysRoot itself or above it cannot move below it; it stays where it is.
        if (ReferenceEquals(own.Parent, sysRoot.Transform) || sysRoot.Transform.IsChildOf(own)) return;
        own.SetParent(sysRoot.Transform);
        instance.SceneObject.Name = generatedName;
    }
}

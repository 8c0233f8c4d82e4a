using Engine;

namespace App.Validation;

/// <summary>Names objects the way a designer finds them: root name and child names joined by '/'.</summary>
public static class HierarchyPath
{
    public static string Of(SceneObject obj)
    {
        Transform t = obj.Transform;
        return t.Root == t ? obj.Name : t.Root.SceneObject.Name + "/" + t.PathFrom(t.Root);
    }

    public static string Of(Component component) => Of(component.SceneObject);
}

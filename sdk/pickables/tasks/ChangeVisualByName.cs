using Engine;
using Engine.Rendering;
using VorlaSDK.Pickables;

namespace VorlaSDK.PickableTasks;

/// <summary>
/// Changes the material and visibility of an actor's skinned-mesh renderers picked by the names of
/// their scene objects. Each renderer takes the first description whose part name occurs in its
/// object's name, as written or in lower case (part "Hat" matches "Hat_01" and "hat_01", not "HAT_01").
/// </summary>
[Serializable]
public class ChangeVisualByName : IPickableTask
{
#pragma warning disable CS1591 // members keep the names the game data and code use; the type summary says what they are for
    [AuthoringLabel("Change visual of the renderer if the name constrains are validated.")]
    public List<BodyPartVisual?>? visualsDescs = new();
    public bool tryChangeOnAbsorbable;
    public bool tryChangeOnPickable;

    public void OnEquip(IAbsorbable absorber, IPickable pickable)
    {
        if (tryChangeOnAbsorbable && PickableTaskUtil.TransformOf(absorber) is { } collector) ChangeVisual(collector);
        if (tryChangeOnPickable && PickableTaskUtil.TransformOf(pickable) is { } pickup) ChangeVisual(pickup);
    }

    /// <summary>Dresses the active skinned-mesh renderers on <paramref name="actor"/>'s scene object and below.</summary>
    public void ChangeVisual(Transform? actor)
    {
        if (!actor.Exists()) return;
        List<SkinnedMeshRenderer> renderers = actor.SceneObject.GetComponentsInChildren<SkinnedMeshRenderer>();
        for (int i = 0; i < renderers.Count; i++)
        {
            SkinnedMeshRenderer renderer = renderers[i];
            BodyPartVisual? desc = FirstMatch(renderer.SceneObject.Name);
            if (desc is null) continue;
            if (desc.changeMaterial) renderer.SharedMaterial = desc.mat;
            renderer.Enabled = desc.visible;
        }
    }

    private BodyPartVisual? FirstMatch(string objectName)
    {
        List<BodyPartVisual?>? descs = visualsDescs;
        if (descs is null) return null;
        for (int i = 0; i < descs.Count; i++)
        {
            BodyPartVisual? desc = descs[i];
            // A description without a part name names no part.
            if (desc?.pName is not { } part) continue;
            if (objectName.Contains(part, StringComparison.Ordinal)
                || objectName.Contains(part.ToLowerInvariant(), StringComparison.Ordinal))
            {
                return desc;
            }
        }
        return null;
    }
#pragma warning restore CS1591
}

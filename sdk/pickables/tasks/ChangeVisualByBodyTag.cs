using Engine;
using Engine.Rendering;
using VorlaSDK.Pickables;

namespace VorlaSDK.PickableTasks;

/// <summary>
/// Changes the material and visibility of an actor's skinned-mesh renderers picked by body part:
/// each renderer's part is the tag of the <see cref="ActorVisualPart"/> beside it, and the first
/// description with that tag applies. Renderers without a marked part are left alone.
/// </summary>
[Serializable]
public class ChangeVisualByBodyTag : IPickableTask
{
#pragma warning disable CS1591 // members keep the names the game data and code use; the type summary says what they are for
    [AuthoringLabel("Change visual of the renderer if the bodyTag constrains are validated.")]
    public List<BodyPartTagedVisual?>? desc = new();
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
            ActorVisualPart? part = renderer.SceneObject.GetComponent<ActorVisualPart>();
            // An unmarked renderer, or a marker without a tag, is no body part of this model.
            if (!part.Exists() || part.visualTag is not { } tag) continue;
            BodyPartTagedVisual? match = FirstMatch(tag);
            if (match is null) continue;
            if (match.changeMaterial) renderer.SharedMaterial = match.mat;
            renderer.Enabled = match.visible;
        }
    }

    private BodyPartTagedVisual? FirstMatch(VisualTag tag)
    {
        List<BodyPartTagedVisual?>? descs = desc;
        if (descs is null) return null;
        for (int i = 0; i < descs.Count; i++)
        {
            BodyPartTagedVisual? d = descs[i];
            if (d is not null && ReferenceEquals(d.tag, tag)) return d;
        }
        return null;
    }
#pragma warning restore CS1591
}

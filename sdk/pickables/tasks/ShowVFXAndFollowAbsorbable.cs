using System.Collections;
using System.Numerics;
using Engine;
using Engine.Data;
using VorlaSDK.Pickables;

namespace VorlaSDK.PickableTasks;

/// <summary>
/// Shows effect actors at the pickup and removes them after <see cref="destroyOrHideAfter"/> seconds
/// of scaled time (destroyed, or only deactivated). When a one-time pickup is collected, the effects
/// chase the collector while they are shown: with <see cref="followTween"/> they close in on it at
/// the rate <see cref="followSpeed"/>, with <see cref="scaleTween"/> they shrink at the rate
/// <see cref="scaleDownSpeed"/> (both per second of the effect's own scaled time, so the motion
/// eases out and does not depend on the frame rate).
/// </summary>
[Serializable]
public class ShowVFXAndFollowAbsorbable : IPickableTask
{
#pragma warning disable CS1591 // members keep the names the game data and code use; the type summary says what they are for
    public List<Actor?>? vfxList = new();
    public float destroyOrHideAfter = 1.5f;
    public bool destroy;
    public bool scaleTween;
    public bool followTween;
    public float followSpeed = 10f;
    public float scaleDownSpeed = 4f;

    [RuntimeOnly]
    public Transform? target;

    [RuntimeOnly]
    public Transform? pickableTr;

    [RuntimeOnly]
    public SceneObject? pickableObj;

    public void OnEquip(IAbsorbable absorber, IPickable pickable)
    {
        // The effects are shown at the pickup: without one there is nowhere to show them.
        Transform? pickup = PickableTaskUtil.TransformOf(pickable);
        if (pickup is null) return;
        List<Actor?>? templates = vfxList;
        List<Actor>? shown = null;
        if (templates is not null)
        {
            for (int i = 0; i < templates.Count; i++)
            {
                Actor? template = templates[i];
                if (!template.Exists()) continue;
                Actor effect = ActorManager.CloneFObject(template);
                effect.Transform.Position = pickup.Position;
                ActorManager.FInvoke(() => Remove(effect), destroyOrHideAfter);
                (shown ??= new List<Actor>()).Add(effect);
            }
        }

        Transform? collector = PickableTaskUtil.TransformOf(absorber);
        if (pickable.CanPickMultipleTime || collector is null) return;
        target = collector;
        pickableTr = pickup;
        pickableObj = pickup.SceneObject;
        if (shown is null || (!followTween && !scaleTween)) return;
        for (int i = 0; i < shown.Count; i++)
        {
            Actor effect = shown[i];
            // The routine lives on the effect, so hiding or destroying the effect ends it.
            if (effect.SceneObject.ActiveInHierarchy) effect.StartRoutine(Chase(effect, collector));
        }
    }

    private void Remove(Actor effect)
    {
        if (destroy) ActorManager.DestroyFObject(effect);
        else if (effect.Exists()) effect.SceneObject.SetActive(false);
    }

    private IEnumerator Chase(Actor effect, Transform collector)
    {
        // Settings are read once: the task's fields may change for a later collection.
        bool follow = followTween;
        bool shrink = scaleTween;
        float followRate = MathF.Max(0f, followSpeed);
        float shrinkRate = MathF.Max(0f, scaleDownSpeed);
        Transform fx = effect.Transform;
        while (true)
        {
            // The effect first shows where the pickup was, and starts moving from the next frame.
            yield return null;
            if (!fx.Exists() || !collector.Exists()) yield break;
            float dt = effect.Deltatime;
            if (follow) fx.Position = Vector3.Lerp(fx.Position, collector.Position, 1f - MathF.Exp(-followRate * dt));
            if (shrink) fx.LocalScale *= MathF.Exp(-shrinkRate * dt);
        }
    }
#pragma warning restore CS1591
}

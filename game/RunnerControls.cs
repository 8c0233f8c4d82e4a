using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Diagnostics;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using VorlaSDK.Animation;

/// <summary>Pieces the player's and the rivals' controls share.</summary>
internal static class RunnerControls
{
    /// <summary>The engine clip of the animator's current state; null for a controller state or without an animator.</summary>
    public static AnimationClip? CurrentClip(FAnimator? anim) => anim.Exists() ? anim.CurrentState?.Clip?.clip : null;

    /// <summary>The engine clip of the animator's state for <paramref name="clip"/>; null while no state plays it yet.</summary>
    public static AnimationClip? StateClip(FAnimator? anim, AnimationClip? clip) => anim.Exists() ? anim.GetStateForClip(clip)?.Clip?.clip : null;

    /// <summary>
    /// Half the x extent of the first renderer's world bounds in the hierarchy; the first collider's
    /// when the runner draws nothing, so its probes still reach the ground.
    /// </summary>
    public static float HalfWidth(SceneObject obj)
    {
        Renderer? renderer = obj.GetComponentInChildren<Renderer>();
        if (renderer is not null) return renderer.Bounds.Extents.X;
        Collider? collider = obj.GetComponentInChildren<Collider>();
        return collider is not null ? collider.Bounds.Extents.X : 0f;
    }

    /// <summary>The anticipation clip, then the floating clip when it ends; or the floating clip alone.</summary>
    public static void PlayFloatClips(FAnimator? anim, AnimationClip? anticipation, AnimationClip? floating)
    {
        if (!anim.Exists()) return;
        if (anticipation.Exists())
        {
            anim.PlayTovoAnimationClip(anticipation, false, false, 0.3f, () =>
            {
                if (floating.Exists() && anim.Exists()) anim.PlayTovoAnimationClip(floating, false, false, 0.3f, null);
            });
        }
        else if (floating.Exists())
        {
            anim.PlayTovoAnimationClip(floating, false, false, 0.3f, null);
        }
    }

    /// <summary>A copy of the effect (<paramref name="willSpawn"/>) or the placed effect itself, put at the runner's feet and shown.</summary>
    public static void SpawnOrShowVFXAtFeet(World world, RunnerActor? actor, Transform runner, bool willSpawn, Transform? particle)
    {
        if (!particle.Exists()) return;
        SceneObject o = willSpawn ? world.Clone(particle.SceneObject) : particle.SceneObject;
        Transform feet = actor.Exists() && actor.legBottom.Exists() ? actor.legBottom : runner;
        o.Transform.Position = feet.Position;
        o.Transform.Rotation = particle.Rotation;
        if (!o.ActiveInHierarchy) o.SetActive(true);
    }

    public static void DrawPoints(DebugDraw draw, List<Vector3>? points, Color color)
    {
        if (points is null) return;
        for (int i = 1; i < points.Count; i++) draw.Line(points[i - 1], points[i], color);
    }
}

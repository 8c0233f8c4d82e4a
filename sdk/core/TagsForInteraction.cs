using Engine;
using Engine.Data;
using VorlaSDK.CoreDataLib;

namespace VorlaSDK;

/// <summary>
/// Which other actors' tags an actor's physics events react to, and the last touch and volume
/// state per tag (every listed tag and every tag below it). With no existing tag listed, every
/// event passes.
/// </summary>
[Serializable]
public class TagsForInteraction
{
    /// <summary>The tags whose actors this actor reacts to (with every tag below them); none: every actor.</summary>
    public List<ActorTag?>? tags = new();

    /// <summary>Per tag: whether a contact with such an actor is going on.</summary>
    [RuntimeOnly, CanNotEdit]
    public FOrderedDictionary<ActorTag, bool>? physx_states;

    /// <summary>Per tag: whether such an actor's volume overlaps now.</summary>
    [RuntimeOnly, CanNotEdit]
    public FOrderedDictionary<ActorTag, bool>? volume_states;

    private bool isValid;

    /// <summary>Set by <see cref="TryBakeData"/> when at least one listed tag exists.</summary>
    public bool IsValid => isValid;

    /// <summary>Empties entries whose tag is gone and builds both state tables anew, all false.</summary>
    public void TryBakeData()
    {
        isValid = false;
        if (tags is not null)
        {
            for (int i = 0; i < tags.Count; i++)
            {
                if (!tags[i].Exists()) tags[i] = null;
                else isValid = true;
            }
        }
        TagUtil.CreateFreshTagStates(tags, out physx_states);
        TagUtil.CreateFreshTagStates(tags, out volume_states);
    }

    /// <summary>Records the contact state for <paramref name="tag"/>; false when the tag is not in the table.</summary>
    public bool SetTouchState(ActorTag? tag, bool value) => Set(physx_states, tag, value);

    /// <summary>Records the volume state for <paramref name="tag"/>; false when the tag is not in the table.</summary>
    public bool SetVolumeState(ActorTag? tag, bool value) => Set(volume_states, tag, value);

    /// <summary>Whether a contact with an actor of <paramref name="tag"/> is going on.</summary>
    public bool IsTouched(ActorTag? tag) => physx_states is not null && tag is not null && physx_states.GetData(tag, true);

    /// <summary>Whether an actor of <paramref name="tag"/> overlaps now.</summary>
    public bool IsInVolume(ActorTag? tag) => volume_states is not null && tag is not null && volume_states.GetData(tag, true);

    /// <summary>Both tables absent, or both present with the same number of keys.</summary>
    public bool IsConsistent()
    {
        if (physx_states is null && volume_states is null) return true;
        return physx_states is not null && volume_states is not null && physx_states.Count == volume_states.Count;
    }

    private static bool Set(FOrderedDictionary<ActorTag, bool>? table, ActorTag? tag, bool value)
    {
        if (table is null || tag is null || !table.ContainsKey(tag, true)) return false;
        table.SetData(tag, value, true);
        return true;
    }
}

using Engine;
using Engine.Data;

/// <summary>A piece put on the player's model: a copy of a template placed under one bone, so it follows the body over every outfit.</summary>
public class WardrobeAttachment : IDataValidator
{
    /// <summary>Path of the bone below the model's root, e.g. "Body/Hips/Spine/Chest/Neck/Head".</summary>
    public string bone = "";

    /// <summary>The piece: a template whose root sits at the bone (its parts placed in the bone's space).</summary>
    public SceneObject? part;

    public string? ValidateData()
    {
        if (string.IsNullOrWhiteSpace(bone)) return "an attachment needs 'bone', the path of a bone below the model's root";
        if (part is null) return "an attachment needs 'part', a template to put on that bone";
        return null;
    }
}

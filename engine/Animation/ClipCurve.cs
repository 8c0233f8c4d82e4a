using Engine.Data;

namespace Engine.Animation;

/// <summary>
/// The keys of one property of one transform in a clip. <see cref="Path"/> names the transform by
/// its names below the animated object ("Hips/Spine/Head"; empty for the object itself);
/// <see cref="Property"/> is "LocalPosition", "LocalRotation" or "LocalScale".
/// </summary>
public sealed class ClipCurve
{
    /// <summary>Path of the animated transform below the animator, names joined by '/'; empty for the animator's own
    /// transform.</summary>
    [DataField("path")] public string Path = "";

    /// <summary>The animated property: LocalPosition, LocalRotation (Euler degrees) or LocalScale.</summary>
    [DataField("property")] public string Property = "";

    /// <summary>How values between keys are found.</summary>
    [DataField("interpolation")] public KeyInterpolation Interpolation = KeyInterpolation.Smooth;

    /// <summary>Keys in increasing time order.</summary>
    [DataField("keys")] public List<ClipKey> Keys = new();

    /// <summary>An empty curve, for the loader.</summary>
    public ClipCurve() { }

    /// <summary>A curve of <paramref name="property"/> on the transform at <paramref name="path"/>, through
    /// <paramref name="keys"/>.</summary>
    public ClipCurve(string path, ClipProperty property, KeyInterpolation interpolation, params ClipKey[] keys)
    {
        Path = path;
        Property = property.ToString();
        Interpolation = interpolation;
        Keys = new List<ClipKey>(keys);
    }

    /// <summary>The property named by <see cref="Property"/>; false for an unknown name.</summary>
    public bool TryGetProperty(out ClipProperty property)
    {
        switch (Property)
        {
            case nameof(ClipProperty.LocalPosition): property = ClipProperty.LocalPosition; return true;
            case nameof(ClipProperty.LocalRotation): property = ClipProperty.LocalRotation; return true;
            case nameof(ClipProperty.LocalScale): property = ClipProperty.LocalScale; return true;
            default: property = default; return false;
        }
    }

    /// <inheritdoc/>
    public override string ToString() => $"'{Path}' {Property}";
}

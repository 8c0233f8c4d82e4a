using System.Numerics;
using Engine.Data;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// A rigid body part of an animated model: its mesh follows a bone. With a <see cref="Bone"/> the
/// part is drawn at the bone's world placement, moved by <see cref="BoneOffset"/> and turned by
/// <see cref="BoneOffsetAngles"/> in the bone's space, at the size of its own transform's local
/// scale; without one it is drawn at its own transform like a <see cref="MeshRenderer"/>.
/// Designers mark which body part it is with <see cref="BodyPartTag"/> (see <see cref="RendererSearch"/>).
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    /// <summary>The shared mesh drawn when no code-built mesh is set.</summary>
    [DataField("primitive")] public PrimitiveKind Primitive = PrimitiveKind.Box;

    /// <summary>The transform this part follows, or null to stay at its own transform.</summary>
    [DataField("bone")] public Transform? Bone;

    /// <summary>Position of the part in the bone's local space.</summary>
    [DataField("boneOffset")] public Vector3 BoneOffset;

    /// <summary>Turn of the part in the bone's local space, Euler degrees.</summary>
    [DataField("boneOffsetAngles")] public Vector3 BoneOffsetAngles;

    /// <summary>Which body part this is ("Hat", "Shoes"); empty when unmarked.</summary>
    [DataField("bodyPartTag")] public string BodyPartTag = "";

    private Mesh? _mesh;

    /// <summary>The mesh drawn: a code-built one when set, else the shared mesh of <see cref="Primitive"/>.</summary>
    public Mesh Mesh
    {
        get => _mesh ?? Mesh.Of(Primitive);
        set => _mesh = value;
    }

    /// <inheritdoc/>
    public override Bounds LocalBounds => Mesh.Bounds;

    /// <inheritdoc/>
    public override Matrix4x4 WorldMatrix
    {
        get
        {
            Transform? bone = Bone;
            if (bone is null || bone.IsDestroyed) return Transform.LocalToWorld;
            return Matrix4x4.CreateScale(Transform.LocalScale)
                * Matrix4x4.CreateFromQuaternion(Maths.Euler(BoneOffsetAngles))
                * Matrix4x4.CreateTranslation(BoneOffset)
                * bone.LocalToWorld;
        }
    }

    /// <summary>True when <see cref="BodyPartTag"/> is <paramref name="tag"/> (ordinal).</summary>
    public bool HasBodyPartTag(string tag) => string.Equals(BodyPartTag, tag, StringComparison.Ordinal);
}

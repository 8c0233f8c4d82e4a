using Engine.Data;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>Draws a mesh (by default one of the shared primitives) at its scene object's placement.</summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>The primitive drawn when no code-built <see cref="Mesh"/> is set.</summary>
    [DataField("primitive")] public PrimitiveKind Primitive = PrimitiveKind.Box;

    // Run-time only: a code-built mesh is not designer data, so clones fall back to the primitive.
    private Mesh? _mesh;

    /// <summary>The mesh drawn: a code-built one when set, else the shared mesh of <see cref="Primitive"/>.</summary>
    public Mesh Mesh
    {
        get => _mesh ?? Mesh.Of(Primitive);
        set => _mesh = value;
    }

    /// <inheritdoc/>
    public override Bounds LocalBounds => Mesh.Bounds;
}

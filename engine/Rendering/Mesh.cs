using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// Triangles in local space: positions, one normal per vertex, and three indices per triangle.
/// Seen from the side a face's normal points to, its triangles wind clockwise (for a triangle
/// a, b, c the cross product (b − a) × (c − a) points along the normal). Meshes are immutable, so
/// the primitive meshes are built once, on first use from any thread, and shared by every renderer.
/// </summary>
public sealed class Mesh
{
    private static readonly Lazy<Mesh>[] Primitives = CreatePrimitiveSlots();
    private static readonly Lazy<Mesh>[] CoarserPrimitives = CreateCoarserSlots();

    private readonly Vector3[] _vertices;
    private readonly Vector3[] _normals;
    private readonly int[] _indices;

    /// <summary>A mesh from copies of the given arrays; every index must name a vertex.</summary>
    public Mesh(string name, ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector3> normals, ReadOnlySpan<int> indices)
        : this(name, vertices.ToArray(), normals.ToArray(), indices.ToArray(), null, 0)
    {
    }

    private Mesh(string name, Vector3[] vertices, Vector3[] normals, int[] indices, PrimitiveKind? primitive, int detail)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (normals.Length != vertices.Length)
            throw new ArgumentException($"Mesh '{name}' has {vertices.Length} vertices but {normals.Length} normals; it needs one normal per vertex.", nameof(normals));
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{name}' has {indices.Length} indices; triangles need a multiple of 3.", nameof(indices));
        for (int i = 0; i < indices.Length; i++)
        {
            if ((uint)indices[i] >= (uint)vertices.Length)
                throw new ArgumentException($"Mesh '{name}' index {i} is {indices[i]}, outside its {vertices.Length} vertices.", nameof(indices));
        }
        for (int i = 0; i < vertices.Length; i++)
        {
            if (!Maths.IsFinite(vertices[i]) || !Maths.IsFinite(normals[i]))
                throw new ArgumentException($"Mesh '{name}' vertex {i} is not finite.", nameof(vertices));
        }
        Name = name;
        _vertices = vertices;
        _normals = normals;
        _indices = indices;
        Primitive = primitive;
        Detail = detail;
        Bounds = ComputeBounds(vertices);
    }

    /// <summary>Display name ("Box" for the primitive box).</summary>
    public string Name { get; }

    /// <summary>The primitive this mesh is, or null for a mesh built in code.</summary>
    public PrimitiveKind? Primitive { get; }

    /// <summary>The level of <see cref="PrimitiveDetail"/> of a primitive mesh; 0 for full detail and for meshes built in code.</summary>
    public int Detail { get; }

    /// <summary>Vertex positions in the mesh's local space.</summary>
    public ReadOnlySpan<Vector3> Vertices => _vertices;

    /// <summary>Vertex normals, one per vertex.</summary>
    public ReadOnlySpan<Vector3> Normals => _normals;

    /// <summary>Three vertex indices per triangle.</summary>
    public ReadOnlySpan<int> Indices => _indices;

    /// <summary>The number of vertices.</summary>
    public int VertexCount => _vertices.Length;

    /// <summary>The number of triangles.</summary>
    public int TriangleCount => _indices.Length / 3;

    /// <summary>The box around every vertex, in local space.</summary>
    public Bounds Bounds { get; }

    /// <summary>The shared unit box.</summary>
    public static Mesh Box => Of(PrimitiveKind.Box);

    /// <summary>The shared unit sphere.</summary>
    public static Mesh Sphere => Of(PrimitiveKind.Sphere);

    /// <summary>The shared capsule.</summary>
    public static Mesh Capsule => Of(PrimitiveKind.Capsule);

    /// <summary>The shared cylinder.</summary>
    public static Mesh Cylinder => Of(PrimitiveKind.Cylinder);

    /// <summary>The shared cone.</summary>
    public static Mesh Cone => Of(PrimitiveKind.Cone);

    /// <summary>The shared ground plane.</summary>
    public static Mesh Plane => Of(PrimitiveKind.Plane);

    /// <summary>The shared unit quad.</summary>
    public static Mesh Quad => Of(PrimitiveKind.Quad);

    /// <summary>The shared mesh of a primitive.</summary>
    public static Mesh Of(PrimitiveKind kind)
    {
        if ((uint)kind >= (uint)Primitives.Length)
            throw new ArgumentOutOfRangeException(nameof(kind), $"'{kind}' is not a primitive shape.");
        return Primitives[(int)kind].Value;
    }

    /// <summary>
    /// The shared mesh of a primitive at a level of <see cref="PrimitiveDetail"/>: level 0 is
    /// <see cref="Of(PrimitiveKind)"/>; shapes without levels give their one mesh at every level.
    /// </summary>
    public static Mesh Of(PrimitiveKind kind, int detail)
    {
        if ((uint)detail >= (uint)PrimitiveDetail.Levels)
            throw new ArgumentOutOfRangeException(nameof(detail), detail, $"Detail levels run from 0 to {PrimitiveDetail.Levels - 1}.");
        if (detail == 0 || !PrimitiveDetail.HasLevels(kind)) return Of(kind);
        return CoarserPrimitives[(int)kind * PrimitiveDetail.Levels + detail].Value;
    }

    /// <inheritdoc/>
    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";

    private static Lazy<Mesh>[] CreatePrimitiveSlots()
    {
        PrimitiveKind[] kinds = Enum.GetValues<PrimitiveKind>();
        var slots = new Lazy<Mesh>[kinds.Length];
        foreach (PrimitiveKind kind in kinds)
        {
            // ExecutionAndPublication: the first user builds it, concurrent users wait for that one.
            slots[(int)kind] = new Lazy<Mesh>(() => Build(kind), LazyThreadSafetyMode.ExecutionAndPublication);
        }
        return slots;
    }

    private static Lazy<Mesh>[] CreateCoarserSlots()
    {
        PrimitiveKind[] kinds = Enum.GetValues<PrimitiveKind>();
        int levels = PrimitiveDetail.Levels;
        var slots = new Lazy<Mesh>[kinds.Length * levels];
        foreach (PrimitiveKind kind in kinds)
        {
            for (int level = 1; level < levels; level++)
            {
                int at = level;
                slots[(int)kind * levels + level] = new Lazy<Mesh>(() => Build(kind, at), LazyThreadSafetyMode.ExecutionAndPublication);
            }
        }
        return slots;
    }

    private static Mesh Build(PrimitiveKind kind, int detail = 0)
    {
        var b = new PrimitiveMeshBuilder(PrimitiveDetail.SegmentsAt(detail), PrimitiveDetail.RingsAt(detail));
        switch (kind)
        {
            case PrimitiveKind.Box: b.AddBox(); break;
            case PrimitiveKind.Sphere: b.AddSphere(); break;
            case PrimitiveKind.Capsule: b.AddCapsule(); break;
            case PrimitiveKind.Cylinder: b.AddCylinder(); break;
            case PrimitiveKind.Cone: b.AddCone(); break;
            case PrimitiveKind.Plane: b.AddSquare(10f, Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX); break;
            case PrimitiveKind.Quad: b.AddSquare(1f, -Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX); break;
        }
        string name = detail == 0 ? kind.ToString() : $"{kind} (detail {detail})";
        return new Mesh(name, b.Vertices.ToArray(), b.Normals.ToArray(), b.Indices.ToArray(), kind, detail);
    }

    private static Bounds ComputeBounds(Vector3[] vertices)
    {
        if (vertices.Length == 0) return default;
        Vector3 min = vertices[0], max = vertices[0];
        for (int i = 1; i < vertices.Length; i++)
        {
            min = Vector3.Min(min, vertices[i]);
            max = Vector3.Max(max, vertices[i]);
        }
        return Bounds.FromMinMax(min, max);
    }
}

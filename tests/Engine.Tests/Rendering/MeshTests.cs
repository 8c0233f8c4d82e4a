/*
 * Checks the geometry of the built-in primitive meshes and the rules for meshes built from arrays.
 * The main test walks the triangles of each primitive and ties winding, normals, bounds and
 * enclosed volume together against a table of expected values. The others cover which way the flat
 * shapes face, the sharing of one mesh per kind, and the checks and copying done by the Mesh
 * constructor.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// Round shapes have radius 0.5. The capsule is a cylinder of length 1 plus two half spheres:
    /// 0.785 + 0.524 ≈ 1.309. The flat shapes enclose nothing, so their volume is not compared.
    /// </summary>
    public static TheoryData<PrimitiveKind, Vector3, float, bool> Primitives => new()
    {
        // kind, size of the bounds, enclosed volume (closed shapes), closed
        { PrimitiveKind.Box, new Vector3(1f, 1f, 1f), 1f, true },
        { PrimitiveKind.Sphere, new Vector3(1f, 1f, 1f), 4f / 3f * MathF.PI * 0.125f, true },
        { PrimitiveKind.Capsule, new Vector3(1f, 2f, 1f), MathF.PI * 0.25f + 4f / 3f * MathF.PI * 0.125f, true },
        { PrimitiveKind.Cylinder, new Vector3(1f, 2f, 1f), MathF.PI * 0.25f * 2f, true },
        { PrimitiveKind.Cone, new Vector3(1f, 1f, 1f), MathF.PI * 0.25f / 3f, true },
        { PrimitiveKind.Plane, new Vector3(10f, 0f, 10f), 0f, false },
        { PrimitiveKind.Quad, new Vector3(1f, 1f, 0f), 0f, false },
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Primitive_has_its_size_faces_outward_and_encloses_its_volume(PrimitiveKind kind, Vector3 size, float volume, bool closed)
    {
        Mesh mesh = Mesh.Of(kind);
        Assert.Equal(kind, mesh.Primitive);
        Assert.Equal(Vector3.Zero, mesh.Bounds.Center);
        Assert.True(Vector3.Distance(size, mesh.Bounds.Size) < 1e-4f, $"size {mesh.Bounds.Size}");

        ReadOnlySpan<Vector3> v = mesh.Vertices, n = mesh.Normals;
        ReadOnlySpan<int> idx = mesh.Indices;
        Assert.True(mesh.TriangleCount > 0);
        // Sums the signed volumes of the tetrahedra between the origin and each triangle: outward
        // faces add, inward ones subtract. The 3 % allowed at the end is for flat facets, which
        // enclose a little less than the true curve.
        double signedVolume = 0;
        for (int t = 0; t < idx.Length; t += 3)
        {
            Vector3 a = v[idx[t]], b = v[idx[t + 1]], c = v[idx[t + 2]];
            // Not normalised, as only the sign of the dot product matters. A triangle without area
            // gives zero and fails too.
            Vector3 face = Vector3.Cross(b - a, c - a);
            // Clockwise seen from the front: the winding agrees with the vertex normals.
            Assert.True(Vector3.Dot(face, n[idx[t]] + n[idx[t + 1]] + n[idx[t + 2]]) > 0f, $"{kind} triangle {t / 3} winds against its normals");
            signedVolume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
        }
        for (int i = 0; i < v.Length; i++)
        {
            Assert.Equal(1f, n[i].Length(), 1e-4f);
            // Every shape is convex around the origin, so normals point away from it (flat ones along their face).
            if (closed) Assert.True(Vector3.Dot(n[i], v[i]) > 0f, $"{kind} vertex {i} normal points inward");
        }
        // A positive, right-sized volume catches holes, faces wound inside out, and wrong dimensions.
        if (closed) Assert.Equal(volume, signedVolume, volume * 0.03);
    }

    [Fact]
    public void Flat_primitives_face_up_and_towards_a_camera_looking_along_z()
    {
        Assert.All(Mesh.Plane.Normals.ToArray(), normal => Assert.Equal(Vector3.UnitY, normal));
        // A camera looking along +z sees faces whose normals point to -z.
        Assert.All(Mesh.Quad.Normals.ToArray(), normal => Assert.Equal(-Vector3.UnitZ, normal));
    }

    [Fact]
    public void Primitive_meshes_are_built_once_and_shared_across_threads()
    {
        var seen = new Mesh[64];
        // Each of the seven kinds is requested about nine times in parallel, so two threads
        // building the same kind would show up as different instances. Every iteration writes its
        // own slot and needs no lock.
        Parallel.For(0, seen.Length, i => seen[i] = Mesh.Of((PrimitiveKind)(i % 7)));
        for (int i = 0; i < seen.Length; i++) Assert.Same(Mesh.Of((PrimitiveKind)(i % 7)), seen[i]);
        Assert.Same(Mesh.Box, Mesh.Of(PrimitiveKind.Box));
    }

    [Fact]
    public void A_code_built_mesh_is_checked_and_copied()
    {
        // Origin, up, right runs clockwise seen from -z, in agreement with the normals.
        var vertices = new[] { Vector3.Zero, Vector3.UnitY, Vector3.UnitX };
        var normals = new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ };
        var mesh = new Mesh("Tri", vertices, normals, new[] { 0, 1, 2 });
        // Changing the caller's array afterwards must not reach the mesh.
        vertices[0] = new Vector3(9f, 9f, 9f);
        Assert.Equal(Vector3.Zero, mesh.Vertices[0]);
        Assert.Null(mesh.Primitive);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0f), mesh.Bounds.Center);

        // Index 3 is the first one past three vertices; the next two cases have a normal too few
        // and an incomplete triangle.
        Assert.Contains("outside its 3 vertices", Assert.Throws<ArgumentException>(() => new Mesh("Bad", vertices, normals, new[] { 0, 1, 3 })).Message);
        Assert.Contains("one normal per vertex", Assert.Throws<ArgumentException>(() => new Mesh("Bad", vertices, normals.AsSpan(0, 2), new[] { 0, 1, 2 })).Message);
        Assert.Contains("multiple of 3", Assert.Throws<ArgumentException>(() => new Mesh("Bad", vertices, normals, new[] { 0, 1 })).Message);
    }
}

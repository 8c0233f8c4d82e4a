using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Generates the primitive shapes; used once per shape and detail level by <see cref="Mesh"/>.
/// Round shapes go around in <c>segments</c> steps and from pole to pole in <c>rings</c> steps.
/// </summary>
internal sealed class PrimitiveMeshBuilder
{
    private const float Radius = 0.5f;

    private readonly int _segments;
    private readonly int _rings;

    /// <param name="segments">Steps around the axis, at least 3.</param>
    /// <param name="rings">Steps from pole to pole, even (a capsule splits at the equator), at least 2.</param>
    public PrimitiveMeshBuilder(int segments = PrimitiveDetail.FullSegments, int rings = PrimitiveDetail.FullRings)
    {
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), segments, "A round shape needs at least 3 segments.");
        if (rings < 2 || rings % 2 != 0) throw new ArgumentOutOfRangeException(nameof(rings), rings, "Rings must be even and at least 2.");
        _segments = segments;
        _rings = rings;
    }

    public List<Vector3> Vertices { get; } = new();
    public List<Vector3> Normals { get; } = new();
    public List<int> Indices { get; } = new();

    public void AddBox()
    {
        // Each face gets its own four vertices so that its normal is flat; u × v = n keeps the winding outward.
        AddFace(Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        AddFace(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        AddFace(Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        AddFace(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        AddFace(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        AddFace(-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX);
    }

    public void AddSphere() => AddRoundedRings(0f);

    public void AddCapsule() => AddRoundedRings(0.5f);

    public void AddCylinder()
    {
        AddSide(-1f, 1f, Radius, Radius, slopeY: 0f);
        AddCap(1f, Vector3.UnitY);
        AddCap(-1f, -Vector3.UnitY);
    }

    public void AddCone()
    {
        // Side normals tilt up by the slope: for height 1 and radius 0.5 the normal is (cos, r/h, sin) normalised.
        AddSide(-0.5f, 0.5f, Radius, 0f, slopeY: Radius / 1f);
        AddCap(-0.5f, -Vector3.UnitY);
    }

    /// <summary>A square of side <paramref name="size"/> through the origin, facing <paramref name="normal"/>.</summary>
    public void AddSquare(float size, Vector3 normal, Vector3 u, Vector3 v)
    {
        int start = Vertices.Count;
        float h = size * 0.5f;
        Add(-u * h - v * h, normal);
        Add(u * h - v * h, normal);
        Add(u * h + v * h, normal);
        Add(-u * h + v * h, normal);
        Triangle(start, start + 1, start + 2);
        Triangle(start, start + 2, start + 3);
    }

    private void AddFace(Vector3 n, Vector3 u, Vector3 v)
    {
        int start = Vertices.Count;
        Vector3 c = n * 0.5f;
        Add(c - u * 0.5f - v * 0.5f, n);
        Add(c + u * 0.5f - v * 0.5f, n);
        Add(c + u * 0.5f + v * 0.5f, n);
        Add(c - u * 0.5f + v * 0.5f, n);
        Triangle(start, start + 1, start + 2);
        Triangle(start, start + 2, start + 3);
    }

    /// <summary>A sphere, split at the equator and stretched by <paramref name="halfBody"/> up and down (a capsule).</summary>
    private void AddRoundedRings(float halfBody)
    {
        int start = Vertices.Count;
        int ringCount = halfBody > 0f ? _rings + 2 : _rings + 1;
        for (int i = 0; i <= _rings; i++)
        {
            float theta = MathF.PI * i / _rings;
            bool equator = i == _rings / 2;
            if (halfBody > 0f && equator)
            {
                AddRing(theta, +halfBody);
                AddRing(theta, -halfBody);
                continue;
            }
            AddRing(theta, i < _rings / 2 ? halfBody : -halfBody);
        }
        int perRing = _segments + 1;
        for (int r = 0; r < ringCount - 1; r++)
        {
            for (int s = 0; s < _segments; s++)
            {
                int a = start + r * perRing + s;
                int b = a + perRing;
                Triangle(a, b, b + 1);
                Triangle(a, b + 1, a + 1);
            }
        }
    }

    private void AddRing(float theta, float centreY)
    {
        float y = MathF.Cos(theta);
        float sin = MathF.Sin(theta);
        for (int s = 0; s <= _segments; s++)
        {
            float phi = 2f * MathF.PI * s / _segments;
            var n = new Vector3(sin * MathF.Cos(phi), y, sin * MathF.Sin(phi));
            Add(n * Radius + new Vector3(0f, centreY, 0f), Vector3.Normalize(n));
        }
    }

    private void AddSide(float bottom, float top, float bottomRadius, float topRadius, float slopeY)
    {
        int start = Vertices.Count;
        for (int s = 0; s <= _segments; s++)
        {
            float phi = 2f * MathF.PI * s / _segments;
            float cos = MathF.Cos(phi), sin = MathF.Sin(phi);
            Vector3 n = Vector3.Normalize(new Vector3(cos, slopeY, sin));
            Add(new Vector3(cos * bottomRadius, bottom, sin * bottomRadius), n);
            Add(new Vector3(cos * topRadius, top, sin * topRadius), n);
        }
        for (int s = 0; s < _segments; s++)
        {
            int a = start + s * 2;
            Triangle(a, a + 1, a + 3);
            Triangle(a, a + 3, a + 2);
        }
    }

    private void AddCap(float y, Vector3 normal)
    {
        int centre = Vertices.Count;
        Add(new Vector3(0f, y, 0f), normal);
        for (int s = 0; s <= _segments; s++)
        {
            float phi = 2f * MathF.PI * s / _segments;
            Add(new Vector3(MathF.Cos(phi) * Radius, y, MathF.Sin(phi) * Radius), normal);
        }
        for (int s = 0; s < _segments; s++) Triangle(centre, centre + 1 + s, centre + 2 + s);
    }

    private void Add(Vector3 position, Vector3 normal)
    {
        Vertices.Add(position);
        Normals.Add(normal);
    }

    /// <summary>
    /// Adds a triangle wound to face the way its vertex normals point, so the generators need not
    /// track winding by hand; triangles that collapse (at the poles) are dropped.
    /// </summary>
    private void Triangle(int a, int b, int c)
    {
        Vector3 pa = Vertices[a], pb = Vertices[b], pc = Vertices[c];
        Vector3 face = Vector3.Cross(pb - pa, pc - pa);
        if (face.LengthSquared() < 1e-12f) return;
        Vector3 expected = Normals[a] + Normals[b] + Normals[c];
        if (Vector3.Dot(face, expected) < 0f) (b, c) = (c, b);
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }
}

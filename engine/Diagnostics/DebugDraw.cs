using System.Numerics;
using Engine.Mathematics;

namespace Engine.Diagnostics;

/// <summary>
/// Debug lines gathered during a frame while debug drawing is on; the window draws and clears them.
/// </summary>
public sealed class DebugDraw
{
    private readonly List<(Vector3 From, Vector3 To, Color Color)> _lines = new();

    /// <summary>True while the debug view is shown; the debug-drawing callbacks run only then.</summary>
    public bool Enabled { get; set; }

    /// <summary>The lines drawn since the last <see cref="Clear"/>: start, end and colour.</summary>
    public IReadOnlyList<(Vector3 From, Vector3 To, Color Color)> Lines => _lines;

    // Lines drawn while the view is off are dropped, so code that draws unconditionally costs
    // nothing and a headless run never piles them up.
    /// <summary>Draws a line between two world points.</summary>
    public void Line(Vector3 from, Vector3 to, Color color)
    {
        if (Enabled) _lines.Add((from, to, color));
    }

    /// <summary>Draws a line from <paramref name="from"/> along <paramref name="direction"/> (its length included).</summary>
    public void Ray(Vector3 from, Vector3 direction, Color color) => Line(from, from + direction, color);

    /// <summary>Draws a wire sphere as three circles.</summary>
    public void WireSphere(Vector3 center, float radius, Color color)
    {
        if (!Enabled) return;
        const int segments = 16;
        for (int axis = 0; axis < 3; axis++)
        {
            for (int i = 0; i < segments; i++)
            {
                float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
                _lines.Add((center + Circle(axis, a0) * radius, center + Circle(axis, a1) * radius, color));
            }
        }
    }

    /// <summary>Draws an axis-aligned wire box.</summary>
    public void WireBox(Vector3 center, Vector3 size, Color color)
    {
        if (!Enabled) return;
        Vector3 e = size * 0.5f;
        for (int i = 0; i < 4; i++)
        {
            float sx = (i & 1) == 0 ? -1 : 1, sy = (i & 2) == 0 ? -1 : 1;
            _lines.Add((center + new Vector3(sx * e.X, sy * e.Y, -e.Z), center + new Vector3(sx * e.X, sy * e.Y, e.Z), color));
            _lines.Add((center + new Vector3(sx * e.X, -e.Y, sy * e.Z), center + new Vector3(sx * e.X, e.Y, sy * e.Z), color));
            _lines.Add((center + new Vector3(-e.X, sx * e.Y, sy * e.Z), center + new Vector3(e.X, sx * e.Y, sy * e.Z), color));
        }
    }

    /// <summary>Forgets the lines drawn so far.</summary>
    public void Clear() => _lines.Clear();

    private static Vector3 Circle(int axis, float a) => axis switch
    {
        0 => new Vector3(0, MathF.Cos(a), MathF.Sin(a)),
        1 => new Vector3(MathF.Cos(a), 0, MathF.Sin(a)),
        _ => new Vector3(MathF.Cos(a), MathF.Sin(a), 0),
    };
}

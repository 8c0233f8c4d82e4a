namespace Engine.Raylib;

/// <summary>What the window drew in one frame.</summary>
/// <param name="Cameras">Cameras drawn.</param>
/// <param name="Meshes">Mesh copies drawn, over all cameras.</param>
/// <param name="Quads">Particle and shadow quads drawn, over all cameras.</param>
/// <param name="Glyphs">Text glyphs drawn, outlines included.</param>
/// <param name="Triangles">Mesh triangles drawn, over all cameras.</param>
public readonly record struct FrameStatistics(int Cameras, int Meshes, int Quads, int Glyphs, long Triangles = 0);

namespace Engine.Raylib;

/// <summary>GL and rlgl numbers that Raylib-cs passes as plain integers.</summary>
internal static class GlConstants
{
    public const int Float = 0x1406;
    public const int Lines = 0x0001;
    public const int CullFaceFront = 0;
    public const int CullFaceBack = 1;
    public const int UniformFloat = 0;
    public const int UniformVec2 = 1;
    public const int UniformVec3 = 2;
    public const int UniformVec4 = 3;

    /// <summary>Attribute locations shared by the shaders and the vertex arrays.</summary>
    public const uint PositionAttribute = 0;
    public const uint CornerAttribute = 1;
    public const uint NormalAttribute = 2;
    public const uint ColorAttribute = 3;
    public const uint FirstInstanceAttribute = 4;
}

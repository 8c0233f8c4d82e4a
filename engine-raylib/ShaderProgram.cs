using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>A compiled GLSL 330 program with typed uniform setters (no allocation per call).</summary>
internal sealed unsafe class ShaderProgram
{
    private readonly Shader _shader;

    private ShaderProgram(Shader shader, string name)
    {
        _shader = shader;
        Name = name;
    }

    public string Name { get; }

    public uint Id => _shader.Id;

    /// <exception cref="WindowException">The driver refused to compile or link it.</exception>
    public static ShaderProgram Compile(string name, string vertexSource, string fragmentSource)
    {
        Shader shader = RL.LoadShaderFromMemory(vertexSource, fragmentSource);
        // raylib hands back its default program when ours does not build.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new WindowException($"The graphics driver could not build the '{name}' shader (GLSL 330 / OpenGL 3.3 is required); see the driver messages above.");
        return new ShaderProgram(shader, name);
    }

    public int Location(string uniform)
    {
        int location = RL.GetShaderLocation(_shader, uniform);
        if (location < 0) throw new WindowException($"The '{Name}' shader has no uniform '{uniform}'.");
        return location;
    }

    public void Use() => Rlgl.EnableShader(_shader.Id);

    public static void Stop() => Rlgl.DisableShader();

    /// <summary>Sets a row-vector matrix; GL receives its transpose, the column-vector form.</summary>
    public static void SetMatrix(int location, in Matrix4x4 m) => Rlgl.SetUniformMatrix(location, Matrix4x4.Transpose(m));

    public static void SetVector(int location, Vector3 v) => Rlgl.SetUniform(location, &v, GlConstants.UniformVec3, 1);

    public static void SetVector(int location, Vector2 v) => Rlgl.SetUniform(location, &v, GlConstants.UniformVec2, 1);

    public static void SetFloat(int location, float f) => Rlgl.SetUniform(location, &f, GlConstants.UniformFloat, 1);

    public void Release() => RL.UnloadShader(_shader);
}

/*
 * Holds the scene's shader text as pairs of vertex and fragment stages, in the form
 * ShaderProgram.Compile takes. Within a pair, each fragment input must match a vertex output in
 * name and type, or the program does not link. Uniforms are found by name through
 * ShaderProgram.Location, which throws for one the linked program lacks, even if it was dropped
 * only because nothing uses it. Meshes and quads share one fog formula, so a change to one belongs
 * in the other; the sky takes no fog.
 */
namespace Engine.Raylib;

/// <summary>
/// The GLSL 330 programs of the scene: lit meshes (one directional light, ambient, emission, unlit
/// flag, distance fog), soft round quads (particles and blob shadows), and the sky gradient.
/// Fog and lighting happen per pixel; fog grows with the view depth of the pixel.
/// </summary>
internal static class ShaderSources
{
    /// <summary>
    /// The mat4 fills locations 4 to 7, so the colour starts at 8. The three normal vectors are the
    /// columns of a matrix.
    /// </summary>
    public const string MeshVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 4) in mat4 instanceModel;
        layout(location = 8) in vec4 instanceColor;
        layout(location = 9) in vec4 instanceEmission;
        layout(location = 10) in vec3 instanceNormal0;
        layout(location = 11) in vec3 instanceNormal1;
        layout(location = 12) in vec3 instanceNormal2;
        uniform mat4 viewProjection;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec4 fragEmission;
        out float fragDepth;
        void main()
        {
            vec4 world = instanceModel * vec4(vertexPosition, 1.0);
            fragNormal = mat3(instanceNormal0, instanceNormal1, instanceNormal2) * vertexNormal;
            fragColor = instanceColor;
            fragEmission = instanceEmission;
            gl_Position = viewProjection * world;
            fragDepth = gl_Position.w;
        }
        """;

    /// <summary>
    /// An emission alpha of 0.5 or more skips lighting. Emission is added after lighting, so light
    /// cannot dim it, but fog still covers it. fogRange holds the start depth and one over the
    /// span: with (20, 0.05), depth 30 gives fog 0.5. towardLight must have unit length, as only
    /// the normal is normalized here.
    /// </summary>
    public const string MeshFragment = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec4 fragEmission;
        in float fragDepth;
        uniform vec3 towardLight;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec3 rgb = fragColor.rgb;
            if (fragEmission.a < 0.5)
            {
                float diffuse = max(dot(normalize(fragNormal), towardLight), 0.0);
                rgb *= ambientColor + lightColor * diffuse;
            }
            rgb += fragEmission.rgb;
            float fog = clamp((fragDepth - fogRange.x) * fogRange.y, 0.0, 1.0);
            finalColor = vec4(mix(rgb, fogColor, fog), fragColor.a);
        }
        """;

    /// <summary>
    /// Positions are already in world space, so no model matrix applies.
    /// </summary>
    public const string QuadVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 3) in vec4 vertexColor;
        uniform mat4 viewProjection;
        out vec2 fragOffset;
        out vec4 fragColor;
        out float fragDepth;
        void main()
        {
            fragOffset = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = viewProjection * vec4(vertexPosition, 1.0);
            fragDepth = gl_Position.w;
        }
        """;

    /// <summary>
    /// Alpha reaches zero at offset length 1; edgeStart must stay below 1, because smoothstep is
    /// undefined otherwise. With fogFades 1, fog 0.25 keeps the colour and leaves 0.75 of the
    /// alpha.
    /// </summary>
    public const string QuadFragment = """
        #version 330
        in vec2 fragOffset;
        in vec4 fragColor;
        in float fragDepth;
        uniform float edgeStart;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float fogFades;
        out vec4 finalColor;
        void main()
        {
            float r = length(fragOffset);
            float alpha = fragColor.a * (1.0 - smoothstep(edgeStart, 1.0, r));
            float fog = clamp((fragDepth - fogRange.x) * fogRange.y, 0.0, 1.0);
            // Particles melt into the fog colour; shadows, being darkness, fade away instead.
            finalColor = vec4(mix(fragColor.rgb, fogColor, fog * (1.0 - fogFades)), alpha * (1.0 - fog * fogFades));
        }
        """;

    /// <summary>
    /// Doubling maps positions of -0.5 to 0.5 onto the whole screen.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        out vec2 fragNdc;
        void main()
        {
            fragNdc = vertexPosition.xy * 2.0;
            // On the far plane: drawn after the opaque meshes, it only fills what they left empty.
            gl_Position = vec4(fragNdc, 1.0, 1.0);
        }
        """;

    /// <summary>
    /// Rebuilds the view ray of each pixel. A dir.y of 0.2 blends both colours equally; at 0 or
    /// below only horizonColor shows.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        in vec2 fragNdc;
        uniform vec3 cameraRight;
        uniform vec3 cameraUp;
        uniform vec3 cameraForward;
        uniform vec2 tanHalfFov;
        uniform vec3 topColor;
        uniform vec3 horizonColor;
        out vec4 finalColor;
        void main()
        {
            vec3 dir = normalize(cameraForward + cameraRight * (fragNdc.x * tanHalfFov.x) + cameraUp * (fragNdc.y * tanHalfFov.y));
            float t = smoothstep(0.0, 0.4, dir.y);
            finalColor = vec4(mix(horizonColor, topColor, t), 1.0);
        }
        """;
}

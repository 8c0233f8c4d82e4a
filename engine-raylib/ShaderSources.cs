namespace Engine.Raylib;

/// <summary>
/// The GLSL 330 programs of the scene: lit meshes (one directional light, ambient, emission, unlit
/// flag, distance fog), soft round quads (particles and blob shadows), and the sky gradient.
/// Fog and lighting happen per pixel; fog grows with the view depth of the pixel.
/// </summary>
internal static class ShaderSources
{
    public const string MeshVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 8) in mat4 instanceModel;
        layout(location = 12) in vec4 instanceColor;
        layout(location = 13) in vec4 instanceEmission;
        uniform mat4 viewProjection;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec4 fragEmission;
        out float fragDepth;
        void main()
        {
            vec4 world = instanceModel * vec4(vertexPosition, 1.0);
            // The cofactor matrix is the inverse transpose up to a factor: it keeps normals upright on
            // unevenly scaled boxes (track pieces) for far less work per vertex than inverse().
            vec3 a = instanceModel[0].xyz, b = instanceModel[1].xyz, c = instanceModel[2].xyz;
            mat3 cofactor = mat3(cross(b, c), cross(c, a), cross(a, b));
            fragNormal = sign(dot(a, cross(b, c))) * (cofactor * vertexNormal);
            fragColor = instanceColor;
            fragEmission = instanceEmission;
            gl_Position = viewProjection * world;
            fragDepth = gl_Position.w;
        }
        """;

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

    public const string QuadVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 8) in vec4 instanceCenterSize;
        layout(location = 9) in vec4 instanceColor;
        uniform mat4 viewProjection;
        uniform vec3 axisX;
        uniform vec3 axisY;
        out vec2 fragOffset;
        out vec4 fragColor;
        out float fragDepth;
        void main()
        {
            vec3 p = instanceCenterSize.xyz + (axisX * vertexPosition.x + axisY * vertexPosition.y) * instanceCenterSize.w;
            fragOffset = vertexPosition.xy * 2.0;
            fragColor = instanceColor;
            gl_Position = viewProjection * vec4(p, 1.0);
            fragDepth = gl_Position.w;
        }
        """;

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
            if (alpha <= 0.004) discard;
            float fog = clamp((fragDepth - fogRange.x) * fogRange.y, 0.0, 1.0);
            // Particles melt into the fog colour; shadows, being darkness, fade away instead.
            finalColor = vec4(mix(fragColor.rgb, fogColor, fog * (1.0 - fogFades)), alpha * (1.0 - fog * fogFades));
        }
        """;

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

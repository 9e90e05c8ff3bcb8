/*
 * Holds the GLSL text for a lit and fogged mesh, a sky gradient and a textured 2D overlay, each as
 * a vertex and fragment pair. Within a pair, the vertex shader's outputs must match the fragment
 * shader's inputs in name and type, or linking fails. Vertex buffers must follow the attribute
 * locations fixed in the sources.
 */
namespace Quarvelline.Engine.Rendering;

/// <summary>GLSL 3.30 sources of the renderer's three programs. Matrices arrive as row-vector System.Numerics
/// matrices uploaded untransposed, so "M * v" in GLSL is "v * M" on the C# side.</summary>
internal static class GlShaders
{
    /// <summary>
    /// The cast to mat3 drops translation, which must not move a direction. The normal may leave
    /// here at any length, since the fragment stage normalises it after interpolation.
    /// </summary>
    public const string MeshVertex = """
        #version 330 core
        layout(location = 0) in vec3 aPos;
        layout(location = 1) in vec3 aNormal;
        layout(location = 2) in vec4 aColor;
        uniform mat4 uModel;
        uniform mat4 uNormalMatrix;
        uniform mat4 uViewProj;
        out vec3 vWorld;
        out vec3 vNormal;
        out vec4 vColor;
        void main()
        {
            vec4 world = uModel * vec4(aPos, 1.0);
            vWorld = world.xyz;
            vNormal = mat3(uNormalMatrix) * aNormal;
            vColor = aColor;
            gl_Position = uViewProj * world;
        }
        """;

    /// <summary>
    /// The squared wrap gives 1 facing the sun, 0.25 side-on and 0 facing away; uSunDir must have
    /// unit length, as it is not normalised here. With fog from 10 to 50, a distance of 30 keeps
    /// half the colour. Additive surfaces fade to black instead, because adding the fog colour
    /// would brighten what lies behind them.
    /// </summary>
    public const string MeshFragment = """
        #version 330 core
        in vec3 vWorld;
        in vec3 vNormal;
        in vec4 vColor;
        uniform vec4 uColor;
        uniform vec3 uEmission;
        uniform vec3 uFlags;      // x: unlit, y: fogged, z: additive
        uniform vec3 uCameraPos;
        uniform vec3 uSunDir;     // the way the light travels
        uniform vec3 uSunColor;
        uniform vec3 uAmbient;
        uniform vec3 uFog;        // start, end, on
        uniform vec3 uFogColor;
        out vec4 oColor;
        void main()
        {
            vec4 base = vColor * uColor;
            vec3 rgb = base.rgb;
            if (uFlags.x < 0.5)
            {
                vec3 n = normalize(vNormal);
                if (!gl_FrontFacing) n = -n;
                // Wrapped diffuse: faces turned from the sun keep some shape instead of going flat.
                float wrap = dot(n, -uSunDir) * 0.5 + 0.5;
                rgb *= uAmbient + uSunColor * (wrap * wrap);
            }
            rgb += uEmission;
            if (uFlags.y > 0.5 && uFog.z > 0.5)
            {
                float d = length(vWorld - uCameraPos);
                float keep = clamp((uFog.y - d) / max(uFog.y - uFog.x, 0.0001), 0.0, 1.0);
                rgb = uFlags.z > 0.5 ? rgb * keep : mix(uFogColor, rgb, keep);
            }
            oColor = vec4(rgb, base.a);
        }
        """;

    /// <summary>
    /// Needs no vertex buffer: ids 0, 1 and 2 give (-1,-1), (3,-1) and (-1,3), one triangle that
    /// covers the screen after clipping.
    /// </summary>
    public const string SkyVertex = """
        #version 330 core
        out vec2 vNdc;
        void main()
        {
            vec2 p = vec2(float((gl_VertexID << 1) & 2), float(gl_VertexID & 2)) * 2.0 - 1.0;
            vNdc = p;
            gl_Position = vec4(p, 0.0, 1.0);
        }
        """;

    /// <summary>
    /// Both branches equal uHorizon at y = 0, so no seam shows there; the ground colour is complete
    /// once -y reaches 0.3.
    /// </summary>
    public const string SkyFragment = """
        #version 330 core
        in vec2 vNdc;
        uniform mat4 uInvViewProj;  // inverse of the rotation-only view times the projection
        uniform vec3 uTop;
        uniform vec3 uHorizon;
        uniform vec3 uGround;
        out vec4 oColor;
        void main()
        {
            vec4 p = uInvViewProj * vec4(vNdc, 1.0, 1.0);
            vec3 dir = normalize(p.xyz / p.w);
            float y = dir.y;
            vec3 c = y >= 0.0
                ? mix(uHorizon, uTop, pow(clamp(y, 0.0, 1.0), 0.55))
                : mix(uHorizon, uGround, smoothstep(0.02, 0.3, -y));
            oColor = vec4(c, 1.0);
        }
        """;

    /// <summary>
    /// Maps top-left, y-down positions to clip space: on an 800 by 600 uScreen, (0,0) becomes
    /// (-1,1) and (800,600) becomes (1,-1).
    /// </summary>
    public const string OverlayVertex = """
        #version 330 core
        layout(location = 0) in vec2 aPos;
        layout(location = 1) in vec2 aUv;
        layout(location = 2) in vec4 aColor;
        uniform vec2 uScreen;
        out vec2 vUv;
        out vec4 vColor;
        void main()
        {
            vUv = aUv;
            vColor = aColor;
            gl_Position = vec4(aPos.x / uScreen.x * 2.0 - 1.0, 1.0 - aPos.y / uScreen.y * 2.0, 0.0, 1.0);
        }
        """;

    /// <summary>
    /// The vertex colour scales alpha too, so white leaves the texture unchanged.
    /// </summary>
    public const string OverlayFragment = """
        #version 330 core
        in vec2 vUv;
        in vec4 vColor;
        uniform sampler2D uTexture;
        out vec4 oColor;
        void main()
        {
            oColor = texture(uTexture, vUv) * vColor;
        }
        """;
}

#version 330 core
// Variants: SHADOWS (sun shadow cascades), SOFT (filtered shadow edges), DETAIL (surface detail texture near the camera),
// VERTEX_LIT (neither: the vertex stage lights, the pixels take its colour, of the side they show with TWO_SIDED, and fog).
#ifdef VERTEX_LIT
in vec4 vColor;
#ifdef TWO_SIDED
in vec3 vBack;
#endif
uniform vec4 uFlags;      // x: unlit, y: fogged, z: additive
uniform vec3 uFog;        // start, end, on
uniform vec3 uFogColor;
uniform vec4 uPixelRay;   // pixel to view ray at depth 1: x, y scale, x, y offset
uniform vec3 uDepthToView; // near * far, far, far - near: view depth = x / (y - window depth * z)
out vec4 oColor;
void main()
{
#ifdef TWO_SIDED
    vec3 rgb = gl_FrontFacing ? vColor.rgb : vBack;
#else
    vec3 rgb = vColor.rgb;
#endif
    // Fog from the pixel's own distance (its depth along its view ray), exact on faces of any size, with no input.
    if (uFlags.y > 0.5 && uFog.z > 0.5)
    {
        float depth = uDepthToView.x / (uDepthToView.y - gl_FragCoord.z * uDepthToView.z);
        float dist = depth * length(vec3(gl_FragCoord.xy * uPixelRay.xy + uPixelRay.zw, 1.0));
        float keep = clamp((uFog.y - dist) / max(uFog.y - uFog.x, 0.0001), 0.0, 1.0);
        rgb = uFlags.z > 0.5 ? rgb * keep : mix(uFogColor, rgb, keep);
    }
    oColor = vec4(rgb, vColor.a);
}
#else
in vec3 vWorld;
in vec3 vNormal;
in vec4 vColor;
uniform vec4 uColor;
uniform vec3 uEmission;
uniform vec4 uFlags;      // x: unlit, y: fogged, z: additive, w: receives shadows
uniform vec3 uCameraPos;
uniform vec3 uSunDir;     // the way the light travels
uniform vec3 uSunColor;
uniform vec3 uAmbient;
uniform vec3 uFog;        // start, end, on
uniform vec3 uFogColor;
#ifdef SHADOWS
uniform sampler2DShadow uShadowMap;
uniform mat4 uShadowMatrix[4];   // world to shadow-atlas uv and depth, per cascade
uniform vec4 uCascadeEnds;       // far view depth of each cascade
uniform vec4 uShadowTexel;       // world size of a shadow texel, per cascade
uniform int uCascades;
uniform vec3 uCameraForward;
uniform vec2 uAtlasTexel;        // one texel of the atlas in uv
#endif
#ifdef DETAIL
uniform sampler2D uDetail;
uniform vec3 uDetailParams;      // texels per metre, fade start, fade end
uniform float uDetailMask;       // 1 for materials with a detail texture
#endif
out vec4 oColor;

#ifdef SHADOWS
// Done per pixel, not per vertex: a software rasteriser shades vertices on one thread and pixels on all of them.
float sunVisibility(vec3 n)
{
    float depth = dot(vWorld - uCameraPos, uCameraForward);
    int c = depth > uCascadeEnds.x ? (depth > uCascadeEnds.y ? (depth > uCascadeEnds.z ? 3 : 2) : 1) : 0;
    if (c >= uCascades) return 1.0;
    // Normal offset: the lookup point moves off the surface by about a texel, which keeps acne away without the
    // large depth bias that would detach shadows from their casters.
    vec3 s = (uShadowMatrix[c] * vec4(vWorld + n * (uShadowTexel[c] * 1.5), 1.0)).xyz;
#ifdef SOFT
    vec2 d = uAtlasTexel * 0.75;
    float lit = 0.25 * (texture(uShadowMap, vec3(s.xy + vec2(-d.x, -d.y), s.z))
                      + texture(uShadowMap, vec3(s.xy + vec2( d.x, -d.y), s.z))
                      + texture(uShadowMap, vec3(s.xy + vec2(-d.x,  d.y), s.z))
                      + texture(uShadowMap, vec3(s.xy + vec2( d.x,  d.y), s.z)));
#else
    float lit = texture(uShadowMap, s);
#endif
    // The far end of the last cascade fades out instead of cutting off.
    float last = uCascadeEnds[uCascades - 1];
    return mix(lit, 1.0, clamp((depth - last * 0.85) / (last * 0.15), 0.0, 1.0));
}
#endif

void main()
{
    vec4 base = vColor * uColor;
    vec3 rgb = base.rgb;
#ifdef DETAIL
    float detailNear = uDetailMask * (1.0 - smoothstep(uDetailParams.y, uDetailParams.z, length(vWorld - uCameraPos)));
    if (detailNear > 0.0)
    {
        vec3 an = abs(vNormal);
        vec2 uv = an.y >= max(an.x, an.z) ? vWorld.xz : (an.x > an.z ? vWorld.zy : vWorld.xy);
        float d = texture(uDetail, uv * uDetailParams.x).r;
        rgb *= 1.0 + (d - 0.5) * 0.18 * detailNear;
    }
#endif
    if (uFlags.x < 0.5)
    {
        vec3 n = normalize(vNormal);
        if (!gl_FrontFacing) n = -n;
        float facing = dot(n, -uSunDir);
        // Wrapped diffuse: faces turned from the sun keep some shape instead of going flat.
        float wrap = facing * 0.5 + 0.5;
        float sun = wrap * wrap;
#ifdef SHADOWS
        // Faces turned away from the sun are already dark; shadowing them too would draw a seam at the terminator.
        if (uFlags.w > 0.5) sun *= mix(1.0, sunVisibility(n), smoothstep(-0.05, 0.15, facing));
#endif
        rgb *= uAmbient + uSunColor * sun;
    }
    rgb += uEmission;
    if (uFlags.y > 0.5 && uFog.z > 0.5)
    {
        float dist = length(vWorld - uCameraPos);
        float keep = clamp((uFog.y - dist) / max(uFog.y - uFog.x, 0.0001), 0.0, 1.0);
        rgb = uFlags.z > 0.5 ? rgb * keep : mix(uFogColor, rgb, keep);
    }
    oColor = vec4(rgb, base.a);
}
#endif

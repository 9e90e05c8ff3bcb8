#version 330 core
// The post effects in one pass; each is compiled in only when it runs: MOTION_BLUR, CHROMATIC, BLOOM, TONEMAP,
// COLOR, VIGNETTE, GRAIN, and MSAA for a multisampled scene. Draws at the size of its target, so drawing into the
// window also stretches a view drawn at a lower render scale.
in vec2 vUv;
#ifdef MSAA
// At full scale the pass reads the multisampled scene itself and averages each pixel's samples.
uniform sampler2DMS uSceneMS;
uniform sampler2DMS uDepthMS;
uniform int uSamples;
#endif
uniform sampler2D uScene;
uniform sampler2D uDepth;
uniform sampler2D uBloom;
uniform mat4 uInvViewProj;       // this frame's clip to world
uniform mat4 uPrevViewProj;      // last frame's world to clip
uniform float uBloomIntensity;
uniform float uTonemap;
uniform float uColorAdjust;
uniform float uVignette;
uniform float uGrain;
uniform float uChromatic;
uniform float uMotionBlur;
uniform float uFrame;
out vec4 oColor;

#ifdef MSAA
vec3 fetch(vec2 uv)
{
    ivec2 size = textureSize(uSceneMS);
    ivec2 p = clamp(ivec2(uv * vec2(size)), ivec2(0), size - 1);
    vec3 c = vec3(0.0);
    for (int i = 0; i < uSamples; i++) c += texelFetch(uSceneMS, p, i).rgb;
    return c / float(uSamples);
}

vec3 scene(vec2 uv)
{
#ifdef CHROMATIC
    vec2 fringe = (uv - 0.5) * (uChromatic * 0.012);
    return vec3(fetch(uv + fringe).r, fetch(uv).g, fetch(uv - fringe).b);
#else
    return fetch(uv);
#endif
}

float sceneDepth(vec2 uv)
{
    ivec2 size = textureSize(uDepthMS);
    return texelFetch(uDepthMS, clamp(ivec2(uv * vec2(size)), ivec2(0), size - 1), 0).r;
}

vec3 plain(vec2 uv) { return fetch(uv); }

float sceneWidth() { return float(textureSize(uSceneMS).x); }
#else
float sceneWidth() { return float(textureSize(uScene, 0).x); }

float sceneDepth(vec2 uv) { return texture(uDepth, uv).r; }

vec3 plain(vec2 uv) { return texture(uScene, uv).rgb; }

vec3 scene(vec2 uv)
{
#ifdef CHROMATIC
    vec2 fringe = (uv - 0.5) * (uChromatic * 0.012);
    return vec3(texture(uScene, uv + fringe).r, texture(uScene, uv).g, texture(uScene, uv - fringe).b);
#else
    return texture(uScene, uv).rgb;
#endif
}
#endif

// Filmic curve (a rational fit of a film response): toe, shoulder, white at about 11.
vec3 filmic(vec3 x)
{
    return clamp(x * (2.51 * x + 0.03) / (x * (2.43 * x + 0.59) + 0.14), 0.0, 1.0);
}

void main()
{
    vec2 uv = vUv;
#ifdef MOTION_BLUR
    // Where this pixel's surface was on screen last frame: from depth and the previous view-projection.
    float depth = sceneDepth(uv);
    vec4 world = uInvViewProj * vec4(uv * 2.0 - 1.0, depth * 2.0 - 1.0, 1.0);
    vec4 prev = uPrevViewProj * vec4(world.xyz / world.w, 1.0);
    vec2 velocity = prev.w > 0.0 ? uv - (prev.xy / prev.w * 0.5 + 0.5) : vec2(0.0);
    velocity *= uMotionBlur;
    float len = length(velocity);
    if (len > 0.05) velocity *= 0.05 / len;
    vec3 c = scene(uv);
    // Under half a pixel of motion the picture stays sharp and costs one tap.
    if (len * sceneWidth() > 0.5)
    {
        for (int i = 0; i < 7; i++) c += plain(uv - velocity * (float(i) / 6.0 - 0.5));
        c *= 0.125;
    }
#else
    vec3 c = scene(uv);
#endif
#ifdef BLOOM
    c += texture(uBloom, uv).rgb * uBloomIntensity;
#endif
#ifdef TONEMAP
    c = mix(clamp(c, 0.0, 1.0), filmic(c), uTonemap);
#endif
    c = clamp(c, 0.0, 1.0);
#ifdef COLOR
    float contrast = 1.0 + 0.2 * uColorAdjust;
    float saturation = 1.0 + 0.4 * uColorAdjust;
    c = (c - 0.5) * contrast + 0.5;
    c = clamp(mix(vec3(dot(c, vec3(0.2126, 0.7152, 0.0722))), c, saturation), 0.0, 1.0);
#endif
#ifdef VIGNETTE
    // 0 at the centre, 1 in the corners.
    float r = length(uv - 0.5) * 1.41421356;
    c *= 1.0 - uVignette * smoothstep(0.3, 1.0, r);
#endif
#ifdef GRAIN
    vec2 q = gl_FragCoord.xy + vec2(37.0, 17.0) * uFrame;
    float n = fract(sin(dot(q, vec2(12.9898, 78.233))) * 43758.5453) - 0.5;
    c += n * (uGrain * 0.16);
#endif
    oColor = vec4(c, 1.0);
}

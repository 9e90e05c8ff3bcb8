#version 330 core
// PREFILTER: the bright parts of the scene, gathered into a target an eighth of its size (MSAA: from the first
// sample of a multisampled scene). Otherwise one blur pass over that target: five bilinear taps, a soft tent.
in vec2 vUv;
#ifdef MSAA
uniform sampler2DMS uSourceMS;
#endif
uniform sampler2D uSource;
uniform vec2 uTexel;       // one texel of the source in uv
uniform float uThreshold;
out vec4 oColor;

vec3 bright(vec3 c)
{
    float b = max(c.r, max(c.g, c.b));
    // Soft knee: what passes grows smoothly from just below the threshold instead of switching on.
    float knee = uThreshold * 0.1;
    float soft = clamp(b - uThreshold + knee, 0.0, 2.0 * knee);
    soft = soft * soft / (4.0 * knee + 1e-4);
    return c * (max(soft, b - uThreshold) / max(b, 1e-4));
}

void main()
{
#ifdef PREFILTER
    // Every source texel of the 8x8 block passes only what exceeds the threshold before they are averaged, so thin
    // bright shapes (gate frames, sparks) keep their glow instead of being averaged below it.
    ivec2 origin = ivec2(gl_FragCoord.xy) * 8;
#ifdef MSAA
    ivec2 last = textureSize(uSourceMS) - 1;
#else
    ivec2 last = textureSize(uSource, 0) - 1;
#endif
    vec3 c = vec3(0.0);
    for (int y = 0; y < 8; y++)
        for (int x = 0; x < 8; x++)
        {
            ivec2 p = min(origin + ivec2(x, y), last);
#ifdef MSAA
            c += bright(texelFetch(uSourceMS, p, 0).rgb);
#else
            c += bright(texelFetch(uSource, p, 0).rgb);
#endif
        }
    oColor = vec4(c * (1.0 / 64.0), 1.0);
#else
    vec2 d = uTexel * 1.2;
    vec3 c = texture(uSource, vUv).rgb * 0.2
           + (texture(uSource, vUv + vec2(-d.x, -d.y)).rgb + texture(uSource, vUv + vec2(d.x, -d.y)).rgb
            + texture(uSource, vUv + vec2(-d.x, d.y)).rgb + texture(uSource, vUv + vec2(d.x, d.y)).rgb) * 0.2;
    oColor = vec4(c, 1.0);
#endif
}

#version 330 core
// PREFILTER: the bright parts of the scene, averaged down to a quarter of the size (the target is a quarter).
// Otherwise a nine-texel blur along uDirection (five bilinear taps).
in vec2 vUv;
uniform sampler2D uSource;
uniform vec2 uTexel;       // one texel of the source in uv
uniform vec2 uDirection;   // blur direction in texels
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
    // Every source texel of the 4x4 block passes only what exceeds the threshold before they are averaged, so thin
    // bright shapes (gate frames, sparks) keep their glow instead of being averaged below it.
    ivec2 origin = ivec2(gl_FragCoord.xy) * 4;
    ivec2 last = textureSize(uSource, 0) - 1;
    vec3 c = vec3(0.0);
    for (int y = 0; y < 4; y++)
        for (int x = 0; x < 4; x++)
            c += bright(texelFetch(uSource, min(origin + ivec2(x, y), last), 0).rgb);
    oColor = vec4(c * 0.0625, 1.0);
#else
    vec2 step1 = uDirection * uTexel * 1.3846;
    vec2 step2 = uDirection * uTexel * 3.2308;
    vec3 c = texture(uSource, vUv).rgb * 0.2270
           + (texture(uSource, vUv + step1).rgb + texture(uSource, vUv - step1).rgb) * 0.3162
           + (texture(uSource, vUv + step2).rgb + texture(uSource, vUv - step2).rgb) * 0.0703;
    oColor = vec4(c, 1.0);
#endif
}

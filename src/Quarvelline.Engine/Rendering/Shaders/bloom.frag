#version 330 core
// PREFILTER: the bright parts of the scene, averaged down to a quarter of the size.
// Otherwise a nine-texel blur along uDirection (five bilinear taps).
in vec2 vUv;
uniform sampler2D uSource;
uniform vec2 uTexel;       // one texel of the source in uv
uniform vec2 uDirection;   // blur direction in texels
uniform float uThreshold;
out vec4 oColor;
void main()
{
#ifdef PREFILTER
    vec3 c = 0.25 * (texture(uSource, vUv + uTexel * vec2(-1.0, -1.0)).rgb
                   + texture(uSource, vUv + uTexel * vec2( 1.0, -1.0)).rgb
                   + texture(uSource, vUv + uTexel * vec2(-1.0,  1.0)).rgb
                   + texture(uSource, vUv + uTexel * vec2( 1.0,  1.0)).rgb);
    float bright = max(c.r, max(c.g, c.b));
    // Soft knee: what passes grows smoothly from the threshold instead of switching on.
    float knee = uThreshold * 0.5;
    float soft = clamp(bright - uThreshold + knee, 0.0, 2.0 * knee);
    soft = soft * soft / (4.0 * knee + 1e-4);
    float pass = max(soft, bright - uThreshold) / max(bright, 1e-4);
    oColor = vec4(c * pass, 1.0);
#else
    vec2 step1 = uDirection * uTexel * 1.3846;
    vec2 step2 = uDirection * uTexel * 3.2308;
    vec3 c = texture(uSource, vUv).rgb * 0.2270
           + (texture(uSource, vUv + step1).rgb + texture(uSource, vUv - step1).rgb) * 0.3162
           + (texture(uSource, vUv + step2).rgb + texture(uSource, vUv - step2).rgb) * 0.0703;
    oColor = vec4(c, 1.0);
#endif
}

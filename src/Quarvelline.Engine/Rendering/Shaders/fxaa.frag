#version 330 core
// Edge smoothing in screen space: finds the direction of a luminance edge from the four diagonal neighbours
// and blends along it, two taps or four, keeping the four only when they stay within the local luminance range.
in vec2 vUv;
uniform sampler2D uSource;
uniform vec2 uTexel;   // one source texel in uv
out vec4 oColor;

float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

void main()
{
    vec3 rgbM = texture(uSource, vUv).rgb;
    float lNW = luma(texture(uSource, vUv + vec2(-1.0, -1.0) * uTexel).rgb);
    float lNE = luma(texture(uSource, vUv + vec2( 1.0, -1.0) * uTexel).rgb);
    float lSW = luma(texture(uSource, vUv + vec2(-1.0,  1.0) * uTexel).rgb);
    float lSE = luma(texture(uSource, vUv + vec2( 1.0,  1.0) * uTexel).rgb);
    float lM = luma(rgbM);
    float lMin = min(lM, min(min(lNW, lNE), min(lSW, lSE)));
    float lMax = max(lM, max(max(lNW, lNE), max(lSW, lSE)));
    if (lMax - lMin < max(0.0312, lMax * 0.125))
    {
        oColor = vec4(rgbM, 1.0);
        return;
    }
    vec2 dir = vec2(-((lNW + lNE) - (lSW + lSE)), (lNW + lSW) - (lNE + lSE));
    float reduce = max((lNW + lNE + lSW + lSE) * 0.03125, 1.0 / 128.0);
    float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
    dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * uTexel;
    vec3 a = 0.5 * (texture(uSource, vUv + dir * (1.0 / 3.0 - 0.5)).rgb + texture(uSource, vUv + dir * (2.0 / 3.0 - 0.5)).rgb);
    vec3 b = a * 0.5 + 0.25 * (texture(uSource, vUv - dir * 0.5).rgb + texture(uSource, vUv + dir * 0.5).rgb);
    float lB = luma(b);
    oColor = vec4(lB < lMin || lB > lMax ? a : b, 1.0);
}

#version 330 core
in vec2 vUv;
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

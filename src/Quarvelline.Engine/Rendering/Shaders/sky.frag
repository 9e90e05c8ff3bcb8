#version 330 core
in vec3 vRay;
uniform vec3 uTop;
uniform vec3 uHorizon;
uniform vec3 uGround;
out vec4 oColor;
void main()
{
    float y = normalize(vRay).y;
    vec3 c = y >= 0.0
        ? mix(uHorizon, uTop, pow(clamp(y, 0.0, 1.0), 0.55))
        : mix(uHorizon, uGround, smoothstep(0.02, 0.3, -y));
    oColor = vec4(c, 1.0);
}

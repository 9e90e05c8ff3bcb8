#version 330 core
// Lit meshes. Matrices arrive as row-vector matrices uploaded untransposed, so "M * v" here is "v * M" in C#.
layout(location = 0) in vec3 aPos;
layout(location = 1) in vec3 aNormal;
layout(location = 2) in vec4 aColor;
uniform mat4 uModel;
uniform mat4 uNormalMatrix;
uniform mat4 uViewProj;
out vec3 vWorld;
out vec3 vNormal;
out vec4 vColor;
#ifdef SHADOWS
uniform mat4 uShadowMatrix[4];   // world to shadow-atlas uv and depth, per cascade
uniform vec4 uShadowTexel;       // world size of a shadow texel, per cascade
out vec3 vShadow0;
out vec3 vShadow1;
out vec3 vShadow2;
out vec3 vShadow3;
#endif
void main()
{
    vec4 world = uModel * vec4(aPos, 1.0);
    vWorld = world.xyz;
    vNormal = mat3(uNormalMatrix) * aNormal;
    vColor = aColor;
#ifdef SHADOWS
    // The lookup point of each cascade, moved off the surface by about a texel along the normal: that keeps acne
    // away without the large depth bias that would detach shadows from their casters.
    vec3 n = normalize(vNormal);
    vShadow0 = (uShadowMatrix[0] * vec4(world.xyz + n * (uShadowTexel.x * 1.5), 1.0)).xyz;
    vShadow1 = (uShadowMatrix[1] * vec4(world.xyz + n * (uShadowTexel.y * 1.5), 1.0)).xyz;
    vShadow2 = (uShadowMatrix[2] * vec4(world.xyz + n * (uShadowTexel.z * 1.5), 1.0)).xyz;
    vShadow3 = (uShadowMatrix[3] * vec4(world.xyz + n * (uShadowTexel.w * 1.5), 1.0)).xyz;
#endif
    gl_Position = uViewProj * world;
}

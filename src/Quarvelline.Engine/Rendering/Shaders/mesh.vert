#version 330 core
// Lit meshes. Matrices arrive as row-vector matrices uploaded untransposed, so "M * v" here is "v * M" in C#.
// Variant VERTEX_LIT (no shadows, no detail texture): faces are lit per vertex and only the colour reaches the pixels
// (with TWO_SIDED, for double-sided materials, the colour of each side); the pixels fog themselves from their own
// depth. A software rasteriser sets up one plane equation per interpolated input for every triangle, so one input
// instead of three saves much of a triangle's cost; flat low-poly faces light the same either way.
layout(location = 0) in vec3 aPos;
layout(location = 1) in vec3 aNormal;
layout(location = 2) in vec4 aColor;
uniform mat4 uModel;
uniform mat4 uNormalMatrix;
uniform mat4 uViewProj;
uniform vec4 uClipPlane;  // world plane (normal, offset) keeping what lies in front of it, where clip distance 0 is on
#ifdef VERTEX_LIT
uniform vec4 uColor;
uniform vec3 uEmission;
uniform vec4 uFlags;      // x: unlit, y: fogged, z: additive
uniform vec3 uSunDir;     // the way the light travels
uniform vec3 uSunColor;
uniform vec3 uAmbient;
out vec4 vColor;
#ifdef TWO_SIDED
out vec3 vBack;
#endif
// One side's colour: wrapped diffuse (faces turned from the sun keep some shape) and emission; fog is the pixels'.
vec3 shade(vec3 albedo, float facing)
{
    float wrap = facing * 0.5 + 0.5;
    vec3 rgb = uFlags.x < 0.5 ? albedo * (uAmbient + uSunColor * (wrap * wrap)) : albedo;
    return rgb + uEmission;
}
#else
out vec3 vWorld;
out vec3 vNormal;
out vec4 vColor;
#endif

void main()
{
    vec4 world = uModel * vec4(aPos, 1.0);
    gl_Position = uViewProj * world;
    gl_ClipDistance[0] = dot(world.xyz, uClipPlane.xyz) + uClipPlane.w;
#ifdef VERTEX_LIT
    vec4 base = aColor * uColor;
    float facing = dot(normalize(mat3(uNormalMatrix) * aNormal), -uSunDir);
    vColor = vec4(shade(base.rgb, facing), base.a);
#ifdef TWO_SIDED
    // The back of a double-sided face is lit with the normal turned; the pixels pick the side they show.
    vBack = shade(base.rgb, -facing);
#endif
#else
    vWorld = world.xyz;
    vNormal = mat3(uNormalMatrix) * aNormal;
    vColor = aColor;
#endif
}

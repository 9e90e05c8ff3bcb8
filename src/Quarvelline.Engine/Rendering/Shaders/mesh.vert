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
void main()
{
    vec4 world = uModel * vec4(aPos, 1.0);
    vWorld = world.xyz;
    vNormal = mat3(uNormalMatrix) * aNormal;
    vColor = aColor;
    gl_Position = uViewProj * world;
}

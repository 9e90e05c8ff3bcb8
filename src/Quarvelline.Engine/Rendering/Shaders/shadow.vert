#version 330 core
// Shadow casters: depth only, seen from the sun.
layout(location = 0) in vec3 aPos;
uniform mat4 uModel;
uniform mat4 uViewProj;
void main()
{
    gl_Position = uViewProj * (uModel * vec4(aPos, 1.0));
}

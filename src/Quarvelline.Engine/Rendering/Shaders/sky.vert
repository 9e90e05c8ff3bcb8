#version 330 core
// The sky: one triangle over the view at the far plane. The view ray is worked out per corner: for a view without
// translation it varies linearly across the screen, so the pixels only normalise it.
uniform mat4 uInvViewProj;  // inverse of the rotation-only view times the projection
out vec3 vRay;
void main()
{
    vec2 p = vec2(float((gl_VertexID << 1) & 2), float(gl_VertexID & 2)) * 2.0 - 1.0;
    vec4 r = uInvViewProj * vec4(p, 1.0, 1.0);
    vRay = r.xyz / r.w;
    gl_Position = vec4(p, 1.0, 1.0);
}

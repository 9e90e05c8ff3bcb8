#version 330 core
// One triangle that covers the viewport; vUv runs 0..1 across it and vNdc -1..1.
out vec2 vUv;
out vec2 vNdc;
void main()
{
    vec2 p = vec2(float((gl_VertexID << 1) & 2), float(gl_VertexID & 2)) * 2.0 - 1.0;
    vNdc = p;
    vUv = p * 0.5 + 0.5;
    // At the far plane: the sky is drawn behind everything, and any other pass ignores depth.
    gl_Position = vec4(p, 1.0, 1.0);
}

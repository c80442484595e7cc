#version 330
// One triangle covering the viewport, made from the vertex number alone (no vertex buffers).
out vec2 fragNdc;

void main()
{
    vec2 p = vec2(float((gl_VertexID << 1) & 2), float(gl_VertexID & 2)) * 2.0 - 1.0;
    fragNdc = p;
    gl_Position = vec4(p, 1.0, 1.0);
}

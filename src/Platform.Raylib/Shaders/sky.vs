#version 330

// A full-screen quad: positions are already in clip space; the direction of each corner's
// view ray comes in the normal.
in vec3 vertexPosition;
in vec3 vertexNormal;

out vec3 fragDirection;

void main()
{
    fragDirection = vertexNormal;
    gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
}

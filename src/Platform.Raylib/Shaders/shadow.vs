#version 330

// A caster flattened onto the floor under it along the directional light (the flattening is in
// the model matrix).
in vec3 vertexPosition;

uniform mat4 mvp;

void main()
{
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}

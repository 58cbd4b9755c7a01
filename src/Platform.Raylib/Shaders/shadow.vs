#version 330

// Shadows arrive flattened onto their floors: batched ones in world space with the shadow's
// colour (the fog at its caster in the opacity) on each vertex, a morph through its model matrix
// with the colour in the material.
in vec3 vertexPosition;
in vec4 vertexColor;

uniform mat4 mvp;

out vec4 fragColor;

void main()
{
    fragColor = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}

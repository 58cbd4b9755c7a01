#version 330

// A light beam: a cone from the lamp's head along its axis, its v coordinate 0 at the head and
// 1 at the far end.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;

out vec3 fragPosition;
out vec3 fragNormal;
out float fragAlong;

void main()
{
    fragPosition = (matModel * vec4(vertexPosition, 1.0)).xyz;
    fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
    fragAlong = vertexTexCoord.y;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}

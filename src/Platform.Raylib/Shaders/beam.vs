#version 330

// A light beam: a cone from the lamp's head along its axis (in the world already, with its colour
// on the vertices), its v coordinate 0 at the head and
// 1 at the far end. Everything is worked out per vertex: the cone is smooth enough that the
// picture is the same, and a software rasteriser pays per pixel.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;          // the beam's colour (beams come batched, placed in the world)

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform vec4 colDiffuse;
uniform vec3 viewPos;

out vec4 fragColor;

void main()
{
    vec3 world = (matModel * vec4(vertexPosition, 1.0)).xyz;
    vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
    vec3 v = normalize(viewPos - world);
    // Brightest where the line of sight crosses most of the cone, fading towards its rim and
    // towards the far end.
    float across = abs(dot(n, v));
    float along = vertexTexCoord.y;
    vec4 tint = colDiffuse * vertexColor;
    fragColor = vec4(tint.rgb, tint.a * across * (1.0 - along) * (1.0 - along));
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}

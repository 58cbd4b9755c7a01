#version 330

// One spot or point light over the surfaces it reaches, drawn again over the base pass at the
// same depth, inside the light's rectangle of the screen only.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform vec4 tiling;

#ifdef TEXTURED
out vec2 fragTexCoord;
#endif
out vec4 fragColor;
out vec3 fragPosition;
out vec3 fragNormal;

invariant gl_Position;

void main()
{
    vec4 world = matModel * vec4(vertexPosition, 1.0);
    fragPosition = world.xyz;
    fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
#ifdef TEXTURED
    fragTexCoord = vertexTexCoord * tiling.xy + tiling.zw;
#endif
    fragColor = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}

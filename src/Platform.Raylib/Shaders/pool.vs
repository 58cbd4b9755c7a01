#version 330

// One spot or point light over the surfaces it reaches, drawn again over the base pass at the
// same depth, inside the light's rectangle of the screen only. What does not change across a
// face (the surface's colour times the lamp's, the normal: the pass is for flat, simple
// surfaces) is worked out per vertex.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform vec4 tiling;
uniform vec4 colDiffuse;
uniform vec4 lightColorType;  // colour x intensity, type (0 point, 1 spot)
uniform vec4 lightSpot;       // axis, how much of the cold light the pool replaces at full strength

#ifdef TEXTURED
out vec2 fragTexCoord;
#endif
out vec3 fragTint;
out vec3 fragPosition;
out vec3 fragNormal;

invariant gl_Position;

void main()
{
    vec4 world = matModel * vec4(vertexPosition, 1.0);
    fragPosition = world.xyz;
    fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
#ifdef TEXTURED
    fragTexCoord = vertexTexCoord * tiling.xy + tiling.zw;
#endif
    fragTint = (colDiffuse * vertexColor).rgb * lightColorType.rgb * lightSpot.w;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}

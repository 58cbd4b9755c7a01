#version 330

// One spot or point light over the surfaces it reaches, drawn again over the base pass at the
// same depth, inside the light's rectangle of the screen only. The pass is for big flat surfaces,
// so what changes linearly across a face comes from the vertices exactly: the way to the lamp,
// its length along the lamp's axis and towards the normal, and the surface's colour times the
// lamp's.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform vec4 tiling;
uniform vec4 colDiffuse;
uniform vec4 lightPosRange;   // position, range (the reach)
uniform vec4 lightColorType;  // colour x intensity, type (0 point, 1 spot)
uniform vec4 lightSpot;       // axis, how much of the cold light the pool replaces at full strength

#ifdef TEXTURED
out vec2 fragTexCoord;
#endif
out vec3 fragTint;
out vec3 fragToLight;
out vec2 fragAlong;           // the way to the lamp along its axis (reversed) and along the normal

invariant gl_Position;

void main()
{
    vec4 world = matModel * vec4(vertexPosition, 1.0);
    vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
    vec3 toLight = lightPosRange.xyz - world.xyz;
    fragToLight = toLight;
    fragAlong = vec2(-dot(toLight, lightSpot.xyz), dot(toLight, n));
#ifdef TEXTURED
    fragTexCoord = vertexTexCoord * tiling.xy + tiling.zw;
#endif
    fragTint = (colDiffuse * vertexColor).rgb * lightColorType.rgb * lightSpot.w;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}

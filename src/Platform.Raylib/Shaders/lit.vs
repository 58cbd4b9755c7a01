#version 330

// The world stays left-handed: positions, normals and lights are all in world space here; only
// the view matrix inside mvp mirrors it for the GPU.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform mat4 lightSpace;
uniform vec4 tiling;

out vec3 fragPosition;
out vec3 fragNormal;
out vec2 fragTexCoord;
out vec4 fragColor;
out vec3 fragShadowCoord;

void main()
{
    vec4 world = matModel * vec4(vertexPosition, 1.0);
    fragPosition = world.xyz;
    fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
    fragTexCoord = vertexTexCoord * tiling.xy + tiling.zw;
    fragColor = vertexColor;
    vec4 ls = lightSpace * world;
    fragShadowCoord = ls.xyz / ls.w * 0.5 + 0.5;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}

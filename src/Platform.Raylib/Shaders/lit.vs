#version 330

// The base pass: ambient, the directional light and the fog per vertex (the light exact on flat
// faces, smooth on round ones; the fog changes slowly across a face; the build with FOG_PIXEL, for
// meshes with faces too long for that, works it out per pixel from the view vector instead). Shadows, and the lamp pools
// on big simple surfaces, are drawn over it by their own passes where they fall; the build with
// LIGHTS takes the lamps of a detailed object in its own pixel loop instead, since drawing its
// many vertices again would cost more than its few pixels.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform vec4 tiling;
uniform vec3 viewPos;
uniform vec3 ambient;
uniform vec3 sunColor;        // colour x intensity; zero without a directional light
uniform vec3 sunDirection;    // the way the light travels
uniform float unlit;          // 1: colour and texture only (still fogged)
uniform vec4 fogColor;        // rgb, and 1 when fog is on
uniform vec4 fogParams;       // mode (0 linear, 1 exp, 2 exp2), density, start, end

#ifdef TEXTURED
out vec2 fragTexCoord;
#endif
out vec4 fragColor;
#ifdef FOG_PIXEL
out vec3 fragView;
#else
out float fragFog;
#endif
#ifdef LIGHTS
out vec3 fragPosition;
out vec3 fragNormal;
out vec3 fragLight;
#endif

invariant gl_Position;

float fogAt(vec3 view)
{
    if (fogColor.w < 0.5)
    {
        return 0.0;
    }
    if (fogParams.x > 1.5)
    {
        return 1.0 - exp(-dot(view, view) * fogParams.y * fogParams.y);
    }
    float d = length(view);
    if (fogParams.x > 0.5)
    {
        return 1.0 - exp(-fogParams.y * d);
    }
    return clamp((d - fogParams.z) / max(fogParams.w - fogParams.z, 1e-4), 0.0, 1.0);
}

void main()
{
    vec4 world = matModel * vec4(vertexPosition, 1.0);
    vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
    vec3 light = unlit > 0.5 ? vec3(1.0) : ambient + sunColor * max(dot(n, -sunDirection), 0.0);
#ifdef LIGHTS
    // The lamps need the surface's own colour, so the light comes separately.
    fragColor = vertexColor;
    fragLight = light;
#else
    fragColor = vec4(vertexColor.rgb * light, vertexColor.a);
#endif
#ifdef TEXTURED
    fragTexCoord = vertexTexCoord * tiling.xy + tiling.zw;
#endif
#ifdef FOG_PIXEL
    fragView = world.xyz - viewPos;
#else
    fragFog = fogAt(world.xyz - viewPos);
#endif
#ifdef LIGHTS
    fragPosition = world.xyz;
    fragNormal = n;
#endif
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}

#version 330

#define MAX_LIGHTS 16

in vec3 fragPosition;
in vec3 fragNormal;
in vec2 fragTexCoord;
in vec4 fragColor;
in vec3 fragShadowCoord;

uniform sampler2D texture0;
uniform sampler2D texture1;   // the directional light's shadow map (depth)
uniform vec4 colDiffuse;

uniform vec3 viewPos;
uniform vec3 ambient;
uniform vec3 sunColor;        // colour x intensity; zero without a directional light
uniform vec3 sunDirection;    // the way the light travels
uniform vec3 emission;
uniform float unlit;          // 1: colour and texture only (still fogged)
uniform float shadowStrength; // 0: this draw receives no shadow
uniform float shadowTexel;

uniform vec4 fogColor;        // rgb, and 1 when fog is on
uniform vec4 fogParams;       // mode (0 linear, 1 exp, 2 exp2), density, start, end

// Spot and point lights that reach this object, culled on the CPU.
uniform int lightCount;
uniform vec4 lightPosRange[MAX_LIGHTS];   // position, range (the reach)
uniform vec4 lightColorType[MAX_LIGHTS];  // colour x intensity, type (0 point, 1 spot)
uniform vec4 lightSpot[MAX_LIGHTS];       // axis, unused
uniform vec4 lightEdge[MAX_LIGHTS];       // cos inner, cos outer, range inner, range outer

out vec4 finalColor;

float shadowAt(vec3 coord)
{
    if (coord.x <= 0.0 || coord.x >= 1.0 || coord.y <= 0.0 || coord.y >= 1.0 || coord.z >= 1.0)
    {
        return 1.0;
    }
    // Four taps half a texel apart soften the edge without a wide filter.
    float bias = 0.0015;
    float lit = 0.0;
    lit += step(coord.z - bias, texture(texture1, coord.xy + vec2(-0.5, -0.5) * shadowTexel).r);
    lit += step(coord.z - bias, texture(texture1, coord.xy + vec2( 0.5, -0.5) * shadowTexel).r);
    lit += step(coord.z - bias, texture(texture1, coord.xy + vec2(-0.5,  0.5) * shadowTexel).r);
    lit += step(coord.z - bias, texture(texture1, coord.xy + vec2( 0.5,  0.5) * shadowTexel).r);
    return lit * 0.25;
}

void main()
{
    vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    vec3 color = base.rgb;

    if (unlit < 0.5)
    {
        vec3 n = normalize(fragNormal);
        vec3 light = ambient;

        float sun = max(dot(n, -sunDirection), 0.0);
        if (sun > 0.0 && shadowStrength > 0.0)
        {
            sun *= 1.0 - shadowStrength * (1.0 - shadowAt(fragShadowCoord));
        }
        light += sunColor * sun;

        for (int i = 0; i < lightCount; i++)
        {
            vec3 toLight = lightPosRange[i].xyz - fragPosition;
            float d = length(toLight);
            vec4 edge = lightEdge[i];
            if (d >= edge.w)
            {
                continue;
            }
            vec3 l = toLight / max(d, 1e-4);
            // The reach ends in a soft band centred on the range: the pool is as large as the lamp's zone.
            float reach = 1.0 - smoothstep(edge.z, edge.w, d);
            float r = d / lightPosRange[i].w;
            float falloff = 1.0 - 0.35 * r * r;
            float cone = 1.0;
            if (lightColorType[i].w > 0.5)
            {
                cone = smoothstep(edge.y, edge.x, dot(-l, lightSpot[i].xyz));
            }
            // Wrapped diffuse keeps the pool even on the snow instead of fading with the angle.
            float wrap = dot(n, l) * 0.5 + 0.5;
            light += lightColorType[i].rgb * (reach * cone * falloff * wrap);
        }
        color = color * light;
    }
    color += emission;

    // Lamp light on bright snow would clip every channel to white; scaling the colour down as a
    // whole keeps its hue, so a pool stays warm amber instead of turning white.
    float peak = max(color.r, max(color.g, color.b));
    if (peak > 0.75)
    {
        color *= (0.75 + 0.25 * (1.0 - exp((0.75 - peak) * 4.0))) / peak;
    }

    if (fogColor.w > 0.5)
    {
        float dist = length(viewPos - fragPosition);
        float f;
        if (fogParams.x < 0.5)
        {
            f = clamp((dist - fogParams.z) / max(fogParams.w - fogParams.z, 1e-4), 0.0, 1.0);
        }
        else if (fogParams.x < 1.5)
        {
            f = 1.0 - exp(-fogParams.y * dist);
        }
        else
        {
            float k = fogParams.y * dist;
            f = 1.0 - exp(-k * k);
        }
        color = mix(color, fogColor.rgb, f);
    }

    finalColor = vec4(color, base.a);
}

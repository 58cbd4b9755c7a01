#version 330

#ifdef TEXTURED
in vec2 fragTexCoord;
uniform sampler2D texture0;
#endif
in vec3 fragTint;
in vec3 fragPosition;
in vec3 fragNormal;

// How much of the pool the fog leaves: one value per pool, worked out at its centre.
uniform float clearness;

uniform vec4 lightPosRange;   // position, range (the reach)
uniform vec4 lightColorType;  // colour x intensity, type (0 point, 1 spot)
uniform vec4 lightSpot;       // axis, how much of the cold light the pool replaces at full strength
uniform vec4 lightEdge;       // cos inner, cos outer, range inner, range outer

out vec4 finalColor;

void main()
{
    vec3 toLight = lightPosRange.xyz - fragPosition;
    // One reciprocal square root gives both the distance and the direction.
    float inv = inversesqrt(max(dot(toLight, toLight), 1e-8));
    float d = dot(toLight, toLight) * inv;
    vec3 l = toLight * inv;
    // The reach ends in a soft band centred on the range, the cone in one centred on half the
    // cone angle: the pool is exactly as large as the lamp's zone.
    float reach = 1.0 - smoothstep(lightEdge.z, lightEdge.w, d);
    float cone = lightColorType.w > 0.5 ? smoothstep(lightEdge.y, lightEdge.x, dot(-l, lightSpot.xyz)) : 1.0;
    float r = d / max(lightPosRange.w, 1e-4);
    // Wrapped diffuse keeps the pool even on the snow instead of fading with the angle.
    float wrap = dot(fragNormal, l) * 0.5 + 0.5;
    float strength = reach * cone * (1.0 - 0.35 * r * r) * wrap * clearness;
    // Premultiplied: the warm light takes the place of part of the cold one, so the pool reads
    // amber on white snow instead of washing out to white.
    float a = strength * lightSpot.w;
#ifdef TEXTURED
    finalColor = vec4(texture(texture0, fragTexCoord).rgb * fragTint * strength, a);
#else
    finalColor = vec4(fragTint * strength, a);
#endif
}

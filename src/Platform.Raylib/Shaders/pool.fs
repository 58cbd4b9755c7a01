#version 330

#ifdef TEXTURED
in vec2 fragTexCoord;
uniform sampler2D texture0;
#endif
in vec3 fragTint;
in vec3 fragToLight;
in vec2 fragAlong;

// How much of the pool the fog leaves: one value per pool, worked out at its centre.
uniform float clearness;

uniform vec4 lightPosRange;   // position, range (the reach)
uniform vec4 lightColorType;  // colour x intensity, type (0 point, 1 spot)
uniform vec4 lightSpot;       // axis, how much of the cold light the pool replaces at full strength
uniform vec4 lightEdge;       // cos inner, cos outer, range inner, range outer

out vec4 finalColor;

void main()
{
    // One reciprocal square root gives the distance and turns the lengths into cosines.
    float d2 = dot(fragToLight, fragToLight);
    float inv = inversesqrt(max(d2, 1e-8));
    float d = d2 * inv;
    // The reach ends in a soft band centred on the range, the cone in one centred on half the
    // cone angle: the pool is exactly as large as the lamp's zone.
    float reach = 1.0 - smoothstep(lightEdge.z, lightEdge.w, d);
    float cone = lightColorType.w > 0.5 ? smoothstep(lightEdge.y, lightEdge.x, fragAlong.x * inv) : 1.0;
    float r = d / max(lightPosRange.w, 1e-4);
    // Wrapped diffuse keeps the pool even on the snow instead of fading with the angle.
    float wrap = fragAlong.y * inv * 0.5 + 0.5;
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
